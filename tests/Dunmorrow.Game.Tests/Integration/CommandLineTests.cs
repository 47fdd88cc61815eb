/*
 * Starts the game as a separate process and judges it by what its caller sees: the exit code, the
 * two output streams, the JSON report and the data folder. Exit code 0 means the run did its work,
 * 1 that something around it failed, such as a folder or file it could not use, and 2 that the
 * command line was refused. The data folder is only a path until a test or the game creates it, so
 * its absence afterwards shows that a refused run wrote nothing there.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Effects;
using Dunmorrow.Game.Content.Models.Weapons;
using Dunmorrow.Game.Content.Scenes;

namespace Dunmorrow.Game.Tests.Integration;

public sealed class CommandLineTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    /// <summary>
    /// The test framework makes a new instance for each test case, so every row of a theory gets a
    /// folder name of its own.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "dunmorrow-cli-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        // Also covers the tests in which the folder was never made: the exception for a missing
        // directory is an IOException.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The parser gives whole numbers as long and others as double; converting accepts both, so a
    /// figure that happens to be whole does not break a test. A missing key throws.
    /// </summary>
    private static double Number(Dictionary<string, object?> doc, string key) => Convert.ToDouble(doc[key], System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void HeadlessRunForAFixedNumberOfFramesWritesTheReport()
    {
        // Neither the data folder nor "out" exists yet, so the run has to create the report's
        // folder itself.
        var report = Path.Combine(dataDir, "out", "r.json");
        var r = ExecutableRunner.Run(Patience, "--headless", "--frames", "120", "--seed", "7", "--data-dir", dataDir, "--report", report);
        Assert.True(r.ExitCode == 0, r.StdErr + r.StdOut);
        var doc = (Dictionary<string, object?>)Json.Parse(File.ReadAllText(report))!;
        // 120 frames at 60 a second are 2 seconds, and 2.6 if the whole run went at speed 1.3,
        // which gives the range below its ends.
        Assert.Equal(120L, doc["frames"]);
        // Two seconds of frames; game time runs at the game speed (1.3) once the run has started.
        Assert.InRange((double)doc["gameSeconds"]!, 1.9, 2.7);
        foreach (var key in new[] { "wavesReached", "bearsKilled", "coinsEarned", "errors", "warnings", "startupMs", "warmFrames", "simulationMsMean", "simulationMsP99", "renderMsMean", "renderMsP99", "framesPerSecond", "bytesAllocatedPerFrame", "drawCallsPerFrame" })
            Assert.True(doc.ContainsKey(key), key);
        // The first second (60 headless frames, the scene's start-up among them) is not in the figures
        // of the warm frames; start-up has its own.
        Assert.Equal(60L, doc["warmFrames"]);
        Assert.True(Number(doc, "startupMs") > 0);
        Assert.True(Number(doc, "simulationMsMean") > 0);
        Assert.True(Number(doc, "framesPerSecond") > 0);
        // Zero is a good result here, unlike for the times above, which a run cannot bring down to
        // nothing.
        Assert.True(Number(doc, "bytesAllocatedPerFrame") >= 0);
        Assert.True(File.Exists(Path.Combine(dataDir, "dunmorrow.log")));
    }

    [SkippableFact]
    public void AMeasuredRunsMemoryDoesNotGrowWithItsLength()
    {
        Skip.IfNot(File.Exists("/proc/self/status"), "reads the peak resident memory from /proc");
        // Two measured runs of the lightest scene (tens of thousands of headless frames a second), one
        // 40 times longer: a report that kept every frame's figures (20 bytes each, in doubling
        // arrays) held some 40 MB more in the long one by its end.
        long shortRun = PeakResident(50_000, "short");
        long longRun = PeakResident(2_000_000, "long");
        // Taking the difference cancels what both runs need alike, such as the runtime and the
        // scene. The limit of 16 MB lies well below the 40 MB that 2,000,000 frames of 20 bytes
        // would add.
        Assert.True(longRun - shortRun < 16L * 1024 * 1024, $"peak resident {shortRun / 1048576} MB for the short run, {longRun / 1048576} MB for the long one");
    }

    /// <summary>The high-water mark of the run's resident memory, as last read before it ended.</summary>
    private long PeakResident(int frames, string name)
    {
        // A folder for each run, because the loop below takes the report's existence as the end of
        // the run; a report left by the other run would stop it at once.
        var folder = Path.Combine(dataDir, name);
        var report = Path.Combine(folder, "r.json");
        using var game = RunningGame.Start(null, "--headless", "--scene", "Showroom", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", folder, "--report", report);
        long kilobytes = 0;
        var status = $"/proc/{game.Pid}/status";
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(120);
        // The report appearing marks the end of the frames. The mark read here never falls while
        // the process lives, so a pause between readings loses no earlier peak.
        while (!File.Exists(report) && DateTime.UtcNow < deadline)
        {
            try
            {
                // A line such as "VmHWM:    51200 kB" gives 51200, returned as 52,428,800 bytes.
                // If the line is missing, the last reading stands.
                var line = File.ReadLines(status).FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
                if (line is not null) kilobytes = long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (IOException)
            {
                break; // the process is gone
            }
            Thread.Sleep(50);
        }
        // The report can be there before the process has ended, so the exit code needs a wait of
        // its own.
        var r = game.WaitForExit(TimeSpan.FromSeconds(120));
        Assert.True(r.ExitCode == 0, r.StdErr);
        // Proves that the run really played its full length, without which comparing the two peaks
        // would say nothing. The cast is needed because a boxed int never equals the parser's
        // long.
        Assert.Equal((long)frames, ((Dictionary<string, object?>)Json.Parse(File.ReadAllText(report))!)["frames"]);
        return kilobytes * 1024;
    }

    [Fact]
    public void ARunShorterThanASecondReportsNoWarmFigures()
    {
        // 30 frames are half a second, so the run ends before the 60 frames that are left out of
        // the warm figures.
        var report = Path.Combine(dataDir, "r.json");
        var r = ExecutableRunner.Run(Patience, "--headless", "--frames", "30", "--data-dir", dataDir, "--report", report);
        Assert.True(r.ExitCode == 0, r.StdErr + r.StdOut);
        var doc = (Dictionary<string, object?>)Json.Parse(File.ReadAllText(report))!;
        Assert.Equal(0L, doc["warmFrames"]);
        // A mean over no frames is reported as 0, not as a missing key or NaN.
        Assert.Equal(0.0, Number(doc, "simulationMsMean"));
        Assert.True(Number(doc, "startupMs") > 0);
    }

    [Theory]
    [InlineData(2, "--no-such-option")]
    [InlineData(2, "--frames", "many")]
    [InlineData(2, "--window", "big")]
    [InlineData(2, "--data-dir", "")]
    [InlineData(2, "--data-dir", "  ")]
    [InlineData(2, "--account-server", "http://example.com")] // plain http away from this machine
    [InlineData(2, "--stats-server", "http://example.com")]
    [InlineData(2, "--stats-server", "https://stats.example.com/?key=1")]
    public void BadCommandLinesPrintUsageAndExitWithTwo(int code, params string[] args)
    {
        // An empty --data-dir must not fall back to the default folder.
        var fallback = new Dictionary<string, string> { [DataFolder.EnvironmentVariable] = dataDir };
        // The valid options follow the bad one, so a run that wrongly accepted it would end after
        // one frame without opening a window.
        var r = ExecutableRunner.Run(Patience, fallback, [.. args, "--headless", "--frames", "1"]);
        Assert.Equal(code, r.ExitCode);
        Assert.Contains("Usage:", r.StdErr);
        Assert.False(Directory.Exists(dataDir), "a refused command line touched the data folder");
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--headless", "--frames", "5", "--version")]
    public void VersionPrintsTheVersionAndStartsNothing(params string[] args)
    {
        // In the second case --version comes after options that ask for a run, and still has to
        // win. The variable points the default folder at dataDir, so a game that started would
        // leave its trace there.
        var r = ExecutableRunner.Run(Patience, new Dictionary<string, string> { [DataFolder.EnvironmentVariable] = dataDir }, args);
        Assert.Equal(0, r.ExitCode);
        // The version is written out here, so raising it in the game means changing this line too.
        Assert.Equal("Dunmorrow 1.3", r.StdOut.Trim());
        Assert.False(Directory.Exists(dataDir), "--version started the game");
    }

    [Fact]
    public void HelpListsTheScenesAndAnUnknownSceneIsRefusedBeforeTheWindowOpens()
    {
        // Only the presence of these names is checked; a scene added to the game is not covered
        // until it is added here.
        string[] scenes = [GameInstaller.GameScene, "Showroom", WeaponShowroom.SceneName, WeaponShowroom.CloseSceneName, BlastShowroom.SceneName];
        var help = ExecutableRunner.Run(Patience, "--help");
        Assert.Equal(0, help.ExitCode);
        Assert.Contains("--version", help.StdOut);
        foreach (var s in scenes) Assert.Contains(s, help.StdOut);

        // No display and no --headless: a run that got as far as the window would exit 1 saying so.
        var noDisplay = new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "", [DataFolder.EnvironmentVariable] = dataDir };
        var r = ExecutableRunner.Run(Patience, noDisplay, "--scene", "Nowhere", "--frames", "5");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("no scene named \"Nowhere\"", r.StdErr);
        // The refusal has to list the valid names as well, so the user can correct the command
        // without asking for help.
        foreach (var s in scenes) Assert.Contains(s, r.StdErr);
        Assert.DoesNotContain("no display", r.StdErr);
        Assert.False(Directory.Exists(dataDir));
    }

    [Fact]
    public void AnUnusableDataFolderIsNamedAndExitsWithOne()
    {
        Directory.CreateDirectory(dataDir);
        var blocker = Path.Combine(dataDir, "file");
        File.WriteAllText(blocker, "not a folder");
        // A plain file stands where the folder should be, so it can be neither created nor opened
        // as one. The command line itself is well formed, hence exit code 1 and not 2.
        var r = ExecutableRunner.Run(Patience, "--headless", "--frames", "1", "--data-dir", blocker);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains(blocker, r.StdErr);
    }

    [SkippableFact]
    public void ADataFolderThatRefusesEveryWriteEndsTheRunWithOneAndTheSaveErrorNotACrash()
    {
        Skip.IfNot(File.Exists("/dev/full"), "this system has no /dev/full");
        Directory.CreateDirectory(dataDir);
        // Every line the log writes meets a full disk (so does its last flush when the log is closed),
        // and a folder where the store's temporary file goes refuses every save, the one at exit too.
        File.CreateSymbolicLink(Path.Combine(dataDir, "dunmorrow.log"), "/dev/full");
        // Opening a folder as a file fails for root as well, which a folder without write
        // permission would not ensure.
        Directory.CreateDirectory(Path.Combine(dataDir, PreferenceStore.TempFileName));

        var r = ExecutableRunner.Run(Patience, "--headless", "--frames", "300", "--data-dir", dataDir);

        // The failed save must show in the exit code even though the run kept going on the values
        // in memory.
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.StdErr}");
        Assert.Contains("PreferenceStore: could not save", r.StdErr);
        Assert.Contains("the values stay in memory", r.StdErr);
        Assert.DoesNotContain("Unhandled exception", r.StdErr);
    }

    [Fact]
    public void ALogFileLeftAtItsCapByEarlierLaunchesIsMovedAsideAndTheNewLaunchStartsAFreshOne()
    {
        Directory.CreateDirectory(dataDir);
        var log = Path.Combine(dataDir, "dunmorrow.log");
        // Lines of 50 bytes up to the game's cap of 1 MB (GameRunner.LogFileCapBytes), and one more.
        const int cap = 1024 * 1024;
        // 1,048,576 / 50 is 20,971 in whole lines; one more makes 20,972 lines or 1,048,600 bytes,
        // 24 over the cap. The text is plain ASCII, so characters and bytes count the same.
        var earlier = string.Concat(Enumerable.Repeat("2030-01-01T00:00:00.000Z [warn] an earlier launch\n", cap / 50 + 1));
        File.WriteAllText(log, earlier);

        var r = ExecutableRunner.Run(Patience, "--headless", "--frames", "30", "--data-dir", dataDir);

        Assert.True(r.ExitCode == 0, r.StdErr + r.StdOut);
        // The old log has to be moved whole, with nothing cut off or added.
        Assert.Equal(earlier, File.ReadAllText(log + ".1"));
        var fresh = File.ReadAllText(log);
        Assert.Contains("starting headless", fresh);
        Assert.DoesNotContain("an earlier launch", fresh);
    }

    public enum ReportBlock { Folder, FileAsParent }

    [Theory]
    [InlineData(ReportBlock.Folder)]
    [InlineData(ReportBlock.FileAsParent)]
    public void AReportPathThatCannotBeWrittenIsNamedBeforeTheFirstFrame(ReportBlock block)
    {
        Directory.CreateDirectory(dataDir);
        string report = Path.Combine(dataDir, "report");
        // Either the report's own path is a folder, or the folder it should go in is a file;
        // creating missing folders helps in neither case.
        if (block == ReportBlock.Folder) Directory.CreateDirectory(report);
        else
        {
            File.WriteAllText(report, "a file, not a folder");
            report = Path.Combine(report, "r.json");
        }
        var r = ExecutableRunner.Run(Patience, "--headless", "--frames", "600", "--data-dir", dataDir, "--report", report);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains($"the report file \"{report}\" cannot be written", r.StdErr);
        // A run prints this when it starts, so its absence shows that the path was tried before
        // any of the 600 frames.
        Assert.DoesNotContain("starting headless", r.StdOut);
    }

    public enum LogBlock { Folder, ReadOnlyFile }

    [SkippableTheory]
    [InlineData(LogBlock.Folder)]
    [InlineData(LogBlock.ReadOnlyFile)]
    public void ALogFileThatCannotBeOpenedTurnsTheFileLogOffAndPlayGoesOn(LogBlock block)
    {
        Directory.CreateDirectory(dataDir);
        var log = Path.Combine(dataDir, "dunmorrow.log");
        if (block == LogBlock.Folder) Directory.CreateDirectory(log);
        else
        {
            File.WriteAllText(log, "");
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(log, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            // Removing the write permission does not stop every user, so the file is tried for
            // real; if it still opens, the case would test nothing.
            Skip.If(CanWrite(log), "the file stays writable for this user (root, or no Unix file modes)");
        }
        var play = new Dictionary<string, string> { [Dunmorrow.Game.Content.Dev.DevAids.PlayVariable] = "1" };
        var r = ExecutableRunner.Run(Patience, play, "--headless", "--frames", "400", "--data-dir", dataDir);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}\n{r.StdOut}");
        // Counted over both streams: the notice must come once, not again for each line that the
        // file log would have taken.
        var said = (r.StdOut + r.StdErr).Split('\n').Count(l => l.Contains("the file log is off", StringComparison.Ordinal));
        Assert.Equal(1, said);
        Assert.Contains(log, r.StdErr);
        // Shows that the game got as far as playing, which exit code 0 alone does not.
        Assert.Contains("DevFrontEndScript: the run is playing", r.StdOut);
    }

    /// <summary>
    /// Append asks for write access but leaves the content as it is. Only a refused permission
    /// counts as "no"; any other error goes up and fails the test.
    /// </summary>
    private static bool CanWrite(string path)
    {
        try
        {
            using var _ = new FileStream(path, FileMode.Append, FileAccess.Write);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
