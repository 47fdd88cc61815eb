using Dunmorrow.Engine;

namespace Dunmorrow.Game.Weapons;

/// <summary>The coin upgrades of weapon statistics; here the entries and their current levels.</summary>
public class UpgradeManager : Behaviour
{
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

    /// <summary>One upgradable weapon type with its bought level.</summary>
    public sealed class GrenadeUpgradeData
    {
        public GrenadeManager.GrenadeType grenadeType;
        public string upgradeName = "";
        public int currentLevel = 1;
        public bool isUnlocked = true;
    }

    public static UpgradeManager? instance;

    public List<GrenadeUpgradeData> grenadeUpgrades = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The first entry of the type, or none.</summary>
    public GrenadeUpgradeData? GetGrenadeUpgrade(GrenadeManager.GrenadeType type)
    {
        foreach (var entry in grenadeUpgrades)
            if (entry.grenadeType == type) return entry;
        return null;
    }
}
