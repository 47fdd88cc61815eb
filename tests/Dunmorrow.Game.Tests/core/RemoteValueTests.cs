/*
 * Checks how holders of remote settings (single values, lists and weighted rolls) move between
 * their built-in default and what a fetched JSON object gives them. A test builds a
 * RemoteConfigHost around the JSON, then the holders, then starts the client: StartClient returns
 * before the fetch is done, StartInitialized carries on until it is. Refetch delivers new JSON
 * together with a change event, which replaces held values, while ChangeBehindTheClientsBack
 * alters the configuration without one. Holders are disposed before the host they follow.
 */
using Dunmorrow.Game.Core;
using ConsumableType = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;

namespace Dunmorrow.Game.Tests.Core;

public class RemoteValueTests
{
    [Fact]
    public void WithoutAClientEveryHolderKeepsItsDefault()
    {
        using var rc = new RemoteConfigHost("""{"hp": 25, "list": [1], "roll": {"1": 0.9}}""", servicesReady: false);
        using var hp = new RemoteValue<int>(20, "hp");
        var defaults = new List<int> { 3 };
        using var list = new RemoteList<int>(defaults, "list");
        using var roll = new RemoteDiceRoll<int>("roll") { { 0.3f, 0 }, { 0.4f, 1 } };

        // Instance is static, so it is cleared first; otherwise a client left from elsewhere could
        // answer the null check below.
        FirebaseRemoteConfigService.ResetForTests();
        rc.Game.Seconds(1);
        Assert.Null(FirebaseRemoteConfigService.Instance);
        Assert.Equal(20, (int)hp);
        Assert.Same(list.DefaultValue, list.Value);
        Assert.Equal([0.3f, 0.4f], roll.Weights);
    }

    [Fact]
    public void HoldersGiveDefaultsUntilTheFetchAndRemoteValuesAfterIt()
    {
        using var rc = new RemoteConfigHost("""{"hp": 25, "speed": 2.5, "name": "remote", "crate": {"Grenade": 7}, "list": [4, 5], "roll": {"1": 0.8}}""");
        using var hp = new RemoteValue<int>(20, "hp");
        using var speed = new RemoteValue<float>(1f, "speed");
        using var name = new RemoteValue<string>("built-in", "name");
        // Further arguments after the key lead into a nested object: "crate" then "Grenade" reads
        // the 7 out of {"crate": {"Grenade": 7}}.
        using var crate = new RemoteValue<int>(5, "crate", "Grenade");
        using var list = new RemoteList<int>([3], "list");
        using var roll = new RemoteDiceRoll<int>("roll") { { 0.3f, 0 }, { 0.4f, 1 } };

        var client = rc.StartClient();
        Assert.Equal(20, (int)hp);
        Assert.Equal(1f, (float)speed);
        Assert.Equal("built-in", (string)name);
        Assert.Equal(5, (int)crate);
        Assert.Equal([3], list.Value);
        Assert.Equal(0, rc.ConfigChanged);

        // Having a client is not enough for remote values to show. The change event, counted 0
        // before and 1 after, arrives with initialisation.
        rc.RunUntil(() => client.IsInitialized);
        Assert.Equal(1, rc.ConfigChanged);
        Assert.Equal(25, (int)hp);
        Assert.Equal(2.5f, (float)speed);
        Assert.Equal("remote", (string)name);
        Assert.Equal(7, (int)crate);
        Assert.Equal([4, 5], list.Value);
        // The remote object names outcome 1 alone, so 0.4 becomes 0.8 and outcome 0 keeps 0.3.
        Assert.Equal([0.3f, 0.8f], roll.Weights);
        Assert.Equal("25", hp.ToString());
    }

    [Fact]
    public void HolderAtItsDefaultReadsAgainAndPicksUpALaterValue()
    {
        using var rc = new RemoteConfigHost("{}");
        using var hp = new RemoteValue<int>(20, "hp");
        rc.StartInitialized();
        Assert.Equal(20, (int)hp);

        rc.ChangeBehindTheClientsBack("""{"hp": 30}""");
        // A holder whose value equals its default asks the configuration again on the next cast,
        // so 30 turns up without any change event.
        Assert.Equal(30, (int)hp);

        // Once it differs from the default it keeps its value until the next change event.
        rc.ChangeBehindTheClientsBack("""{"hp": 40}""");
        Assert.Equal(30, (int)hp);
    }

    [Fact]
    public void ChangeEventDropsCachedParsesAndReplacesHolderValues()
    {
        using var rc = new RemoteConfigHost("""{"hp": 25, "list": [1, 2]}""");
        using var hp = new RemoteValue<int>(20, "hp");
        using var list = new RemoteList<int>([3], "list");
        var client = rc.StartInitialized();
        Assert.Equal(25, (int)hp);
        // Kept to compare references: repeated reads hand out one parsed list, and a change event
        // must lead to a new one.
        var first = list.Value;
        Assert.Same(first, list.Value);

        rc.Refetch(client, """{"hp": 26, "list": [9]}""");
        Assert.Equal(26, (int)hp);
        Assert.Equal([9], list.Value);
        Assert.NotSame(first, list.Value);
    }

