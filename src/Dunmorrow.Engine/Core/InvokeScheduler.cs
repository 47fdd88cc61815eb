namespace Dunmorrow.Engine;

/// <summary>
/// Delayed calls of a method by name in game time. They are separate from routines: stopping
/// routines does not cancel them, deactivation does not either (the called method guards itself);
/// they are cancelled explicitly or when their owner is destroyed. Calls due in one frame run in the
/// order they fall due (ties in the order they were made). Records are pooled and each knows its
/// place in the list, so scheduling, firing and removing a call cost the same however many wait,
/// and allocate nothing once warm; an owner's count of calls lets a destroy without any skip the list.
/// </summary>
internal sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public Behaviour owner = null!;
        public string method = "";
        public double due;
        public float repeat;
        public long order;
        /// <summary>Where it is in the list while it waits.</summary>
        public int index = -1;
        /// <summary>Moves on each removal, so a due-list record of an earlier use is recognised.</summary>
        public int generation;
    }

    private static readonly Comparison<(Entry entry, int generation)> byDue = static (a, b) =>
    {
        int c = a.entry.due.CompareTo(b.entry.due);
        return c != 0 ? c : a.entry.order.CompareTo(b.entry.order);
    };

    private readonly EngineHost host;
    private readonly List<Entry> entries = new();
    private readonly List<(Entry entry, int generation)> due = new();
    private readonly Stack<Entry> spare = new();
    private long made;

    public InvokeScheduler(EngineHost host) => this.host = host;

    public int Count => entries.Count;

    public void Schedule(Behaviour owner, string methodName, float delay, float repeat)
    {
        if (owner.IsDestroyed) return;
        if (!MessageTable.HasMethod(owner.GetType(), methodName))
        {
            Log.Error($"{owner.GetType().Name}: Invoke of missing method \"{methodName}\"");
            return;
        }
        var e = spare.Count > 0 ? spare.Pop() : new Entry();
        e.owner = owner;
        e.method = methodName;
        e.due = host.Time.time + Math.Max(0f, delay);
        e.repeat = repeat;
        e.order = made++;
        e.index = entries.Count;
        entries.Add(e);
        owner.invokeCount++;
    }

    public void Cancel(Behaviour owner, string? methodName)
    {
        if (owner.invokeCount == 0) return;
        // From the end: a removal moves the last record, which was already looked at, into the gap.
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (ReferenceEquals(e.owner, owner) && (methodName is null || e.method == methodName)) Remove(e);
        }
    }

    public bool IsInvoking(Behaviour owner, string? methodName)
    {
        if (owner.invokeCount == 0) return false;
        foreach (var e in entries)
            if (ReferenceEquals(e.owner, owner) && (methodName is null || e.method == methodName)) return true;
        return false;
    }

    public void Run()
    {
        if (entries.Count == 0) return;
        double now = host.Time.time;
        due.Clear();
        foreach (var e in entries)
            if (e.due <= now) due.Add((e, e.generation));
        if (due.Count == 0) return;
        due.Sort(byDue);
        foreach (var (e, generation) in due)
        {
            if (e.generation != generation) continue; // cancelled by an earlier call this frame
            var owner = e.owner;
            if (owner.IsDestroyed)
            {
                Remove(e);
                continue;
            }
            string method = e.method;
            if (e.repeat > 0f) e.due += e.repeat;
            else Remove(e);
            MessageTable.Call(owner, method, null, hasArgument: false);
        }
        due.Clear();
    }

    /// <summary>Takes a record out in constant time: the last one moves into its place.</summary>
    private void Remove(Entry e)
    {
        int i = e.index;
        int last = entries.Count - 1;
        if (i != last)
        {
            var moved = entries[last];
            entries[i] = moved;
            moved.index = i;
        }
        entries.RemoveAt(last);
        e.owner.invokeCount--;
        e.index = -1;
        e.generation++;
        e.owner = null!;
        e.method = "";
        spare.Push(e);
    }
}
