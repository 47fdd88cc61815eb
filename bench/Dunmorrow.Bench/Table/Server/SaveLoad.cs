using System.Diagnostics;

namespace Dunmorrow.Bench.Table.Server;

/// <summary>
/// Closed-loop load: every client sends its next save as soon as the last one is answered, for a set
/// time. Saves answered in the first part of the round (the warm-up) are not counted; the rate and the
/// latencies are of the saves answered after it and before the end.
/// </summary>
internal static class SaveLoad
{
    /// <param name="CpuUsPerSave">The server's processor time over the whole round (warm-up included)
    /// per save answered in it: what a save costs the server whatever else the machine is doing.</param>
    public sealed record Round(double SavesPerSecond, double P50Ms, double P99Ms, long Failures, double CpuUsPerSave);

    public static Round Run(IReadOnlyList<SaveClient> clients, double warmSeconds, double seconds, ServerProcess server)
    {
        var cpuBefore = server.ProcessorTime;
        long start = Stopwatch.GetTimestamp();
        long counted = start + (long)(warmSeconds * Stopwatch.Frequency);
        long end = counted + (long)(seconds * Stopwatch.Frequency);
        var loops = new Task<(List<double> Latencies, long Failures, long Answered)>[clients.Count];
        for (int i = 0; i < clients.Count; i++)
        {
            var client = clients[i];
            loops[i] = Task.Run(() => Loop(client, counted, end));
        }
        Task.WaitAll(loops);
        double cpuUs = (server.ProcessorTime - cpuBefore).TotalMicroseconds;
        var all = new List<double>();
        long failures = 0, answered = 0;
        foreach (var loop in loops)
        {
            all.AddRange(loop.Result.Latencies);
            failures += loop.Result.Failures;
            answered += loop.Result.Answered;
        }
        return new Round(all.Count / seconds, Measure.Percentile(all, 0.50), Measure.Percentile(all, 0.99), failures, cpuUs / Math.Max(1, answered));
    }

    private static async Task<(List<double>, long, long)> Loop(SaveClient client, long counted, long end)
    {
        var latencies = new List<double>(4096);
        long failures = 0, answered = 0;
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
            long now = Stopwatch.GetTimestamp();
            if (stored) answered++;
            if (now < counted || now > end) continue;
            if (stored) latencies.Add((now - sent) * 1000.0 / Stopwatch.Frequency);
            else failures++;
        }
        return (latencies, failures, answered);
    }
}