    [Fact]
    public void TextHolderReadsEmptyTextForAMissingKeyOnceInitialised()
    {
        using var rc = new RemoteConfigHost("{}");
        using var news = new RemoteValue<string>("built-in news", "NewsText");
        var client = rc.StartClient();
        Assert.Equal("built-in news", (string)news);
        rc.RunUntil(() => client.IsInitialized);
        Assert.Equal("", (string)news);
        // Unlike the number holder, which stays at its default of 20 for a missing key, the text
        // holder took over the empty text. That is no longer its default, so it does not read
        // again and misses "later".
        rc.ChangeBehindTheClientsBack("""{"NewsText": "later"}""");
        Assert.Equal("", (string)news);
    }

    [Fact]
    public void ListHolderHandsOutTheDefaultWhileTheKeyIsMissing()
    {
        using var rc = new RemoteConfigHost("""{"other": [1]}""");
        using var list = new RemoteList<int>([3, 3], "list");
        rc.StartInitialized();
        Assert.Same(list.DefaultValue, list.Value);
        Assert.Equal([3, 3], list.Value);
        // The cast makes a separate list, whereas Value hands out the default itself. Adding to
        // the copy must not alter the default.
        var copy = (List<int>)list;
        copy.Add(4);
        Assert.Equal([3, 3], list.Value);
    }

    [Fact]
    public void RemoteWeightsChangeOnlyOutcomesThatArePresent()
    {
        using var rc = new RemoteConfigHost("""{"roll": {"1": 0.8, "2": 0, "7": 1, "0": -1}}""");
        using var roll = new RemoteDiceRoll<int>("roll") { { 0.3f, 0 }, { 0.4f, 1 }, { 0.2f, 2 } };
        var client = rc.StartInitialized();
        // Entry by entry: "1" takes 0.8; "2" with 0 and "0" with -1 are not positive and are
        // ignored; "7" matches no outcome and adds none.
        Assert.Equal([0.3f, 0.8f, 0.2f], roll.Weights);
        Assert.Equal(0.3f + 0.8f + 0.2f, roll.WeightsSum);
        Assert.Equal([0, 1, 2], roll.Outcomes);

        // A weight beyond the float range spoils the whole object: every weight stays.
        rc.Refetch(client, """{"roll": {"0": 1e300, "2": 0.5}}""");
        // Not even the valid 0.5 for outcome 2 is applied, and outcome 1 keeps the 0.8 of the
        // previous fetch instead of falling back to 0.4.
        Assert.Equal([0.3f, 0.8f, 0.2f], roll.Weights);
        Assert.True(rc.Log.HasWarning("FirebaseRemoteConfigService: Error parsing dictionary for key roll: "));
    }

    /// <summary>
    /// The key must equal the enumeration value's name, case included, and the weight must be a
    /// JSON number inside an object. Otherwise the built-in 0.2 stays.
    /// </summary>
    [Theory]
    [InlineData("""{"roll": {"Grenades": 0.4}}""", 0.4f)]
    [InlineData("""{"roll": {"grenades": 0.4}}""", 0.2f)]
    [InlineData("""{"roll": {"Grenades": "0.4"}}""", 0.2f)]
    [InlineData("""{"roll": [0.4]}""", 0.2f)]
    public void EnumerationRollIsNamedByValueNameExactly(string json, float grenadeWeight)
    {
        using var rc = new RemoteConfigHost(json);
        using var roll = new RemoteDiceRoll<ConsumableType>("roll") { { 0.3f, ConsumableType.Haybale }, { 0.2f, ConsumableType.Grenades } };
        rc.StartInitialized();
        Assert.Equal([0.3f, grenadeWeight], roll.Weights);
    }

    [Fact]
    public void SharedRollStillTakesRemoteWeights()
    {
        using var rc = new RemoteConfigHost("""{"roll": {"50": 10}}""");
        using var roll = new RemoteDiceRoll<int>("roll") { { 98f, 25 }, { 2f, 50 } };
        // Read-only closes the roll to its users but not to the configuration. Key "50" names the
        // outcome, not a position, so 2 becomes 10 and the sum is 98 + 10 = 108.
        roll.MakeReadOnly();
        rc.StartInitialized();
        Assert.Equal([98f, 10f], roll.Weights);
        Assert.Equal(108f, roll.WeightsSum);
    }

    [Fact]
    public void DisposedHolderNoLongerFollowsTheConfiguration()
    {
        using var rc = new RemoteConfigHost("""{"roll": {"1": 0.9}}""");
        var roll = new RemoteDiceRoll<int>("roll") { { 0.3f, 0 }, { 0.4f, 1 } };
        // Disposed before the client starts, so the 0.9 waiting for outcome 1 must not reach it.
        roll.Dispose();
        rc.StartInitialized();
        Assert.Equal([0.3f, 0.4f], roll.Weights);
    }
}
