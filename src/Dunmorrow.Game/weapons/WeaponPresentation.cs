using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Weapons;

/// <summary>
/// How the dialogs present each weapon the player can choose: its name, its description (the weapon
/// statistics table's, which the remote configuration can change, and one of its own for the weapon
/// the table has no row for) and what unlocking it costs in rubies (0: it needs no unlock). The
/// plunger and the darts are bought before their first use; their unlock also grants their first
/// pack of ammunition.
/// </summary>
public static class WeaponPresentation
{
    /// <summary>Rubies for the plunger's and the darts' unlock.</summary>
    public const int UnlockRubies = 15;

    /// <param name="Description">Only for a weapon the statistics table has no row for.</param>
    private readonly record struct Entry(string Name, int UnlockPrice, string Description = "");

    private static readonly Dictionary<GrenadeType, Entry> Entries = new()
    {
        [GrenadeType.Rock] = new("Rock", 0),
        [GrenadeType.TNT] = new("TNT", 0),
        [GrenadeType.Grenade] = new("Grenade", 0),
        [GrenadeType.Bomb] = new("Uber Bomb", 0, "A big bomb that bursts into a shower of bomblets"),
        [GrenadeType.Wrench] = new("Wrench", 0),
        [GrenadeType.Molotov] = new("Molotov", 0),
        [GrenadeType.Haybale] = new("Hay Bale", 0),
        [GrenadeType.FlameBale] = new("Flaming Bale", 0),
        [GrenadeType.Darts] = new("Darts", UnlockRubies),
        [GrenadeType.Plunger] = new("Plunger", UnlockRubies),
        [GrenadeType.NinjaStar] = new("Ninja Star", 0),
        [GrenadeType.Nuke] = new("Nuke", 0),
    };

    /// <summary>The weapon is one the dialogs present.</summary>
    public static bool Presents(GrenadeType type) => Entries.ContainsKey(type);

    /// <summary>The player's name of the weapon; its type's name for one the dialogs do not present.</summary>
    public static string NameOf(GrenadeType type) => Entries.TryGetValue(type, out var e) ? e.Name : GrenadeTypeNames.Of(type);

    /// <summary>The weapon statistics table's description of the weapon, else the one kept here; empty
    /// for a weapon the dialogs do not present.</summary>
    public static string DescriptionOf(GrenadeType type)
    {
        if (RemoteGrenadeConfig.TryGetGrenadeStats(type, out var stats) && !string.IsNullOrEmpty(stats!.description)) return stats.description;
        return Entries.TryGetValue(type, out var e) ? e.Description : "";
    }

    /// <summary>Rubies for the weapon's unlock; 0 when it needs none.</summary>
    public static int UnlockPriceOf(GrenadeType type) => Entries.TryGetValue(type, out var e) ? e.UnlockPrice : 0;
}
