namespace Dunmorrow.Engine;

/// <summary>
/// Delayed calls of a method by name in game time. They are separate from routines: stopping
/// routines does not cancel them, deactivation does not either (the called method guards itself);
/// they are cancelled explicitly or when their owner is destroyed.
/// </summary>
internal sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public Behaviour owner = null!;
        public string method = "";
        public double due;
        public float repeat;
        public bool cancelled;
    }

    private readonly EngineHost host;
    private readonly List<Entry> entries = new();
    private readonly List<Entry> due = new();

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
        entries.Add(new Entry { owner = owner, method = methodName, due = host.Time.time + Math.Max(0f, delay), repeat = repeat });
    }

    public void Cancel(Behaviour owner, string? methodName)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.owner == (object)owner && (methodName is null || e.method == methodName))
            {
                e.cancelled = true;
                entries.RemoveAt(i);
            }
        }
    }

    public bool IsInvoking(Behaviour owner, string? methodName)
    {
        foreach (var e in entries)
            if (e.owner == (object)owner && (methodName is null || e.method == methodName)) return true;
        return false;
    }

    public void Run()
    {
        if (entries.Count == 0) return;
        double now = host.Time.time;
        due.Clear();
        foreach (var e in entries)
            if (e.due <= now) due.Add(e);
        if (due.Count == 0) return;
        due.Sort(static (a, b) => a.due.CompareTo(b.due));
        foreach (var e in due)
        {
            if (e.cancelled) continue;
            if (e.owner.IsDestroyed)
            {
                entries.Remove(e);
                continue;
            }
            if (e.repeat > 0f) e.due += e.repeat;
            else entries.Remove(e);
            MessageTable.Call(e.owner, e.method, null, hasArgument: false);
        }
        due.Clear();
    }
}
