using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Dev;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Content.Scenes;

/// <summary>The weapons of the game scene: the weapon manager with its pooled weapon objects, and the
/// swipe thrower.</summary>
public static class WeaponPools
{
    public const string ManagerName = "GrenadeManager";
    public const string LauncherName = "LaunchBombs";

    /// <summary>The weapons' part of the game scene: the pools, the thrower and the dev aids the
    /// environment asks for.</summary>
    public static GrenadeManager BuildForGameScene(Transform? parent = null)
    {
        var manager = Build(parent);
        BuildLauncher(parent);
        DevAids.BuildFromEnvironment();
        return manager;
    }

    /// <summary>The weapon manager with every kind's pool under it, and its two nuke sound sources.</summary>
    public static GrenadeManager Build(Transform? parent = null)
    {
        var root = new GameObject(ManagerName, parent);
        var builder = new WeaponObjectBuilder();
        foreach (var kind in WeaponKinds.All)
            for (int i = 0; i < kind.PoolSize; i++) builder.Build(kind, root.transform, i);

        var sources = new GameObject("NukeSources", root.transform);
        var alarm = sources.AddComponent<AudioSource>();
        var drop = sources.AddComponent<AudioSource>();
        alarm.playOnAwake = false;
        drop.playOnAwake = false;

        var manager = root.AddComponent<GrenadeManager>();
        manager.NukeSources = [alarm, drop];
        return manager;
    }

    /// <summary>The swipe thrower with its throw sounds; it reads touches from the start.</summary>
    public static LaunchBombs BuildLauncher(Transform? parent = null)
    {
        var launcher = new GameObject(LauncherName, parent).AddComponent<LaunchBombs>();
        launcher.tossSounds = WeaponKinds.TossSounds;
        launcher.inputEnabled = true;
        return launcher;
    }
}
