using System.Globalization;
using System.Net;

namespace Dunmorrow.Bench.Table.Server;

/// <summary>
/// The account server's cloud saves against the minimal endpoint (<see cref="MinimalSaveEndpoint"/>):
/// both run as their own processes, and the same clients (16, then 64, each a player with its own
/// account and address) save on each in rounds that alternate between the two, so a busy machine slows
/// both sides of a round alike. Figures are medians of the rounds; the ratio is the median of the
/// rounds' ratios.
/// </summary>
internal static class ServerRows
{
    public sealed record Row(string What, string Figure, string Target);

    private const int MostClients = 64;
    private static readonly int[] ClientCounts = [16, MostClients];
    private const double WarmSeconds = 0.5;

    /// <param name="serverDll">Another build of the account server to measure, or null for this repository's.</param>
    public static List<Row> Run(bool quick, string? serverDll)
    {
        var rows = new List<Row>();
        // The load's own side must not wait for threads: 64 clients answer at once.
        ThreadPool.GetMinThreads(out int workers, out int ports);
        ThreadPool.SetMinThreads(Math.Max(workers, 2 * MostClients), Math.Max(ports, 2 * MostClients));
        string loadBefore = LoadAverage();
        using var server = ServerProcess.AccountServer(serverDll);
        if (server is null)
        {
            rows.Add(new Row("account server", serverDll is null ? "not built (build Release first)" : "no such file: " + serverDll, ""));
            return rows;
        }
        using var minimal = ServerProcess.Minimal();
        var toServer = new List<SaveClient>();
        var toMinimal = new List<SaveClient>();
        try
        {
            for (int i = 0; i < MostClients; i++)
            {
                var from = new IPAddress([127, 0, 1, (byte)(i + 1)]);
                string document = SaveClient.Document(i);
                var s = new SaveClient(server.Url, from);
                toServer.Add(s);
                s.SignUp(document).GetAwaiter().GetResult();
                var m = new SaveClient(minimal.Url, from);
                toMinimal.Add(m);
                m.Use("BENCH" + i.ToString("D3", CultureInfo.InvariantCulture), document);
            }
            int rounds = quick ? 3 : 5;
            double seconds = quick ? 2 : 3;
            // Compiled fully and the files grown before anything counts.
            SaveLoad.Run(toServer, 1, seconds, server);
            SaveLoad.Run(toMinimal, 1, seconds, minimal);
            foreach (int n in ClientCounts)
            {
                var ours = new List<SaveLoad.Round>();
                var theirs = new List<SaveLoad.Round>();
                var ratios = new List<double>();
                for (int round = 0; round < rounds; round++)
                {
                    SaveLoad.Round a, b;
                    if (round % 2 == 0)
                    {
                        a = SaveLoad.Run(toServer[..n], WarmSeconds, seconds, server);
                        b = SaveLoad.Run(toMinimal[..n], WarmSeconds, seconds, minimal);
                    }
                    else
                    {
                        b = SaveLoad.Run(toMinimal[..n], WarmSeconds, seconds, minimal);
                        a = SaveLoad.Run(toServer[..n], WarmSeconds, seconds, server);
                    }
                    ours.Add(a);
                    theirs.Add(b);
                    ratios.Add(a.SavesPerSecond / b.SavesPerSecond);
                    Console.Error.WriteLine($"  {n} clients, round {round + 1}: server {a.SavesPerSecond:F0}/s p99 {a.P99Ms:F1} ms {a.CpuUsPerSave:F0} us cpu/save, minimal {b.SavesPerSecond:F0}/s p99 {b.P99Ms:F1} ms {b.CpuUsPerSave:F0} us");
                }
                long failed = ours.Sum(r => r.Failures);
                rows.Add(new Row($"account server, {n} clients: guest saves/s vs minimal endpoint (ASP.NET Core + SQLite, one row)",
                    $"{Median(ours, r => r.SavesPerSecond):F0} vs {Median(theirs, r => r.SavesPerSecond):F0}: {Measure.Median(ratios):F2}x" + (failed > 0 ? $" ({failed} failed)" : ""),
                    ">= 1000/s; >= 0.9x"));
                rows.Add(new Row($"account server, {n} clients: p99 (p50) ms; minimal endpoint",
                    $"{Median(ours, r => r.P99Ms):F1} ({Median(ours, r => r.P50Ms):F1}); {Median(theirs, r => r.P99Ms):F1} ({Median(theirs, r => r.P50Ms):F1})",
                    n == MostClients ? "< 50 ms" : ""));
                rows.Add(new Row($"account server, {n} clients: server processor time per save, us; minimal endpoint",
                    $"{Median(ours, r => r.CpuUsPerSave):F0}; {Median(theirs, r => r.CpuUsPerSave):F0}", ""));
            }
        }
        finally
        {
            foreach (var c in toServer) c.Dispose();
            foreach (var c in toMinimal) c.Dispose();
        }
        rows.Add(new Row("account server rows: machine load average (1, 5, 15 min) before / after", loadBefore + " / " + LoadAverage(), ""));
        return rows;
    }

    private static double Median(List<SaveLoad.Round> rounds, Func<SaveLoad.Round, double> figure) => Measure.Median(rounds.Select(figure).ToList());

    private static string LoadAverage()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return string.Join(" ", parts.Take(3));
        }
        catch (IOException)
        {
            return "?";
        }
    }
}
