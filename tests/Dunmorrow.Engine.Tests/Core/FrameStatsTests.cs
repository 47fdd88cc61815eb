namespace Dunmorrow.Engine.Tests.Core;

public class FrameStatsTests
{
    [Theory]
    [InlineData(false, 1024)] // ordinary play: the first frames' room, then only the last frame
    [InlineData(true, 3000)] // a measured run: every frame
    public void Samples_stay_in_their_room_unless_every_frame_is_kept(bool keepAll, int stored)
    {
        using var t = new TestHost();
        t.Host.Stats.KeepEveryFrame = keepAll;
        t.Frames(3000);
        Assert.Equal(stored, t.Host.Stats.Count);
        Assert.Equal(stored, t.Host.Stats.SimulationMs.Length);
        Assert.Equal(3000, t.Host.Stats.FramesEnded);
        Assert.True(t.Host.Stats.LastSimulationMs >= 0f);
    }

    [Fact]
    public void Long_play_past_the_room_allocates_nothing_per_frame()
    {
        using var t = new TestHost();
        t.Frames(1100);
        // Each pass ends past the next doubling (2048, 4096, 8192 frames) of arrays that grow.
        int frames = 1050;
        Assert.Equal(0, Allocations.Fewest(3, () =>
        {
            t.Frames(frames);
            frames *= 2;
        }));
    }
}
