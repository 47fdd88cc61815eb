/*
 * Describes each mission as one table row and builds the template object from those rows on
 * demand. Register hands the Build method to the resource registry; Build makes a holder, then a
 * child per row, where Add picks the mission component from the row's kind and Build fills in the
 * fields shared by all kinds. The target is stored as a plain number whose meaning depends on the
 * kind, so a row's kind and target must be chosen together.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Weapons;
using D = Dunmorrow.Game.Economy.Mission.DifficultyType;
using Enemy = Dunmorrow.Game.Economy.DestroyedMission.EnemyType;
using W = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Content.Data;

/// <summary>
/// The missions of the game, registered as the template "Missions/MissionHolder": one child per
/// mission, named by its key, carrying one mission of its kind with its text, difficulty, goal, target
/// and whether its progress carries over between runs ("Single" missions count within one run). The
/// first eight are the starter missions a new player gets in turn.
/// </summary>
public static class MissionCatalogue
{
    /// <summary>
    /// Selects the component class in Add and also decides how Goal and Target are read. A new
    /// value needs its own arm there, or it ends up as a wave mission.
    /// </summary>
    private enum Kind { Collected, Critical, Destroyed, DestroyedWith, FinishedGames, ItemUsed, Repaired, Travelled, Wave }

    /// <summary>
    /// Target holds an enemy type for Destroyed and a weapon type for DestroyedWith and ItemUsed;
    /// other kinds ignore it and leave it at 0. The compiler can't catch a number cast from the
    /// wrong enum. Goal is counted in the kind's own unit: 2000 is metres for Travelled but coins
    /// for Collected.
    /// </summary>
    private readonly record struct Entry(string Key, Kind Kind, string Text, D Difficulty, bool Lifetime, int Goal, int Target = 0);

    /// <summary>
    /// Row order becomes both the order of the children under the holder and the order of Keys, so
    /// inserting a row among the first eight changes the starters. Nothing parses the keys here:
    /// "Reach10Miles" is a wave mission because its kind says so, and the "Single" or "Lifetime" in
    /// a key has to be kept in step with the Lifetime flag by hand.
    /// </summary>
    private static readonly Entry[] Entries =
    [
        // The starters, in the order they are handed out.
        new("HitBear10EasySingle", Kind.DestroyedWith, "Take out 10 bears with rocks in one run", D.Easy, false, 10, (int)W.Rock),
        new("FinishedGames1EasySingle", Kind.FinishedGames, "Finish a run", D.Easy, false, 1),
        new("HitCrate1EasyLifetime", Kind.Destroyed, "Break open a crate", D.Easy, true, 1, (int)Enemy.Crate),
        new("DestroyTruck1EasySingle", Kind.Destroyed, "Wreck the armoured coin truck in one run", D.Easy, false, 1, (int)Enemy.Rhino),
        new("UseTNT", Kind.ItemUsed, "Throw 3 TNTs", D.Easy, true, 3, (int)W.TNT),
        new("CollectCoins100EasySingle", Kind.Collected, "Collect 100 coins in one run", D.Easy, false, 100),
        new("CriticalHit1EasySingle", Kind.Critical, "Land a critical hit in one run", D.Easy, false, 1),
        new("Reach10Miles", Kind.Wave, "Clear 10 waves in one run", D.Easy, false, 10),

        new("Travel2000EasySingle", Kind.Travelled, "Drive 2,000 m in one run", D.Easy, false, 2000),
        new("Molotov5EasyLifetime", Kind.DestroyedWith, "Take out 5 bears with molotovs", D.Easy, true, 5, (int)W.Molotov),
        new("Grenade5EasyLifetime", Kind.DestroyedWith, "Take out 5 bears with grenades", D.Easy, true, 5, (int)W.Grenade),
        new("UseBombs3EasyLifetime", Kind.ItemUsed, "Throw 3 bombs", D.Easy, true, 3, (int)W.Bomb),
        new("Wrench3EasyLifetime", Kind.DestroyedWith, "Take out 3 bears with wrenches", D.Easy, true, 3, (int)W.Wrench),
        new("Mallet5EasyLifetime", Kind.DestroyedWith, "Hammer 5 bears off the truck", D.Easy, true, 5, (int)W.Mallet),
        new("KnockOff3EasySingle", Kind.Destroyed, "Knock 3 riders off their bikes in one run", D.Easy, false, 3, (int)Enemy.Bear),
        new("Repair1EasyLifetime", Kind.Repaired, "Fix the truck with the repair power", D.Easy, true, 1),

        new("TNT10MediumSingle", Kind.DestroyedWith, "Blow up 10 bears with TNT in one run", D.Medium, false, 10, (int)W.TNT),
        new("CollectCoins500MediumSingle", Kind.Collected, "Collect 500 coins in one run", D.Medium, false, 500),
        new("Reach20Miles", Kind.Wave, "Clear 20 waves in one run", D.Medium, false, 20),
        new("HitCrate5MediumLifetime", Kind.Destroyed, "Break open 5 crates", D.Medium, true, 5, (int)Enemy.Crate),
        new("CriticalHit10MediumSingle", Kind.Critical, "Land 10 critical hits in one run", D.Medium, false, 10),
        new("FinishedGames5MediumLifetime", Kind.FinishedGames, "Finish 5 runs", D.Medium, true, 5),
        new("Travel10000MediumLifetime", Kind.Travelled, "Drive 10,000 m", D.Medium, true, 10000),
        new("Haybale10MediumLifetime", Kind.DestroyedWith, "Bowl over 10 bears with hay bales", D.Medium, true, 10, (int)W.Haybale),
        new("Nuke5MediumLifetime", Kind.DestroyedWith, "Take out 5 bears with the nuke", D.Medium, true, 5, (int)W.Nuke),
        new("UseNuke1MediumLifetime", Kind.ItemUsed, "Drop the nuke", D.Medium, true, 1, (int)W.Nuke),
        new("Plunger5MediumLifetime", Kind.DestroyedWith, "Take out 5 bears with plungers", D.Medium, true, 5, (int)W.Plunger),
        new("KnockOff10MediumLifetime", Kind.Destroyed, "Knock 10 riders off their bikes", D.Medium, true, 10, (int)Enemy.Bear),
        new("DestroyTruck2MediumLifetime", Kind.Destroyed, "Wreck 2 armoured coin trucks", D.Medium, true, 2, (int)Enemy.Rhino),

        new("Reach40Miles", Kind.Wave, "Clear 40 waves in one run", D.Hard, false, 40),
        new("CollectCoins2000HardSingle", Kind.Collected, "Collect 2,000 coins in one run", D.Hard, false, 2000),
        new("DestroyBoss1HardLifetime", Kind.Destroyed, "Defeat the boss bear", D.Hard, true, 1, (int)Enemy.Boss),
        new("TNT25HardLifetime", Kind.DestroyedWith, "Blow up 25 bears with TNT", D.Hard, true, 25, (int)W.TNT),
        new("CriticalHit30HardSingle", Kind.Critical, "Land 30 critical hits in one run", D.Hard, false, 30),
        new("Darts10HardLifetime", Kind.DestroyedWith, "Take out 10 bears with darts", D.Hard, true, 10, (int)W.Darts),
        new("FlameBale15HardLifetime", Kind.DestroyedWith, "Roast 15 bears with flaming hay bales", D.Hard, true, 15, (int)W.FlameBale),
        new("Travel50000HardLifetime", Kind.Travelled, "Drive 50,000 m", D.Hard, true, 50000),
        new("Repair5HardLifetime", Kind.Repaired, "Fix the truck 5 times with the repair power", D.Hard, true, 5),
        new("DestroyTruck5HardLifetime", Kind.Destroyed, "Wreck 5 armoured coin trucks", D.Hard, true, 5, (int)Enemy.Rhino),
    ];

    /// <summary>The keys of the catalogue, in order.</summary>
    public static IEnumerable<string> Keys
    {
        get
        {
            // Yields lazily, so each enumeration walks the table again and builds no list.
            foreach (var e in Entries) yield return e.Key;
        }
    }

    /// <summary>
    /// Passes the method itself, not a finished holder, so registering creates no game objects.
    /// </summary>
    public static void Register(ResourceRegistry resources) => resources.Register(MissionManager.CataloguePath, Build);

    /// <summary>
    /// Creates a new holder with its own children on each call. For the "UseTNT" row, the child
    /// "UseTNT" gets an ItemUsedMission with Target TNT from Add, then the text, Easy, Lifetime
    /// true and GoalAmount 3 here.
    /// </summary>
    public static GameObject Build()
    {
        var holder = new GameObject("MissionHolder");
        foreach (var e in Entries)
        {
            // Passing the holder's transform makes the new object its child; the row's key as its
            // name is what tells one mission from another under the holder.
            var go = new GameObject(e.Key, holder.transform);
            // Add has already set Target where the kind has one, because that field belongs to the
            // concrete classes and can't be reached through the Mission returned here.
            var mission = Add(go, e);
            mission.Description = e.Text;
            mission.Difficulty = e.Difficulty;
            mission.Lifetime = e.Lifetime;
            mission.GoalAmount = e.Goal;
        }
        return holder;
    }

    /// <summary>
    /// Attaches one component and returns it as the base type. The casts undo those in the table,
    /// so "HitCrate1EasyLifetime" stores Enemy.Crate as a number and gets the same enum value back.
    /// The last arm takes Wave along with any kind not listed above it.
    /// </summary>
    private static Mission Add(GameObject go, Entry e) => e.Kind switch
    {
        Kind.Collected => go.AddComponent<CollectedMission>(),
        Kind.Critical => go.AddComponent<CriticallyHitMissions>(),
        Kind.Destroyed => With(go.AddComponent<DestroyedMission>(), m => m.Target = (Enemy)e.Target),
        Kind.DestroyedWith => With(go.AddComponent<DestroyedWithMission>(), m => m.Target = (GrenadeManager.GrenadeType)e.Target),
        Kind.FinishedGames => go.AddComponent<FinishedGamesMission>(),
        Kind.ItemUsed => With(go.AddComponent<ItemUsedMission>(), m => m.Target = (GrenadeManager.GrenadeType)e.Target),
        Kind.Repaired => go.AddComponent<RepairedMission>(),
        Kind.Travelled => go.AddComponent<TravelledMission>(),
        _ => go.AddComponent<WaveMission>(),
    };

    /// <summary>
    /// Lets a switch arm set a field and still be a single expression. T is inferred as the
    /// concrete class, which is why the lambda can reach Target; the same instance is returned, not
    /// a copy.
    /// </summary>
    private static T With<T>(T mission, Action<T> set) where T : Mission
    {
        set(mission);
        return mission;
    }
}
