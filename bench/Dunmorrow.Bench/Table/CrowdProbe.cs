/*
 * Hooks the physics world's step events during a heavy wave run, adds up what each step shows,
 * then prints averages, maxima and a table by pair of sides. Run keeps the totals as locals that
 * its callbacks capture, so the report reads them only after HeavyWave.Run returns. In the watch
 * callback, Map first ties colliders to bear parts or pieces; then PreStep stamps the time and
 * PostStep does the counting. KindOf classes a collider through that map, and Sides and Order turn
 * a contact into a cell of the 5 by 5 arrays.
 */
using System.Diagnostics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Enemies;
using Jitter2.Dynamics;

namespace Dunmorrow.Bench.Table;

/// <summary>
/// "--probe-crowd N": what the solver has on its hands in the heavy wave with N bears, step by step:
/// awake bodies, the tree's candidate pairs and the contacts it keeps, each split by what the two sides
/// are (a living bear's part, a dead bear's part, exploded pieces, scenery, anything else); how the
/// dead bears' parts move; the solver's own milliseconds a step and its phases (its "PostStep" phase
/// holds this probe's own counting); and what the wave is made of: living and dead bears, kills by
/// weapon, thrown weapons in flight, whether play had started. Slow (it walks every pair); for finding
/// where a step goes, not for timing.
/// </summary>
internal static class CrowdProbe
{
    /// <summary>
    /// The numeric values index the 5 by 5 arrays in Run and decide which side of a pair comes
    /// first, so a new kind also needs those sizes and the table loops widened.
    /// </summary>
    private enum Kind { Live, Dead, Bits, Scenery, Other }

