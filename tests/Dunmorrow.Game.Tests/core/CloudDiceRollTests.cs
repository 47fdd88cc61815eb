/*
 * Checks how parsed settings text changes the weights of a CloudDiceRoll found by its key path.
 * The roll must exist before the parse it should follow, and its weights keep the order in which
 * the outcomes were added.
 */
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Tests.Core;

public sealed class CloudDiceRollTests
{
    public enum Crate { Coins, Hearts, Nukes }

    [Fact]
    public void Named_outcomes_take_new_positive_weights_and_nothing_else_changes()
    {
        using var f = new FetchFixture(online: false);
        var settings = f.CreateSettings();
        using var roll = new CloudDiceRoll<int>("Rolls", "coins") { { 1f, 10 }, { 1f, 25 }, { 1f, 50 } };
        roll.MakeReadOnly();

        // Only 25 takes its new weight, so the sum is 1 + 3 + 1 = 5; the other three entries
        // change nothing and leave two warnings in all.
        settings.Parse("{\"Rolls\":{\"coins\":{\"25\":3,\"99\":5,\"50\":0,\"10\":-1}}}");

        Assert.Equal([1f, 3f, 1f], roll.Weights);
        Assert.Equal([10, 25, 50], roll.Outcomes);
        Assert.Equal(5f, roll.WeightsSum);
        Assert.Equal(2, f.Log.Messages(Dunmorrow.Engine.LogLevel.Warning).Count);

        // An array in place of the table, or no entry at all, keeps the 3 from the earlier parse
        // instead of restoring 1.
        settings.Parse("{\"Rolls\":{\"coins\":[1,2]}}");
        settings.Parse("{}");
        Assert.Equal([1f, 3f, 1f], roll.Weights);
    }

    [Fact]
    public void Enum_outcomes_are_named_by_their_text()
    {
        using var f = new FetchFixture(online: false);
        var settings = f.CreateSettings();
        using var roll = new CloudDiceRoll<Crate>("crate") { { 5f, Crate.Coins }, { 2f, Crate.Hearts }, { 1f, Crate.Nukes } };

        // Names match by case: "hearts" does not reach Hearts, which keeps 2.
        settings.Parse("{\"crate\":{\"Nukes\":0.5,\"hearts\":9}}");

        Assert.Equal([5f, 2f, 0.5f], roll.Weights);
    }
}
