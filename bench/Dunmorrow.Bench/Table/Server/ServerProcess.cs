using System.Diagnostics;

namespace Dunmorrow.Bench.Table.Server;

/// <summary>
/// A web server run as its own process on 127.0.0.1 and a free port, on a database in a fresh
/// temporary folder: started, asked where it listens (its "Now listening on" line), its output drained
/// (the account server logs a line per request) and killed at the end.
/// </summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process process;
    private readonly Queue<string> lastLines = new();

    public string Folder { get; }

    public Uri Url { get; }

    /// <summary>Processor time the server has used so far (user and system), or zero where the system
    /// does not tell (it is read from /proc).</summary>
    public TimeSpan ProcessorTime
    {
        get
        {
            try
            {
                // Fields 14 and 15 of /proc/PID/stat, in clock ticks; the name (field 2) may hold spaces.
                string stat = File.ReadAllText("/proc/" + process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/stat");
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                long ticks = long.Parse(fields[11], System.Globalization.CultureInfo.InvariantCulture) + long.Parse(fields[12], System.Globalization.CultureInfo.InvariantCulture);
                return TimeSpan.FromSeconds(ticks / (double)TicksPerSecond);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
            {
                return TimeSpan.Zero;
            }
        }
    }

    /// <summary>USER_HZ, 100 on every Linux built for a PC.</summary>
    private const int TicksPerSecond = 100;

    /// <param name="arguments">The arguments after "dotnet"; "{db}" stands for the database file.</param>
    private ServerProcess(string name, IEnumerable<string> arguments)
    {
        Folder = Path.Combine(Path.GetTempPath(), "dunmorrow-bench-" + name + "-" + Environment.ProcessId);
        if (Directory.Exists(Folder)) Directory.Delete(Folder, true);
        Directory.CreateDirectory(Folder);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) psi.ArgumentList.Add(a.Replace("{db}", Path.Combine(Folder, "accounts.db"), StringComparison.Ordinal));
        psi.ArgumentList.Add("--urls");
        psi.ArgumentList.Add("http://127.0.0.1:0");
        psi.Environment["DUNMORROW_ADMIN_KEY"] = "";
        psi.Environment["Logging__Console__FormatterName"] = "simple";
        // Both sides run as a web project runs by default: server garbage collection, concurrent.
        psi.Environment["DOTNET_gcServer"] = "1";
        psi.Environment["DOTNET_gcConcurrent"] = "1";
        process = Process.Start(psi)!;
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Take(string? line)
        {
            if (line is null) return;
            int at = line.IndexOf("http://127.0.0.1:", StringComparison.Ordinal);
            if (at >= 0) listening.TrySetResult(line[at..].Trim());
            lock (lastLines)
            {
                lastLines.Enqueue(line);
                if (lastLines.Count > 20) lastLines.Dequeue();
            }
        }
        process.OutputDataReceived += (_, e) => Take(e.Data);
        process.ErrorDataReceived += (_, e) => Take(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!listening.Task.Wait(TimeSpan.FromSeconds(60)))
        {
            Dispose();
            throw new InvalidOperationException(name + " did not start: " + string.Join(" / ", lastLines));
        }
        Url = new Uri(listening.Task.Result);
    }

    /// <summary>The given build of the account server, else this repository's (src/Dunmorrow.AccountServer,
    /// Release); null when there is none.</summary>
    public static ServerProcess? AccountServer(string? given)
    {
        string? dll = given;
        if (dll is null && GameRuns.RepositoryRoot() is { } root)
            dll = Path.Combine(root, "src", "Dunmorrow.AccountServer", "bin", "Release", "net10.0", "Dunmorrow.AccountServer.dll");
        return dll is not null && File.Exists(dll) ? new ServerProcess("account-server", [Path.GetFullPath(dll), "--db", "{db}"]) : null;
    }

    /// <summary>This bench's own minimal endpoint (<see cref="MinimalSaveEndpoint"/>).</summary>
    public static ServerProcess Minimal() =>
        new("minimal-endpoint", [typeof(ServerProcess).Assembly.Location, "table", MinimalSaveEndpoint.Mode, "{db}"]);

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        process.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
