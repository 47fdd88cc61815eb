using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>
/// The menu's sliding panel of coin upgrades: one row for the rotating upgrade and one per weapon the
/// upgrade manager lists, built from two row templates into a grid inside a scroll view. It slides in
/// on its toggle and out on its close control, redraws its rows when coins change or a weapon upgrade
/// is bought, and switches its badge on while any weapon upgrade is affordable. Every live panel is in
/// <see cref="allPanels"/>, so a purchase anywhere redraws them all.
/// <para>
/// The panel subscribes inside its delayed build, once the upgrade manager exists, so a manager that
/// appears after the panel started still fills it.
/// </para>
/// </summary>
public partial class UpgradePanel : Behaviour
{
    public GameObject? upgradeDisplayPrefab;
    public GameObject? rotatingUpgradeDisplayPrefab;
    public UIGrid? upgradeDisplayGrid;
    public UIScrollView? upgradeScrollView;
    public GameObject? panelObject;
    public GameObject? toggleButton;
    public GameObject? closeButton;
    public GameObject? upgradeAvailableIndicator;
    public GameObject? secondaryButton;
    public float tweenDuration = 0.3f;
    public Func<float, float> tweenCurve = EaseInOut;
    public bool refreshOnEnable = true;
    public float refreshInterval = 0.5f;

    public readonly List<GrenadeUpgradeUIDisplay> spawnedDisplays = new();
    public bool isInitialized;
    private Routine? refreshCoroutine;
    private GameObject? spawnedRotating;
    private InventoryManager? subscribedInventory;
    private Action<string>? purchaseHandler;
    private InventoryManager.OnConsumableChanged? coinsHandler;

    public static readonly List<UpgradePanel> allPanels = new();

    public const int DelayedBuildTries = 50;
    private static readonly WaitForSeconds BuildPoll = new(0.1f);
    private static readonly WaitForFrames ThreeFrames = new(3);
    private static readonly WaitForSeconds RetryWait = new(1f);

    /// <summary>Ease-in-out from (0, 0) to (1, 1).</summary>
    public static float EaseInOut(float t) => t * t * (3f - (2f * t));

    private string PanelName => gameObject.name;

    protected override void Awake()
    {
        if (!allPanels.Contains(this)) allPanels.Add(this);
    }

    protected override void Start()
    {
        if (IsAlive(UpgradeManager.instance)) Initialize();
        StartRoutine(DelayedBuild());
    }

    protected override void OnEnable()
    {
        if (isInitialized && refreshOnEnable)
        {
            RefreshAllDisplays();
            UpdateUpgradeAvailableIndicator();
        }
        if (refreshCoroutine is null && refreshInterval > 0f) refreshCoroutine = StartRoutine(PeriodicRefresh());
        if (isInitialized && spawnedDisplays.Count == 0) StartRoutine(TryCreateDisplaysAgain());
    }

    protected override void OnDisable()
    {
        if (refreshCoroutine is not null) StopRoutine(refreshCoroutine);
        refreshCoroutine = null;
    }

    protected override void OnDestroy()
    {
        var manager = UpgradeManager.instance;
        if (purchaseHandler is not null && IsAlive(manager)) manager!.OnGrenadeUpgradePurchased -= purchaseHandler;
        if (coinsHandler is not null && IsAlive(subscribedInventory)) subscribedInventory!.RemoveConsumableChangeDelegate(coinsHandler);
        allPanels.Remove(this);
    }

    /// <summary>Subscribes to purchases and consumable changes; the close control starts hidden.</summary>
    private void Initialize()
    {
        var manager = UpgradeManager.instance;
        if (!IsAlive(manager))
        {
            Log.Error("UpgradeManager not found! Make sure it exists in the scene.");
            return;
        }
        if (isInitialized) return;
        CaptureSlidePositions();
        SetActive(closeButton, false);
        purchaseHandler ??= OnUpgradePurchased;
        manager!.OnGrenadeUpgradePurchased -= purchaseHandler;
        manager.OnGrenadeUpgradePurchased += purchaseHandler;
        var inventory = InventoryManager.instance;
        if (IsAlive(inventory))
        {
            coinsHandler ??= OnCoinsChanged;
            inventory!.AddConsumableChangeDelegate(coinsHandler);
            subscribedInventory = inventory;
        }
        isInitialized = true;
        Log.Info("UpgradePanel initialization complete");
    }

