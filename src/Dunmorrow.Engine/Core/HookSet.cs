/*
 * Finds out which hooks a behaviour type overrides and keeps the lists that per-frame calls run
 * from. HookTable reflects over a type once and caches the flags; Lifecycle uses them to put a
 * behaviour only in the lists it needs. UpdateList stores each behaviour's position in the
 * behaviour's own updateSlots, so it can be found without a search.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Dunmorrow.Engine;

/// <summary>Which per-frame and application hooks a behaviour type overrides, found once per type.</summary>
[Flags]
internal enum HookSet
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    ApplicationPause = 8,
    ApplicationFocus = 16,
    ApplicationQuit = 32,
    /// <summary>
    /// One flag stands for Enter, Stay and Exit together, as for Trigger.
    /// </summary>
    Collision = 64,
    Trigger = 128,
}

internal static class HookTable
{
    /// <summary>
    /// Threads that race on a new type may both compute it, with the same result.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, HookSet> cache = new();

    public static HookSet For(Type type) => cache.GetOrAdd(type, Compute);

    /// <summary>One look at each type's own methods, however many hooks there are (this runs the
    /// first time a type is added anywhere, possibly in play).</summary>
    private static HookSet Compute(Type type)
    {
        var set = HookSet.None;
        // Stops below Behaviour, whose own hook methods would otherwise count. DeclaredOnly makes
        // the climb necessary, so an Update inherited from an intermediate class is found.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var hook = Hook(m.Name);
                // The base definition must come from Behaviour, so an unrelated method that merely
                // shares the name, such as an Update with a parameter, sets nothing.
                if (hook != HookSet.None && (set & hook) == 0 && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) set |= hook;
            }
        }
        return set;
    }

    private static HookSet Hook(string method) => method switch
    {
        "Update" => HookSet.Update,
        "LateUpdate" => HookSet.LateUpdate,
        "FixedUpdate" => HookSet.FixedUpdate,
        "OnApplicationPause" => HookSet.ApplicationPause,
        "OnApplicationFocus" => HookSet.ApplicationFocus,
        "OnApplicationQuit" => HookSet.ApplicationQuit,
        "OnCollisionEnter" or "OnCollisionStay" or "OnCollisionExit" => HookSet.Collision,
        "OnTriggerEnter" or "OnTriggerStay" or "OnTriggerExit" => HookSet.Trigger,
        _ => HookSet.None,
    };
}

/// <summary>A registration-ordered list of behaviours with O(1) removal (holes compacted after a pass).</summary>
internal sealed class UpdateList
{
    /// <summary>
    /// Which entry of updateSlots belongs to this list; lists that share behaviours need different
    /// numbers.
    /// </summary>
    private readonly int slot;
    private Behaviour?[] items = new Behaviour?[64];
    /// <summary>
    /// Slots in use including holes, so Count subtracts those.
    /// </summary>
    private int count;
    private int holes;
    /// <summary>
    /// Depth of nested passes; entries may move only at 0.
    /// </summary>
    private int iterating;

    public UpdateList(int slot) => this.slot = slot;

    public int Count => count - holes;

    public void Add(Behaviour b)
    {
        // A slot of 0 or more means already listed, so a second Add does nothing.
        if (b.updateSlots[slot] >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        b.updateSlots[slot] = count;
        items[count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int i = b.updateSlots[slot];
        if (i < 0) return;
        // Leaves a hole, so a running pass keeps its indexes; outside a pass the list is compacted
        // at once.
        items[i] = null;
        b.updateSlots[slot] = -1;
        holes++;
        if (iterating == 0) Compact();
    }

    /// <summary>Calls the action for every behaviour present when the pass began and still registered.</summary>
    public void ForEach<TState>(TState state, Action<Behaviour, TState> action)
    {
        iterating++;
        // Fixed at the start: behaviours added during the pass land at n or later and wait for the
        // next one.
        int n = count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var b = items[i];
                if (b is not null) action(b, state);
            }
        }
        finally
        {
            iterating--;
            if (iterating == 0 && holes > 0) Compact();
        }
    }

    /// <summary>
    /// Closes the holes in order. With [A, null, C], C moves to index 1, its slot becomes 1, and
    /// count drops from 3 to 2. The tail is cleared so the array does not hold stale references.
    /// </summary>
    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            items[w] = b;
            b.updateSlots[slot] = w;
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
