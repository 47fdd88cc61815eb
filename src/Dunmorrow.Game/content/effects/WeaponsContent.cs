using Dunmorrow.Engine;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.Content.Effects;

/// <summary>
/// The weapons' share of the game scene: the explosion manager with its pooled blasts (one pool per
/// key of <see cref="BlastCatalog"/>, "TNT" first), the scorch-mark pool, the nuke shadow and the fire
/// sources of flaming weapons.
/// </summary>
public static class WeaponsContent
{
    /// <summary>Registers the resources the weapon content loads by path (the flame template).</summary>
    public static void Register(ResourceRegistry resources) => FireContent.Register(resources);

    /// <summary>The explosion manager and the scorch marks, at the scene's root.</summary>
    public static ExplosionManager BuildAll()
    {
        ScorchDecals.Build(null, ScorchDecals.DefaultCount);
        return BuildExplosionManager();
    }

    /// <summary>An object "ExplosionManager" with every blast of the catalogue under it. The manager
    /// pools what it finds under it when it is created, so the blasts are built first.</summary>
    private static ExplosionManager BuildExplosionManager()
    {
        var root = new GameObject("ExplosionManager");
        foreach (var blast in BlastCatalog.All)
        {
            for (int i = 0; i < blast.PoolSize; i++) BlastEffects.Build(blast, root.transform);
        }

        return root.AddComponent<ExplosionManager>();
    }

    /// <summary>A shadow that follows <paramref name="nuke"/> down to the ground.</summary>
    public static NukeShadow BuildNukeShadow(Transform? parent, GameObject? nuke) => NukeShadowEffect.Build(parent, nuke);

    /// <summary>The fire a flaming weapon carries: a flame burn that spreads while the weapon flies.</summary>
    public static BurnNearObjects AddWeaponFire(GameObject weapon, Behaviour carrier, float radius = 2.5f)
        => FireContent.AddBurnSource(weapon, isNapalm: false, radius: radius, carrier: carrier);
}
