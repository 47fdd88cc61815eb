using System.Buffers;

namespace Dunmorrow.Engine;

/// <summary>
/// An ordered list of callbacks without arguments: plain delegates, or a receiver object plus a
/// method name that is sent as a message (no receiver required). Buttons, sliders, text fields and
/// tweens raise theirs through it. Handlers may change the list while it runs; the run sees the
/// list as it was when it began. A handler that throws is logged and the rest still run.
/// </summary>
public sealed class CallbackList
{
    private readonly List<Entry> entries = new(2);

    private readonly struct Entry
    {
        public readonly Action? action;
        public readonly GameObject? receiver;
        public readonly string? method;

        public Entry(Action? action, GameObject? receiver, string? method)
        {
            this.action = action;
            this.receiver = receiver;
            this.method = method;
        }
    }

    public int Count => entries.Count;

    /// <summary>Adds a handler; adding one that is already in the list does nothing.</summary>
    public void Add(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!Contains(action)) entries.Add(new Entry(action, null, null));
    }

    /// <summary>Adds a message to send to the receiver's object (every component with that method).</summary>
    public void Add(GameObject receiver, string method)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        if (string.IsNullOrEmpty(method)) throw new ArgumentException("A message needs a method name.", nameof(method));
        foreach (var e in entries)
            if (e.receiver == receiver && e.method == method) return;
        entries.Add(new Entry(null, receiver, method));
    }

    public bool Remove(Action action)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].action is { } a && a.Equals(action))
            {
                entries.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    public bool Remove(GameObject receiver, string method)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            if (ReferenceEquals(entries[i].receiver, receiver) && entries[i].method == method)
            {
                entries.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    public bool Contains(Action action)
    {
        foreach (var e in entries)
            if (e.action is { } a && a.Equals(action)) return true;
        return false;
    }

    public void Clear() => entries.Clear();

    /// <summary>Replaces every handler with this one (none clears the list).</summary>
    public void Set(Action? action)
    {
        entries.Clear();
        if (action is not null) entries.Add(new Entry(action, null, null));
    }

    /// <summary>Runs every handler in order. <paramref name="owner"/> names the component in log lines.</summary>
    public void Invoke(string owner = "")
    {
        int n = entries.Count;
        if (n == 0) return;
        var snapshot = ArrayPool<Entry>.Shared.Rent(n);
        try
        {
            entries.CopyTo(0, snapshot, 0, n);
            for (int i = 0; i < n; i++)
            {
                var e = snapshot[i];
                try
                {
                    if (e.action is not null) e.action();
                    else if (EngineObject.IsAlive(e.receiver)) e.receiver!.SendMessage(e.method!);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, owner.Length > 0 ? owner + ": callback" : "callback");
                }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            ArrayPool<Entry>.Shared.Return(snapshot);
        }
    }

    /// <summary>Copies another list's handlers for a clone: handlers and receivers inside the cloned
    /// hierarchy are bound to their copies, everything else is kept as it is.</summary>
    public void CopyFrom(CallbackList source, CloneMap map)
    {
        entries.Clear();
        foreach (var e in source.entries)
        {
            if (e.action is not null) entries.Add(new Entry(Remap(e.action, map), null, null));
            else entries.Add(new Entry(null, map.Map(e.receiver), e.method));
        }
    }

    internal static T Remap<T>(T handler, CloneMap map) where T : Delegate
    {
        if (handler.Target is not EngineObject target || !map.Contains(target)) return handler;
        if (handler.GetInvocationList().Length != 1) return handler;
        try
        {
            return (T)Delegate.CreateDelegate(typeof(T), map.Map(target), handler.Method);
        }
        catch (ArgumentException)
        {
            return handler;
        }
    }
}
