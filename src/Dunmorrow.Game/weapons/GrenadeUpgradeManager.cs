using Dunmorrow.Engine;

namespace Dunmorrow.Game.Weapons;

/// <summary>
/// Makes and caches the per-weapon upgrade facades that the dialogs and the blast visuals read. Here
/// the lookup; the remote table hand-over, observers and the reset come with the upgrade panels.
/// </summary>
public class GrenadeUpgradeManager : Behaviour
{
    public const int WEAPON_LEVELS = 4;

    /// <summary>The upgrade of a Cluster weapon is the Bomb entry.</summary>
    public static readonly Dictionary<GrenadeManager.GrenadeType, GrenadeManager.GrenadeType> TYPE_REMAPPING = new()
    {
        { GrenadeManager.GrenadeType.Cluster, GrenadeManager.GrenadeType.Bomb },
    };

    /// <summary>The manager created last, or none.</summary>
    public static GrenadeUpgradeManager? instance;

    public Dictionary<GrenadeManager.GrenadeType, GrenadeUpgrade> upgradeWrappers = new();

    protected override void Awake()
    {
        instance = this;
        upgradeWrappers = new Dictionary<GrenadeManager.GrenadeType, GrenadeUpgrade>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The facade of the weapon type's upgrade entry, or none when there is no entry.</summary>
    public GrenadeUpgrade? GetGrenadeUpgrade(GrenadeManager.GrenadeType type)
    {
        if (TYPE_REMAPPING.TryGetValue(type, out var target)) type = target;
        if (upgradeWrappers.TryGetValue(type, out var cached)) return cached;
        var entry = UpgradeManager.Lookup(type);
        if (entry is null) return null;
        var facade = new GrenadeUpgrade { grenadeType = type };
        facade.InitializeFromUpgradeManager(entry);
        upgradeWrappers[type] = facade;
        return facade;
    }
}
