using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.World;

/// <summary>The frame budget turns the tier's render scale down when frames run long and back up when
/// they run short, through the tier's own seam, never above the tier's scale; a step down that saves
/// nothing is taken back.</summary>
public sealed class FrameBudgetTests : IDisposable
{
    private const float Budget = 1f / 60f;
    private readonly CoreHost core = new();
    private readonly QualitySet quality;
    private readonly FrameBudget budget;

    public FrameBudgetTests()
    {
        KeychainPrefs.SetInt(QualitySet.QUAL_PARAM, 1);
        quality = CoreHost.Add<QualitySet>("QualitySet");
        quality.RenderNull = new GameObject("RenderNull").AddComponent<Camera>();
        quality.RenderNull.enabled = false;
        core.Frames(4);
        budget = quality.gameObject.AddComponent<FrameBudget>();
        // The scene's first seconds do not count, however slow.
        Frames(FrameBudget.SettleSeconds - 0.2f, 0.1f, 0.09f);
        Assert.Equal(1f, RenderQuality.Scale);
        Frames(0.3f, Budget, Budget * 0.7f);
    }

    public void Dispose() => core.Dispose();

    /// <summary>Seconds of frames, each <paramref name="period"/> apart with <paramref name="work"/> of work.</summary>
    private void Frames(float seconds, float period, float work)
    {
        for (float t = 0f; t < seconds; t += period) budget.Observe(period, work);
    }

    /// <summary>Seconds of frames whose work is all in the picture's pixels: <paramref name="fullWork"/>
    /// at the whole resolution, shrinking with the square of the scale in force.</summary>
    private void PictureBoundFrames(float seconds, float fullWork)
    {
        for (float t = 0f; t < seconds;)
        {
            float work = fullWork * RenderQuality.Scale * RenderQuality.Scale;
            float period = MathF.Max(work, Budget);
            budget.Observe(period, work);
            t += period;
        }
    }

    [Fact]
    public void Long_frames_step_the_scale_down_one_step_a_second_and_short_ones_climb_back_to_the_tier_s_own()
    {
        Assert.Equal(QualitySet.QualityVal.High, QualitySet.currentQuality);
        // 80 ms of work at the whole resolution: still over the budget at the smallest step.
        PictureBoundFrames(0.8f, 0.08f);
        Assert.Equal(1f, RenderQuality.Scale);
        PictureBoundFrames(0.5f, 0.08f);
        Assert.Equal(FrameBudget.Steps[1], RenderQuality.Scale);
        Assert.Equal(FrameBudget.Steps[1], quality.highRenderScale);
        PictureBoundFrames(FrameBudget.Steps.Length - 2f + 0.2f, 0.08f);
        Assert.Equal(FrameBudget.Steps[^1], RenderQuality.Scale);
        Assert.False(budget.CheapEffect);
        PictureBoundFrames(1.2f, 0.08f);
        // Below the last step the High tier's camera effect turns cheap, and the floor holds.
        Assert.True(budget.CheapEffect);
        PictureBoundFrames(5f, 0.08f);
        Assert.Equal(FrameBudget.Steps[^1], RenderQuality.Scale);

        // Slow frames whose own work is short (a busy machine, a paced loop) are no reason to step down.
        Frames(5f, 0.030f, Budget * 0.7f);
        Assert.Equal(FrameBudget.Steps[^1], RenderQuality.Scale);
        Frames(FrameBudget.RaiseAfterSeconds + 0.8f, Budget, Budget * 0.3f);
        Assert.False(budget.CheapEffect);
        Assert.Equal(FrameBudget.Steps[^1], RenderQuality.Scale);
        Frames(FrameBudget.RaiseAfterSeconds * FrameBudget.Steps.Length + 2f, Budget, Budget * 0.3f);
        Assert.Equal(1f, RenderQuality.Scale);
    }

    [Fact]
    public void The_low_tier_never_climbs_above_its_own_scale_and_a_dialog_holds_the_budget()
    {
        quality.SetQualityToLow();
        core.Frames(3);
        float own = quality.lowRenderScale;
        PictureBoundFrames(3f, 0.06f);
        Assert.True(RenderQuality.Scale < own);
        Frames(60f, Budget, Budget * 0.2f);
        Assert.Equal((own, own), (RenderQuality.Scale, quality.lowRenderScale));

        quality.SetRenderNull();
        core.Frames(3);
        float held = RenderQuality.Scale;
        Frames(5f, 0.040f, 0.039f);
        Assert.Equal(held, RenderQuality.Scale);
    }

    [Fact]
    public void A_step_down_that_does_not_shorten_the_frames_is_taken_back_and_the_tier_stays_there()
    {
        quality.SetQualityToLow();
        core.Frames(3);
        float own = quality.lowRenderScale;
        // 28 ms of work a frame whatever the resolution: the picture's size is not what holds it up.
        Frames(1.1f, 0.030f, 0.028f);
        Assert.Equal(FrameBudget.Steps[3], RenderQuality.Scale);
        Frames(FrameBudget.JudgeAfterSeconds, 0.030f, 0.028f);
        Assert.Equal(own, RenderQuality.Scale);
        // Slow as ever, and the scale holds: lower would be blurrier for nothing.
        Frames(10f, 0.030f, 0.028f);
        Assert.Equal((own, own), (RenderQuality.Scale, quality.lowRenderScale));
    }

