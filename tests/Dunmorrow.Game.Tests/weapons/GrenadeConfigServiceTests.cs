/*
 * Checks how GrenadeConfigService brings the remote grenade table into RemoteGrenadeConfig, and
 * what stays in force when the remote text is missing or broken. A test builds a RemoteConfigHost
 * with a given table, starts its client if one is wanted, adds the service and lets frames pass so
 * that the first load happens. Later changes arrive through `Refetch`, and the result is read back
 * as the damage of the Rock. The table, the service instance and the change event are static, so
 * Host resets the weapons' statics before a test and Cleanup does so after it.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Scenes;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.Weapons;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Tests.Weapons;

public class GrenadeConfigServiceTests
{
    /// <summary>
    /// The table travels as a JSON text inside a JSON object, so it is serialized as a string
    /// value. That lets a test send a broken table within a well-formed outer config.
    /// </summary>
    private static string Remote(string grenadeJson) => Json.Serialize(new Dictionary<string, object?> { ["grenadeConfig"] = grenadeJson });

    private static RemoteConfigHost Host(string? grenadeJson)
    {
        // Statics are reset before the host exists, so a table left by another test cannot answer
        // for this one. A null argument gives a config without the "grenadeConfig" key.
        WeaponsRig.ResetStatics();
        return new RemoteConfigHost(grenadeJson is null ? "{}" : Remote(grenadeJson));
    }

    private static float RockDamage() => RemoteGrenadeConfig.GetGrenadeStats(GrenadeType.Rock).baseDamage;

    [Fact]
    public void The_service_loads_the_remote_table_after_its_first_frame_and_again_two_seconds_later()
    {
        using var rc = Host("""{"grenades": {"Rock": {"baseDamage": 4}}}""");
        // Declared after the host, so it is disposed before it: using variables are released in
        // reverse order.
        using var _ = new Cleanup();
        rc.StartInitialized();
        var service = WeaponsRig.Add<GrenadeConfigService>("GrenadeConfigService");
        Assert.Same(service, GrenadeConfigService.instance);
        Assert.False(service.IsReady());

        rc.Game.Frames(1);
        Assert.True(service.IsReady());
        Assert.Equal(1, rc.Count(LogLevel.Info, "GrenadeConfigService: Initialized grenade configuration system"));
        rc.Game.Frames(1);
        Assert.Equal(1, rc.Count(LogLevel.Info, "GrenadeConfigService: Loading initial config"));
        Assert.Equal(1, rc.Count(LogLevel.Info, "GrenadeConfigService: Successfully loaded remote grenade configuration"));
        Assert.Equal(4f, RockDamage());

        // The 2.1 s pass the two-second mark. The success count of 2 below includes the first
        // load.
        rc.Game.Seconds(2.1);
        Assert.Equal(1, rc.Count(LogLevel.Info, "GrenadeConfigService: Attempting delayed config load"));
        Assert.Equal(2, rc.Count(LogLevel.Info, "GrenadeConfigService: Successfully loaded remote grenade configuration"));
    }

    [Fact]
    public void A_weapon_that_hears_the_change_before_the_service_still_reads_the_new_table()
    {
        using var rc = Host("""{"grenades": {"Rock": {"baseDamage": 4}}}""");
        using var cleanup = new Cleanup();
        var client = rc.StartInitialized();
        float seen = -1f;
        cleanup.Handler = () => seen = ThrownWeaponStats.LoadRemoteConfigValues(GrenadeType.Rock).damage;
        // Handlers run in the order they subscribed. Subscribing before the service is added makes
        // this one hear the change first, so reading 6 shows that the read itself brings in the
        // new table.
        FirebaseRemoteConfigService.ConfigChangedEvent += cleanup.Handler;
        WeaponsRig.Add<GrenadeConfigService>("GrenadeConfigService");
        rc.Game.Frames(3);
        Assert.Equal(4f, RockDamage());

        rc.Refetch(client, Remote("""{"grenades": {"Rock": {"baseDamage": 6}}}"""));
        Assert.Equal(6f, seen);
        Assert.Equal(6f, RockDamage());
    }

    [Fact]
    public void A_broken_remote_text_is_reported_once_and_the_table_stays()
    {
        using var rc = Host("""{"grenades": {"Rock": {"baseDamage": 4}}}""");
        using var _ = new Cleanup();
        var client = rc.StartInitialized();
        WeaponsRig.Add<GrenadeConfigService>("GrenadeConfigService");
        rc.Game.Frames(3);

        rc.Refetch(client, Remote("{broken"));
        // Each read is another chance to parse the broken text, yet only one error may be logged.
        for (int i = 0; i < 5; i++) ThrownWeaponStats.LoadRemoteConfigValues(GrenadeType.Rock);
        Assert.Equal(4f, RockDamage());
        Assert.Equal(1, rc.Count(LogLevel.Error, "RemoteGrenadeConfig: Failed to parse JSON config: "));
    }

    /// <summary>
    /// With a client the config is present but has no grenade table; without one there is no config
    /// service to ask. Each case logs its own message, and both keep a Rock damage of 1.
    /// </summary>
    [Theory]
    [InlineData(true, "GrenadeConfigService: No remote config found, using default values")]
    [InlineData(false, "GrenadeConfigService: Remote config service not available, using default values")]
    public void Without_a_remote_table_the_built_in_one_stays(bool withClient, string logged)
    {
        using var rc = Host(null);
        using var _ = new Cleanup();
        if (withClient) rc.StartInitialized();
        WeaponsRig.Add<GrenadeConfigService>("GrenadeConfigService");
        rc.Game.Frames(3);
        Assert.Equal(1, rc.Count(LogLevel.Info, logged));
        Assert.Equal(1f, RockDamage());
        Assert.Equal(11, RemoteGrenadeConfig.GetAvailableGrenadeTypes().Count);
    }

    [Fact]
    public void A_second_service_removes_itself_and_a_destroyed_one_stops_listening()
    {
        using var rc = Host("""{"grenades": {"Rock": {"baseDamage": 4}}}""");
        using var _ = new Cleanup();
        var client = rc.StartInitialized();
        var first = WeaponsRig.Add<GrenadeConfigService>("GrenadeConfigService");
        var second = WeaponsRig.Add<GrenadeConfigService>("GrenadeConfigService");
        rc.Game.Frames(3);
        Assert.False(EngineObject.IsAlive(second));
        Assert.Same(first, GrenadeConfigService.instance);

        EngineObject.Destroy(first.gameObject);
        // The destruction shows after a frame has run, so `instance` is read only then.
        rc.Game.Frames(1);
        Assert.Null(GrenadeConfigService.instance);
        // The new value of 9 must not arrive: the table keeps 4 because the destroyed service no
        // longer reacts to the event.
        rc.Refetch(client, Remote("""{"grenades": {"Rock": {"baseDamage": 9}}}"""));
        Assert.Equal(4f, RockDamage());
    }

    [Fact]
    public void The_installer_has_the_start_up_check_create_the_service_once()
    {
        using var a = new GameTestHost();
        GameInstaller.Install(a.Host);
        // Installing twice must not register the service twice, or the start-up check would create
        // a surplus one.
        GameInstaller.Install(a.Host);
        Assert.Single(FirebaseInitializer.ServicesCreatedOnSuccess, s => s == ("GrenadeConfigService", typeof(GrenadeConfigService)));
    }

    /// <summary>Leaves the weapons' statics and an extra change handler as a new process would have them.</summary>
    private sealed class Cleanup : IDisposable
    {
        public FirebaseRemoteConfigService.ConfigChangedDelegate? Handler;

        public void Dispose()
        {
            // The event is static and would keep calling the handler in later tests if it were not
            // removed here.
            if (Handler is not null) FirebaseRemoteConfigService.ConfigChangedEvent -= Handler;
            WeaponsRig.ResetStatics();
        }
    }
}
