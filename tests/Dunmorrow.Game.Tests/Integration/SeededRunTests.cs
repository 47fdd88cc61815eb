using Dunmorrow.Engine;

namespace Dunmorrow.Game.Tests.Integration;

/// <summary>A headless run is a function of its seed and its input: two processes given the same seed
/// and the built-in player play the same game, report it alike and log it alike.</summary>
public sealed class SeededRunTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "dunmorrow-seeded-" + Guid.NewGuid().ToString("N")[..8]);

    /// <summary>What a run did, as opposed to how fast the machine ran it: the timing figures (start-up,
    /// simulation and render milliseconds, frame rate, bytes allocated) are left out.</summary>
    private static readonly string[] OutcomeFields = ["frames", "gameSeconds", "wavesReached", "bearsKilled", "coinsEarned", "errors", "warnings", "warmFrames"];

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    private sealed record Run(ExecutableRunner.Result Exit, Dictionary<string, object?> Report, string[] Log);

    private Run Play(string name, int seed, int frames)
    {
        var dataDir = Path.Combine(root, name);
        var report = Path.Combine(root, name + ".json");
        // Remote tuning read from the data folder is input too; its fetch must end on the same frame.
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "remote-config.json"), "{\"hideAllFB\": 1}");
        var exit = ExecutableRunner.Run(TimeSpan.FromMinutes(4), "--headless", "--autoplay", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataDir, "--report", report);
        Assert.True(exit.ExitCode == 0, name + " exited " + exit.ExitCode + ": " + exit.StdErr);
        var doc = (Dictionary<string, object?>)Json.Parse(File.ReadAllText(report))!;
        // Each line without its time stamp, and the run's own data folder named alike.
        var log = File.ReadAllLines(Path.Combine(dataDir, "dunmorrow.log"))
            .Select(line => line[(line.IndexOf(' ') + 1)..].Replace(dataDir, "DATA", StringComparison.Ordinal))
            .ToArray();
        return new Run(exit, doc, log);
    }

    [Fact]
    public async Task Two_headless_runs_of_one_seed_play_report_and_log_the_same_game()
    {
        // The two run side by side, so they also meet different timing on a busy machine.
        var first = Task.Run(() => Play("first", seed: 3, frames: 20000));
        var second = Task.Run(() => Play("second", seed: 3, frames: 20000));
        var a = await first;
        var b = await second;

        // A real game was played: waves were passed and bears fell.
        Assert.True(Convert.ToInt64(a.Report["wavesReached"]) >= 3, "waves: " + a.Report["wavesReached"]);
        Assert.True(Convert.ToInt64(a.Report["bearsKilled"]) >= 10, "bears: " + a.Report["bearsKilled"]);
        foreach (var field in OutcomeFields) Assert.True(Equals(a.Report[field], b.Report[field]), $"{field}: {a.Report[field]} against {b.Report[field]}");

        int n = Math.Min(a.Log.Length, b.Log.Length);
        int parted = Enumerable.Range(0, n).FirstOrDefault(i => a.Log[i] != b.Log[i], -1);
        Assert.True(parted < 0, parted < 0 ? "" : $"the logs part at line {parted + 1}: \"{a.Log[parted]}\" against \"{b.Log[parted]}\"");
        Assert.Equal(a.Log.Length, b.Log.Length);
    }
}
