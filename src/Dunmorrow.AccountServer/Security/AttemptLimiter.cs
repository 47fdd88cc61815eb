namespace Dunmorrow.AccountServer.Security;

/// <summary>
/// Counts failed PIN attempts per key (a fan code, a caller's address) over a sliding window. A key
/// at its limit is blocked until its oldest failure leaves the window. Kept in memory: a restart
/// forgets the counts, which only ever errs toward the player. Thread-safe.
/// </summary>
public sealed class AttemptLimiter
{
    /// <summary>Keys tracked at most; beyond it the stale ones are dropped first, so a caller cycling
    /// through fan codes cannot grow the table without end.</summary>
    private const int MaxKeys = 50_000;

    private readonly object gate = new();
    private readonly Dictionary<string, Queue<DateTimeOffset>> failures = new(StringComparer.Ordinal);
    private readonly int limit;
    private readonly TimeSpan window;

    public AttemptLimiter(int limit, TimeSpan window)
    {
        if (limit < 1) throw new ArgumentOutOfRangeException(nameof(limit));
        this.limit = limit;
        this.window = window;
    }

    public bool IsBlocked(string key, DateTimeOffset now)
    {
        lock (gate)
        {
            if (!failures.TryGetValue(key, out var list)) return false;
            Trim(list, now);
            return list.Count >= limit;
        }
    }

    public void RecordFailure(string key, DateTimeOffset now)
    {
        lock (gate)
        {
            if (!failures.TryGetValue(key, out var list))
            {
                if (failures.Count >= MaxKeys) DropStale(now);
                failures[key] = list = new Queue<DateTimeOffset>();
            }
            Trim(list, now);
            list.Enqueue(now);
        }
    }

    public void Reset(string key)
    {
        lock (gate) failures.Remove(key);
    }

    private void Trim(Queue<DateTimeOffset> list, DateTimeOffset now)
    {
        while (list.Count > 0 && now - list.Peek() >= window) list.Dequeue();
    }

    private void DropStale(DateTimeOffset now)
    {
        var stale = new List<string>();
        foreach (var (key, list) in failures)
        {
            Trim(list, now);
            if (list.Count == 0) stale.Add(key);
        }
        foreach (var key in stale) failures.Remove(key);
        // Still full of live keys: forget the oldest half rather than refuse to count new callers.
        if (failures.Count >= MaxKeys)
        {
            var byAge = failures.OrderBy(p => p.Value.Peek()).Take(failures.Count / 2).Select(p => p.Key).ToList();
            foreach (var key in byAge) failures.Remove(key);
        }
    }
}