    /// <summary>Three frames, then up to 50 looks 0.1 s apart for the manager; then initialise and build.</summary>
    private IEnumerator DelayedBuild()
    {
        yield return ThreeFrames;
        int tries = 0;
        while (!IsAlive(UpgradeManager.instance))
        {
            if (tries++ >= DelayedBuildTries)
            {
                Log.Error("UpgradePanel [" + PanelName + "]: UpgradeManager.instance is still null after waiting!");
                yield break;
            }
            yield return BuildPoll;
        }
        Initialize();
        CreateUpgradeDisplays();
    }

    private IEnumerator TryCreateDisplaysAgain()
    {
        yield return RetryWait;
        if (IsAlive(UpgradeManager.instance) && spawnedDisplays.Count == 0) CreateUpgradeDisplays();
    }

    private IEnumerator PeriodicRefresh()
    {
        var wait = new WaitForSeconds(refreshInterval);
        while (true)
        {
            yield return wait;
            if (gameObject.activeInHierarchy) UpdateUpgradeAvailableIndicator();
        }
    }

    private void OnUpgradePurchased(string grenadeTypeName)
    {
        RefreshAllDisplays();
        UpdateUpgradeAvailableIndicator();
    }

    private void OnCoinsChanged()
    {
        RefreshAllDisplays();
        UpdateUpgradeAvailableIndicator();
    }

    /// <summary>The careful redraw on every initialised live panel (after any purchase).</summary>
    public static void RefreshAllPanels()
    {
        for (int i = allPanels.Count - 1; i >= 0; i--)
        {
            if (i >= allPanels.Count) continue;
            var p = allPanels[i];
            if (!IsAlive(p))
            {
                allPanels.RemoveAt(i);
                continue;
            }
            if (p.isInitialized) p.SafeRefreshAllButtonStates();
        }
    }

    /// <summary>The badge is on exactly when some unlocked weapon upgrade is affordable.</summary>
    public void UpdateUpgradeAvailableIndicator()
    {
        if (!IsAlive(upgradeAvailableIndicator)) return;
        var manager = UpgradeManager.instance;
        bool any = IsAlive(manager) && manager!.AnyAffordableGrenadeUpgrade();
        if (upgradeAvailableIndicator!.activeSelf != any) upgradeAvailableIndicator.SetActive(any);
    }

    public void RefreshPanel()
    {
        RefreshAllDisplays();
        UpdateUpgradeAvailableIndicator();
    }

    /// <summary>Plain redraw of every weapon row, then of the rotating rows below the panel.</summary>
    public void RefreshAllDisplays()
    {
        for (int i = 0; i < spawnedDisplays.Count; i++)
            if (IsAlive(spawnedDisplays[i])) spawnedDisplays[i].UpdateDisplay();
        RefreshRotatingRows();
    }

    public void SafeRefreshAllButtonStates()
    {
        for (int i = 0; i < spawnedDisplays.Count; i++)
            if (IsAlive(spawnedDisplays[i])) spawnedDisplays[i].SafeRefreshDisplay();
        RefreshRotatingRows();
        UpdateUpgradeAvailableIndicator();
    }

    public void RefreshAllButtonStatesImmediately()
    {
        for (int i = 0; i < spawnedDisplays.Count; i++)
        {
            if (!IsAlive(spawnedDisplays[i])) continue;
            spawnedDisplays[i].UpdateDisplay();
            spawnedDisplays[i].ForceVisualRefresh();
        }
        var rotating = RotatingUpgradeUIDisplay.instance;
        if (IsAlive(rotating)) rotating!.UpdateDisplay();
        RefreshGrid();
        UpdateUpgradeAvailableIndicator();
    }

    private void RefreshRotatingRows()
    {
        if (!IsAlive(panelObject)) return;
        panelObject!.GetComponentsInChildren(true, rotatingRows);
        foreach (var row in rotatingRows) row.UpdateDisplay();
        rotatingRows.Clear();
    }

    private readonly List<RotatingUpgradeUIDisplay> rotatingRows = new();

    public GrenadeUpgradeUIDisplay? GetDisplayForGrenadeType(GrenadeManager.GrenadeType type)
    {
        foreach (var d in spawnedDisplays)
            if (IsAlive(d) && d.grenadeType == type) return d;
        return null;
    }

    public int GetDisplayCount() => spawnedDisplays.Count;

    /// <summary>The rotating-upgrade row this panel built, or none.</summary>
    public GameObject? RotatingRow => IsAlive(spawnedRotating) ? spawnedRotating : null;

    private static void SetActive(GameObject? go, bool on)
    {
        if (IsAlive(go)) go!.SetActive(on);
    }

    internal static void ResetForTests() => allPanels.Clear();

    private static Vector3 Offset => new(SlideDistance, 0f, 0f);
}
