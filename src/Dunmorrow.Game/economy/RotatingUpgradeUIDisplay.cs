using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Economy;

/// <summary>
/// The rotating coin upgrade: one purchase whose target turns with every buy (truck health, power-up
/// duration, nuke damage, health again), each dearer than the last, each adding the target's growth
/// to its bonus. The display owns the state, kept in the engine's preference store until a prestige
/// clears it; the truck, the ultimates and the nuke read the bonuses. Several displays may live at
/// once: each purchase is made by one and mirrored into the others through the store.
/// </summary>
public partial class RotatingUpgradeUIDisplay : Behaviour
{
    public enum RotatingUpgradeType
    {
        Health = 0,
        PowerupDuration = 1,
        NukeDamage = 2,
    }

    public const int TypeCount = 3;
    public const string PurchaseCountKey = "RotatingUpgrade_PurchaseCount";
    public const float INITIAL_HOLD_DELAY = 0.3f;
    public const float REPEAT_PURCHASE_DELAY = 0.15f;
    public const float MIN_PURCHASE_DELAY = 0.05f;

    private static readonly string[] bonusKeys = ["RotatingUpgrade_Bonus_0", "RotatingUpgrade_Bonus_1", "RotatingUpgrade_Bonus_2"];
    private static readonly string[] typeNames = Enum.GetNames<RotatingUpgradeType>();

    public UISprite? icon;
    public UILabel? upgradeButtonLabel;
    public UIButton? upgradeButton;
    public UILabel? upgradeValue1Label;

    private RotatingUpgradeType currentType;
    private int purchaseCount;
    private readonly float[] upgradeBonuses = new float[TypeCount];
    private bool isButtonPressed;
    private Routine? continuousPurchaseCoroutine;

    private static RotatingUpgradeUIDisplay? last;

    /// <summary>Every live display, each once.</summary>
    public static readonly List<RotatingUpgradeUIDisplay> allInstances = new();

    /// <summary>The display created last, or none.</summary>
    public static RotatingUpgradeUIDisplay? instance
    {
        get => IsAlive(last) ? last : null;
        set => last = value;
    }

    /// <summary>"RotatingUpgrade_Bonus_{0}" for 0 Health, 1 PowerupDuration, 2 NukeDamage.</summary>
    public static string BonusKey(int type) => bonusKeys[type];

    public RotatingUpgradeType CurrentType => currentType;

    public int PurchaseCount => purchaseCount;

    public bool IsButtonPressed => isButtonPressed;

    public float GetHealthBonus() => upgradeBonuses[(int)RotatingUpgradeType.Health];

    public float GetPowerupDurationBonus() => upgradeBonuses[(int)RotatingUpgradeType.PowerupDuration];

    public float GetNukeDamageBonus() => upgradeBonuses[(int)RotatingUpgradeType.NukeDamage];

    /// <summary>Base cost × scaling^purchases in single precision, rounded half to even: with the
    /// defaults 100, 109, 119, 130, 141, 154, ... for 0, 1, 2, 3, 4, 5 purchases.</summary>
    public int GetCurrentCost() => CostAfter(purchaseCount);

    public static int CostAfter(int purchases)
    {
        var remote = GameParameters.rotatingUpgrades;
        float cost = remote.GetBaseCost() * MathF.Pow(remote.GetCostScaling(), purchases);
        return (int)MathF.Round(cost, MidpointRounding.ToEven);
    }

    protected override void Awake()
    {
        instance = this;
        if (!allInstances.Contains(this)) allInstances.Add(this);
        // The readers (truck, nuke, ultimates) may ask before the first frame.
        LoadState();
    }

    protected override void Start()
    {
        LoadState();
        SetUpButton();
        var inventory = InventoryManager.instance;
        if (IsAlive(inventory)) inventory!.AddConsumableChangeDelegate(UpdateDisplay);
        UpdateDisplay();
    }

    protected override void OnDisable()
    {
        if (continuousPurchaseCoroutine is not null) StopRoutine(continuousPurchaseCoroutine);
        continuousPurchaseCoroutine = null;
        isButtonPressed = false;
    }

    protected override void OnDestroy()
    {
        var inventory = InventoryManager.instance;
        if (IsAlive(inventory)) inventory!.RemoveConsumableChangeDelegate(UpdateDisplay);
        allInstances.Remove(this);
        if (ReferenceEquals(last, this)) last = null;
    }

    /// <summary>The purchase count and the three bonuses from the store.</summary>
    public void LoadState()
    {
        purchaseCount = Prefs.GetInt(PurchaseCountKey, 0);
        for (int i = 0; i < TypeCount; i++) upgradeBonuses[i] = Prefs.GetFloat(bonusKeys[i], 0f);
        currentType = (RotatingUpgradeType)Mod3(purchaseCount);
    }

    /// <summary>Writes all four keys, then the store to disk.</summary>
    private void SaveState()
    {
        Prefs.SetInt(PurchaseCountKey, purchaseCount);
        for (int i = 0; i < TypeCount; i++) Prefs.SetFloat(bonusKeys[i], upgradeBonuses[i]);
        Prefs.Save();
    }

    /// <summary>Every live display reads the store again and redraws (after a prestige reset).</summary>
    public static void RefreshAllInstances()
    {
        for (int i = allInstances.Count - 1; i >= 0; i--)
        {
            var d = allInstances[i];
            if (!IsAlive(d))
            {
                allInstances.RemoveAt(i);
                continue;
            }
            d.LoadState();
            d.UpdateDisplay();
        }
    }

    private void SetUpButton()
    {
        if (upgradeButton is null || !IsAlive(upgradeButton)) return;
        upgradeButton.onClick.Set(OnUpgradeButtonClicked);
        var handler = upgradeButton.GetComponent<UpgradeButtonPressHandler>() ?? upgradeButton.gameObject.AddComponent<UpgradeButtonPressHandler>();
        handler.displayScript = this;
    }

    private static int Mod3(int n) => ((n % TypeCount) + TypeCount) % TypeCount;

    /// <summary>Forgets every display; each test starts a new engine.</summary>
    internal static void ResetForTests()
    {
        last = null;
        allInstances.Clear();
    }

    internal static string NameOf(RotatingUpgradeType type) => typeNames[(int)type];
}
