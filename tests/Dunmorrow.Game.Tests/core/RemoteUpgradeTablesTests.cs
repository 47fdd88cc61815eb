/*
 * Tests the two holders that read upgrade settings from the remote configuration:
 * RemoteRotatingUpgrades, which falls back to built-in defaults member by member, and
 * RemoteWeaponUpgrades, which has either a whole table or none. Each test writes JSON through a
 * RemoteConfigHost, then creates the holder before or after the client's fetch, since a holder can
 * get its values from the change event or by loading on first use. The order of those calls is
 * what many of the tests are about.
 */
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Tests.Core;

public class RemoteUpgradeTablesTests
{
    private const string Rotating = "RemoteRotatingUpgrades: ";
    private const string Weapon = "RemoteWeaponUpgrades: ";

    [Fact]
    public void RotatingDefaultsWithoutAClient()
    {
        // The file offers 150, but no client is started, so the default 100 must win.
        using var rc = new RemoteConfigHost("""{"rotatingUpgrades": {"baseCost": 150}}""", servicesReady: false);
        using var upgrades = new RemoteRotatingUpgrades("rotatingUpgrades");
        Assert.Equal(100, upgrades.GetBaseCost());
        Assert.Equal(1.09f, upgrades.GetCostScaling());
        Assert.Equal(0.1f, upgrades.GetGrowthPercent("Health"));
        // A name with no configured entry still gets the general growth of 0.1 and does not fail.
        Assert.Equal(0.1f, upgrades.GetGrowthPercent("Unknown"));
    }

    [Fact]
    public void RotatingHolderUsedBeforeTheFetchTakesTheEventsValues()
    {
        using var rc = new RemoteConfigHost("""{"rotatingUpgrades": {"baseCost": 150, "NukeDamage": {"growthPercent": 0.15}}}""");
        using var upgrades = new RemoteRotatingUpgrades("rotatingUpgrades");
        var client = rc.StartClient();
        // Reading before the fetch gives the default, and that early read must not freeze it: the
        // event later replaces it with 150.
        Assert.Equal(100, upgrades.GetBaseCost());

        rc.RunUntil(() => client.IsInitialized);
        Assert.Equal(150, upgrades.GetBaseCost());
        Assert.Equal(1.09f, upgrades.GetCostScaling());
        Assert.Equal(0.15f, upgrades.GetGrowthPercent("NukeDamage"));
        Assert.Equal(0.1f, upgrades.GetGrowthPercent("Health"));
        Assert.Contains(Rotating + "baseCost = 150", rc.Log.Messages(Engine.LogLevel.Info));
        Assert.Contains(Rotating + "NukeDamage - growthPercent: 0.15", rc.Log.Messages(Engine.LogLevel.Info));
    }

    [Fact]
    public void RotatingHolderFirstUsedAfterTheFetchLoadsAtOnce()
    {
        using var rc = new RemoteConfigHost("""{"rotatingUpgrades": {"costScaling": 1.12}}""");
        rc.StartInitialized();
        // Created after the change event has already fired, so the holder has to load by itself on
        // first use.
        using var upgrades = new RemoteRotatingUpgrades("rotatingUpgrades");
        Assert.Equal(1.12f, upgrades.GetCostScaling());
    }

    /// <summary>
    /// Halves round to the even number: 120.5 gives 120 and 121.5 gives 122. A wrong type, an
    /// overflow such as 1e10 and zero or negative values keep the default and log a warning. A
    /// plain number where an object with growthPercent is expected is passed over without one. An
    /// empty object, an array or unparsable text counts as no configuration at all.
    /// </summary>
    [Theory]
    [InlineData("""{"baseCost": 120.5}""", 120, 1.09f, 0.1f, null)]
    [InlineData("""{"baseCost": 121.5}""", 122, 1.09f, 0.1f, null)]
    [InlineData("""{"Health": 0.2}""", 100, 1.09f, 0.1f, null)]
    [InlineData("""{"Health": {"growthPercent": 0.25}, "costScaling": 2}""", 100, 2f, 0.25f, null)]
    [InlineData("""{"baseCost": "150"}""", 100, 1.09f, 0.1f, "baseCost must be")]
    [InlineData("""{"baseCost": 1e10}""", 100, 1.09f, 0.1f, "baseCost must be")]
    [InlineData("""{"baseCost": -5}""", 100, 1.09f, 0.1f, "baseCost must be")]
    [InlineData("""{"costScaling": 0}""", 100, 1.09f, 0.1f, "costScaling must be")]
    [InlineData("""{"costScaling": true}""", 100, 1.09f, 0.1f, "costScaling must be")]
    [InlineData("""{"Health": {"growthPercent": "x"}}""", 100, 1.09f, 0.1f, "Health.growthPercent must be")]
    [InlineData("""{}""", 100, 1.09f, 0.1f, "No config found, using defaults")]
    [InlineData("""[1]""", 100, 1.09f, 0.1f, "No config found, using defaults")]
    [InlineData("\"{broken\"", 100, 1.09f, 0.1f, "No config found, using defaults")]
    public void RotatingMembersAreTakenWhenUsable(string config, int baseCost, float scaling, float health, string? warning)
    {
        // The row is pasted in as raw JSON, so the broken case is a valid JSON string whose
        // content does not parse.
        using var rc = new RemoteConfigHost("{\"rotatingUpgrades\": " + config + "}");
        using var upgrades = new RemoteRotatingUpgrades("rotatingUpgrades");
        rc.StartInitialized();
        Assert.Equal(baseCost, upgrades.GetBaseCost());
        Assert.Equal(scaling, upgrades.GetCostScaling());
        Assert.Equal(health, upgrades.GetGrowthPercent("Health"));
        // A null warning means that nothing with the holder's prefix may be logged as a warning,
        // not merely that one text is missing.
        if (warning is null) Assert.False(rc.Log.HasWarning(Rotating));
        else Assert.True(rc.Log.HasWarning(Rotating + warning));
    }

