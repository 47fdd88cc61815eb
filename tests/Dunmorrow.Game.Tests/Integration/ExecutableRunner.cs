/*
 * Launches the built game through the dotnet command, waits for it to end and returns its exit
 * code with both output streams. Run takes its launch settings from StartInfo, which puts the path
 * from GameDll ahead of the game's own arguments, and GameDll builds that path on RepoRoot.
 * Nothing here builds the game, so a missing dll ends in an exception before any process starts.
 */
using System.Diagnostics;

namespace Dunmorrow.Game.Tests.Integration;

/// <summary>Runs the built game executable in a child process and collects what it printed.</summary>
public static class ExecutableRunner
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    public static string RepoRoot
    {
        get
        {
            // Climbs from the test binaries until a folder holds Dunmorrow.sln; above the drive's
            // root Parent is null, which ends the loop and leads to the throw.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Dunmorrow.sln"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("Cannot find the repository root.");
        }
    }

    /// <summary>The game's dll built in the same configuration as these tests.</summary>
    public static string GameDll
    {
        get
        {
            // The separators make Debug match only as a whole folder name, as in
            // bin/Debug/net10.0/; any other path counts as Release.
            var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}") ? "Debug" : "Release";
            var path = Path.Combine(RepoRoot, "src", "Dunmorrow", "bin", config, "net10.0", "Dunmorrow.dll");
            if (!File.Exists(path)) throw new FileNotFoundException("Build the game first", path);
            return path;
        }
    }

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, null, args);

    /// <summary>Runs with some environment variables replaced (an empty value stands for unset).</summary>
    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        using var p = Process.Start(StartInfo(environment, args))!;
        // Both reads start before the wait, because a child that fills a pipe nobody drains would
        // block until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit within {timeout}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    public static ProcessStartInfo StartInfo(IReadOnlyDictionary<string, string>? environment, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (environment is not null)
            foreach (var (name, value) in environment) psi.Environment[name] = value;
        psi.ArgumentList.Add(GameDll);
        // ArgumentList escapes each entry by itself, so a path with spaces stays one argument.
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }
}
