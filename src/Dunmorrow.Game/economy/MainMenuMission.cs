using System.Collections;
using System.Globalization;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.Economy;

/// <summary>
/// One mission card of the menus, showing a slot: the mission's text, its difficulty stars, the
/// progress bar and "current / goal", the gem price to complete it at once, and a weapon badge for
/// weapon missions. After a run (on the game-over screen) a finished mission is reported, stamped with
/// the check mark, credited and slid out, and its replacement slides in.
/// </summary>
public partial class MainMenuMission : Behaviour
{
    /// <summary>The slot shown, 0..2 (a scene value).</summary>
    public int MissionIndex;

    public UILabel? Description;
    public UISprite?[] Stars = new UISprite?[3];
    public UIProgressBar? Progress;
    public UILabel? ProgressText;
    public UILabel? priceText;
    public GameObject? buyButton;

    /// <summary>Whether a click on the buy button is taken.</summary>
    public bool buyEnabled;

    /// <summary>Slide time of the swap, in real seconds (a scene value).</summary>
    public float TweenTime = 0.4f;

    /// <summary>The check-mark stamp with its scale tween (both optional).</summary>
    public UISprite? Checkmark;
    public TweenScale? checkmarkTween;

    public Transform? weaponMissionBG;
    public UISprite? weaponMissionIcon;

    /// <summary>The card's own audio source for the sound of the new mission coming in.</summary>
    public AudioSource? audioSource;

    /// <summary>True while the card is being initialised or is swapping.</summary>
    public bool isIniting;

    /// <summary>Game seconds before the first initialisation.</summary>
    public float InitDelay = 0.05f;

    /// <summary>The card's resting local position.</summary>
    public Vector3 curPos;

    public bool isSwapping;

    public const string MissionInSound = "Sounds/GUI/SndGUI_mission_in";
    public const string MissionOutSound = "Sounds/GUI/SndGUI_mission_out";
    public const string CheckMarkSound = "Sounds/GUI/SndGUI_check_mark";
    public const string SelectSound = "Sounds/GUI/SndGUI_select";
    public const string BuySound = "Sounds/GUI/SndGUI_buy";

    /// <summary>The mission in this card's slot, or none.</summary>
    public Mission? SlotMission
    {
        get
        {
            var manager = MissionManager.Singleton;
            if (!IsAlive(manager) || MissionIndex < 0 || MissionIndex >= manager!.ActiveMissions.Length) return null;
            var mission = manager.ActiveMissions[MissionIndex];
            return IsAlive(mission) ? mission : null;
        }
    }

    protected override void Awake()
    {
        curPos = transform.localPosition;
        if (!isIniting) StartInitDelayed();
    }

    protected override void OnEnable()
    {
        if (!isIniting && gameObject.activeInHierarchy) StartInitDelayed();
    }

    /// <summary>The message an interface helper sends when it activates the card's hierarchy.</summary>
    public void SetActiveRecursiveListener()
    {
        if (!isIniting && gameObject.activeInHierarchy) StartInitDelayed();
    }

    protected override void OnDisable()
    {
        isIniting = false;
        if (isSwapping)
        {
            isSwapping = false;
            transform.localPosition = curPos;
        }
    }

    private void StartInitDelayed()
    {
        if (gameObject.activeInHierarchy) StartRoutine(nameof(InitDelayed));
    }

    private IEnumerator InitDelayed()
    {
        isIniting = true;
        yield return new WaitForSeconds(InitDelay);
        Init(false, false);
    }

    /// <summary>Hides the check mark, then shows the slot; on the game-over screen a finished mission swaps.</summary>
    public void RefreshMission()
    {
        SetCheckmarkShown(false);
        Init(true, false);
    }

