using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Dev;
using Dunmorrow.Game.Content.Scenes;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using Xunit.Abstractions;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Tests.Integration;

public sealed class BearsInPlayTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "dunmorrow-bears-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly LogCapture log = new();
    private readonly ITestOutputHelper output;
    private GameTestHost? host;

    public BearsInPlayTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(dataDir);
    }

    public void Dispose()
    {
        log.Dispose();
        if (host is not null)
        {
            CoreHost.DestroyCameras();
            CoreHost.ResetStatics();
            host.Dispose();
        }
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private GameTestHost StartGame(int bears)
    {
        var t = host = new GameTestHost(dataFolder: dataDir, seed: 5);
        CoreHost.ResetStatics();
        Tests.Weapons.WeaponsRig.ResetStatics();
        KeychainPrefs.SetInt(Truck.GaveStartCoinsKey, 1);
        GameInstaller.Install(t.Host);
        t.Host.Scenes.LoadSceneNow(GameInstaller.GameScene);
        DevAids.BuildFromEnvironment(v => v == DevAids.BearsVariable ? bears.ToString(System.Globalization.CultureInfo.InvariantCulture) : null);
        return t;
    }

    [Fact]
    public void Explore()
    {
        var t = StartGame(6);
        for (int s = 0; s < 16; s++)
        {
            t.Seconds(1);
            var truck = Truck.instance!;
            foreach (var b in EnemyManager.instance!.enemiesUsed)
                output.WriteLine($"{s} {b.name} x={b.xDistToTruck:0.0} z={b.transform.position.Z:0.00} sp={b.speed:0.0} hold={b.isHoldingPattern} fin={b.isOnFinalApproach} truck={b.reachedTruck} slot={b.truckZ} inv={b.invulnerableHits} h={b.health} rock={b.myEnemyAbility!.rockThrower} kam={b.myEnemyAbility!.kamikaze}");
            output.WriteLine($"truck health {truck.health}");
        }
        var victim = EnemyManager.instance!.enemiesUsed.First(b => !b.reachedTruck);
        var bp = victim.transform.position;
        var info = new Grenade.ExplosionInfo { x = bp.X, z = bp.Z, radius = 5, power = 100, radiusPercentExplode = 0.2f, radiusPercentSwerveDie = 0.4f, radiusPercentCharLive = 0.8f, grenadeType = GrenadeType.Grenade };
        victim.ApplyDamageFromExplosion(info);
        for (int f = 0; f < 40; f++)
        {
            t.Frames(3);
            var fig = victim.myEnemyCharacter!;
            var veh = victim.myEnemyVehicle!;
            output.WriteLine($"f{f*3} dying={victim.isDying} fig={fig.transform.position - Truck.instance!.transform.position} kin={fig.Body!.isKinematic} v={fig.Body.velocity} bike={veh.transform.position - Truck.instance!.transform.position}");
        }
        var tnt = GrenadeManager.instance!.grenadesAvail[GrenadeType.TNT][0];
        output.WriteLine($"tnt radius {Grenade.defaultDamageRadius * tnt.UpgradedRadiusFactor} power {tnt.UpgradedPowerFactor}");
        foreach (var m in log.Messages(LogLevel.Warning).Concat(log.Messages(LogLevel.Error)).Distinct().Take(30)) output.WriteLine(m);
    }
}
