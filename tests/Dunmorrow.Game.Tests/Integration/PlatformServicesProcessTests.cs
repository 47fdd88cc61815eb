using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Dev;
using Dunmorrow.Game.Online;

namespace Dunmorrow.Game.Tests.Integration;

/// <summary>The built game with scripted developer keys: analytics of a truck death, an error report with
/// its reload and resume, and, in a window, the offer-wall panel and a notification toast.</summary>
public sealed class PlatformServicesProcessTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(180);
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dunmorrow-services-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static string Hits(double from, int count) => string.Join(",", Enumerable.Range(0, count).Select(i =>
        "K@" + (from + 0.2 * i).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public void A_truck_death_writes_its_events_to_the_analytics_file()
    {
        // Scripted taps through the splash and the main menu start the run some 4 s in; then the hits.
        var environment = new Dictionary<string, string> { [DevAids.PlayVariable] = "1", [DevKeyScript.Variable] = Hits(6.0, 8) };
        var r = ExecutableRunner.Run(Patience, environment, "--headless", "--frames", "700", "--data-dir", dir);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}\n{r.StdOut}");
        var names = File.ReadAllLines(Path.Combine(dir, LocalAnalyticsService.FileName))
            .Select(line => (string)((Dictionary<string, object?>)Json.Parse(line)!)["name"]!).ToList();
        Assert.Contains("PlayerDeath", names);
        Assert.Contains("GamePlayed", names);
    }

    [Fact]
    public void A_forced_error_in_a_run_writes_the_error_log_and_the_run_resumes_on_the_pause_screen()
    {
        // The run starts some 4 s in (scripted taps); a hit, the error; after the reload the same
        // script taps the restored pause screen's resume button.
        var keys = "K@6.0," + "F9@7.0";
        var environment = new Dictionary<string, string> { [DevAids.PlayVariable] = "1", [DevKeyScript.Variable] = keys };
        var r = ExecutableRunner.Run(Patience, environment, "--headless", "--frames", "720", "--data-dir", dir);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}\n{r.StdOut}");
        var errors = File.ReadAllText(Path.Combine(dir, ErrorLog.FileName));
        Assert.Contains("report (reload): Developer test error: a forced error (developer key F9)", errors);
        Assert.Contains("PushError: reloading ChaseScene", r.StdOut);
        // One hit of the built-in 90 points before the error: the restored truck has the rest.
        Assert.Contains("the unfinished run is back on the pause screen at wave 1, health " + (90 - DevKeys.DebugHitDamage), r.StdOut);
        Assert.Contains("DevFrontEndScript: pressed resume", r.StdOut);
        // One run: play was pressed once, before the error.
        Assert.Single(r.StdOut.Split('\n'), l => l.Contains("DevFrontEndScript: pressed play", StringComparison.Ordinal));
    }

    /// <summary>The game scene loads under the splash a second or so after launch (more on a busy
    /// machine); the toast is due half a second after that, looked for once a second and shown for about
    /// five, and the wall opens then and stays: quitting at 6 s of real time keeps a screenshot with
    /// either on screen.</summary>
    [SkippableTheory]
    [InlineData("offerwall")]
    [InlineData("toast")]
    public void In_a_window_the_offer_wall_and_a_notification_toast_are_drawn(string what)
    {
        Skip.If(!TestDisplay.Available, TestDisplay.SkipReason);
        var shot = Path.Combine(dir, what + ".png");
        var environment = new Dictionary<string, string> { [DevKeyScript.Variable] = "quit@6" };
        // The wall is opened from the menus, over the main menu (scripted taps get past the splash); the
        // toast comes over whatever shows, the splash too.
        if (what == "offerwall")
        {
            environment[DevOnlineAids.OfferWallVariable] = "1";
            environment[DevAids.PlayVariable] = "menu";
        }
        else environment[DevOnlineAids.NotifyVariable] = "0.5";
        var r = ExecutableRunner.Run(Patience, environment, "--frames", "100000", "--screenshot", shot, "--mute", "--data-dir", dir);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}\n{r.StdOut}");
        Assert.Contains(what == "offerwall" ? "OfferWallPanel: open with flurry,tapjoy,sponsorpay,aarki" : "NotificationToast: The bears are back", r.StdOut);
        // The card's dark back covers the middle of the screen (the wall) or the top middle (the toast).
        var png = Png.Read(File.ReadAllBytes(shot));
        var (x0, x1, y0, y1) = what == "offerwall" ? (420, 860, 300, 420) : (560, 720, 90, 100);
        int dark = 0, total = 0;
        for (int y = y0; y < y1; y += 3)
            for (int x = x0; x < x1; x += 3)
            {
                int rgb = png.Rgb(x, y);
                total++;
                if ((rgb >> 16 & 255) < 45 && (rgb >> 8 & 255) < 50 && (rgb & 255) < 60) dark++;
            }
        Assert.True(dark > total / 3, $"only {dark} of {total} pixels are the card's colour");
    }
}
