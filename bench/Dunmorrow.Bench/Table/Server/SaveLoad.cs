using System.Diagnostics;

namespace Dunmorrow.Bench.Table.Server;

/// <summary>
/// Closed-loop load: every client sends its next save as soon as the last one is answered, for a set
/// time. Saves answered in the first part of the round (the warm-up) are not counted; the rate and the
/// latencies are of the saves answered after it and before the end.
/// </summary>
internal static class SaveLoad
{
    public sealed record Round(double SavesPerSecond, double P50Ms, double P99Ms, long Failures);

    public static Round Run(IReadOnlyList<SaveClient> clients, double warmSeconds, double seconds)
    {
        long start = Stopwatch.GetTimestamp();
        long counted = start + (long)(warmSeconds * Stopwatch.Frequency);
        long end = counted + (long)(seconds * Stopwatch.Frequency);
        var loops = new Task<(List<double> Latencies, long Failures)>[clients.Count];
        for (int i = 0; i < clients.Count; i++)
        {
            var client = clients[i];
            loops[i] = Task.Run(() => Loop(client, counted, end));
        }
        Task.WaitAll(loops);
        var all = new List<double>();
        long failures = 0;
        foreach (var loop in loops)
        {
            all.AddRange(loop.Result.Latencies);
            failures += loop.Result.Failures;
        }
        return new Round(all.Count / seconds, Measure.Percentile(all, 0.50), Measure.Percentile(all, 0.99), failures);
    }

    private static async Task<(List<double>, long)> Loop(SaveClient client, long counted, long end)
    {
        var latencies = new List<double>(4096);
        long failures = 0;
        while (true)
        {
            long sent = Stopwatch.GetTimestamp();
            if (sent >= end) break;
            bool stored;
            try
            {
                stored = await client.Save();
            }
            catch (HttpRequestException)
            {
                stored = false;
            }
            long answered = Stopwatch.GetTimestamp();
            if (answered < counted || answered > end) continue;
            if (stored) latencies.Add((answered - sent) * 1000.0 / Stopwatch.Frequency);
            else failures++;
        }
        return (latencies, failures);
    }
}
