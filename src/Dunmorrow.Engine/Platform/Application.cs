namespace Dunmorrow.Engine;

/// <summary>Game code's view of the application facts of the current host.</summary>
public static class Application
{
    private static ApplicationInfo A => EngineHost.RequireCurrent().Application;

    public static string version => A.version;

    public static string identifier => A.identifier;

    public static string platform => A.platform;

    public static string persistentDataPath => A.DataPath;

    public static bool isFocused => A.IsFocused;

    public static bool isPaused => A.IsPaused;

    /// <summary>Frames a second the desktop loop aims for; 0 or less: as fast as the display allows.</summary>
    public static int targetFrameRate
    {
        get => A.targetFrameRate;
        set => A.targetFrameRate = value;
    }

    public static bool isPlaying => EngineHost.Current is not null;

    public static NetworkReachability internetReachability => A.InternetReachability;

    public static void Quit() => A.Quit();

    /// <summary>Screen pictures and window sizes for developer tools; none without a window.</summary>
    public static IScreenCapture? ScreenCapture => A.ScreenCapture;

    /// <summary>Minimises the game's window (the desktop's way to the background); false without a window.</summary>
    public static bool MinimizeWindow() => A.MinimizeWindow();

    /// <summary>Opens an http, https or mailto link in the desktop's handler; anything else is refused.</summary>
    public static bool OpenURL(string url) => A.OpenUrl(url);
}
