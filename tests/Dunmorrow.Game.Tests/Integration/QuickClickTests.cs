namespace Dunmorrow.Game.Tests.Integration;

/// <summary>
/// A touchpad tap or a tool's click reaches the game's window as a press and a release in one batch,
/// so both fall between two frames: the game in a window must still see the tap.
/// </summary>
public sealed class QuickClickTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "dunmorrow-click-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [SkippableFact]
    public void A_click_whose_press_and_release_arrive_together_taps_the_splash()
    {
        Skip.If(!TestDisplay.Available, TestDisplay.SkipReason);
        using var game = RunningGame.Start(null, "--mute", "--window", "960x540", "--data-dir", dataDir);
        Assert.True(game.WaitForOutput("LoadingScript.LoadSplash ( True)", Patience), "the splash never showed");
        // The splash takes taps once its "Tap to Continue" is up, a second of game time in: the clicks
        // go on until one lands, and each one alone would do.
        bool tapped = false;
        for (int i = 0; i < 12 && !tapped; i++)
        {
            Assert.True(X11Windows.QuickClick(game.Pid, 0.5f, 0.5f), "the game has no window");
            tapped = game.WaitForOutput("LoadingScript.LoadSplash ( False)", TimeSpan.FromSeconds(2));
        }
        Assert.True(tapped, "no quick click reached the splash");
    }
}
