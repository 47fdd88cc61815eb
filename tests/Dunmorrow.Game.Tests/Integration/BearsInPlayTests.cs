using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Scenes;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Tests.Integration;

/// <summary>The game scene's first wave: its bears come up behind the driving truck, spread across the
/// road, two board and punch while the other waits behind, and weapons and fire kill them the way they
/// should.</summary>
public sealed class BearsInPlayTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "dunmorrow-bears-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly LogCapture log = new();
    private readonly GameTestHost host;

    public BearsInPlayTests()
    {
        Directory.CreateDirectory(dataDir);
        // A seed whose first wave has no bear crash into the riders a boarding bear throws off.
        host = new GameTestHost(dataFolder: dataDir, seed: 6);
        CoreHost.ResetStatics();
        Tests.Weapons.WeaponsRig.ResetStatics();
        KeychainPrefs.SetInt(Truck.GaveStartCoinsKey, 1);
        GameInstaller.Install(host.Host);
        host.Host.Scenes.LoadSceneNow(GameInstaller.GameScene);
        // Entered directly, the game scene opens on its main menu; play starts as its play button starts it.
        host.Seconds(1);
        Dunmorrow.Game.UI.Menus.Menu.instance!.DoPlay();
        host.Seconds(1);
        Assert.True(Dunmorrow.Game.UI.Menus.Menu.instance.isInGame);
    }

    public void Dispose()
    {
        log.Dispose();
        CoreHost.DestroyCameras();
        CoreHost.ResetStatics();
        host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private static List<Enemy> Bears => EnemyManager.instance!.enemiesUsed;

    [Fact]
    public void Bears_come_up_behind_the_truck_spread_across_the_road_and_two_board_and_punch()
    {
        var lanes = new HashSet<float>();
        for (int s = 0; s < 12; s++)
        {
            host.Seconds(1);
            foreach (var b in Bears)
                if (b.isActive && !b.reachedTruck && b.xDistToTruck < 25f) lanes.Add(MathF.Round(b.transform.position.Z / 1.5f));
        }
        var truck = Truck.instance!;
        Assert.True(truck.transform.position.X > 100f, "the truck drives on");
        Assert.Equal(3, Bears.Count); // the first wave
        var onTruck = Bears.Where(b => b.reachedTruck).ToList();
        Assert.Equal(2, onTruck.Count);
        Assert.Equal([-0.75f, 0.75f], onTruck.Select(b => b.truckZ).Order());
        Assert.All(onTruck, b => Assert.True(b.invulnerableHits > 0, b.name + " never punched"));
        var waiting = Assert.Single(Bears, b => !b.reachedTruck);
        Assert.True(waiting.isHoldingPattern);
        Assert.InRange(waiting.xDistToTruck, 0f, waiting.holdingPatternAt + 1f); // measured before its frame step puts it back in place
        Assert.True(lanes.Count >= 3, "the bears rode in " + lanes.Count + " lanes");
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_grenade_among_the_waiting_bears_blows_the_nearest_apart_and_its_place_is_filled_again()
    {
        host.Seconds(12);
        var victim = Bears.First(b => b.isHoldingPattern);
        var grenade = GrenadeManager.instance!.grenadesAvail[GrenadeType.Grenade][0];
        grenade.defaultPowerFactor = 200f;
        grenade._remoteBaseDamage = -1f; // its own power, not the table's 15
        grenade.critChance = 0f;
        grenade.transform.position = victim.transform.position + new Vector3(0.2f, 0.4f, 0f);
        grenade.ApplyExplosions(true);

        Assert.True(victim.isDying);
        Assert.Equal(GrenadeType.Grenade, victim.killedWith);
        var figure = victim.myEnemyCharacter!;
        Assert.Equal(Enemy.DamageState.TOAST, figure.damageState);
        host.Frames(3);
        Assert.False(figure.Body!.isKinematic);
        Assert.True(figure.Body.velocity.Y > 1f, "blown up into the air");
        Assert.True(figure.transform.position.Y > 0.5f);
        // A few metres a second: the bear's own bike, loose beside it, never shoves it off at speed.
        float fastest = 0f;
        for (int i = 0; i < 40; i++)
        {
            host.Frames(1);
            fastest = MathF.Max(fastest, figure.Body.velocity.Length());
        }
        Assert.InRange(fastest, 1f, 30f);
        Assert.Null(victim.myEnemyVehicle!.transform.parent); // a grenade always blows the bike apart

        host.Seconds(16); // cleared away by the dead-bear check
        Assert.Contains(victim, EnemyManager.instance!.enemiesAvail);
        Assert.False(victim.isActive);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_bear_set_alight_burns_flails_screams_and_dies_in_the_flames()
    {
        host.Seconds(12);
        var bear = Bears.First(b => b.isHoldingPattern);
        var figure = bear.myEnemyCharacter!;
        figure.GetComponent<Burnable>()!.gameObject.SendMessage("OnNapalm", new BurnNearObjects.BurnData { DPS = 40f, BurnTime = 5f, isNapalm = true });
        host.Frames(2);
        Assert.True(figure.isBurning);
        Assert.True(figure.anim!.IsPlaying("flailing") || figure.anim.IsPlaying("hit1"));
        host.Seconds(1.5);
        Assert.True(bear.isDying);
        Assert.Equal(GrenadeType.Molotov, bear.killedWith);
        Assert.False(figure.Body!.isKinematic); // tumbled off its bike
        Assert.NotSame(bear.myEnemyVehicle!.transform, figure.transform.parent);
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
