using System.Diagnostics;
using System.Text;

namespace Dunmorrow.AccountServer.Tests;

/// <summary>The built server run as its own process, the way the README says, its output kept.</summary>
public sealed class ServerRun : IDisposable
{
    private readonly StringBuilder output = new();
    private readonly TaskCompletionSource<string> listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private static string ServerDll => Path.Combine(AppContext.BaseDirectory, "Dunmorrow.AccountServer.dll");

    private ServerRun(Process process) => Process = process;

    public Process Process { get; }

    /// <summary>Everything the server wrote to its standard output and error so far.</summary>
    public string Output
    {
        get
        {
            lock (output) return output.ToString();
        }
    }

    /// <summary>Starts the server with the arguments, without an admin key from the environment.</summary>
    public static Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ServerDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DUNMORROW_ADMIN_KEY"] = "";
        psi.Environment["Logging__Console__FormatterName"] = "simple";
        return Process.Start(psi)!;
    }

    /// <summary>Starts the server and reads its output as it comes, watching for the address it listens on.</summary>
    public static ServerRun Listen(params string[] args)
    {
        var run = new ServerRun(Start(args));
        run.Process.OutputDataReceived += (_, e) => run.Take(e.Data, watch: true);
        run.Process.ErrorDataReceived += (_, e) => run.Take(e.Data, watch: false);
        run.Process.BeginOutputReadLine();
        run.Process.BeginErrorReadLine();
        return run;
    }

    private void Take(string? line, bool watch)
    {
        if (line is null) return;
        lock (output) output.AppendLine(line);
        int at = watch ? line.IndexOf("http://127.0.0.1:", StringComparison.Ordinal) : -1;
        if (at >= 0) listening.TrySetResult(line[at..].Trim());
    }

    /// <summary>The address the server said it listens on; fails the test when it says none in a minute.</summary>
    public async Task<string> Url()
    {
        var said = await Task.WhenAny(listening.Task, Task.Delay(TimeSpan.FromSeconds(60)));
        Assert.True(said == listening.Task, "the server did not say where it listens:\n" + Output);
        return await listening.Task;
    }

    public void Dispose()
    {
        if (!Process.HasExited) Process.Kill(entireProcessTree: true);
        Process.Dispose();
    }
}