    /// <summary>
    /// Fills the card from its slot. An empty slot hides the card. With <paramref name="allowSwapOut"/>,
    /// after a run, a finished mission is counted ("MissionsFinished"), reported, and swapped out.
    /// </summary>
    public void Init(bool allowSwapOut, bool isFromSwapOut)
    {
        SetBadgeScale(0f);
        isIniting = true;
        var mission = SlotMission;
        if (mission is null)
        {
            gameObject.SetActive(false);
            isIniting = false;
            return;
        }

        bool finished = mission.IsFinished();
        if (IsAlive(priceText))
        {
            priceText!.text = GetPrice().ToString(CultureInfo.InvariantCulture);
            if (IsAlive(buyButton)) buyButton!.SetActive(!finished);
        }

        var weapon = CheckForWeaponMission(mission);
        if (weapon is not (GrenadeManager.GrenadeType.Mallet or GrenadeManager.GrenadeType.None)) SetUpWeaponMissionIcon(weapon);

        var controller = GameController.instance;
        bool gameOver = IsAlive(controller) && controller!.isGameOverState;
        if (allowSwapOut && gameOver && finished)
        {
            ReportFinished(mission);
            if (gameObject.activeInHierarchy) StartRoutine(nameof(SwapOut));
            else isIniting = false;
        }
        else
        {
            SetCheckmarkShown(false);
            buyEnabled = true;
            if (!isFromSwapOut) isIniting = false;
        }

        if (IsAlive(Description)) Description!.text = mission.Description;
        SetStar(1, mission.Difficulty is Mission.DifficultyType.Medium or Mission.DifficultyType.Hard);
        SetStar(2, mission.Difficulty == Mission.DifficultyType.Hard);
        SetStar(0, true);
        float progress = mission.Progress;
        if (IsAlive(Progress)) Progress!.value = progress;
        if (IsAlive(ProgressText))
            ProgressText!.text = mission.CurAmount.ToString(CultureInfo.InvariantCulture) + " / " + mission.GoalAmount.ToString(CultureInfo.InvariantCulture);
        mission.Save();
        if (IsAlive(buyButton))
            buyButton!.transform.localScale = (IsAlive(Progress) ? Progress!.value : progress) > 0.9999f ? Vector3.Zero : Vector3.One;
    }

    /// <summary>
    /// Counts a mission the game-over screen reports as finished and sends "MissionsFinished". The
    /// count to date is the stored count after this one, bucketed by a table of counts.
    /// </summary>
    private static void ReportFinished(Mission mission)
    {
        int count = KeychainPrefs.GetInt(MissionsFinishedKey, 0) + 1;
        KeychainPrefs.SetInt(MissionsFinishedKey, count);
        StatsTracking.logEvent("MissionsFinished", new Dictionary<string, string>
        {
            ["Difficulty"] = mission.Difficulty.ToString(),
            ["HowManyToDate"] = StatsTracking.ToRange(count, FinishedCountBuckets),
            ["BoughtOrEarned"] = mission.wasBought ? "Bought" : "Earned",
        });
        mission.wasBought = false;
    }

    /// <summary>The store key of the count of missions reported finished after runs.</summary>
    public const string MissionsFinishedKey = "MissionsFinished";

    /// <summary>Buckets of "HowManyToDate": a count of missions, so the table of counts (0, 1, 2, ...
    /// 700) rather than one of minutes played.</summary>
    public static int[] FinishedCountBuckets => StatsTracking.gamesPlayedBuckets;

    /// <summary>The gem price of the slot's mission by its difficulty.</summary>
    public int GetPrice()
    {
        var mission = SlotMission;
        return mission?.Difficulty switch
        {
            Mission.DifficultyType.Easy => GameParameters.easyMissionPrice.Value,
            Mission.DifficultyType.Medium => GameParameters.medMissionPrice.Value,
            _ => GameParameters.hardMissionPrice.Value,
        };
    }

    /// <summary>The slot's mission is completed at once and marked bought (no banner).</summary>
    public void ForceFinish() => SlotMission?.MakeFinished();

    /// <summary>The weapon a mission's badge shows: see <see cref="Mission.WeaponOf"/>.</summary>
    public GrenadeManager.GrenadeType CheckForWeaponMission(Mission? mission) => Mission.WeaponOf(mission);

    /// <summary>The badge at full size, with the repair icon or the weapon's icon at its own pixel size.</summary>
    public void SetUpWeaponMissionIcon(GrenadeManager.GrenadeType type)
    {
        SetBadgeScale(1f);
        if (!IsAlive(weaponMissionIcon)) return;
        weaponMissionIcon!.spriteName = type == GrenadeManager.GrenadeType.RepairKit ? "RepairIcon" : GrenadeManager.IconFor(type);
        weaponMissionIcon.MakePixelPerfect();
    }

    private void SetBadgeScale(float scale)
    {
        var s = new Vector3(scale, scale, scale);
        if (IsAlive(weaponMissionBG)) weaponMissionBG!.localScale = s;
        if (IsAlive(weaponMissionIcon)) weaponMissionIcon!.transform.localScale = s;
    }

    private void SetStar(int i, bool shown)
    {
        if (i < Stars.Length && IsAlive(Stars[i])) Stars[i]!.gameObject.SetActive(shown);
    }

    private void SetCheckmarkShown(bool shown)
    {
        if (IsAlive(Checkmark)) Checkmark!.gameObject.SetActive(shown);
    }
}
