using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Scenes;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.Integration;

/// <summary>The game scene's first wave: the two bears that board are hammered off by taps on them (the
/// first through the mallet's tap entry, the second by touches on the screen), and what the mallet dealt
/// charges the ultimate meter.</summary>
public sealed class MalletInPlayTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "dunmorrow-mallet-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly LogCapture log = new();
    private readonly GameTestHost host;
    private readonly ScriptedInputSource touches = new();

    public MalletInPlayTests()
    {
        Directory.CreateDirectory(dataDir);
        host = new GameTestHost(dataFolder: dataDir, seed: 5);
        host.Host.AddModule(new InputModule(touches));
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

    [Fact]
    public void Taps_on_the_boarded_bears_hammer_them_off_and_charge_the_meter()
    {
        var enemies = EnemyManager.instance!;
        var onTruck = new List<Enemy>();
        for (int s = 0; s < 30 && onTruck.Count < 2; s++)
        {
            host.Seconds(1);
            onTruck = enemies.enemiesUsed.Where(b => b.reachedTruck && !b.isDying).ToList();
        }
        Assert.Equal(2, onTruck.Count);
        var mallet = MalletManagerFix.instance!;
        var meter = UltimateManager.instance!;
        var camera = GameController.instance!.mainGameCamera!;
        mallet.CritChance = 0f;
        int before = meter.damageAccumulated;

        foreach (var bear in onTruck)
        {
            for (int tap = 0; tap < 6 && !bear.isDying; tap++)
            {
                var at = MalletManagerFix.ScreenPointOf(bear, camera);
                Assert.NotNull(at);
                int hits = bear.hitsSoFar;
                if (ReferenceEquals(bear, onTruck[0])) Assert.True(mallet.TapAt(at!.Value), "the tap missed the bear");
                else touches.Tap(at!.Value);
                host.Seconds(0.7);
                Assert.Equal(hits + 1, bear.hitsSoFar);
            }
            Assert.True(bear.isDying, "three blows knock a first-wave bear off");
            Assert.Equal(3, bear.hitsSoFar); // 24 health: 8, 8, then the last 8 + 1
        }
        Assert.True(enemies.hasMalletedBear);
        Assert.Equal(before + 48, meter.damageAccumulated); // each bear's 24 health, no more
        Assert.False(mallet.TapAt(new System.Numerics.Vector2(5f, 5f)), "a tap far from any bear hits nothing");
    }
}