    /// <summary>
    /// The frames argument only goes to HeavyWave.Run; the averages divide by the solver steps that
    /// PostStep counted.
    /// </summary>
    public static void Run(int bears, int frames)
    {
        // Pieces have a null part and true; an entry with false carries a part, which KindOf
        // relies on when it reads k.part.
        var kinds = new Dictionary<Collider, (EnemyPart? part, bool bits)>();
        var pairs = new long[5, 5];
        var contacts = new long[5, 5];
        var points = new long[5, 5];
        double speedSum = 0, behindSum = 0;
        float truckY = 0, truckX = 0;
        long deadBelow = 0, deadFarBehind = 0, launcherOn = 0, livingBears = 0;
        var thrown = new SortedDictionary<string, int>();
        // Keyed by bear and life number, so a death adds one to killTypes however many steps it
        // lasts, while the same object dying in a later life counts again.
        var deadSeen = new HashSet<(Enemy, int)>();
        var killTypes = new SortedDictionary<string, int>();
        int swipes = 0, tntLeft = 0;
        Dunmorrow.Game.Content.Dev.DevThrowScript? thrower = null;
        long kills = 0, deadAsleep = 0, dyingBears = 0;
        long deadStill = 0, deadSlow = 0, deadNotDynamic = 0;
        long awake = 0, awakeMax = 0, pairTotal = 0, pairMax = 0, contactTotal = 0, contactMax = 0, steps = 0, deadAwake = 0;
        double jitterMs = 0, jitterMax = 0;
        long start = 0;
        var seen = new HashSet<Arbiter>();
        var worldMs = new double[(int)Jitter2.World.Timings.Last];
        var treeMs = new double[(int)Jitter2.Collision.DynamicTree.Timings.Last];

        // The map says only what a collider belongs to. Whether the bear is dying is read at each
        // call, so a part moves from Live to Dead without a new Map; a part with no enemyObject
        // counts as Live.
        Kind KindOf(Collider c)
        {
            // This test comes before the lookup, so a body with no rigidbody is scenery even if
            // its collider is mapped. A collider with no body goes on to the lookup.
            if (c.body is { rigidbody: null }) return Kind.Scenery;
            if (!kinds.TryGetValue(c, out var k)) return Kind.Other;
            if (k.bits) return Kind.Bits;
            var e = k.part!.enemyObject;
            return e is not null && e.isDying ? Kind.Dead : Kind.Live;
        }

        // PostStep does not call this again, so a collider created after the handlers are hooked
        // is counted as Other, or as Scenery if its body has no rigidbody.
        void Map()
        {
            kinds.Clear();
            foreach (var m in EngineObject.FindObjectsOfType<ModelExploder>(true))
                foreach (var p in m.modelParts)
                    if (p.col is not null) kinds[p.col] = (null, true);
            // TryAdd keeps an existing entry, so a collider already entered as a piece stays Bits,
            // and one reached through two parts keeps the first.
            foreach (var part in EngineObject.FindObjectsOfType<EnemyPart>(true))
                foreach (var c in part.GetComponentsInChildren<Collider>(true))
                    kinds.TryAdd(c, (part, false));
        }

        int killsBefore = 0;
        HeavyWave.Run(bears, frames, window: false, watch: host =>
        {
            killsBefore = Dunmorrow.Game.Waves.EnemyManager.instance?.bearsKilled ?? 0;
            var menuNow = Dunmorrow.Game.UI.Menus.Menu.instance;
            Console.WriteLine($"at the start of the measurement: menu {(menuNow is null ? "none" : $"in game {menuNow.isInGame}, main menu {menuNow.mainMenuActive}")}, launcher {(Dunmorrow.Game.World.LaunchBombs.instance is { } lb ? $"takes touches {lb.inputEnabled}" : "none")}, time scale {Time.timeScale}");
            thrower = EngineObject.FindObjectsOfType<Dunmorrow.Game.Content.Dev.DevThrowScript>(true).FirstOrDefault();
            Map();
            var w = host.Physics.World;
            w.PreStep += _ => start = Stopwatch.GetTimestamp();
            w.PostStep += _ =>
            {
                // Taken before any counting, so the probe's own walks stay out of jitterMs.
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                jitterMs += ms;
                jitterMax = Math.Max(jitterMax, ms);
                steps++;
                var wt = w.DebugTimings;
                for (int i = 0; i < worldMs.Length && i < wt.Length; i++) worldMs[i] += wt[i];
                var tt = w.DynamicTree.DebugTimings;
                for (int i = 0; i < treeMs.Length && i < tt.Length; i++) treeMs[i] += tt[i];
                long a = 0;
                var truck = Dunmorrow.Game.World.Truck.instance;
                // Must precede the loops below, which measure distances from it. Without a truck
                // the last known position stays, or zero if there was none.
                if (truck is not null) (truckX, truckY) = (truck.transform.position.X, truck.transform.position.Y);
                seen.Clear();
                foreach (var jb in w.RigidBodies.Active)
                {
                    a++;
                    // The first collider alone classes the whole body; a body without colliders is
                    // skipped here.
                    if (jb.Tag is PhysicsBody pb && pb.colliders.Count > 0 && KindOf(pb.colliders[0]) is Kind.Dead or Kind.Bits)
                    {
                        deadAwake++;
                        float v = jb.Velocity.Length(), av = jb.AngularVelocity.Length();
                        // Both speeds must be under the limit: 0.05 m/s with 0.5 rad/s is slow
                        // rather than still, and 0.05 m/s with 2 rad/s falls in neither band.
                        if (v < 0.1f && av < 0.1f) deadStill++;
                        else if (v < 1f && av < 1f) deadSlow++;
                        if (jb.MotionType != MotionType.Dynamic) deadNotDynamic++;
                        speedSum += v;
                        if (jb.Position.Y < truckY - 5f) deadBelow++;
                        if (jb.Position.X < truckX - 60f) deadFarBehind++;
                    }
                    foreach (var arb in jb.Contacts)
                    {
                        // Two awake bodies in contact both list the same arbiter, so the set lets
                        // it count once. Its size is also the step's contact total.
                        if (!seen.Add(arb)) continue;
                        var (ka, kb) = Sides(arb);
                        contacts[(int)ka, (int)kb]++;
                        // Each set bit adds one point, so a mask of 0101 adds 2.
                        points[(int)ka, (int)kb] += System.Numerics.BitOperations.PopCount((uint)arb.Handle.Data.UsageMask);
                    }
                }
                awake += a;
                // Counts presence, not throws: one grenade that is non-kinematic for 40 steps adds
                // 40 to its weapon.
                foreach (var g in EngineObject.FindObjectsOfType<Dunmorrow.Game.Weapons.Grenade>())
                    if (g.GetComponent<Rigidbody>() is { isKinematic: false })
                        thrown[g.weaponType.ToString()] = thrown.GetValueOrDefault(g.weaponType.ToString()) + 1;
                // Overwritten at each step, as are tntLeft and kills, so the report shows the last
                // reading. Here -1 means that no throw script was found.
                swipes = thrower?.swipesDone ?? -1;
                if (Dunmorrow.Game.World.LaunchBombs.instance is { inputEnabled: true }) launcherOn++;
                tntLeft = Dunmorrow.Game.Core.KeychainPrefs.GetInt("TNTs", -1);
                kills = (Dunmorrow.Game.Waves.EnemyManager.instance?.bearsKilled ?? 0) - killsBefore;
                foreach (var jb in w.RigidBodies)
                    if (!jb.IsActive && jb.MotionType == MotionType.Dynamic && jb.Tag is PhysicsBody sb && sb.colliders.Count > 0 && KindOf(sb.colliders[0]) is Kind.Dead or Kind.Bits) deadAsleep++;
                var manager = Dunmorrow.Game.Waves.EnemyManager.instance;
                if (manager is not null)
                    foreach (var e in manager.enemiesUsed)
                    {
                        if (e.isDying)
                        {
                            dyingBears++;
                            if (deadSeen.Add((e, e.LifeNumber))) killTypes[e.killedWith.ToString()] = killTypes.GetValueOrDefault(e.killedWith.ToString()) + 1;
                        }
                        else
                        {
                            livingBears++;
                            // Positive when the bear's X is below the truck's: truck at 100 and
                            // bear at 88 adds 12.
                            behindSum += truckX - e.transform.position.X;
                        }
                    }
                awakeMax = Math.Max(awakeMax, a);
                contactTotal += seen.Count;
                contactMax = Math.Max(contactMax, seen.Count);
                long n = 0;
                // The increments take no lock, so this callback must not run on several threads at
                // once. n also counts pairs with a side that is not a ColliderShape, so the table
                // can add up to less than the total.
                w.DynamicTree.EnumerateOverlaps((x, y) =>
                {
                    n++;
                    if (x is ColliderShape sx && y is ColliderShape sy)
                    {
                        var (ka, kb) = Order(KindOf(sx.Owner), KindOf(sy.Owner));
                        pairs[(int)ka, (int)kb]++;
                    }
                }, false);
                pairTotal += n;
                pairMax = Math.Max(pairMax, n);
            };

            (Kind, Kind) Sides(Arbiter arb)
            {
                Kind Of(RigidBody b) => b.Tag is PhysicsBody pb && pb.colliders.Count > 0 ? KindOf(pb.colliders[0]) : Kind.Other;
                return Order(Of(arb.Body1), Of(arb.Body2));
            }
        });

        // Puts the lower kind first so both orders share one cell: Scenery with Live becomes Live
        // with Scenery, cell [0, 3].
        static (Kind, Kind) Order(Kind a, Kind b) => a <= b ? (a, b) : (b, a);
        // The report divides by steps, so a run without any leaves here.
        if (steps == 0)
        {
            Console.WriteLine("crowd probe: no step measured");
            return;
        }
        Console.WriteLine($"{bears} bears, {steps} steps: solver {jitterMs / steps:F2} ms a step (max {jitterMax:F2}); awake bodies {awake / (double)steps:F0} (max {awakeMax}), of them dead parts or pieces {deadAwake / (double)steps:F0}");
        // Mean speed is per awake dead body, not per step; Max keeps the divisor at 1 when there
        // were none.
        Console.WriteLine($"awake dead parts a step: still (< 0.1 m/s and rad/s) {deadStill / (double)steps:F0}, slow (< 1) {deadSlow / (double)steps:F0}, not dynamic {deadNotDynamic / (double)steps:F0}, mean speed {speedSum / Math.Max(1, deadAwake):F1} m/s, 5 m or more below the truck {deadBelow / (double)steps:F0}, 60 m or more behind it {deadFarBehind / (double)steps:F0}");
        Console.WriteLine($"living bears in play {livingBears / (double)steps:F0}, on average {behindSum / Math.Max(1, livingBears):F1} m behind the truck; swipes {swipes}, TNT left {tntLeft}");
        Console.WriteLine($"the launcher takes touches at {launcherOn} of {steps} steps");
        Console.WriteLine("thrown weapons in flight, counted at every step: " + string.Join(", ", thrown.Select(k => k.Key + " " + k.Value)));
        Console.WriteLine("dead bears by weapon: " + string.Join(", ", killTypes.Select(k => k.Key + " " + k.Value)));
        Console.WriteLine($"bears killed {kills}, dead bears in play {dyingBears / (double)steps:F0}; asleep dead parts {deadAsleep / (double)steps:F0}");
        Console.WriteLine($"candidate pairs {pairTotal / (double)steps:F0} a step (max {pairMax}); contacts {contactTotal / (double)steps:F0} (max {contactMax})");
        Console.WriteLine("solver ms a step: " + string.Join(", ", Enumerable.Range(0, worldMs.Length).Select(i => $"{(Jitter2.World.Timings)i} {worldMs[i] / steps:F2}")));
        Console.WriteLine("tree ms a step: " + string.Join(", ", Enumerable.Range(0, treeMs.Length).Select(i => $"{(Jitter2.Collision.DynamicTree.Timings)i} {treeMs[i] / steps:F2}")));
        Console.WriteLine("| sides | pairs a step | contacts a step | contact points a step |");
        Console.WriteLine("|---|---|---|---|");
        // j starts at i because Order fills only cells on or above the diagonal; combinations that
        // never occurred get no row.
        for (int i = 0; i < 5; i++)
            for (int j = i; j < 5; j++)
                if (pairs[i, j] + contacts[i, j] > 0)
                    Console.WriteLine($"| {(Kind)i}-{(Kind)j} | {pairs[i, j] / (double)steps:F1} | {contacts[i, j] / (double)steps:F1} | {points[i, j] / (double)steps:F1} |");
    }
}
