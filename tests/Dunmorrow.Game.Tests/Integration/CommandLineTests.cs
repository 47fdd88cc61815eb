using Dunmorrow.Engine;

namespace Dunmorrow.Game.Tests.Integration;

public sealed class CommandLineTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "dunmorrow-cli-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Fact]
    public void HeadlessRunForAFixedNumberOfFramesWritesTheReport()
    {
        var report = Path.Combine(dataDir, "out", "r.json");
        var r = ExecutableRunner.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "120", "--seed", "7", "--data-dir", dataDir, "--report", report);
        Assert.True(r.ExitCode == 0, r.StdErr + r.StdOut);
        var doc = (Dictionary<string, object?>)Json.Parse(File.ReadAllText(report))!;
        Assert.Equal(120L, doc["frames"]);
        // Two seconds of frames; game time runs at the game speed (1.3) once the run has started.
        Assert.InRange((double)doc["gameSeconds"]!, 1.9, 2.7);
        foreach (var key in new[] { "wavesReached", "bearsKilled", "coinsEarned", "errors", "warnings", "simulationMsMean", "simulationMsP99", "renderMsMean", "renderMsP99", "bytesAllocatedPerFrameLastHalf", "drawCallsPerFrame" })
            Assert.True(doc.ContainsKey(key), key);
        Assert.True(File.Exists(Path.Combine(dataDir, "dunmorrow.log")));
    }

    [Theory]
    [InlineData(2, "--no-such-option")]
    [InlineData(2, "--frames", "many")]
    [InlineData(2, "--window", "big")]
    public void BadCommandLinesPrintUsageAndExitWithTwo(int code, params string[] args)
    {
        var r = ExecutableRunner.Run(TimeSpan.FromSeconds(60), args);
        Assert.Equal(code, r.ExitCode);
        Assert.Contains("Usage:", r.StdErr);
    }

    [Fact]
    public void AnUnusableDataFolderIsNamedAndExitsWithOne()
    {
        Directory.CreateDirectory(dataDir);
        var blocker = Path.Combine(dataDir, "file");
        File.WriteAllText(blocker, "not a folder");
        var r = ExecutableRunner.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "1", "--data-dir", blocker);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains(blocker, r.StdErr);
    }
}