    [Fact]
    public void RotatingValuesOfAnEarlierEventStayWhenALaterOneLacksThem()
    {
        using var rc = new RemoteConfigHost("""{"rotatingUpgrades": {"baseCost": 150}}""");
        using var upgrades = new RemoteRotatingUpgrades("rotatingUpgrades");
        var client = rc.StartInitialized();
        Assert.Equal(150, upgrades.GetBaseCost());
        // The second document no longer has baseCost; events merge into the held values and do not
        // reset them, so 150 stays next to the new scaling.
        rc.Refetch(client, """{"rotatingUpgrades": {"costScaling": 1.5}}""");
        Assert.Equal(150, upgrades.GetBaseCost());
        Assert.Equal(1.5f, upgrades.GetCostScaling());
    }

    [Fact]
    public void WeaponTableLoadsOnFirstUseAfterInitialisation()
    {
        // Bomb is a number where an object is needed, so it is left out and the log counts one
        // weapon.
        using var rc = new RemoteConfigHost("""
            {"weaponUpgrades": {"Grenade": {"upgradeName": "Grenade", "baseCoinCost": 500, "costScaling": 1.5,
             "statUpgrades": [{"statType": "Damage", "growthPercent": 0.1}]}, "Bomb": 5}}
            """);
        using var table = new RemoteWeaponUpgrades("weaponUpgrades");
        var client = rc.StartClient();
        // Asked too early, the table returns null and warns, but the failure is not remembered:
        // the same holder loads once the client is ready.
        Assert.Null(table.GetConfig());
        Assert.True(rc.Log.HasWarning(Weapon + "Failed to load weapon configurations"));
        Assert.False(table.IsLoaded());

        rc.RunUntil(() => client.IsInitialized);
        var config = table.GetConfig();
        Assert.NotNull(config);
        Assert.Equal(["Grenade"], config.Keys);
        // Parsed JSON integers arrive as long, so a comparison with a plain int 500 would not
        // match.
        Assert.Equal(500L, config["Grenade"]["baseCoinCost"]);
        var stat = Assert.IsType<Dictionary<string, object?>>(Assert.Single((List<object?>)config["Grenade"]["statUpgrades"]!));
        Assert.Equal("Damage", stat["statType"]);
        Assert.Contains(Weapon + "Loaded 1 weapon configurations", rc.Log.Messages(Engine.LogLevel.Info));
        // Once loaded, the same dictionary is handed out again without another load.
        Assert.Same(config, table.GetConfig());
    }

    [Fact]
    public void WeaponTableFollowsEventsAndRetriesAfterAFailedLoad()
    {
        using var rc = new RemoteConfigHost("""{"weaponUpgrades": {}}""");
        using var table = new RemoteWeaponUpgrades("weaponUpgrades");
        var client = rc.StartInitialized();
        var empty = table.GetConfig();
        Assert.NotNull(empty);
        Assert.Empty(empty);
        // An empty but valid object counts as loaded, unlike unreadable text.
        Assert.True(table.IsLoaded());

        // The event brings text that does not parse, which drops the loaded state instead of
        // keeping the earlier table.
        rc.Refetch(client, """{"weaponUpgrades": "{broken"}""");
        Assert.False(table.IsLoaded());

        // No event is raised for this change, so the new table can only be found because GetConfig
        // tries again after the failed load.
        rc.ChangeBehindTheClientsBack("""{"weaponUpgrades": {"TNT": {}}}""");
        Assert.Equal(["TNT"], table.GetConfig()!.Keys);
    }

    [Fact]
    public void WeaponTableWithoutAClientIsNone()
    {
        // A valid table lies in the file, but without a client it is not read; this holder has no
        // defaults, so the caller must handle null.
        using var rc = new RemoteConfigHost("""{"weaponUpgrades": {"TNT": {}}}""", servicesReady: false);
        using var table = new RemoteWeaponUpgrades("weaponUpgrades");
        Assert.Null(table.GetConfig());
        Assert.False(table.IsLoaded());
    }
}
