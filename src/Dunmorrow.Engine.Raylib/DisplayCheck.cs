namespace Dunmorrow.Engine.Raylib;

/// <summary>Whether a desktop window can be opened at all: X11 or Wayland must name a display.</summary>
public static class DisplayCheck
{
    /// <summary>Null when a display is named; otherwise the message to show the player.</summary>
    public static string? Problem(Func<string, string?> environment)
    {
        var x11 = environment("DISPLAY");
        var wayland = environment("WAYLAND_DISPLAY");
        if (!string.IsNullOrWhiteSpace(x11) || !string.IsNullOrWhiteSpace(wayland)) return null;
        return "no display to open the window on (DISPLAY and WAYLAND_DISPLAY are not set). "
            + "Run on a desktop, under a virtual display (xvfb-run -a dotnet run --project src/Dunmorrow -c Release -- --frames 120 --screenshot shot.png), or with --headless.";
    }

    public static string? Problem() => Problem(Environment.GetEnvironmentVariable);
}
