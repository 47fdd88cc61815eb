using System.Collections;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>The achievements screen's list: one row from the "AchievementButton" template per
/// achievement, in the manager's order, stacked downwards from the list's top.</summary>
public class AchievementsList : Behaviour
{
    public const string RowTemplate = "AchievementButton";

    public bool isLoading;

    /// <summary>Interface pixels from one row to the next.</summary>
    public float rowStep = 76f;

    private readonly List<GameObject> rows = new();

    protected override void Start() => Refill();

    /// <summary>The screen shows again: the rows are made afresh, so completions since show.</summary>
    protected override void OnEnable()
    {
        if (rows.Count > 0) Refill();
    }

    private void Refill()
    {
        StopRoutine(nameof(LoadListItemsAsync));
        isLoading = false;
        gameObject.SetActive(true);
        StartRoutine(nameof(LoadListItemsAsync));
    }

    private IEnumerator LoadListItemsAsync()
    {
        if (isLoading) yield break;
        isLoading = true;
        foreach (var old in rows) Destroy(old);
        rows.Clear();
        var manager = AchievementsManager.GetInstance;
        var template = Resources.Load<GameObject>(RowTemplate);
        if (manager is null || template is null)
        {
            if (template is null) Log.Error("AchievementsList: no row template \"" + RowTemplate + "\"");
            isLoading = false;
            yield break;
        }
        int i = 0;
        foreach (var a in manager.GetCodeToAchievementsDict().Values)
        {
            var row = Instantiate(template, transform);
            row.name += "View";
            row.transform.localPosition = new System.Numerics.Vector3(0f, -i * rowStep, 0f);
            row.SetActive(true);
            row.GetComponent<AchievementView>()?.InitWith(a);
            rows.Add(row);
            i++;
        }
        isLoading = false;
    }
}
