/*
 * Checks how GameController turns quick successive steps on one enemy into a single bonus.
 * CheckCombo raises comboLevel; once the time limit passes without another step, the level returns
 * to zero and a long enough burst pays a badge, score and coins. Tests therefore step, wait out
 * the limit, look at the badge, and wait again before counting coins.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Tests.Core;

public sealed class GameControllerComboTests : IDisposable
{
    private readonly CoreHost t = new();
    private readonly World w;
    private readonly GameController controller;
    private readonly GameObject goblin = new("Goblin");

    public GameControllerComboTests()
    {
        w = t.BuildWorld();
        controller = t.StartController();
        goblin.transform.position = new Vector3(4, 1, -2);
    }

    public void Dispose() => t.Dispose();

    private static int Coins => InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Coins);

    /// <summary>
    /// The gap also follows the last step, so it counts towards the time limit before any further
    /// wait.
    /// </summary>
    private void Burst(int steps, double gap)
    {
        for (int i = 0; i < steps; i++)
        {
            controller.CheckCombo(goblin);
            t.Seconds(gap);
        }
    }

    /// <summary>The combo's award is doubled by the coin rules and credited once its coin popup has played.</summary>
    private void SecondsUntilCredited() => t.Seconds(3);

    /// <summary>
    /// The level is capped at 10 and the product truncated: 3 x 0.5 = 1.5 pays 1, and 4 x 2.6 =
    /// 10.4 pays 10. A gap of 1.6 outlasts the limit, so each step starts over and five steps pay
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 1.0, 0)]
    [InlineData(2, 1f, 1.0, 0)]
    [InlineData(3, 1f, 1.0, 3)]
    [InlineData(10, 1f, 1.0, 10)]
    [InlineData(11, 1f, 1.0, 10)]
    [InlineData(3, 0.5f, 1.0, 1)]
    [InlineData(4, 2.6f, 0.2, 10)]
    [InlineData(5, 1f, 1.6, 0)]
    public void ABurstOfThreeOrMoreStepsPaysOnceWhenItEnds(int steps, float multiplier, double gap, int awarded)
    {
        controller.ComboMultiplier = multiplier;
        Burst(steps, gap);
        t.Seconds(1.6);

        Assert.Equal(0, controller.comboLevel);
        int paid = awarded > 0 ? 1 : 0;
        var shown = w.Hud.comboPopups.FindAll(p => p.showing);
        Assert.Equal(paid, shown.Count);
        if (paid == 1)
        {
            Assert.Equal("Combo" + Math.Min(steps, 10), shown[0].myTexture!.mainTexture!.name);
            // The badge stands where the combo's enemy is on screen.
            var seen = shown[0].mGameCam!.WorldToViewportPoint(WorldBend.Apply(goblin.transform.position, shown[0].mGameCam!));
            Assert.Equal(seen, shown[0].mPos);
        }
        SecondsUntilCredited();
        Assert.Equal(2 * awarded, Coins);
    }

    [Fact]
    public void TheLevelIsCappedAtTenDuringABurst()
    {
        Burst(12, 0.1);
        Assert.Equal(10, controller.comboLevel);
    }

    /// <summary>
    /// Five seconds at time scale 0 would end the burst if the limit ran on real time.
    /// </summary>
    [Fact]
    public void TheTimeLimitCountsGameTime()
    {
        Burst(3, 0.1);
        t.Host.Time.timeScale = 0f;
        t.Seconds(5);
        Assert.Equal(3, controller.comboLevel);
        t.Host.Time.timeScale = 1f;
        t.Seconds(1.6);
        SecondsUntilCredited();
        Assert.Equal(6, Coins);
    }

    [Fact]
    public void WithoutAHudNothingIsPaidAndTheLevelStillStartsOver()
    {
        EngineObject.DestroyImmediate(w.Hud.gameObject);
        Burst(4, 0.5);
        t.Seconds(1.6);
        SecondsUntilCredited();
        Assert.Equal(0, Coins);
        Assert.Equal(0, controller.comboLevel);
    }

    [Fact]
    public void ABonusWhoseEnemyIsAlreadyGoneIsPaidWhereItDied()
    {
        // Read before the goblin is destroyed; the controller likewise has to remember the
        // position itself.
        var where = goblin.transform.position;
        Burst(3, 0.2);
        EngineObject.DestroyImmediate(goblin);
        t.Seconds(1.6);
        var badge = Assert.Single(w.Hud.comboPopups, p => p.showing);
        Assert.Equal(badge.mGameCam!.WorldToViewportPoint(WorldBend.Apply(where, badge.mGameCam!)), badge.mPos);
        SecondsUntilCredited();
        Assert.Equal(6, Coins);
    }

    [Fact]
    public void APaidComboAlsoScoresTenPointsALevel()
    {
        Burst(4, 0.2);
        t.Seconds(1.6);
        Assert.Equal(40, controller.score);
    }

    /// <summary>
    /// 3 x -0.5 = -1.5 becomes -1, not -2. A product beyond int stops at int.MaxValue, and NaN
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 3, 3)]
    [InlineData(0.3f, 10, 3)]
    [InlineData(-0.5f, 3, -1)]
    [InlineData(1e10f, 10, int.MaxValue)]
    [InlineData(float.NaN, 3, 0)]
    public void TheAmountTruncatesTowardZeroAndSaturates(float multiplier, int level, int expected)
        => Assert.Equal(expected, GameController.ComboCoins(multiplier, level));
}
