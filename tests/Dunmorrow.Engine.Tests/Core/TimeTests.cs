using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Core;

public class TimeTests
{
    [Fact]
    public void A_long_frame_caps_game_time_but_real_time_is_what_passed()
    {
        using var t = new TestHost();
        var ui = new GameObject("panel").transform;
        var world = new GameObject("crate").transform;
        Tweens.MoveLocal(ui, new Vector3(10, 0, 0), 2f).SetIgnoreTimeScale();
        var gameTime = Tweens.MoveLocal(world, new Vector3(10, 0, 0), 2f);

        t.Host.RunFrame(2.0); // a 2 s hitch

        Assert.Equal(2f, t.Host.Time.unscaledDeltaTime);
        Assert.Equal(1f / 3f, t.Host.Time.deltaTime, 5);        // capped at the maximum frame time
        Assert.Equal(new Vector3(10, 0, 0), ui.localPosition);  // the real-time tween is done
        Assert.Equal(1f / 3f, gameTime.Elapsed, 5);             // the game-time one a third of a second of its two
    }

    [Theory]
    [InlineData(0.5f, 2.0, 1f / 6f)]  // capped first, then scaled
    [InlineData(0f, 2.0, 0f)]
    [InlineData(1f, 0.1, 0.1f)]       // under the cap: as it was
    public void Scaled_time_is_the_capped_frame_times_the_scale_and_real_time_ignores_both(float scale, double frame, float scaled)
    {
        using var t = new TestHost();
        t.Host.Time.timeScale = scale;
        float realBefore = t.Host.Time.unscaledTime;
        t.Host.RunFrame(frame);
        Assert.Equal(scaled, t.Host.Time.deltaTime, 5);
        Assert.Equal((float)frame, t.Host.Time.unscaledTime - realBefore, 5);
    }
}
