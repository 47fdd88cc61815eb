using System.Runtime.InteropServices;
using Dunmorrow.Engine;

namespace Dunmorrow;

/// <summary>
/// SIGTERM (logout, shutdown, <c>timeout</c>, <c>kill</c>), SIGINT (Ctrl+C) and SIGHUP (the terminal the game
/// was started from is closed) become a quit request, so
/// the game ends the way a closed window does: the host shuts down, writing what the pause screen's
/// Quit writes (the missions, the run in progress, the store), and the process exits with 0. The signal arrives on another thread; it only sets a flag, and
/// the module turns the flag into <see cref="ApplicationInfo.Quit"/> at the start of the next frame, on
/// the main thread. A second signal before the game is out takes the default way (the process ends at
/// once), so a game that no longer runs frames can still be stopped.
/// </summary>
internal sealed class QuitSignals : IEngineModule, IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private int received;
    private bool handled;

    public QuitSignals()
    {
        registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
        ];
    }

    /// <summary>Before everything else in the frame, so nothing of a frame runs after the request is seen.</summary>
    public int Order => int.MinValue;

    /// <summary>The first signal that asked the game to quit, if any did.</summary>
    public PosixSignal? Received
    {
        get
        {
            int value = Volatile.Read(ref received);
            return value == 0 ? null : (PosixSignal)value;
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        // PosixSignal values are never 0, so 0 means "none yet".
        if (Interlocked.CompareExchange(ref received, (int)context.Signal, 0) == 0) context.Cancel = true;
    }

    public void FrameStart(EngineHost host)
    {
        if (handled || Received is not { } signal) return;
        handled = true;
        Log.Info("Dunmorrow: " + signal + " received: saving and quitting");
        host.Application.Quit();
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
