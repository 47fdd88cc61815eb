using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Weapons;

/// <summary>
/// Makes and caches the per-weapon upgrade facades that the dialogs and the blast visuals read, hands
/// the remote weapon-upgrade table to the coin-upgrade manager when it starts and after every change
/// of the remote configuration, tells observers when a weapon's upgrade changed, and resets the
/// upgrades on request. The one created last is the instance.
/// </summary>
public class GrenadeUpgradeManager : Behaviour
{
    private const string Tag = "GrenadeUpgradeManager: ";

    /// <summary>Levels a weapon shows: four stars and four rings.</summary>
    public const int WEAPON_LEVELS = 4;

    /// <summary>The upgrade of a Cluster weapon is the Bomb entry.</summary>
    public static readonly Dictionary<GrenadeManager.GrenadeType, GrenadeManager.GrenadeType> TYPE_REMAPPING = new()
    {
        { GrenadeManager.GrenadeType.Cluster, GrenadeManager.GrenadeType.Bomb },
    };

    /// <summary>The manager created last, or none.</summary>
    public static GrenadeUpgradeManager? instance;

    /// <summary>The facades, by remapped type.</summary>
    public Dictionary<GrenadeManager.GrenadeType, GrenadeUpgrade> upgradeWrappers = new();

    /// <summary>Told the type of each weapon whose upgrade changed; never empty, so it can always be invoked.</summary>
    public Action<GrenadeManager.GrenadeType> upgradeObservers = Nobody;

    private static readonly Action<GrenadeManager.GrenadeType> Nobody = static _ => { };

    private FirebaseRemoteConfigService.ConfigChangedDelegate? configHandler;

    protected override void Awake()
    {
        instance = this;
        upgradeWrappers = new Dictionary<GrenadeManager.GrenadeType, GrenadeUpgrade>();
    }

    protected override void Start()
    {
        configHandler = OnConfigChanged;
        FirebaseRemoteConfigService.ConfigChangedEvent += configHandler;
        LoadUpgradesFromGameParameters();
    }

    protected override void OnDestroy()
    {
        if (configHandler is not null) FirebaseRemoteConfigService.ConfigChangedEvent -= configHandler;
        configHandler = null;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private void OnConfigChanged()
    {
        Log.Info(Tag + "OnConfigChanged called");
        LoadUpgradesFromGameParameters();
    }

    /// <summary>Passes the remote weapon-upgrade table, when there is one, to the coin-upgrade manager.
    /// The facades stay: they read the applied prices through their entries.</summary>
    public void LoadUpgradesFromGameParameters()
    {
        var upgrades = UpgradeManager.instance;
        if (!IsAlive(upgrades))
        {
            Log.Warning(Tag + "UpgradeManager not initialized");
            return;
        }

        var table = GameParameters.weaponUpgrades.GetConfig();
        if (table is null || table.Count == 0)
        {
            Log.Info(Tag + "No weapon upgrades available yet, will load when config is ready");
            return;
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, Tag + "Loading {0} weapon upgrades from GameParameters", table.Count));
        upgrades!.LoadWeaponUpgradesFromConfig(table);
    }

    /// <summary>
    /// The facade of the weapon type (a Cluster weapon is the Bomb), made once and cached: bound to the
    /// type's coin-upgrade entry when there is one, otherwise, for a weapon the dialogs present, one
    /// without levels that still gives the weapon's name, description and unlock price. A facade
    /// without levels takes the entry that the remote table adds later. None when there is no
    /// coin-upgrade manager, or neither an entry nor a presented weapon.
    /// </summary>
    public GrenadeUpgrade? GetGrenadeUpgrade(GrenadeManager.GrenadeType type)
    {
        if (TYPE_REMAPPING.TryGetValue(type, out var target)) type = target;
        var upgrades = UpgradeManager.instance;
        if (upgradeWrappers.TryGetValue(type, out var cached))
        {
            if (cached.UpgradeData is null && IsAlive(upgrades) && upgrades!.GetGrenadeUpgrade(type) is { } late) cached.InitializeFromUpgradeManager(late);
            return cached;
        }
        if (!IsAlive(upgrades)) return null;
        var entry = upgrades!.GetGrenadeUpgrade(type);
        if (entry is null && !WeaponPresentation.Presents(type)) return null;
        var facade = new GrenadeUpgrade { grenadeType = type };
        if (entry is not null) facade.InitializeFromUpgradeManager(entry);
        else facade.InitializeWithoutLevels(type);
        facade.grenadeDescription = WeaponPresentation.DescriptionOf(type);
        facade.unlockPrice = WeaponPresentation.UnlockPriceOf(type);
        upgradeWrappers[type] = facade;
        return facade;
    }

    /// <summary>Adds the observer once (a second add of the same callback replaces the first).</summary>
    public void AddObserver(Action<GrenadeManager.GrenadeType> observer)
    {
        upgradeObservers = (upgradeObservers - observer ?? Nobody) + observer;
    }

    public void RemoveObserver(Action<GrenadeManager.GrenadeType> observer) => upgradeObservers = upgradeObservers - observer ?? Nobody;

    /// <summary>
    /// Every unlocked weapon back to level 1, stored, and each of them announced to the observers; the
    /// facade cache is emptied. Coins spent on the levels are not given back.
    /// </summary>
    public void ResetAllUpgrades()
    {
        upgradeWrappers.Clear();
        var upgrades = UpgradeManager.instance;
        if (!IsAlive(upgrades)) return;
        var unlocked = upgrades!.GetUnlockedGrenadeUpgrades();
        foreach (var entry in unlocked) entry.currentLevel = 1;
        upgrades.SaveGrenadeUpgradeData();
        foreach (var entry in unlocked) upgradeObservers(entry.grenadeType);
    }

    /// <summary>Levels are bought with coins; a kill is only logged.</summary>
    public void BearKilled(GrenadeManager.GrenadeType type)
        => Log.Info("BearKilled tracked for: " + GrenadeTypeNames.Of(type) + " (coin-based upgrade system)");
}
