using System.Numerics;
using Dunmorrow.Game.Tests.UI.Menus;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.Integration;

/// <summary>The throw zone in a run whose window changes size: a swipe at the same place of the window
/// gets the same answer before and after.</summary>
public sealed class ThrowZoneInPlayTests
{
    public static TheoryData<int, int, int, int, float, float, bool> Resizes => new()
    {
        // window before, window after, where the swipe starts (fractions of the window from its lower
        // left; it goes up by 0.4 of the height), and whether it throws. The zone is x > 200 and
        // y < 400 of a 640 x 960 frame: x above 0.3125 of the width, y below 0.4167 of the height.
        { 960, 540, 2560, 1440, 0.5f, 0.36f, true },    // full screen on a big monitor
        { 960, 540, 2560, 1440, 0.25f, 0.1f, false },   // in the left strip at both sizes
        { 1280, 720, 960, 540, 0.5f, 0.5f, false },     // too high at both sizes
    };

    [Theory]
    [MemberData(nameof(Resizes))]
    public void A_swipe_at_the_same_place_of_the_window_throws_or_not_alike_before_and_after_a_resize(int w0, int h0, int w1, int h1, float x, float y, bool throws)
    {
        using var r = new MenuRig();
        r.Input.SetScreenSize(w0, h0);
        r.ToMainMenu();
        r.PlayFromMainMenu();
        var launcher = LaunchBombs.instance!;

        Assert.Equal(throws, Swipe(r, launcher, w0, h0, x, y));
        r.Input.SetScreenSize(w1, h1);
        r.Seconds(3);                                 // a thrown weapon has reloaded by now
        Assert.Equal(throws, Swipe(r, launcher, w1, h1, x, y));
    }

    /// <summary>A quick upward swipe; true when it took the weapon out of the hand.</summary>
    private static bool Swipe(MenuRig r, LaunchBombs launcher, int w, int h, float x, float y)
    {
        Assert.NotNull(launcher.currentGrenade);
        r.Frames(r.Input.Swipe(new Vector2(x * w, y * h), new Vector2(x * w, (y + 0.4f) * h), 8) + 2);
        return launcher.currentGrenade is null;
    }
}
