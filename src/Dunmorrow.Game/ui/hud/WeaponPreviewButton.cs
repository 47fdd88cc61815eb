using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>An in-game button that previews a newly unlocked weapon; here the hiding of one or all of them.</summary>
public class WeaponPreviewButton : Behaviour
{
    private static readonly List<WeaponPreviewButton> all = new();

    protected override void Awake() => all.Add(this);

    protected override void OnDestroy() => all.Remove(this);

    /// <summary>Hides this preview button.</summary>
    public void Deactivate() => gameObject.SetActive(false);

    /// <summary>Hides every preview button that still exists.</summary>
    public static void DeactivateAll()
    {
        for (int i = all.Count - 1; i >= 0; i--)
            if (EngineObject.IsAlive(all[i])) all[i].gameObject.SetActive(false);
    }
}
