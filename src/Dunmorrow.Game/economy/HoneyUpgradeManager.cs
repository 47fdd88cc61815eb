using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Economy;

/// <summary>
/// The four permanent honey upgrades (truck health, damage of every weapon, reload speed, coins per
/// bear): their levels, the honey price of the next level, the bonus each level gives, the purchase,
/// and the honey panel with the state of its prestige button. Levels only go up (prestige keeps them)
/// and live in the engine's preference store under "HoneyUpgrade_&lt;type&gt;_Level". One manager lives
/// for the whole process; a later copy destroys its own object.
/// </summary>
public partial class HoneyUpgradeManager : SlidingPanelManager
{
    public const string BASE_HP_LEVEL_KEY = "HoneyUpgrade_BaseHP_Level";
    public const string GLOBAL_DAMAGE_LEVEL_KEY = "HoneyUpgrade_GlobalDamage_Level";
    public const string RELOAD_SPEED_LEVEL_KEY = "HoneyUpgrade_ReloadSpeed_Level";
    public const string COIN_GAIN_LEVEL_KEY = "HoneyUpgrade_CoinGain_Level";

    public enum HoneyUpgradeType
    {
        BaseHP = 0,
        GlobalDamage = 1,
        ReloadSpeed = 2,
        CoinGain = 3,
    }

    /// <summary>Every type, in panel order.</summary>
    public static readonly HoneyUpgradeType[] AllTypes = Enum.GetValues<HoneyUpgradeType>();

    /// <summary>The live manager, or none.</summary>
    public static HoneyUpgradeManager? instance;

    public UIButton? prestigeButton;
    public UILabel? prestigeRewardLabel;

    public readonly Dictionary<HoneyUpgradeType, int> upgradeLevels = new();

    public static string GetUpgradeKey(HoneyUpgradeType upgradeType) => upgradeType switch
    {
        HoneyUpgradeType.BaseHP => BASE_HP_LEVEL_KEY,
        HoneyUpgradeType.GlobalDamage => GLOBAL_DAMAGE_LEVEL_KEY,
        HoneyUpgradeType.ReloadSpeed => RELOAD_SPEED_LEVEL_KEY,
        HoneyUpgradeType.CoinGain => COIN_GAIN_LEVEL_KEY,
        _ => "",
    };

    /// <summary>The bought level of the upgrade, 0 when none.</summary>
    public int GetUpgradeLevel(HoneyUpgradeType upgradeType) => upgradeLevels.TryGetValue(upgradeType, out int level) ? level : 0;

    /// <summary>Reads the four stored levels (at creation and after a cloud restore).</summary>
    public void LoadUpgradeLevels()
    {
        foreach (var type in AllTypes) upgradeLevels[type] = Prefs.GetInt(GetUpgradeKey(type), 0);
    }

    protected override void Awake()
    {
        if (IsAlive(instance) && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        LoadUpgradeLevels();
    }

    protected override void Start()
    {
        if (!ReferenceEquals(instance, this)) return;
        HidePanelAtOnce();
        StartRoutine(SubscribeToPrestige());
    }

    protected override void OnDestroy()
    {
        if (subscribedTo is not null) subscribedTo.OnPrestigePerformed -= OnPrestigePerformed;
        subscribedTo = null;
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
