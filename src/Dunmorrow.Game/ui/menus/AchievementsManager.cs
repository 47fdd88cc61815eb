using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>
/// Every achievement under "Achievements", their progress in the key-value store and the reward granted
/// once, when an achievement first reaches its target. Also the achievements screen's object: its coin
/// count follows the inventory.
/// </summary>
public partial class AchievementsManager : Behaviour
{
    public const string Folder = "Achievements";
    public const string countSuffix = ".c";
    public const string reportStateSuffix = ".rs";
    public const string newAchievementListKey = "achieve.newlist";

    public delegate void OnBackClicked();

    public static AchievementsManager? myInstance;
    public static bool isForeground;

    public static AchievementsManager? GetInstance => IsAlive(myInstance) ? myInstance : null;

    public UILabel? gemCount;
    public GameObject? gameCenterButton;
    public GameObject? gameCircleButton;
    public OnBackClicked? backClickDelegate;
    public bool calledFromMenu;

    /// <summary>The achievements screen; the manager's own object when unset. The screen comes and goes
    /// while the manager stays, so progress counts in play with the screen closed.</summary>
    public GameObject? panelParent;

    private readonly Dictionary<string, Achievement> codeToAchievement = new(StringComparer.Ordinal);
    private StoreItem? lastUnlockedStoreItem;
    private InventoryManager? subscribedTo;
    private static readonly WaitForSeconds ReportStep = new(0.1f);
    private static readonly WaitForSeconds UnloadWait = new(0.1f);

    protected override void Awake()
    {
        if (GetInstance is not null && !ReferenceEquals(myInstance, this))
        {
            Destroy(gameObject);
            return;
        }
        myInstance = this;
        HideServiceButtons();
        foreach (var a in Resources.LoadAll<Achievement>(Folder))
        {
            if (a is null || a.code.Length == 0) continue;
            if (!codeToAchievement.TryAdd(a.code, a)) Log.Error("AchievementsManager: the code " + a.code + " is taken; " + a.name + " skipped");
        }
    }

    protected override void Start()
    {
        if (gemCount is null) return;
        UpdateGems();
        var inventory = InventoryManager.instance;
        if (IsAlive(inventory))
        {
            subscribedTo = inventory;
            inventory!.AddConsumableChangeDelegate(UpdateGems);
        }
    }

    protected override void OnDestroy()
    {
        if (IsAlive(subscribedTo)) subscribedTo!.RemoveConsumableChangeDelegate(UpdateGems);
        if (ReferenceEquals(myInstance, this))
        {
            myInstance = null;
            // The screen goes with its manager: the next scene's manager starts in the background, so a
            // back press there is not taken for closing a screen that is no longer up.
            isForeground = false;
            KeychainPrefs.Save();
        }
    }

    private void HideServiceButtons()
    {
        if (gameCenterButton is not null) gameCenterButton.SetActive(false);
        if (gameCircleButton is not null) gameCircleButton.SetActive(false);
    }

    /// <summary>The label named for gems shows the coins.</summary>
    public void UpdateGems()
    {
        if (gemCount is not null)
            gemCount.text = InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Coins).ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
    }

    public Achievement? AchievementForCode(string code) => codeToAchievement.TryGetValue(code ?? "", out var a) ? a : null;

    public Dictionary<string, Achievement> GetCodeToAchievementsDict() => codeToAchievement;

    public static int GetProgressCount(Achievement achievement) => KeychainPrefs.GetInt(achievement.code + countSuffix, 0);

    public int GetCompletedAchievementCount()
    {
        int n = 0;
        foreach (var a in codeToAchievement.Values)
            if (a.targetEventCount <= GetProgressCount(a)) n++;
        return n;
    }

    /// <summary>The reward of the last completion, once; then none until the next.</summary>
    public StoreItem? GetLastUnlockedItem()
    {
        var item = lastUnlockedStoreItem;
        lastUnlockedStoreItem = null;
        return item;
    }

    public void Activate()
    {
        if (panelParent is not null) panelParent.SetActive(true);
        HideServiceButtons();
        isForeground = true;
    }

    public void Deactivate()
    {
        isForeground = false;
        StartRoutine(nameof(DeactivateWithUnload));
    }

    private IEnumerator DeactivateWithUnload()
    {
        Resources.UnloadUnusedAssets();
        (panelParent ?? gameObject).SetActive(false);
        yield return UnloadWait;
    }

    public void UpdateAchievementProgress() => StartRoutine(UpdateGameCenterAsync());

    private IEnumerator UpdateGameCenterAsync()
    {
        foreach (var a in codeToAchievement.Values.ToArray())
        {
            ReportAchievement(a);
            yield return ReportStep;
        }
    }
}
