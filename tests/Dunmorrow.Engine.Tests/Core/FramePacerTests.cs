/*
 * Feeds FramePacer made-up clock times in seconds and checks the wait it returns, so no test
 * really sleeps. The pacer remembers its schedule between calls, so the order of calls within a
 * test matters. The last test covers the default target rate and where a new one is stored.
 */
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Core;

public class FramePacerTests
{
    [Fact]
    public void Frames_start_one_period_apart_at_the_target_rate()
    {
        var pacer = new FramePacer();
        Assert.Equal(1.0 / 30, pacer.WaitAfterFrame(0.0, 30), 9);      // first frame done at once
        // The second frame is due to end at 2/30 = 0.0667 s, which leaves about 0.0167 s.
        Assert.Equal(2.0 / 30 - 0.05, pacer.WaitAfterFrame(0.05, 30), 9); // a frame that took 50 ms waits less
        Assert.Equal(0, pacer.WaitAfterFrame(0.2, 30));                 // running late: no wait
    }

    [Fact]
    public void A_long_stall_restarts_the_schedule_instead_of_bursting_and_no_target_means_no_wait()
    {
        var pacer = new FramePacer();
        pacer.WaitAfterFrame(0.0, 60);
        Assert.Equal(1.0 / 60, pacer.WaitAfterFrame(5.0, 60), 9); // 5 s stall: paced from now
        // A target of zero or below turns pacing off, and the call after that paces from its own
        // time again.
        Assert.Equal(0, pacer.WaitAfterFrame(5.01, 0));
        Assert.Equal(0, pacer.WaitAfterFrame(5.02, -1));
        Assert.Equal(1.0 / 60, pacer.WaitAfterFrame(6.0, 60), 9);
    }

    [Fact]
    public void The_target_frame_rate_is_sixty_until_the_game_sets_it()
    {
        using var t = new TestHost();
        Assert.Equal(60, Application.targetFrameRate);
        Application.targetFrameRate = 30;
        Assert.Equal(30, t.Host.Application.targetFrameRate);
    }
}
