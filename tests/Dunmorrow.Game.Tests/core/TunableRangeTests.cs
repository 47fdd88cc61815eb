/*
 * Checks that numbers from the remote configuration are held to the range their tunable declares.
 * The first test walks the static fields of GameParameters by reflection and collects the keys of
 * numbers without a range. The others serve JSON through a RemoteConfigHost, read the holders
 * after StartInitialized or Refetch, and compare both the values and the warnings in the captured
 * log.
 */
using System.Reflection;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Tests.Core;

/// <summary>A remote value outside its tunable's range is refused, once with a warning, and the default stays.</summary>
public class TunableRangeTests
{
    [Fact]
    public void EveryNumberOfTheRegistryHasARangeHoldingItsDefault()
    {
        var missing = new List<string>();
        // Reflection finds newly added fields by itself, so a number declared without a range
        // fails here under its key. A field of a type the switch does not name, such as a text
        // value, passes unchecked.
        foreach (var field in typeof(GameParameters).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            switch (field.GetValue(null))
            {
                case RemoteValue<int> i: if (i.Range is null) missing.Add(i.Key); break;
                case RemoteValue<float> f: if (f.Range is null) missing.Add(f.Key); break;
                case RemoteList<int> li: if (li.ItemRange is null) missing.Add(li.Key); break;
                case RemoteList<float> lf: if (lf.ItemRange is null) missing.Add(lf.Key); break;
                // Crate amounts sit in a dictionary and not in fields of their own, so each is
                // examined here and named by its whole path, as in weaponsInCrate/TNT.
                case IReadOnlyDictionary<GrenadeType, RemoteValue<int>> crate:
                    foreach (var amount in crate.Values)
                        if (amount.Range is null) missing.Add(string.Join("/", amount.SettingsPath));
                    break;
            }
        }
        Assert.Empty(missing);
        // A range that left out its default could not have been declared.
        Assert.Throws<ArgumentException>(() => new RemoteValue<float>(25f, "speed") { Range = (30f, 100f) });
        // One item outside is enough to reject the declaration: 3 lies within 1 to 100, 200 does
        // not.
        Assert.Throws<ArgumentException>(() => new RemoteList<int>([3, 200], "sizes") { ItemRange = (1, 100) });
    }

    [Fact]
    public void AbsurdRemoteValuesAreRefusedAndTheDefaultsStayWhileSaneOnesApply()
    {
        // The first five entries break their ranges and the last two keep to them. The flat key
        // weaponsInCrate_TNT reaches the holder that the warning calls weaponsInCrate/TNT.
        using var rc = new RemoteConfigHost("""
            {"truckSpeed": 2147483647, "playerHitPoints": -5, "chanceOfBearStack": 1.5, "weaponsInCrate_TNT": 1000000,
             "maxVisibleBearsList": [3, 4, 100000], "bearStartHealth": 40, "crateSpawnProbabilitiesPerWave": [0, 0.5, 1]}
            """);
        rc.StartInitialized();

        Assert.Equal(25f, (float)GameParameters.truckSpeed);
        Assert.Equal(90, (int)GameParameters.playerHitPoints);
        Assert.Equal(0.4f, (float)GameParameters.chanceOfBearStack);
        Assert.Equal(25, (int)GameParameters.weaponsInCrate[GrenadeType.TNT]);
        // A list is refused as a whole: 3 and 4 would fit, but 100000 is above 100, so the default
        // list itself is handed out.
        Assert.Same(GameParameters.maxVisibleBearsList.DefaultValue, GameParameters.maxVisibleBearsList.Value);
        // Inside their ranges: applied.
        Assert.Equal(40, (int)GameParameters.bearStartHealth);
        Assert.Equal([0f, 0.5f, 1f], GameParameters.crateSpawnProbabilitiesPerWave.Value);

        Assert.True(rc.Log.HasWarning("of truckSpeed is outside 5 to 100; the default 25 stays"));
        Assert.True(rc.Log.HasWarning("of weaponsInCrate/TNT is outside 0 to 2500"));
        Assert.True(rc.Log.HasWarning("GameParameters: the remote list maxVisibleBearsList holds 100000, outside 1 to 100"));
    }

    [Fact]
    public void ARefusedValueIsReportedOnceHoweverOftenItIsReadUntilTheServerSendsAnother()
    {
        using var rc = new RemoteConfigHost("""{"speed": 500, "sizes": [2, 0]}""");
        using var speed = new RemoteValue<float>(25f, "speed") { Range = (5f, 100f) };
        using var sizes = new RemoteList<int>([2, 3], "sizes") { ItemRange = (1, 100) };
        var client = rc.StartInitialized();
        // A holder at its default reads the configuration again each time, so without a memory of
        // what was reported, these five rounds would log five warnings.
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(25f, (float)speed);
            Assert.Equal([2, 3], sizes.Value);
        }
        rc.Refetch(client);                                     // the same values again
        Assert.Equal(25f, (float)speed);
        Assert.Equal(1, rc.Count(LogLevel.Warning, "of speed is outside"));
        Assert.Equal(1, rc.Count(LogLevel.Warning, "remote list sizes"));

        rc.Refetch(client, """{"speed": -1, "sizes": [2, 3, 4]}""");
        // The value is refused again, but -1 is not the 500 already reported, so the count goes
        // from 1 to 2.
        Assert.Equal(25f, (float)speed);
        Assert.Equal(2, rc.Count(LogLevel.Warning, "of speed is outside"));
        Assert.Equal([2, 3, 4], sizes.Value);

        rc.Refetch(client, """{"speed": 100}""");              // the top end is inside
        Assert.Equal(100f, (float)speed);
    }
}
