using Dunmorrow.Engine;

namespace Dunmorrow.Game.Weapons;

/// <summary>
/// The coin upgrades of weapon statistics: one entry per upgradable weapon type with its bought level
/// and the statistics that level raises. Here the entries and their lookup; buying, prices, the stored
/// levels and the remote table come with the coin-upgrade screens.
/// </summary>
public partial class UpgradeManager : Behaviour
{
    /// <summary>The one manager, or none.</summary>
    public static UpgradeManager? instance;

    /// <summary>One entry per upgradable weapon type; lookups take the first entry of a type.</summary>
    public List<GrenadeUpgradeData> grenadeUpgrades = new();

    /// <summary>The upgradable weapon statistics; the names are also the "statType" texts of the remote table.</summary>
    public enum GrenadeStatType
    {
        Damage = 0,
        Radius = 1,
        CritChance = 2,
        ReloadSpeed = 3,
        ExplosionDelay = 4,
        ExtraClusters = 5,
        VisualRadius = 6,
        BounceCount = 7,
        StickyChance = 8,
        BurnDuration = 9,
        PenetrationPower = 10,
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
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The first entry of the type, or none.</summary>
    public GrenadeUpgradeData? GetGrenadeUpgrade(GrenadeManager.GrenadeType grenadeType)
    {
        foreach (var entry in grenadeUpgrades)
        {
            if (entry is not null && entry.grenadeType == grenadeType) return entry;
        }

        return null;
    }

    /// <summary>The entry of the type on the live manager, or none when there is no manager or no entry.</summary>
    public static GrenadeUpgradeData? Lookup(GrenadeManager.GrenadeType grenadeType)
        => IsAlive(instance) ? instance!.GetGrenadeUpgrade(grenadeType) : null;
}
