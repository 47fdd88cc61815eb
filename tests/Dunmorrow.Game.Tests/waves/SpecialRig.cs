using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.Tests.Waves;

/// <summary>
/// The specials' surroundings on top of the wave rig: the enemy manager with its pools, and the three
/// specials as bare objects of their kinds (named as the scene names them, so each takes its slot),
/// parked under the truck (which stands still: it is only a place). <see cref="OnRoad"/> puts one on the road without its entry.
/// </summary>
internal sealed class SpecialRig : IDisposable
{
    public readonly WaveRig R = new();
    public readonly EnemyManager Enemies;
    public readonly CoinGoblin CoinTruck;
    public readonly MiniBossBear Mini;
    public readonly BossBear Boss;

    public SpecialRig()
    {
        Enemies = R.Enemies();
        CoinTruck = Special<CoinGoblin>("CoinTruck");
        Mini = Special<MiniBossBear>("MiniBoss");
        Boss = Special<BossBear>("Boss");
        R.Frames(2);
    }

    public void Dispose() => R.Dispose();

    private T Special<T>(string name) where T : CoinGoblin, new()
    {
        var go = new GameObject(name);
        go.AddComponent<Rigidbody>().isKinematic = true;
        return go.AddComponent<T>();
    }

    /// <summary>On the road, <paramref name="behind"/> behind the truck on its centre line.</summary>
    public T OnRoad<T>(T special, float behind, bool hovering = false) where T : CoinGoblin
    {
        special.transform.SetParent(null, true);
        special.transform.position = R.Truck.transform.position - new Vector3(behind, 0f, 0f);
        special.isActive = true;
        special.isHovering = hovering;
        special.hoverXOffset = behind;
        return special;
    }

    /// <summary>A nuke's blast record: it hits every special on the road at its full power.</summary>
    public static Grenade.ExplosionInfo Nuke(int id, float power) => new() { grenadeType = GrenadeManager.GrenadeType.Nuke, power = power, explosionId = id };
}