    /// <summary>Frames of <paramref name="fixedWork"/> plus <paramref name="fullPictureWork"/> times the
    /// square of the scale in force, <paramref name="seconds"/> of them.</summary>
    private void MixedFrames(float seconds, float fixedWork, float fullPictureWork)
    {
        for (float t = 0f; t < seconds;)
        {
            float work = fixedWork + (fullPictureWork * RenderQuality.Scale * RenderQuality.Scale);
            float period = MathF.Max(work, Budget);
            budget.Observe(period, work);
            t += period;
        }
    }

    [Theory]
    [InlineData(0.022f, 0.010f)] // 27.6 ms at three quarters, 25.6 at 0.6: 7 % saved
    [InlineData(0.018f, 0.020f)] // 29.3 ms and 25.2: 14 % saved, a blurrier picture for a seventh of the frame
    public void A_step_down_that_saves_little_of_a_frame_held_up_by_other_work_is_taken_back(float fixedWork, float fullPictureWork)
    {
        quality.SetQualityToLow();
        core.Frames(3);
        float own = quality.lowRenderScale;
        MixedFrames(1.2f, fixedWork, fullPictureWork);
        Assert.Equal(FrameBudget.Steps[3], RenderQuality.Scale);
        MixedFrames(FrameBudget.JudgeAfterSeconds + 10f, fixedWork, fullPictureWork);
        Assert.Equal((own, own), (RenderQuality.Scale, quality.lowRenderScale));
    }

    [Fact]
    public void After_a_passing_load_the_picture_climbs_back_once_the_work_it_saved_fits_the_budget_again()
    {
        quality.SetQualityToLow();
        core.Frames(3);
        float own = quality.lowRenderScale;
        // A busy machine: 8 ms and 20 ms more at the whole resolution, 19.3 ms at three quarters, slow.
        MixedFrames(2.5f, 0.008f, 0.020f);
        Assert.Equal(FrameBudget.Steps[3], RenderQuality.Scale);
        // The load passes: 8 + 2.9 ms at 0.6, 65 % of the budget (no climb by that alone); with the 27 %
        // the step saved put back, 13.9 ms, under 85 %: back to the tier's own, where it is 12.5 ms.
        // (The frames' half-second memory takes a second and a half to come down that far.)
        MixedFrames(FrameBudget.RaiseAfterSeconds + 2.5f, 0.008f, 0.008f);
        Assert.Equal(own, RenderQuality.Scale);
        MixedFrames(20f, 0.008f, 0.008f);
        Assert.Equal(own, RenderQuality.Scale);
    }

    [Fact]
    public void A_stall_that_took_the_picture_to_its_smallest_step_does_not_hold_it_there()
    {
        quality.SetQualityToLow();
        core.Frames(3);
        float own = quality.lowRenderScale;
        // A stall that makes the picture dear: 33.5 ms at three quarters, 25.4 at 0.6, 21 at 0.5.
        MixedFrames(4f, 0.011f, 0.040f);
        Assert.Equal(FrameBudget.Steps[^1], RenderQuality.Scale);
        // It passes: 13.5 ms at 0.5, too long to climb by itself, and the 21 % that step seemed to save
        // predicts 16.3 ms at 0.6, too long too. At three quarters play holds 60 frames a second (16.6 ms).
        MixedFrames((FrameBudget.RetryAfterSeconds * 2f) + 4f, 0.011f, 0.010f);
        Assert.Equal(own, RenderQuality.Scale);
        MixedFrames(60f, 0.011f, 0.010f);
        Assert.Equal(own, RenderQuality.Scale);
    }

    [Fact]
    public void Tries_up_that_turn_the_frames_slow_come_ever_more_seldom()
    {
        quality.SetQualityToLow();
        core.Frames(3);
        // 16.5 ms at 0.5, 22 at 0.6: only the smallest step holds the frame rate.
        MixedFrames(4f, 0.004f, 0.050f);
        Assert.Equal(FrameBudget.Steps[^1], RenderQuality.Scale);
        int tries = 0;
        float last = RenderQuality.Scale;
        for (float t = 0f; t < 90f;)
        {
            float work = 0.004f + (0.050f * RenderQuality.Scale * RenderQuality.Scale);
            float period = MathF.Max(work, Budget);
            budget.Observe(period, work);
            t += period;
            if (RenderQuality.Scale > last) tries++;
            last = RenderQuality.Scale;
        }
        // After 8, 16, 32 and 64 s of holding: at most four tries in a minute and a half, each back down.
        Assert.InRange(tries, 1, 4);
        Assert.Equal(FrameBudget.Steps[^1], RenderQuality.Scale);
    }

    [Theory]
    [InlineData(0.012f)] // 12 ms of 16.7: play that holds 60 frames a second
    [InlineData(0.0155f)] // just inside the budget
    public void Play_that_holds_the_frame_rate_keeps_the_low_tier_at_three_quarters_of_the_screen_or_more(float work)
    {
        quality.SetQualityToLow();
        core.Frames(3);
        Frames(60f, Budget, work);
        Assert.True(RenderQuality.Scale >= 0.75f, $"scale {RenderQuality.Scale}");
    }
}
