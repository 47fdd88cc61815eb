/*
 * Checks how the engine finds out, before opening a window, whether there is an X11 display to
 * open it on. DisplayCheck.Problem takes its environment lookup and its probe as functions, so the
 * cases need neither real variables nor a real display. The last test runs the real X11Probe
 * against a display that isn't there.
 */
using Dunmorrow.Engine.Raylib;

namespace Dunmorrow.Engine.Tests.Rendering;

public sealed class DisplayCheckTests
{
    private const string Silent = "the display does not answer";

    [Theory]
    [InlineData(":0", null, null, null)]
    [InlineData("localhost:10.0", null, Silent, Silent)]
    [InlineData(null, "wayland-0", null, "XWayland")]
    [InlineData("", "", null, "DISPLAY and WAYLAND_DISPLAY are not set")]
    [InlineData("  ", null, null, "DISPLAY and WAYLAND_DISPLAY are not set")]
    [InlineData(null, null, null, "DISPLAY and WAYLAND_DISPLAY are not set")]
    public void AWindowNeedsAnX11DisplayThatAnswers(string? x11, string? wayland, string? probeAnswer, string? problemSays)
    {
        // Records which display the probe was asked about and stays null if it was never called,
        // which the last assertion relies on.
        string? probed = null;
        var problem = DisplayCheck.Problem(
            name => name == "DISPLAY" ? x11 : name == "WAYLAND_DISPLAY" ? wayland : null,
            (display, _) => { probed = display; return probeAnswer; });

        if (problemSays is null)
        {
            Assert.Null(problem);
        }
        else
        {
            Assert.Contains(problemSays, problem);
            Assert.StartsWith("no display to open the window on", problem);
            Assert.Contains("--headless", problem);
        }
        // Only a named display is tried.
        Assert.Equal(string.IsNullOrWhiteSpace(x11) ? null : x11, probed);
    }

    // The probe's way to a display that answers is taken by every window test: the game runs the check
    // before it opens its window.
    [Fact]
    public void TheProbeFindsNoServerBehindADisplayNumberNobodyUses()
    {
        // A display number this high is not expected to be in use, so the probe has to report
        // silence in the same words that DisplayCheck passes on.
        var problem = X11Probe.Problem(":31999", TimeSpan.FromSeconds(5));
        Assert.Equal("the display \":31999\" does not answer", problem);
    }
}
