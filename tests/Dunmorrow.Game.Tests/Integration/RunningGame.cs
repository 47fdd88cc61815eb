/*
 * Wraps a child process of the built game so that a test can wait for its output, signal it and
 * collect its end. The constructor starts asynchronous readers on both pipes; their callbacks run
 * on other threads and append under one lock, gate. WaitForOutput sleeps on that lock and is woken
 * by each new line, WaitForExit returns the exit code with the text gathered, and Dispose kills a
 * game that is still running.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Dunmorrow.Game.Tests.Integration;

/// <summary>The built game running in a child process: its output as it comes, signals, and its end.</summary>
public sealed class RunningGame : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder stdout = new();
    private readonly StringBuilder stderr = new();
    private readonly object gate = new();

    private RunningGame(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Append(stdout, e.Data);
        process.ErrorDataReceived += (_, e) => Append(stderr, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Pid => process.Id;

    /// <summary>Starts the game with some environment variables replaced (an empty value stands for unset).</summary>
    public static RunningGame Start(IReadOnlyDictionary<string, string>? environment, params string[] args)
        => new(Process.Start(ExecutableRunner.StartInfo(environment, args))!);

    private void Append(StringBuilder to, string? line)
    {
        // A null line marks the end of the stream, not an empty line.
        if (line is null) return;
        lock (gate)
        {
            to.Append(line).Append('\n');
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until a line of standard output contains the text; false when the game ended or the time ran out first.</summary>
    public bool WaitForOutput(string text, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (true)
            {
                // The search covers everything printed since the start, so text that came before
                // this call counts too.
                if (stdout.ToString().Contains(text, StringComparison.Ordinal)) return true;
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || process.HasExited) return false;
                // Wait gives up the lock so that Append can get in. The 200 ms cap is needed
                // because the process's end does not pulse the gate; HasExited has to be polled.
                Monitor.Wait(gate, TimeSpan.FromMilliseconds(Math.Min(left.TotalMilliseconds, 200)));
            }
        }
    }

    public const int SIGHUP = 1;
    public const int SIGINT = 2;
    public const int SIGTERM = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    public void Signal(int signal)
    {
        if (SendSignal(process.Id, signal) != 0) throw new InvalidOperationException($"kill({process.Id}, {signal}) failed: errno {Marshal.GetLastPInvokeError()}");
    }

    public ExecutableRunner.Result WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit within {timeout}\n{Output}");
        }
        // The overload with a timeout can return before the asynchronous readers have finished;
        // this one also waits for the end of both streams, so no last lines are lost.
        process.WaitForExit();
        lock (gate) return new ExecutableRunner.Result(process.ExitCode, stdout.ToString(), stderr.ToString());
    }

    private string Output
    {
        get { lock (gate) return stderr + "\n" + stdout; }
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
