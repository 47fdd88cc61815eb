namespace Dunmorrow.Engine.Raylib;

/// <summary>
/// Whether a desktop window can be opened at all, asked before the window library is touched: it
/// ends the process with a segmentation fault when it cannot reach a display. Our window library
/// draws through X11 only, so DISPLAY must be set (a Wayland desktop provides it through XWayland)
/// and the display it names must answer.
/// </summary>
public static class DisplayCheck
{
    /// <summary>How long a display may take to answer. A local one answers in milliseconds and a
    /// forwarded one over ssh in well under a second; a display on an unreachable host would keep
    /// the game waiting for minutes.</summary>
    public static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(5);

    /// <summary>Null when the display is named and answers; otherwise the message to show the player.
    /// <paramref name="probe"/> tries the display within the time-out: null when it answered, else why not.</summary>
    public static string? Problem(Func<string, string?> environment, Func<string, TimeSpan, string?> probe)
    {
        var x11 = environment("DISPLAY");
        string reason;
        if (string.IsNullOrWhiteSpace(x11))
        {
            reason = string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"))
                ? "DISPLAY and WAYLAND_DISPLAY are not set"
                : "DISPLAY is not set; the window needs X11, which a Wayland desktop offers through XWayland";
        }
        else if (probe(x11, AnswerTimeout) is { } noAnswer) reason = noAnswer;
        else return null;
        return "no display to open the window on (" + reason + "). "
            + "Run on a desktop, under a virtual display (xvfb-run -a dotnet run --project src/Dunmorrow -c Release -- --frames 120 --screenshot shot.png), or with --headless.";
    }

    public static string? Problem() => Problem(Environment.GetEnvironmentVariable, X11Probe.Problem);
}
