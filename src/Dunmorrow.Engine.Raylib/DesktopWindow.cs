using System.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Dunmorrow.Engine.Raylib;

/// <summary>How the desktop run goes.</summary>
public sealed record DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Dunmorrow";

    /// <summary>The window's icon in one or more sizes (none: the desktop's default).</summary>
    public IReadOnlyList<SpriteCanvas> Icons { get; init; } = [];

    /// <summary>Stop after this many frames (a test or benchmark run: no frame cap).</summary>
    public long? Frames { get; init; }

    /// <summary>PNG of the last frame (frame N with <see cref="Frames"/>), written before exit.</summary>
    public string? ScreenshotPath { get; init; }

}

/// <summary>
/// The raylib window and its loop: real time into the engine, one <see cref="EngineHost.RunFrame"/>
/// per frame paced to the game's target frame rate (unpaced in a run of a set number of frames),
/// F11 for full screen, focus and minimise passed to the host, until the window closes, the game
/// quits or the frame count is reached. The monitor's dpi goes to the host's device facts.
/// </summary>
public static class DesktopWindow
{
    /// <summary>Opens the window; false (with a logged error) when it cannot be opened.</summary>
    public static bool Open(DesktopOptions options)
    {
        RaylibLog.Install();
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Rl.InitWindow(options.Width, options.Height, options.Title);
        if (!Rl.IsWindowReady())
        {
            Log.Error("Desktop: the window could not be opened (see the raylib lines above)");
            return false;
        }
        WindowIcons.Set(options.Icons);
        Rl.SetWindowMinSize(320, 200);
        // Escape is the game's back key, not a way to close the window.
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetTargetFPS(0);
        RaylibLog.WarningsOnly();
        return true;
    }

    public static void Close()
    {
        if (Rl.IsWindowReady()) Rl.CloseWindow();
    }

    /// <summary>Runs frames until the window closes, the game quits or the frame count is reached.</summary>
    public static void Run(EngineHost host, RaylibRenderer renderer, DesktopOptions options)
    {
        long limit = options.Frames ?? long.MaxValue;
        bool paced = options.Frames is null;
        if (host.Device is DesktopDeviceInfo device) device.dpi = MonitorDpi();
        host.Application.WindowMinimizer = static () =>
        {
            Rl.MinimizeWindow();
            return true;
        };
        var clock = Stopwatch.StartNew();
        var pacer = new FramePacer();
        bool focused = true, minimised = false;
        long done = 0;
        while (done < limit && !host.Application.QuitRequested && !Rl.WindowShouldClose())
        {
            if (options.ScreenshotPath is { } shot && done == limit - 1) renderer.RequestScreenshot(shot);
            host.RunFrame();
            done++;
            if (Rl.IsKeyPressed(KeyboardKey.F11)) Rl.ToggleBorderlessWindowed();
            bool f = Rl.IsWindowFocused();
            if (f != focused) host.SetFocused(focused = f);
            bool m = Rl.IsWindowMinimized();
            if (m != minimised) host.SetPaused(minimised = m);
            if (minimised) Thread.Sleep(50);
            else if (paced) Wait(clock, pacer.WaitAfterFrame(clock.Elapsed.TotalSeconds, host.Application.targetFrameRate));
        }
        // Closing the window or quitting: draw one more frame for the screenshot.
        if (options.ScreenshotPath is { } last && !renderer.ScreenshotWritten && done < limit)
        {
            renderer.RequestScreenshot(last);
            host.RunFrame();
        }
    }

    private static void Wait(Stopwatch clock, double seconds)
    {
        if (seconds <= 0) return;
        double until = clock.Elapsed.TotalSeconds + seconds;
        // Sleep most of it (the scheduler wakes late by a millisecond or so), spin the rest.
        if (seconds > 0.002) Thread.Sleep(TimeSpan.FromSeconds(seconds - 0.0015));
        while (clock.Elapsed.TotalSeconds < until) Thread.SpinWait(50);
    }

    /// <summary>Pixels per inch of the window's monitor from its physical size, else the window's
    /// content scale times 96.</summary>
    private static float MonitorDpi()
    {
        int monitor = Rl.GetCurrentMonitor();
        int pixels = Rl.GetMonitorWidth(monitor);
        int millimetres = Rl.GetMonitorPhysicalWidth(monitor);
        if (pixels > 0 && millimetres > 0) return pixels * 25.4f / millimetres;
        float scale = Rl.GetWindowScaleDPI().X;
        return scale > 0f ? 96f * scale : 96f;
    }
}
