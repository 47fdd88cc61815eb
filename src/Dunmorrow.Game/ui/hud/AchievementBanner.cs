using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// The mission-complete banner of the play screen: slides in with the mission's text and an icon (the
/// weapon of a weapon mission, the repair icon for a repair mission, the missions icon otherwise), stays
/// 2.5 game seconds and slides out. Completions that come while one shows wait their turn, in the order
/// they came. Tapping it does nothing.
/// </summary>
public class AchievementBanner : Behaviour
{
    public const string MissionsIcon = "Missions_Icon";
    public const string RepairIcon = "RepairIcon";
    public const float HoldSeconds = 2.5f;

    public UISprite? icon;
    public UISprite? iconBG;
    public UISprite? weaponIcon;
    public UISprite? weaponIconBG;
    public UILabel? description;
    /// <summary>The banner's tap target; its click list is kept empty, so a tap does nothing.</summary>
    public UIButton? myButton;
    public TweenPosition? myTween;
    public bool isShowing;

    /// <summary>Missions waiting for the banner, first first.</summary>
    private readonly Queue<Mission> waiting = new();
    private bool pumping;
    private static readonly WaitForSeconds Poll = new(0.1f);

    protected override void Awake()
    {
        myTween ??= GetComponent<TweenPosition>();
        if (myTween is not null)
        {
            myTween.enabled = false;
            transform.localPosition = myTween.from;
        }
        isShowing = false;
        myButton ??= GetComponent<UIButton>();
        myButton?.onClick.Clear();
    }

    protected override void Update()
    {
        if (!isShowing && myTween is not null && myTween.enabled) myTween.enabled = false;
    }

    /// <summary>Queues the banner of a mission the player has just completed.</summary>
    public virtual void MissionComplete(Mission mission)
    {
        if (!IsAlive(mission)) return;
        CallJournal.Record("AchievementBanner.MissionComplete", mission.Key);
        CountForAchievements();
        waiting.Enqueue(mission);
        if (!pumping && gameObject.activeInHierarchy)
        {
            pumping = true;
            if (StartRoutine(ShowWaiting()) is null) pumping = false;
        }
    }

    /// <summary>A completed mission counts towards the mission achievements.</summary>
    private static void CountForAchievements()
    {
        var achievements = Menus.AchievementsManager.GetInstance;
        if (achievements is null) return;
        foreach (var code in Content.Data.AchievementCatalogue.MissionCodes)
            if (achievements.AchievementForCode(code) is not null) achievements.IncrementAchievementCount(code, 1);
    }

    protected override void OnDisable() => pumping = false;

    private IEnumerator ShowWaiting()
    {
        while (waiting.Count > 0)
        {
            while (isShowing) yield return Poll;
            var mission = waiting.Dequeue();
            if (!IsAlive(mission)) continue;
            Log.Info("Mission complete: " + mission.Description);
            float duration = Present(mission);
            yield return new WaitForSeconds(duration + HoldSeconds);
            myTween?.PlayReverse();
            yield return new WaitForSeconds(duration);
            myButton?.onClick.Clear();
            isShowing = false;
        }
        pumping = false;
    }

    /// <summary>Puts the mission on the banner and starts the slide in; answers the slide's length.</summary>
    private float Present(Mission mission)
    {
        isShowing = true;
        myButton?.onClick.Clear();
        var weapon = Mission.WeaponOf(mission);
        if (icon is not null) icon.enabled = false;
        if (weapon == GrenadeManager.GrenadeType.None)
        {
            SetActive(iconBG, true);
            SetActive(weaponIcon, false);
            SetActive(weaponIconBG, false);
            if (icon is not null) icon.spriteName = MissionsIcon;
            if (iconBG is not null)
            {
                iconBG.spriteName = MissionsIcon;
                iconBG.transform.localScale = System.Numerics.Vector3.One;
            }
        }
        else
        {
            SetActive(iconBG, false);
            SetActive(weaponIcon, true);
            SetActive(weaponIconBG, true);
            if (weaponIconBG is not null) weaponIconBG.transform.localScale = System.Numerics.Vector3.One;
            if (weaponIcon is not null)
            {
                weaponIcon.spriteName = IconOf(weapon);
                weaponIcon.MakePixelPerfect();
            }
        }
        if (description is not null) description.text = mission.Description;
        if (myTween is null) return 0f;
        myTween.PlayForward();
        return myTween.duration;
    }

    public static string IconOf(GrenadeManager.GrenadeType weapon) =>
        weapon == GrenadeManager.GrenadeType.RepairKit ? RepairIcon : GrenadeManager.IconFor(weapon);

    private static void SetActive(UIWidget? widget, bool on)
    {
        if (widget is not null) widget.gameObject.SetActive(on);
    }
}
