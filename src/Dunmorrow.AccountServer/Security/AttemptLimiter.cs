namespace Dunmorrow.AccountServer.Security;

/// <summary>
/// Counts events per key (a wrong PIN of a fan code or of a caller, an account a caller made) over a
/// sliding window. A key at its limit is blocked until its oldest event leaves the window. Kept in
/// memory: a restart forgets the counts, which only ever errs toward the player. Thread-safe.
/// </summary>
public sealed class AttemptLimiter
{
    /// <summary>Keys tracked at most; beyond it the stale ones are dropped first, so a caller cycling
    /// through fan codes cannot grow the table without end.</summary>
    private const int MaxKeys = 50_000;

    private readonly object gate = new();
    private readonly Dictionary<string, Queue<DateTimeOffset>> events = new(StringComparer.Ordinal);
    private readonly int limit;
    private readonly TimeSpan window;

    public AttemptLimiter(int limit, TimeSpan window)
    {
        if (limit < 1) throw new ArgumentOutOfRangeException(nameof(limit));
        if (window <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(window));
        this.limit = limit;
        this.window = window;
    }

    public bool IsBlocked(string key, DateTimeOffset now) => BlockedFor(key, now) is not null;

    /// <summary>How long the key stays blocked (until enough of its events have left the window), or
    /// null while it is not.</summary>
    public TimeSpan? BlockedFor(string key, DateTimeOffset now)
    {
        lock (gate)
        {
            if (!events.TryGetValue(key, out var list)) return null;
            Trim(list, now);
            // At most the limit is kept (below), so at the limit the oldest leaving makes room.
            return list.Count < limit ? null : list.Peek() + window - now;
        }
    }

    public void Record(string key, DateTimeOffset now)
    {
        lock (gate)
        {
            if (!events.TryGetValue(key, out var list))
            {
                if (events.Count >= MaxKeys) DropStale(now);
                events[key] = list = new Queue<DateTimeOffset>();
            }
            Trim(list, now);
            list.Enqueue(now);
            // Events past the limit change nothing but the wait: only the newest few are kept.
            while (list.Count > limit) list.Dequeue();
        }
    }

    public void Reset(string key)
    {
        lock (gate) events.Remove(key);
    }

    private void Trim(Queue<DateTimeOffset> list, DateTimeOffset now)
    {
        while (list.Count > 0 && now - list.Peek() >= window) list.Dequeue();
    }

    private void DropStale(DateTimeOffset now)
    {
        var stale = new List<string>();
        foreach (var (key, list) in events)
        {
            Trim(list, now);
            if (list.Count == 0) stale.Add(key);
        }
        foreach (var key in stale) events.Remove(key);
        // Still full of live keys: forget the oldest half rather than refuse to count new callers.
        if (events.Count >= MaxKeys)
        {
            var byAge = events.OrderBy(p => p.Value.Peek()).Take(events.Count / 2).Select(p => p.Key).ToList();
            foreach (var key in byAge) events.Remove(key);
        }
    }
}
