/*
 * Builds the pickup from coloured boxes and cylinders merged into three meshes: body, lights and
 * wheel. Register hands Make to the resource registry, and each call to Make assembles a new
 * object around the same meshes, which are built once on first use. Colours are given to the
 * pieces of a mesh, so one paint material covers the body and the wheels; the lights are separate
 * because they use another material. The body, with the lights under it, is moved by the
 * TruckClips animations, while the wheels hang from the root and stay on the ground.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Materials;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Content.Models.Truck;

/// <summary>
/// The player's pickup, "TruckPrefabs/truck_default": a chunky red cab with a cream roof and hood
/// stripe, a wooden bed with low walls and a tailgate where boarding bears stand, chrome bumpers,
/// glowing head- and taillights, a roof light bar and four wheels that turn with the speed. Built
/// facing +z (the truck's tailgate turns it to face the road's +x), ground at y = 0, in model units
/// that the truck scales by (1.85, 1.7, 1.7).
/// </summary>
public static class TruckModel
{
    public const string ResourcePath = "TruckPrefabs/truck_default";
    /// <summary>
    /// Also the height of the wheel centres, so the tyres touch the ground at y = 0.
    /// </summary>
    public const float WheelRadius = 0.26f;

    public static readonly Color Paint = new(0.92f, 0.27f, 0.12f);
    public static readonly Color Cream = new(0.98f, 0.91f, 0.76f);
    private static readonly Color Dark = new(0.14f, 0.14f, 0.16f);
    private static readonly Color Chrome = new(0.8f, 0.8f, 0.83f);
    private static readonly Color Glass = new(0.14f, 0.24f, 0.4f);
    private static readonly Color Wood = new(0.58f, 0.38f, 0.2f);
    private static readonly Color Tire = new(0.09f, 0.09f, 0.1f);
    private static readonly Color Hub = new(0.85f, 0.8f, 0.65f);

    /// <summary>
    /// Shared by all trucks that Make builds, so a change to one of these meshes at run time shows
    /// on each of them.
    /// </summary>
    private static readonly Lazy<Mesh> body = new(BuildBody);
    private static readonly Lazy<Mesh> lights = new(BuildLights);
    private static readonly Lazy<Mesh> wheel = new(BuildWheel);

    /// <summary>
    /// Front pair first, then rear, with negative x first in each. The index becomes the wheel's
    /// name, Wheel0 to Wheel3.
    /// </summary>
    public static readonly Vector3[] WheelPositions =
    [
        new(-0.5f, WheelRadius, 0.88f), new(0.5f, WheelRadius, 0.88f),
        new(-0.5f, WheelRadius, -0.88f), new(0.5f, WheelRadius, -0.88f),
    ];

    public static void Register(ResourceRegistry resources) => resources.Register(ResourcePath, Make);

    public static GameObject Make()
    {
        var root = new GameObject("truck_default");
        var prefab = root.AddComponent<TruckModelPrefab>();
        // The name must stay "Body": the curves in TruckClips address this child by it. Its rest
        // position is zero, matching the zero the clips start and end on.
        var bodyGo = Part(root.transform, "Body", body.Value, WorldMaterials.TruckPaint, Vector3.Zero);
        prefab.truckRenderer = bodyGo.GetComponent<MeshRenderer>();
        // Under the body, so that the lights bob and pitch with it.
        Part(bodyGo.transform, "Lights", lights.Value, WorldMaterials.TruckLights, Vector3.Zero);

        var spinner = root.AddComponent<TruckWheelSpinner>();
        // The radius after the truck's 1.7 scale, 0.26 * 1.7 = 0.442, so that the spin fits the
        // distance covered at the scaled size.
        spinner.radius = WheelRadius * 1.7f;
        var wheels = new Transform[WheelPositions.Length];
        for (int i = 0; i < wheels.Length; i++)
            wheels[i] = Part(root.transform, "Wheel" + i, wheel.Value, WorldMaterials.TruckPaint, WheelPositions[i]).transform;
        spinner.wheels = wheels;

        var anim = root.AddComponent<Animation>();
        // Nothing plays until a clip is asked for by name; the names are the constants in
        // TruckClips.
        anim.playAutomatically = false;
        foreach (var clip in TruckClips.All) anim.AddClip(clip, clip.name);
        return root;
    }

    private static GameObject Part(Transform parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    private static Mesh BuildBody()
    {
        var b = new MeshBatch();
        // A unit box reused at several sizes. Its rounding stretches with it, so 0.12 becomes
        // about 0.13 across, 0.04 high and 0.34 long on the lower body.
        var round = MeshBuilders.RoundedBox(Vector3.One, 0.12f, 2, Paint, "RoundedPaint");
        // Chassis and the lower body.
        b.Box(new Vector3(0, 0.42f, 0), new Vector3(0.98f, 0.2f, 2.7f), Dark);
        b.Add(round, new Vector3(0, 0.64f, 0.02f), new Vector3(1.12f, 0.32f, 2.84f));
        // Hood with a cream stripe, grille and bumpers.
        b.Add(round, new Vector3(0, 0.8f, 0.98f), new Vector3(1.08f, 0.18f, 0.86f));
        // The hood's top is at 0.89 and the stripe spans 0.885 to 0.905: slightly sunk in and
        // slightly proud, so the two surfaces never share a plane and flicker.
        b.Box(new Vector3(0, 0.895f, 0.98f), new Vector3(0.28f, 0.02f, 0.84f), Cream);
        b.Box(new Vector3(0, 0.66f, 1.43f), new Vector3(0.72f, 0.26f, 0.05f), Dark);
        // Five bars from x = -0.26 to 0.26, standing 0.015 out from the dark grille.
        for (int i = -2; i <= 2; i++) b.Box(new Vector3(i * 0.13f, 0.66f, 1.46f), new Vector3(0.03f, 0.22f, 0.02f), Chrome);
        b.Box(new Vector3(0, 0.48f, 1.47f), new Vector3(1.2f, 0.13f, 0.12f), Chrome);
        b.Box(new Vector3(0, 0.48f, -1.45f), new Vector3(1.2f, 0.13f, 0.12f), Chrome);
        // Cab, roof, light bar, mirrors.
        b.Add(round, new Vector3(0, 1.0f, 0.2f), new Vector3(1.06f, 0.6f, 0.74f));
        b.Box(new Vector3(0, 1.31f, 0.18f), new Vector3(1.0f, 0.05f, 0.66f), Cream);
        b.Box(new Vector3(0, 1.37f, 0.3f), new Vector3(0.72f, 0.07f, 0.1f), Dark);
        // One pass for each side; s mirrors x, so only the right-hand values are written.
        foreach (int s in new[] { -1, 1 })
        {
            b.Box(new Vector3(s * 0.62f, 1.04f, 0.5f), new Vector3(0.1f, 0.12f, 0.05f), Dark);
            b.Box(new Vector3(s * 0.535f, 1.05f, 0.2f), new Vector3(0.02f, 0.3f, 0.56f), Glass);
            // Wheel arches.
            b.Box(new Vector3(s * 0.58f, 0.66f, 0.88f), new Vector3(0.06f, 0.1f, 0.66f), Dark);
            b.Box(new Vector3(s * 0.58f, 0.66f, -0.88f), new Vector3(0.06f, 0.1f, 0.66f), Dark);
            // Running boards.
            b.Box(new Vector3(s * 0.6f, 0.38f, 0.1f), new Vector3(0.12f, 0.04f, 0.8f), Chrome);
        }
        // The tilt leans the top of the windscreen back towards the roof; negative x is the same
        // direction as nose up in the bump clips.
        b.Box(new Vector3(0, 1.04f, 0.6f), new Vector3(0.92f, 0.42f, 0.05f), QuaternionExt.Euler(-22f, 0, 0), Glass);
        b.Box(new Vector3(0, 1.06f, -0.17f), new Vector3(0.88f, 0.26f, 0.02f), Glass);
        // The bed: wooden floor, low walls, a tailgate with a cream band.
        b.Box(new Vector3(0, 0.8f, -0.83f), new Vector3(1.02f, 0.05f, 1.12f), Wood);
        // Seven dark lines, 0.14 apart, lying exactly on the floor's top at 0.825 to suggest
        // planks.
        for (int i = -3; i <= 3; i++) b.Box(new Vector3(i * 0.14f, 0.83f, -0.83f), new Vector3(0.02f, 0.01f, 1.1f), new Color(0.42f, 0.26f, 0.13f));
        foreach (int s in new[] { -1, 1 })
        {
            b.Box(new Vector3(s * 0.54f, 0.95f, -0.83f), new Vector3(0.06f, 0.3f, 1.16f), Paint);
            b.Box(new Vector3(s * 0.54f, 1.11f, -0.83f), new Vector3(0.08f, 0.03f, 1.16f), Chrome);
        }
        b.Box(new Vector3(0, 0.95f, -1.41f), new Vector3(1.14f, 0.3f, 0.06f), Paint);
        // Starts where the tailgate's outer face ends, at z = -1.44, and stands 0.01 out from it.
        b.Box(new Vector3(0, 0.98f, -1.445f), new Vector3(0.9f, 0.08f, 0.01f), Cream);
        // The front wall of the bed, its face meeting the back of the cab at z = -0.17.
        b.Box(new Vector3(0, 0.95f, -0.19f), new Vector3(1.02f, 0.3f, 0.04f), Paint);
        return b.Build("Truck body");
    }

    private static Mesh BuildLights()
    {
        var b = new MeshBatch();
        var head = new Color(1f, 0.95f, 0.7f);
        var tail = new Color(1f, 0.12f, 0.08f);
        var amber = new Color(1f, 0.7f, 0.15f);
        foreach (int s in new[] { -1, 1 })
        {
            b.Box(new Vector3(s * 0.42f, 0.7f, 1.44f), new Vector3(0.18f, 0.11f, 0.04f), head);
            b.Box(new Vector3(s * 0.5f, 0.9f, -1.45f), new Vector3(0.1f, 0.14f, 0.03f), tail);
        }
        // Four lamps at x = -0.27, -0.09, 0.09 and 0.27, sunk 0.01 into the light bar, whose top
        // is at 1.405.
        for (int i = 0; i < 4; i++) b.Box(new Vector3(-0.27f + i * 0.18f, 1.42f, 0.32f), new Vector3(0.1f, 0.05f, 0.05f), amber);
        return b.Build("Truck lights");
    }

    /// <summary>A tyre with a cream hub, its axle along x.</summary>
    private static Mesh BuildWheel()
    {
        var b = new MeshBatch();
        // Cylinders stand along y, so a quarter turn about z lays them along x. The scales below
        // are in the cylinder's own axes, which makes the middle value the wheel's width.
        var axle = QuaternionExt.Euler(0, 0, 90f);
        // A radius of 0.5 scaled by 0.52 gives exactly WheelRadius; the width is 0.2.
        b.Add(MeshBuilders.Cylinder(0.5f, 1f, 14, true, Tire, "Tyre"), Vector3.Zero, axle, new Vector3(WheelRadius * 2f, 0.2f, WheelRadius * 2f));
        b.Add(Prims.Cylinder(Hub), Vector3.Zero, axle, new Vector3(WheelRadius * 1.1f, 0.22f, WheelRadius * 1.1f));
        // A bar across the hub, wider than the tyre so it shows on both faces. Without it the
        // round hub would look the same at any angle and the spin would be hard to see.
        b.Box(Vector3.Zero, new Vector3(0.23f, 0.05f, WheelRadius * 1.2f), Dark);
        return b.Build("Truck wheel");
    }
}
