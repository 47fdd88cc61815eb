using Dunmorrow.Engine;

namespace Dunmorrow.Game.Weapons;

/// <summary>
/// The coin upgrades of weapon statistics: one entry per upgradable weapon type with its bought level,
/// its price curve and the statistics that level raises. The entries come from the scene, else from
/// the built-in defaults, and the remote weapon-upgrade table is merged over them; levels and unlock
/// flags live in the engine's preference store. One manager lives at a time and survives scene loads.
/// <para>
/// The entries are prepared (defaults made when the list is empty, stored levels read) before the
/// first frame or on the first call that needs them, whichever comes first. The remote table can be
/// handed over by another object's start before this one's, and its application saves: reading the
/// stored levels first keeps that save from writing level 1 over levels the player bought.
/// </para>
/// </summary>
public partial class UpgradeManager : Behaviour
{
    /// <summary>The one manager, or none.</summary>
    public static UpgradeManager? instance;

    /// <summary>One entry per upgradable weapon type; lookups take the first entry of a type.</summary>
    public List<GrenadeUpgradeData> grenadeUpgrades = new();

    /// <summary>For the designers reading the entries; the game never reads it.</summary>
    public string _formulaHelp = "Variables: B = Grenade Base Value, G = Growth %, L = Level\nFunctions: LN(x) LOG(x) SIN(x) COS(x) TAN(x) SQRT(x) ABS(x) FLOOR(x) CEIL(x) ROUND(x) MAX(x,y,z...) MIN(x,y,z...)";

    /// <summary>The weapon types whose rows the coin-upgrade panel shows, in this order.</summary>
    public List<GrenadeManager.GrenadeType> hudDisplayUpgrades = new();

    /// <summary>Told after every successful purchase, with the weapon type's name.</summary>
    public Action<string>? OnGrenadeUpgradePurchased;

    private bool prepared;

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

    protected override void Start() => EnsurePrepared();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Whether the entries have been prepared (see the class summary).</summary>
    public bool IsPrepared => prepared;

    /// <summary>Once: the default entries and panel list when the list is empty (a list the scene
    /// filled stays as it is, and so does its panel list), then the stored level and unlock flag of
    /// every entry.</summary>
    public void EnsurePrepared()
    {
        if (prepared) return;
        prepared = true;
        if (grenadeUpgrades.Count == 0)
        {
            AddDefaultEntries(readStored: false);
            SetupDefaultHudDisplay();
        }

        LoadGrenadeUpgradeData();
    }

    /// <summary>The first entry of the type, or none.</summary>
    public GrenadeUpgradeData? GetGrenadeUpgrade(GrenadeManager.GrenadeType grenadeType)
    {
        EnsurePrepared();
        return FindEntry(grenadeType);
    }

    /// <summary>The entry of the type on the live manager, or none when there is no manager or no entry.</summary>
    public static GrenadeUpgradeData? Lookup(GrenadeManager.GrenadeType grenadeType)
        => IsAlive(instance) ? instance!.GetGrenadeUpgrade(grenadeType) : null;

    /// <summary>The entry's level, 0 when there is no entry.</summary>
    public int GetGrenadeUpgradeLevel(GrenadeManager.GrenadeType grenadeType) => GetGrenadeUpgrade(grenadeType)?.currentLevel ?? 0;

    public bool HasGrenadeStatUpgrade(GrenadeManager.GrenadeType grenadeType, GrenadeStatType statType)
        => GetGrenadeUpgrade(grenadeType)?.HasStatUpgrade(statType) ?? false;

    /// <summary>Unlocks the entry and saves; nothing when there is no entry.</summary>
    public void UnlockGrenadeUpgrade(GrenadeManager.GrenadeType grenadeType)
    {
        var entry = GetGrenadeUpgrade(grenadeType);
        if (entry is null) return;
        entry.isUnlocked = true;
        SaveGrenadeUpgradeData();
    }
}
