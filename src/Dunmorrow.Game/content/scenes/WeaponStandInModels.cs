/*
 * Gives a weapon a visible child object made from a simple coloured primitive. `Build` asks
 * `PartFor` for the kind's mesh, material and turn, then hangs them on a new "Model" child of the
 * weapon. `PartFor` makes a kind's part on first request and keeps it in `parts`, so later objects
 * of that kind reuse it. The sharing reaches only as far as one instance of this class, and the
 * dictionary has no lock, so use an instance from one thread at a time.
 */
using System.Numerics;
using Dunmorrow.Engine;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Content.Scenes;

/// <summary>
/// Plain models of the thrown weapons, one or two primitives each in the weapon's colour, sized to its
/// collider: enough to follow a throw and tell the kinds apart. Meshes and materials are made once
/// by each builder and shared by every object of a kind it builds.
/// </summary>
internal sealed class WeaponStandInModels
{
    /// <summary>
    /// Entries are never removed or replaced. Each mesh and material here may be in use by many
    /// weapons, so destroying or editing one affects every object of its kind, including those
    /// built later.
    /// </summary>
    private readonly Dictionary<GrenadeType, (Mesh mesh, Material material, Vector3 angles)> parts = new();

    public void Build(GrenadeType type, Transform weapon)
    {
        var (mesh, material, angles) = PartFor(type);
        var model = new GameObject("Model", weapon);
        // Turning the child leaves the weapon's own rotation alone. A turn of (90, 0, 0) lays the
        // primitive's y axis along the weapon's z axis.
        model.transform.localEulerAngles = angles;
        model.AddComponent<MeshFilter>().sharedMesh = mesh;
        model.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    private (Mesh, Material, Vector3) PartFor(GrenadeType type)
    {
        // The first rock misses here, is made by the switch and stored; the second rock returns at
        // this line with the same mesh and material.
        if (parts.TryGetValue(type, out var part)) return part;
        // Only the matching arm runs, so kinds that are never requested cost nothing. A kind
        // without an arm gets the brown crate instead of an exception, stored under its own type,
        // so two such kinds have separate crates.
        part = type switch
        {
            GrenadeType.TNT => (MeshBuilders.Cylinder(0.2f, 0.8f, 12, name: "TNT stick"), Paint("TNT red", 0.85f, 0.12f, 0.1f), new Vector3(90f, 0f, 0f)),
            GrenadeType.Grenade => (MeshBuilders.Sphere(0.22f, 14, 10, name: "Grenade body"), Paint("Olive", 0.33f, 0.4f, 0.18f), Vector3.Zero),
            GrenadeType.Bomb => (MeshBuilders.Sphere(0.3f, 16, 12, name: "Bomb body"), Paint("Bomb black", 0.1f, 0.1f, 0.12f), Vector3.Zero),
            GrenadeType.Cluster => (MeshBuilders.Sphere(0.15f, 10, 8, name: "Bomblet"), Paint("Bomblet grey", 0.25f, 0.25f, 0.28f), Vector3.Zero),
            GrenadeType.Molotov => (MeshBuilders.Capsule(0.14f, 0.6f, 10, 4, name: "Molotov bottle"), Paint("Bottle green", 0.2f, 0.55f, 0.25f), new Vector3(90f, 0f, 0f)),
            GrenadeType.Nuke => (MeshBuilders.Capsule(0.5f, 2f, 14, 5, name: "Nuke shell"), Paint("Nuke yellow", 0.95f, 0.8f, 0.15f), new Vector3(90f, 0f, 0f)),
            GrenadeType.BossNuke => (MeshBuilders.Capsule(0.6f, 2.4f, 14, 5, name: "Boss nuke shell"), Paint("Boss nuke red", 0.8f, 0.15f, 0.15f), new Vector3(90f, 0f, 0f)),
            GrenadeType.Rock => (MeshBuilders.Sphere(0.22f, 8, 6, name: "Rock"), Paint("Rock grey", 0.5f, 0.48f, 0.45f), Vector3.Zero),
            GrenadeType.Wrench => (MeshBuilders.Box(new Vector3(0.16f, 0.08f, 0.7f), name: "Wrench"), Paint("Steel", 0.7f, 0.72f, 0.76f), Vector3.Zero),
            GrenadeType.Haybale => (MeshBuilders.Box(new Vector3(1f, 0.7f, 0.7f), name: "Haybale"), Paint("Hay", 0.9f, 0.75f, 0.3f), Vector3.Zero),
            GrenadeType.FlameBale => (MeshBuilders.Box(new Vector3(1f, 0.7f, 0.7f), name: "Flame bale"), Paint("Burning hay", 1f, 0.45f, 0.1f), Vector3.Zero),
            GrenadeType.Darts => (MeshBuilders.Cylinder(0.05f, 0.5f, 8, name: "Dart"), Paint("Dart blue", 0.2f, 0.4f, 0.9f), new Vector3(90f, 0f, 0f)),
            GrenadeType.Plunger => (MeshBuilders.Cone(0.2f, 0.3f, 12, name: "Plunger cup"), Paint("Plunger red", 0.8f, 0.1f, 0.12f), new Vector3(90f, 0f, 0f)),
            GrenadeType.NinjaStar => (MeshBuilders.Box(new Vector3(0.5f, 0.06f, 0.5f), name: "Star"), Paint("Star steel", 0.8f, 0.82f, 0.86f), new Vector3(0f, 45f, 0f)),
            GrenadeType.MedicalKit => (MeshBuilders.Box(new Vector3(0.5f, 0.35f, 0.35f), name: "Medical kit"), Paint("Kit white", 0.95f, 0.95f, 0.95f), Vector3.Zero),
            GrenadeType.Bucks => (MeshBuilders.Sphere(0.25f, 6, 4, name: "Gem"), Paint("Gem green", 0.2f, 0.85f, 0.5f), Vector3.Zero),
            _ => (MeshBuilders.Box(new Vector3(0.4f, 0.4f, 0.4f), name: "Crate"), Paint("Crate brown", 0.55f, 0.38f, 0.2f), Vector3.Zero),
        };
        // Stored only once the whole part exists: if making it throws, nothing is kept and the
        // next request tries again.
        parts[type] = part;
        return part;
    }

    /// <summary>
    /// Makes a new material on every call, even for a repeated name or colour; reuse comes only
    /// from `parts`.
    /// </summary>
    private static Material Paint(string name, float r, float g, float b) => new("Lit", name) { color = new Color(r, g, b) };
}
