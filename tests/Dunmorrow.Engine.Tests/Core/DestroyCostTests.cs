/*
 * Measures memory allocated by operations that pooled objects repeat, and requires zero once they
 * are warm. Each test first repeats its operation many times, then hands it to Allocations.Fewest
 * for three passes, with preparation that may allocate passed as a separate, uncounted action.
 * Afterwards the counters in Walker show that the work was really done, since an operation that
 * did nothing would also allocate nothing. The warm-up counts and the passes enter into the
 * expected totals, so changing one means changing the other.
 */
using System.Collections;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Core;

/// <summary>What pools do all the time, destroying, deactivating, delayed calls, messages, must not
/// allocate once warm.</summary>
public class DestroyCostTests
{
    public sealed class Walker : Behaviour
    {
        public int destroyed;
        public int pings;
        public float damage;

        protected internal override void OnDestroy() => destroyed++;

        public void Ping() => pings++;

        public void OnHit(float amount) => damage += amount;

        /// <summary>
        /// Never ends by itself, so a running count of zero can only come from the deactivation.
        /// </summary>
        public IEnumerator Walk()
        {
            while (true) yield return null;
        }
    }

    /// <summary>
    /// Each tree is a root with three children and a Walker on all four, so 50 trees have 200
    /// walkers.
    /// </summary>
    private static List<GameObject> Trees(int count)
    {
        var roots = new List<GameObject>(count);
        for (int i = 0; i < count; i++)
        {
            var root = new GameObject("bear");
            root.AddComponent<Walker>();
            for (int c = 0; c < 3; c++) new GameObject("part", root.transform).AddComponent<Walker>();
            roots.Add(root);
        }
        return roots;
    }

    [Fact]
    public void Destroying_trees_allocates_nothing_and_a_repeated_destroy_is_one_destroy()
    {
        using var t = new TestHost();
        var batch = new List<GameObject>();
        // Works on whatever batch holds at the time, so batch must be refilled before each call.
        // The frame at the end is part of the measured work, because Destroy leaves the removal to
        // it.
        void Destroy()
        {
            foreach (var root in batch)
            {
                EngineObject.Destroy(root);
                EngineObject.Destroy(root);                           // twice in a frame: destroyed once
                EngineObject.Destroy(root.transform.GetChild(0).gameObject); // and a child of it as well
            }
            t.Host.RunFrame();
        }
        // Warm up past the runtime's tiered compilation, which allocates while it recompiles hot code.
        for (int i = 0; i < 40; i++)
        {
            batch = Trees(20);
            t.Frames(1);
            Destroy();
        }

        var walkers = new List<Walker>();
        // Building the trees allocates and so belongs in the first, uncounted action. The walkers
        // are gathered there too, while the trees can still be searched; the list is cleared each
        // pass, so the checks below see the last one.
        long allocated = Allocations.Fewest(3, () =>
        {
            batch = Trees(50);
            t.Frames(1);
            walkers.Clear();
            foreach (var root in batch) walkers.AddRange(root.GetComponentsInChildren<Walker>());
        }, Destroy);

        Assert.Equal(0, allocated);
        Assert.All(walkers, w => Assert.Equal(1, w.destroyed));
        // The list still holds the references; it is the overloaded == that reads a destroyed
        // object as null.
        Assert.All(batch, r => Assert.True(r == null));
    }

    [Fact]
    public void Deactivating_an_object_stops_its_routines_without_allocating()
    {
        using var t = new TestHost();
        var go = new GameObject("walker");
        var walker = go.AddComponent<Walker>();
        void Start()
        {
            go.SetActive(true);
            for (int i = 0; i < 3; i++) walker.StartRoutine(walker.Walk());
        }
        for (int i = 0; i < 300; i++) { Start(); go.SetActive(false); }

        // Starting routines creates iterators, so Start is the preparation and only the
        // deactivation is counted.
        long allocated = Allocations.Fewest(3, Start, () => go.SetActive(false));

        Assert.Equal(0, allocated);
        Assert.Equal(0, walker.RunningRoutineCount);
    }

    [Fact]
    public void Delayed_calls_fire_and_leave_without_allocating_once_warm()
    {
        using var t = new TestHost();
        var walkers = Enumerable.Range(0, 20).Select(i => new GameObject("w" + i).AddComponent<Walker>()).ToList();
        void Round()
        {
            // The delay of 0.01 s is over within the two frames below, so no call is left waiting
            // for the next round.
            foreach (var w in walkers) w.Invoke("Ping", 0.01f);
            t.Frames(2);
        }
        // Warm up past the runtime's tiered compilation, which allocates while it recompiles hot code.
        for (int i = 0; i < 200; i++) Round();

        Assert.Equal(0, Allocations.Fewest(3, () => { for (int i = 0; i < 10; i++) Round(); }));
        Assert.All(walkers, w => Assert.Equal(230, w.pings)); // 200 warm rounds and 3 passes of 10
        Assert.All(walkers, w => Assert.False(w.IsInvoking()));
    }

    [Fact]
    public void A_typed_message_reaches_its_handler_without_boxing()
    {
        using var t = new TestHost();
        var root = new GameObject("root");
        var a = root.AddComponent<Walker>();
        var b = new GameObject("child", root.transform).AddComponent<Walker>();
        // Reaches the root and its child, so both start the measurement with 300 damage.
        for (int i = 0; i < 300; i++) root.BroadcastMessage("OnHit", 1f);

        long allocated = Allocations.Fewest(3, () =>
        {
            for (int i = 0; i < 100; i++)
            {
                root.SendMessage("OnHit", 0.5f);
                root.BroadcastMessage("OnHit", 0.5f);
                b.SendMessageUpwards("OnHit", 0.5f);
            }
        });

        Assert.Equal(0, allocated);
        // Each turn the root takes all three messages, 1.5 in total, the last one coming up from
        // the child. The child misses the root's SendMessage and takes 1.0. Over 3 passes of 100
        // that adds 450 and 300.
        Assert.Equal(300f + 3 * 100 * 1.5f, a.damage);
        Assert.Equal(300f + 3 * 100 * 1f, b.damage);
    }
}
