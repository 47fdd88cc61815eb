/*
 * Builds blasts and an explosion manager by hand so that tests can choose the pool sizes. Manager
 * makes an inactive root, fills it with children from Blast, adds the ExplosionManager last and
 * only then activates the root, so the blasts are in place when the manager wakes. Free and Used
 * then read how many blasts lie in the manager's two lists for a key.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Tests.Weapons;

/// <summary>Blast objects and explosion managers made by hand, with pools of chosen sizes.</summary>
internal static class BlastRig
{
    /// <summary>A blast with one particle effect whose start size is <paramref name="startSize"/>.</summary>
    public static Explosion Blast(Transform? parent, GrenadeType type, float startSize = 2f, Action<Explosion>? setUp = null)
    {
        var go = new GameObject(type + " blast");
        if (parent is not null) go.transform.SetParent(parent, false);
        // Stays inactive until the components are on and setUp has run, so activation at the end
        // sees the finished settings.
        go.SetActive(false);
        var fx = new GameObject("Fireball");
        fx.transform.SetParent(go.transform, false);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.loop = false;
        ps.main.duration = 1f;
        ps.main.startSize = startSize;
        ps.emission.SetBursts(new Burst(0f, 5));
        var helper = fx.AddComponent<ParticleHelper>();
        var explosion = go.AddComponent<Explosion>();
        explosion.grenadeType = type;
        explosion.particles = [helper];
        setUp?.Invoke(explosion);
        go.SetActive(true);
        return explosion;
    }

    /// <summary>A manager over pools of the given sizes.</summary>
    public static ExplosionManager Manager(params (GrenadeType type, int count)[] pools)
    {
        var root = new GameObject("ExplosionManager");
        root.SetActive(false);
        foreach (var (type, count) in pools)
        {
            for (int i = 0; i < count; i++) Blast(root.transform, type);
        }

        var manager = root.AddComponent<ExplosionManager>();
        root.SetActive(true);
        return manager;
    }

    /// <summary>
    /// A key with no list gives 0, the same as an empty list, so a test cannot tell the two apart
    /// by this count.
    /// </summary>
    public static int Free(ExplosionManager m, string key) => m.explosionsAvail.TryGetValue(key, out var l) ? l.Count : 0;

    public static int Used(ExplosionManager m, string key) => m.explosionsInUse.TryGetValue(key, out var l) ? l.Count : 0;
}
