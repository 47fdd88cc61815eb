using Dunmorrow.Game.Content.UI;

namespace Dunmorrow.Game.Tests.Integration;

/// <summary>What the desktop sees of the game: the icon of its window and the lines on its console.</summary>
public sealed class DesktopWindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "dunmorrow-window-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [SkippableFact]
    public void The_window_carries_the_games_icon_in_every_size_it_is_painted_in()
    {
        Skip.If(!TestDisplay.Available, TestDisplay.SkipReason);
        using var game = RunningGame.Start(null, "--mute", "--scene", "ChaseScene", "--data-dir", dataDir);
        Assert.True(game.WaitForOutput("Renderer:", Patience), "the window never opened");
        // The icon follows the window by a moment.
        var icons = X11Windows.Icons(game.Pid);
        for (var end = DateTime.UtcNow + TimeSpan.FromSeconds(30); icons.Count == 0 && DateTime.UtcNow < end; icons = X11Windows.Icons(game.Pid))
            Thread.Sleep(100);
        Assert.Equal(1, X11Windows.RequestClose(game.Pid));
        Assert.Equal(0, game.WaitForExit(Patience).ExitCode);

        Assert.Equal(WindowIcon.Sizes, icons.Select(i => i.Width));
        foreach (var icon in icons)
        {
            Assert.Equal(icon.Width, icon.Height);
            // A round badge: the corners are clear, the middle (the bear's face) is solid.
            Assert.Equal(0u, icon.Pixels[0] >> 24);
            Assert.Equal(0xFFu, icon.Pixels[(icon.Height / 2 * icon.Width) + (icon.Width / 2)] >> 24);
        }
    }

    [SkippableFact]
    public void The_sound_library_says_nothing_on_the_console_and_a_missing_device_is_one_line_of_the_log()
    {
        Skip.If(!TestDisplay.Available, TestDisplay.SkipReason);
        // Not muted: the sound device is opened, which on a machine without a sound card (a virtual
        // display in CI) is where the sound library complains.
        var r = ExecutableRunner.Run(Patience, "--frames", "30", "--scene", "ChaseScene", "--data-dir", dataDir);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        Assert.DoesNotContain("ALSA lib", r.StdErr + r.StdOut);
        bool opened = r.StdOut.Contains("Audio: stream open", StringComparison.Ordinal);
        string log = File.ReadAllText(Path.Combine(dataDir, "dunmorrow.log"));
        Assert.Equal(opened ? 0 : 1, log.Split('\n').Count(line => line.Contains("sound device", StringComparison.OrdinalIgnoreCase)
            || line.Contains("playback device", StringComparison.OrdinalIgnoreCase)));
    }
}
