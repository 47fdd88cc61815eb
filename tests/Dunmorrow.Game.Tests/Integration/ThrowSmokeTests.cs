/*
 * Runs the game executable in a 960x540 window with environment variables that script the play,
 * the throw and the exit, then judges the run by its exit code, its output and its screenshot. The
 * expected log lines trace the throw from swipe to hit to damage, though only their presence is
 * checked, not their order. Without a usable display the test is skipped.
 */
using Dunmorrow.Game.Content.Dev;

namespace Dunmorrow.Game.Tests.Integration;

/// <summary>The game in a window with a scripted upward swipe: the TNT flies, lands behind the truck,
/// explodes among the practice targets, and the screenshot of the blast shows the scene.</summary>
public sealed class ThrowSmokeTests : IDisposable
{
    /// <summary>
    /// Holds both the game's data and the screenshot; the random suffix keeps runs from sharing a
    /// directory.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dunmorrow-throw-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [SkippableFact]
    public void A_scripted_swipe_throws_a_tnt_that_explodes_among_the_targets_behind_the_truck()
    {
        Skip.If(!TestDisplay.Available, TestDisplay.SkipReason);
        var shot = Path.Combine(dir, "blast.png");
        var environment = new Dictionary<string, string>
        {
            [DevAids.PlayVariable] = "1",
            [DevAids.ThrowVariable] = "2.5",
            [DevAids.QuitVariable] = "3.2",
            [DevAids.TargetsVariable] = "1",
        };
        var r = ExecutableRunner.Run(TimeSpan.FromSeconds(180), environment,
            "--frames", "5000", "--screenshot", shot, "--mute", "--window", "960x540", "--data-dir", dir);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}\n{r.StdOut}");
        Assert.Contains("DevFrontEndScript: the run is playing", r.StdOut);
        Assert.Contains("DevThrowScript: swipe 1", r.StdOut);
        Assert.Contains("Grenade TNT hit", r.StdOut);
        Assert.Contains("damage from TNT", r.StdOut);
        Assert.Contains("DevThrowScript: quitting for the screenshot", r.StdOut);
        var png = Png.Read(File.ReadAllBytes(shot));
        Assert.Equal((960, 540), (png.Width, png.Height));
        var colours = new HashSet<int>();
        // Sampling every seventh pixel each way gives 138 x 78 = 10764 samples, enough to tell a
        // drawn scene from a blank picture without reading every pixel.
        for (int y = 0; y < png.Height; y += 7)
            for (int x = 0; x < png.Width; x += 7)
                colours.Add(png.Rgb(x, y));
        Assert.True(colours.Count > 200, $"only {colours.Count} colours: the picture is (nearly) one colour");
    }
}
