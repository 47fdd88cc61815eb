using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using ConsumableType = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;

namespace Dunmorrow.Game.Weapons;

/// <summary>
/// The weapons of the game scene: the pooled weapon objects under this object by type, the weapon in
/// the player's hand, weapon switching, the nuke drop, and the tables from a weapon type to its HUD
/// icon and to its inventory item kind. The pools are built once from the children and never grow.
/// </summary>
public partial class GrenadeManager : Behaviour
{
    /// <summary>Every weapon, item and currency the player can throw, pick up, buy or be given. The names
    /// are used as text keys (remote tables, pools, analytics) and the numbers are stored.</summary>
    public enum GrenadeType
    {
        Wrench = 0,
        Molotov = 1,
        Bomb = 2,
        TNT = 3,
        Grenade = 4,
        Nuke = 5,
        Cluster = 6,
        ClusterSplit = 7,
        Coins10 = 8,
        Coins5 = 9,
        Coins15 = 10,
        Mallet = 11,
        RepairKit = 12,
        ElecFence = 13,
        OilBarrel = 14,
        Haybale = 15,
        FlameBale = 16,
        Rock = 17,
        None = 18,
        Bucks = 19,
        Darts = 20,
        Plunger = 21,
        NinjaStar = 22,
        BossNuke = 23,
        MedicalKit = 24,
    }

    public const string LAST_WEAPON_KEY = "lastWeapKey";
    public const string TNT_USED_KEY = "tntUsde";
    public const string EQUIPPED_MALLET_KEY = "malEqu";
    public const string EQUIPPED_FENCE_KEY = "malFen";

    /// <summary>The icon shown for a kind that has none of its own: the fallback weapon's.</summary>
    public const string DefaultIcon = "WeaponSlot_Rock";

    private static readonly (GrenadeType type, string sprite)[] IconTable =
    [
        (GrenadeType.Molotov, "WeaponSlot_Molotov"),
        (GrenadeType.Bomb, "WeaponSlot_Bomb"),
        (GrenadeType.Grenade, "WeaponSlot_Grenade"),
        (GrenadeType.Haybale, "WeaponSlot_Haybale"),
        (GrenadeType.Nuke, "WeaponSlot_Nuke"),
        (GrenadeType.TNT, "WeaponSlot_TNT"),
        (GrenadeType.Wrench, "WeaponSlot_Wrench"),
        (GrenadeType.Rock, "WeaponSlot_Rock"),
        (GrenadeType.FlameBale, "WeaponSlot_Flames"),
        (GrenadeType.ElecFence, "WeaponSlot_ElectFence"),
        (GrenadeType.Mallet, "ThorsHammer"),
        (GrenadeType.RepairKit, "RepairIcon"),
        (GrenadeType.Cluster, "WeaponSlot_Bomb"),
        (GrenadeType.Bucks, "Gem"),
        (GrenadeType.Plunger, "WeaponSlot_Plunger"),
        (GrenadeType.NinjaStar, "WeaponSlot_NinjaStar"),
        (GrenadeType.Darts, "WeaponSlot_Dart"),
        (GrenadeType.BossNuke, "new_nuke"),
        (GrenadeType.MedicalKit, "WeaponSlot_MedicalKit"),
    ];

    /// <summary>Weapon type to inventory item kind, in the order lookups walk it; no two types share a kind.</summary>
    private static readonly (GrenadeType type, ConsumableType kind)[] ConsumableTable =
    [
        (GrenadeType.Molotov, ConsumableType.Molotovs),
        (GrenadeType.Bomb, ConsumableType.Bombs),
        (GrenadeType.TNT, ConsumableType.TNTs),
        (GrenadeType.Grenade, ConsumableType.Grenades),
        (GrenadeType.Nuke, ConsumableType.Nukes),
        (GrenadeType.RepairKit, ConsumableType.RepairKits),
        (GrenadeType.ElecFence, ConsumableType.ElecFence),
        (GrenadeType.Mallet, ConsumableType.Mallets),
        (GrenadeType.FlameBale, ConsumableType.FlameBale),
        (GrenadeType.Wrench, ConsumableType.Wrenches),
        (GrenadeType.Haybale, ConsumableType.Haybale),
        (GrenadeType.Bucks, ConsumableType.Bucks),
        (GrenadeType.Plunger, ConsumableType.Plunger),
        (GrenadeType.NinjaStar, ConsumableType.NinjaStar),
        (GrenadeType.Darts, ConsumableType.Darts),
        (GrenadeType.BossNuke, ConsumableType.BossNuke),
        (GrenadeType.MedicalKit, ConsumableType.MedicalKits),
    ];

    /// <summary>Weapon type to inventory item kind (read by the HUD and the weapon dialogs).</summary>
    public readonly Dictionary<GrenadeType, ConsumableType> grenadeToConsumable = new();

    /// <summary>The free weapon objects of each type.</summary>
    public readonly Dictionary<GrenadeType, List<Grenade>> grenadesAvail = new();

    /// <summary>The taken weapon objects of each type.</summary>
    public readonly Dictionary<GrenadeType, List<Grenade>> grenadesInUse = new();

    /// <summary>Weapons prepared for the hand (and bomblets) that are not collected yet.</summary>
    public readonly List<Grenade> activeGrenades = new();

    /// <summary>Weapon type to HUD sprite name.</summary>
    public readonly Dictionary<GrenadeType, string> grenadeToIcon = new();

    public static GrenadeManager? instance;

    /// <summary>The weapon in the player's hand.</summary>
    public GrenadeType currentWeapon = GrenadeType.Rock;

    /// <summary>The pools have been built.</summary>
    public bool inited;

    /// <summary>Weapons thrown since the last weapon switch.</summary>
    public int countThrown;

    /// <summary>Source 0 plays the nuke alarm, source 1 the falling nuke.</summary>
    public AudioSource[]? NukeSources;

    public GrenadeType defaultGrenade = GrenadeType.Rock;

    /// <summary>The weapon the player threw most recently; blasts read its critical chance.</summary>
    public Grenade? lastThrown;

    /// <summary>The nuke type waiting to be dropped.</summary>
    public GrenadeType pendingNukeType;

    private readonly List<Grenade> scratch = new();

    /// <summary>The type's name without a new string each time.</summary>
    public static string NameOf(GrenadeType type) => GrenadeTypeNames.Of(type);

    protected override void Awake()
    {
        instance = this;
        foreach (var (type, sprite) in IconTable) grenadeToIcon[type] = sprite;
        foreach (var (type, kind) in ConsumableTable) grenadeToConsumable[type] = kind;
    }

    protected override void Start()
    {
        Init();
        SwitchToDefault(true);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The HUD sprite of a weapon type; a type without one of its own shows <see cref="DefaultIcon"/>.</summary>
    public static string IconFor(GrenadeType type)
    {
        var manager = instance;
        if (EngineObject.IsAlive(manager) && manager!.grenadeToIcon.TryGetValue(type, out var sprite)) return sprite;
        if (!EngineObject.IsAlive(manager))
        {
            foreach (var (t, s) in IconTable)
                if (t == type) return s;
        }
        Log.Warning("GrenadeManager: no icon for " + NameOf(type) + ", showing " + DefaultIcon);
        return DefaultIcon;
    }

    /// <summary>The weapon type whose item kind this is, in the table's order; None when no type has it.</summary>
    public static GrenadeType ConsumableToGrenade(ConsumableType type)
    {
        foreach (var (weapon, kind) in ConsumableTable)
            if (kind == type) return weapon;
        return GrenadeType.None;
    }
}
