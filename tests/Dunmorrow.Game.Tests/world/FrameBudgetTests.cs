using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.World;

/// <summary>The frame budget turns the tier's render scale down when frames run long and back up when
/// they run short, through the tier's own seam, never above the tier's scale.</summary>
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

    [Fact]
    public void Long_frames_step_the_scale_down_one_step_a_second_and_short_ones_climb_back_to_the_tier_s_own()
    {
        Assert.Equal(QualitySet.QualityVal.High, QualitySet.currentQuality);
        Frames(0.8f, 0.030f, 0.028f);
        Assert.Equal(1f, RenderQuality.Scale);
        Frames(0.5f, 0.030f, 0.028f);
        Assert.Equal(FrameBudget.Steps[1], RenderQuality.Scale);
        Assert.Equal(FrameBudget.Steps[1], quality.highRenderScale);
        Frames(FrameBudget.Steps.Length - 2f + 0.2f, 0.030f, 0.028f);
        Assert.Equal(FrameBudget.Steps[^1], RenderQuality.Scale);
        Assert.False(budget.CheapEffect);
        Frames(1.2f, 0.030f, 0.028f);
        // Below the last step the High tier's camera effect turns cheap, and the floor holds.
        Assert.True(budget.CheapEffect);
        Frames(5f, 0.030f, 0.028f);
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
        Frames(3f, 0.030f, 0.028f);
        Assert.True(RenderQuality.Scale < own);
        Frames(60f, Budget, Budget * 0.2f);
        Assert.Equal((own, own), (RenderQuality.Scale, quality.lowRenderScale));

        quality.SetRenderNull();
        core.Frames(3);
        float held = RenderQuality.Scale;
        Frames(5f, 0.040f, 0.039f);
        Assert.Equal(held, RenderQuality.Scale);
    }
}
