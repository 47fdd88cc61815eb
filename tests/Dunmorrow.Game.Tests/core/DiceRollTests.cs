/*
 * Pins down the weighted table behind DiceRoll: how a number from 0 to 1 maps to an outcome, which
 * weights are refused, and how copies, enumeration and read-only tables behave. RollAt takes the
 * number directly and so needs no engine, while tests that call Roll first create a GameTestHost,
 * seeded where the draws matter.
 */
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Tests.Core;

public class DiceRollTests
{
    /// <summary>
    /// The weights add up to 0.9, not 1, so a roll that forgot to scale by the sum would fail the
    /// cases below.
    /// </summary>
    private static DiceRoll<int> ThreeOutcomes() => new() { { 0.3f, 0 }, { 0.4f, 1 }, { 0.2f, 2 } };

    [Theory]
    [InlineData(0f, 0)]          // r = 0 always picks the first outcome
    [InlineData(0.5f, 1)]        // target 0.45
    [InlineData(1f, 2)]          // target equals the sum
    [InlineData(0.3f / 0.9f, 0)] // target on the first boundary picks the earlier outcome
    [InlineData(0.34f, 1)]
    [InlineData(0.99f, 2)]
    public void RollPicksInProportionToWeight(float r, int expected)
    {
        // The target is r times the sum, compared with the running totals 0.3, 0.7 and 0.9. For r
        // = 0.34 it is about 0.306, just past the first total, so outcome 1 is picked.
        Assert.Equal(expected, ThreeOutcomes().RollAt(r));
    }

    [Fact]
    public void BoundaryBetweenTwoOutcomesPicksTheEarlier()
    {
        var roll = new DiceRoll<int> { { 1f, 10 }, { 1f, 20 } };
        // The sum is 2, so r = 0.5 lands exactly on the first running total of 1 and stays with
        // 10; the slightly larger r passes it.
        Assert.Equal(10, roll.RollAt(0.5f));
        Assert.Equal(20, roll.RollAt(0.5000001f));
    }

    [Fact]
    public void SingleOutcomeIsAlwaysRolled()
    {
        using var host = new GameTestHost(seed: 7);
        var roll = new DiceRoll<string> { { 0.01f, "only" } };
        for (int i = 0; i < 50; i++) Assert.Equal("only", roll.Roll());
        Assert.Equal("only", roll.RollAt(0f));
        Assert.Equal("only", roll.RollAt(1f));
    }

    [Fact]
    public void RollsFollowTheWeightsOverManyDraws()
    {
        using var host = new GameTestHost(seed: 3);
        var roll = new DiceRoll<int> { { 1f, 0 }, { 3f, 1 } };
        int ones = 0;
        // The outcomes are 0 and 1, so adding them counts the ones. Weights 1 and 3 predict 3000
        // of 4000, and the range allows 200 either way.
        for (int i = 0; i < 4000; i++) ones += roll.Roll();
        Assert.InRange(ones, 2800, 3200);
    }

    [Theory]
    [InlineData(0f, "weight must not be <= 0.0")]
    [InlineData(-1f, "weight must not be <= 0.0")]
    [InlineData(float.NaN, "weight must be a finite number")]
    [InlineData(float.PositiveInfinity, "weight must be a finite number")]
    [InlineData(float.NegativeInfinity, "weight must be a finite number")]
    public void UnusableWeightsAreRejectedAndChangeNothing(float weight, string message)
    {
        var roll = ThreeOutcomes();
        var add = Assert.Throws<ArgumentException>(() => roll.AddOutcome(weight, 9));
        Assert.Equal(message, add.Message);
        var set = Assert.Throws<ArgumentException>(() => roll.SetOutcomeWeight(weight, 1));
        Assert.Equal(message, set.Message);

        Assert.Equal([0.3f, 0.4f, 0.2f], roll.Weights);
        Assert.Equal([0, 1, 2], roll.Outcomes);
        // Added in the same order as the table, because the comparison is exact and float addition
        // can round differently in another order.
        Assert.Equal(0.3f + 0.4f + 0.2f, roll.WeightsSum);
    }

    [Fact]
    public void SetOutcomeWeightOfUnknownOutcomeFails()
    {
        var ex = Assert.Throws<ArgumentException>(() => ThreeOutcomes().SetOutcomeWeight(0.5f, 7));
        Assert.Equal("outcome not found", ex.Message);
    }

    [Fact]
    public void SetOutcomeWeightChangesTheFirstEntryAndRecomputesTheSum()
    {
        var roll = new DiceRoll<int> { { 1f, 7 }, { 2f, 3 }, { 4f, 7 } };
        // Outcome 7 is listed twice and only its first entry changes, which gives 5 + 2 + 4 = 11.
        roll.SetOutcomeWeight(5f, 7);
        Assert.Equal([5f, 2f, 4f], roll.Weights);
        Assert.Equal(11f, roll.WeightsSum);
    }

    [Fact]
    public void RollOnEmptyTableFails()
    {
        using var host = new GameTestHost();
        var ex = Assert.Throws<InvalidOperationException>(() => new DiceRoll<int>().Roll());
        Assert.Equal("no outcomes added!", ex.Message);
    }

    [Fact]
    public void LastOutcomeIsTheOneAddedLastWhateverWasRolled()
    {
        var roll = new DiceRoll<int> { { 98f, 25 }, { 2f, 50 } };
        Assert.Equal(25, roll.RollAt(0f));
        Assert.Equal(50, roll.GetLastOutcome());
    }

    [Fact]
    public void EnumerationIsASnapshot()
    {
        var roll = ThreeOutcomes();
        var seen = new List<(float, int)>();
        foreach (var pair in roll)
        {
            seen.Add(pair);
            if (seen.Count == 1)
            {
                // Changing the table inside the loop must neither throw nor show up in the
                // remaining pairs: outcome 2 is still seen with 0.2.
                roll.AddOutcome(1f, 3);
                roll.SetOutcomeWeight(0.9f, 2);
            }
        }

        Assert.Equal([(0.3f, 0), (0.4f, 1), (0.2f, 2)], seen);
    }

    [Fact]
    public void OverflowingSumFallsBackToTheLastOutcome()
    {
        // The two weights are finite and accepted one by one, but their sum overflows to infinity.
        // Zero times infinity is NaN, which matches no running total, so even r = 0 ends at the
        // last outcome.
        var roll = new DiceRoll<int> { { float.MaxValue, 1 }, { float.MaxValue, 2 } };
        Assert.True(float.IsPositiveInfinity(roll.WeightsSum));
        Assert.Equal(2, roll.RollAt(0f));
    }

    [Fact]
    public void ReadOnlyRollRefusesChangesButItsCopyIsFree()
    {
        var shared = ThreeOutcomes();
        shared.MakeReadOnly();
        Assert.Throws<InvalidOperationException>(() => shared.AddOutcome(1f, 5));
        Assert.Throws<InvalidOperationException>(() => shared.SetOutcomeWeight(1f, 0));

        // The copy does not inherit the lock, and adding to it leaves the shared table at three
        // outcomes.
        var copy = shared.Copy();
        copy.AddOutcome(1f, 5);
        Assert.Equal([0, 1, 2, 5], copy.Outcomes);
        Assert.Equal([0, 1, 2], shared.Outcomes);
        Assert.False(copy.IsReadOnly);
    }
}
