/*
 * Holds the desktop side of a run for GameRunner, which calls OpenWindow, AttachModules, Run and
 * Close in that order. AttachModules fills the renderer and audio fields that Run and Close use.
 * Close also runs after a failed or headless start, so it has to cope with fields that were never
 * set.
 */
using Dunmorrow.Engine;
using Dunmorrow.Engine.Raylib;
using Dunmorrow.Game.Content.UI;

namespace Dunmorrow;

/// <summary>The window, its renderer, input and sound for a run that is not headless.</summary>
internal sealed class DesktopSession
{
    private RaylibRenderer? renderer;
    private RaylibAudioOutput? audio;
    private bool windowOpen;

    public bool OpenWindow(LaunchOptions options)
    {
        var (w, h) = options.Window ?? (1280, 720);
        windowOpen = DesktopWindow.Open(new DesktopOptions { Width = w, Height = h, Icons = WindowIcon.Pictures() });
        return windowOpen;
    }

    public void AttachModules(EngineHost host, LaunchOptions options)
    {
        host.AddModule(new InputModule(new RaylibInputSource()));
        renderer = new RaylibRenderer(host);
        host.AddModule(renderer);
        host.Application.ScreenCapture = renderer;
        host.Audio.Muted = options.Mute;
        audio = RaylibAudioOutput.Open(host.Audio.SampleRate, options.Mute);
        var mixer = host.Audio;
        audio.Reader = span => mixer.ReadOutput(span);
        // A device that listens gets its samples made off the frame's thread.
        if (audio.IsOpen) mixer.StartWorker();
        host.AddModule(audio);
    }

    public void Run(EngineHost host, LaunchOptions options)
    {
        if (renderer is null) throw new InvalidOperationException("The desktop modules are not attached.");
        DesktopWindow.Run(host, renderer, new DesktopOptions { Frames = options.Frames, ScreenshotPath = options.ScreenshotPath });
    }

    /// <summary>
    /// Audio and renderer are disposed while the window is still open. Clearing windowOpen keeps a
    /// second call from closing the window again.
    /// </summary>
    public void Close()
    {
        audio?.Dispose();
        renderer?.Dispose();
        if (windowOpen) DesktopWindow.Close();
        windowOpen = false;
    }
}
