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

    /// <summary>Stop after this many frames (a test or benchmark run: no frame cap).</summary>
    public long? Frames { get; init; }

    /// <summary>PNG of the last frame (frame N with <see cref="Frames"/>), written before exit.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames per second in play (0 = as fast as possible); ignored with <see cref="Frames"/>.</summary>
    public int FrameCap { get; init; } = 60;
}

/// <summary>
/// The raylib window and its loop: real time into the engine, one <see cref="EngineHost.RunFrame"/>
/// per frame, F11 for full screen, focus and minimise passed to the host, until the window closes,
/// the game quits or the frame count is reached.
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
        Rl.SetWindowMinSize(320, 200);
        // Escape is the game's back key, not a way to close the window.
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetTargetFPS(0);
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
        double frameSeconds = options.Frames is null && options.FrameCap > 0 ? 1.0 / options.FrameCap : 0;
        var clock = Stopwatch.StartNew();
        double next = 0;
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
            else if (frameSeconds > 0) Pace(clock, ref next, frameSeconds);
        }
        // Closing the window or quitting: draw one more frame for the screenshot.
        if (options.ScreenshotPath is { } last && !renderer.ScreenshotWritten && done < limit)
        {
            renderer.RequestScreenshot(last);
            host.RunFrame();
        }
    }

    private static void Pace(Stopwatch clock, ref double next, double frameSeconds)
    {
        double now = clock.Elapsed.TotalSeconds;
        if (next == 0 || now - next > 0.25) next = now;
        next += frameSeconds;
        double wait = next - clock.Elapsed.TotalSeconds;
        if (wait > 0.002) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.0015));
        while (clock.Elapsed.TotalSeconds < next) Thread.SpinWait(50);
    }
}
