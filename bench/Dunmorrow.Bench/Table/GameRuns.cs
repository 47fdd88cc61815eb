using System.Diagnostics;
using System.Text.Json;

namespace Dunmorrow.Bench.Table;

/// <summary>
/// Runs the built game as its own process with --report and reads the figures back: the whole frame
/// as the player gets it (window, sound thread, every system), allocations counted on all threads,
/// and the start-up time of a fresh process.
/// </summary>
internal sealed class GameRuns
{
    public sealed record Report(double StartupMs, double SimMean, double SimP99, double RenderMean, double RenderP99,
        double Fps, double BytesPerFrame, double DrawCalls, long WarmFrames, long Errors);

    private readonly string exe;
    private readonly string dataDir;

    public GameRuns(string exe)
    {
        this.exe = exe;
        dataDir = Path.Combine(Path.GetTempPath(), "dunmorrow-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dataDir);
    }

    public string Exe => exe;

    /// <summary>The game's executable next to this repository's build, or the one given.</summary>
    public static string? FindExe(string? given)
    {
        if (given is not null) return File.Exists(given) ? Path.GetFullPath(given) : null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Dunmorrow.sln"))) continue;
            var candidate = Path.Combine(dir.FullName, "src", "Dunmorrow", "bin", "Release", "net10.0", "Dunmorrow");
            return File.Exists(candidate) ? candidate : null;
        }
        return null;
    }

    /// <summary>The repository's root (the folder with Dunmorrow.sln) above the bench, or null.</summary>
    public static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Dunmorrow.sln"))) return dir.FullName;
        return null;
    }

    /// <summary>Publishes the game as players get it (ReadyToRun, linux-x64) into a temporary folder and
    /// returns its executable; null (with the reason on stderr) when publishing fails.</summary>
    public static string? Publish()
    {
        var root = RepositoryRoot();
        if (root is null) return null;
        var output = Path.Combine(Path.GetTempPath(), "dunmorrow-bench-published-" + Environment.ProcessId);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", Path.Combine(root, "src", "Dunmorrow"), "-c", "Release", "-r", "linux-x64", "--self-contained", "false", "-o", output, "-nologo" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        var exe = Path.Combine(output, "Dunmorrow");
        if (p.ExitCode == 0 && File.Exists(exe)) return exe;
        Console.Error.WriteLine("publish failed: " + Tail(text.Result + errors.Result));
        return null;
    }

    /// <summary>One run of <paramref name="frames"/> frames; null (with the reason on stderr) when it failed.</summary>
    public Report? Run(string label, bool headless, int frames, IReadOnlyDictionary<string, string>? env = null)
    {
        Directory.CreateDirectory(dataDir);
        var report = Path.Combine(dataDir, "report.json");
        File.Delete(report);
        var psi = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--frames", frames.ToString(), "--mute", "--seed", "3", "--data-dir", dataDir, "--report", report })
            psi.ArgumentList.Add(a);
        if (headless) psi.ArgumentList.Add("--headless");
        if (env is not null)
            foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Drain both pipes so a chatty run never blocks on a full one.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            Console.Error.WriteLine($"{label}: the game did not finish in 3 minutes");
            return null;
        }
        output.Wait();
        errors.Wait();
        if (!File.Exists(report))
        {
            Console.Error.WriteLine($"{label}: no report (exit code {p.ExitCode}): {Tail(errors.Result)}");
            return null;
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        double D(string name) => r.TryGetProperty(name, out var v) ? v.GetDouble() : double.NaN;
        return new Report(D("startupMs"), D("simulationMsMean"), D("simulationMsP99"), D("renderMsMean"), D("renderMsP99"),
            D("framesPerSecond"), D("bytesAllocatedPerFrame"), D("drawCallsPerFrame"), (long)D("warmFrames"), (long)D("errors"));
    }

    /// <summary>Wall milliseconds of "--version": the runtime's own start before the game's Main.</summary>
    public double VersionMs()
    {
        var psi = new ProcessStartInfo(exe, "--version") { RedirectStandardOutput = true, UseShellExecute = false };
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return watch.Elapsed.TotalMilliseconds;
    }

    private static string Tail(string text) => text.Length <= 400 ? text : text[^400..];

    public void Cleanup()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
