/*
 * Builds the wearable gear of the bears from coloured primitives and wraps it in scene objects.
 * Build is the way in for an object: it asks MeshOf for the model, and MeshOf runs Make and bakes
 * the resulting kit only when the kind has no cached mesh yet. Wearers of one kind therefore share
 * a mesh, and all kinds share one material, because the colours sit in the vertices. The mesh
 * cache is the only state that changes, and it is read and written under a lock.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Enemies;
using static Dunmorrow.Game.Content.Models.ModelKit;
using H = Dunmorrow.Game.Enemies.HatPool.HatType;

namespace Dunmorrow.Game.Content.Models.Bears;

/// <summary>
/// The outfit accessories, one shared mesh per kind, modelled in the space of the socket they are worn
/// at: head wear sits on the crown (eye wear 0.17 lower and forward), neck wear around the neck,
/// shoulder pads on the shoulder, hand wear on the paw.
/// </summary>
public static class BearAccessories
{
    /// <summary>
    /// The palette is baked into the vertices of each mesh, which is what lets differently coloured
    /// kinds use the single gear material.
    /// </summary>
    private static readonly Color Leather = Rgb(120, 72, 36);
    private static readonly Color LeatherDark = Rgb(70, 40, 20);
    private static readonly Color Black = Rgb(24, 22, 26);
    private static readonly Color Steel = Rgb(196, 200, 210);
    private static readonly Color Red = Rgb(214, 30, 34);
    private static readonly Color White = Rgb(248, 248, 244);
    private static readonly Color Gold = Rgb(250, 196, 30);
    private static readonly Color Blue = Rgb(30, 70, 190);
    private static readonly Color Straw = Rgb(232, 196, 110);
    private static readonly Color Khaki = Rgb(176, 152, 96);
    private static readonly Color Green = Rgb(60, 150, 50);

    /// <summary>
    /// One baked mesh per kind, filled on first request and kept from then on. Touch it only while
    /// holding the gate.
    /// </summary>
    private static readonly Dictionary<H, Mesh> meshes = new();
    private static readonly object gate = new();

    /// <summary>Every kind that has a model (all but None).</summary>
    public static IEnumerable<H> Kinds
    {
        // The list comes from the enum, not from the cases in Make, so a newly added kind shows up
        // here at once and needs its own case there.
        get
        {
            foreach (var k in Enum.GetValues<H>())
                if (k != H.None) yield return k;
        }
    }

    public static Mesh MeshOf(H kind)
    {
        // The lock stays held while the mesh is made, so two threads asking for the same new kind
        // cannot each bake one and end up with different meshes. The returned mesh is shared:
        // changing it changes every wearer.
        lock (gate)
        {
            if (!meshes.TryGetValue(kind, out var m))
            {
                // Bake is called without a scale, so the sizes written in Make are the final ones
                // in socket space.
                m = Make(kind).Bake("Accessory " + kind);
                meshes[kind] = m;
            }
            return m;
        }
    }

    /// <summary>One accessory object: its model, its kind, a kinematic body and a collider that is off
    /// until the accessory is knocked loose.</summary>
    public static GameObject Build(H kind, Transform parent)
    {
        var go = new GameObject(kind.ToString());
        // No position or turn is set afterwards. The offset from the socket is already part of the
        // model's vertices, so the object itself stays at the socket's origin.
        go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = MeshOf(kind);
        go.AddComponent<MeshRenderer>().sharedMaterial = BearLook.GearMaterial;
        go.AddComponent<Hat>().myType = kind;
        var rb = go.AddComponent<Rigidbody>();
        // Knocked off with a push of a few hundred for a moment: it pops up a few metres.
        rb.mass = 2f;
        rb.isKinematic = true;
        var box = go.AddComponent<BoxCollider>();
        // The same box serves every kind, whatever its model's shape. With the centre below it
        // spans 0.2 to either side in X and Z, and from -0.025 to 0.225 in height.
        box.size = new Vector3(0.4f, 0.25f, 0.4f);
        box.center = new Vector3(0f, 0.1f, 0f);
        box.enabled = false;
        return go;
    }

    /// <summary>
    /// Returns the unbaked kit for a kind; a kind without a case, None included, gets a kit with no
    /// parts. Forward is +Z and the crown's centre is the origin for head wear. Each part is
    /// scaled, then turned about its own centre, then moved, so changing an angle does not shift
    /// the part's centre. A sphere of radius 0.5 is 1 across, so its scale reads directly as its
    /// full width, height and depth.
    /// </summary>
    private static ModelKit Make(H kind)
    {
        var k = new ModelKit();
        switch (kind)
        {
            case H.CowboyHat:
                k.Cylinder(0.4f, 0.03f, Leather, new Vector3(0, 0.0f, 0), segments: 20);
                k.Frustum(0.21f, 0.17f, 0.2f, Leather, new Vector3(0, 0.11f, 0), segments: 16);
                // The band's radius of 0.215 is just over the crown's 0.21 at the base, so it
                // shows outside the crown instead of vanishing inside it. The other brimmed hats
                // with a band do the same.
                k.Cylinder(0.215f, 0.04f, LeatherDark, new Vector3(0, 0.04f, 0), segments: 16);
                k.Box(new Vector3(0.06f, 0.04f, 0.3f), LeatherDark, new Vector3(0, 0.215f, 0));
                break;
            case H.PandaHat:
                k.Cone(0.45f, 0.22f, Straw, new Vector3(0, 0.08f, 0), segments: 20);
                k.Torus(0.3f, 0.015f, Rgb(170, 40, 30), new Vector3(0, 0.0f, 0), majorSegments: 20);
                break;
            case H.Hook:
                k.Cylinder(0.07f, 0.1f, LeatherDark, new Vector3(0, -0.02f, 0));
                // The shaft runs from -0.19 to -0.05 and the cuff's underside is at -0.07, so the
                // two overlap by 0.02 and leave no gap.
                k.Cylinder(0.018f, 0.14f, Steel, new Vector3(0, -0.12f, 0));
                k.Torus(0.06f, 0.018f, Steel, new Vector3(0.0f, -0.22f, 0.04f), new Vector3(90f, 0, 0), 12, 6);
                k.Cone(0.02f, 0.05f, Steel, new Vector3(0, -0.2f, 0.11f), new Vector3(60f, 0, 0));
                break;
            case H.RoadWarriorShoulderL:
            case H.RoadWarriorShoulderR:
                k.Sphere(0.5f, Rgb(80, 80, 86), new Vector3(0, 0.02f, 0), new Vector3(0.24f, 0.14f, 0.24f));
                // Three spikes at x = -0.07, 0 and 0.07. The sign of their lean is the only
                // difference between the left and right pads.
                for (int i = -1; i <= 1; i++) k.Cone(0.035f, 0.14f, Steel, new Vector3(i * 0.07f, 0.12f, 0), new Vector3(0, 0, kind == H.RoadWarriorShoulderL ? 15f : -15f));
                break;
            case H.Mohawk:
                // Six spikes run from z = 0.2 at the front to -0.2 at the back, their tilt going
                // from -10 to 20 degrees. Height peaks in the middle: 0.15 for i = 0 and 5, 0.19
                // for i = 2 and 3.
                for (int i = 0; i < 6; i++) k.Cone(0.05f, 0.2f - MathF.Abs(i - 2.5f) * 0.02f, Red, new Vector3(0, 0.04f, 0.2f - i * 0.08f), new Vector3(-10f + i * 6f, 0, 0));
                break;
            case H.Feather:
                k.Torus(0.31f, 0.025f, Rgb(200, 60, 40), new Vector3(0, -0.1f, 0.02f), majorSegments: 20);
                k.Sphere(0.5f, White, new Vector3(-0.05f, 0.12f, -0.22f), new Vector3(0.07f, 0.32f, 0.02f), euler: new Vector3(0, 0, 12f));
                k.Sphere(0.5f, Red, new Vector3(0.06f, 0.1f, -0.22f), new Vector3(0.07f, 0.28f, 0.02f), euler: new Vector3(0, 0, -14f));
                k.Box(new Vector3(0.06f, 0.06f, 0.01f), Black, new Vector3(-0.05f, 0.27f, -0.225f));
                break;
            case H.BikerShades:
                // The values -1 and 1 for s place a mirrored pair either side of the middle. Where
                // such a pair also leans, in other cases, the angle is multiplied by s too, or the
                // two sides would lean the same way.
                foreach (int s in new[] { -1, 1 }) k.RoundedBox(new Vector3(0.13f, 0.08f, 0.03f), 0.02f, Black, new Vector3(s * 0.11f, -0.17f, 0.28f));
                k.Box(new Vector3(0.08f, 0.02f, 0.02f), Steel, new Vector3(0, -0.15f, 0.29f));
                foreach (int s in new[] { -1, 1 }) k.Box(new Vector3(0.02f, 0.02f, 0.24f), Black, new Vector3(s * 0.18f, -0.15f, 0.17f));
                break;
            case H.GangsterHat:
                k.Sphere(0.5f, Black, new Vector3(0, 0.0f, 0), new Vector3(0.52f, 0.26f, 0.5f));
                // The peak sits at negative Z, behind the head, so this cap is worn backwards; the
                // lumberjack's peak is at +0.28.
                k.Box(new Vector3(0.3f, 0.025f, 0.22f), Gold, new Vector3(0, -0.04f, -0.28f), new Vector3(8f, 0, 0));
                k.Sphere(0.5f, Gold, new Vector3(0, 0.12f, 0), new Vector3(0.06f, 0.04f, 0.06f));
                break;
            case H.LumberJack:
                k.Sphere(0.5f, Red, new Vector3(0, 0.0f, 0), new Vector3(0.54f, 0.3f, 0.52f));
                k.Box(new Vector3(0.3f, 0.025f, 0.16f), Red, new Vector3(0, -0.05f, 0.28f), new Vector3(-10f, 0, 0));
                foreach (int s in new[] { -1, 1 }) k.Box(new Vector3(0.05f, 0.18f, 0.16f), Black, new Vector3(s * 0.26f, -0.12f, 0.02f));
                k.Torus(0.26f, 0.02f, Black, new Vector3(0, -0.03f, 0), majorSegments: 18);
                break;
            case H.PandaNecklace:
                for (int i = 0; i < 14; i++)
                {
                    float a = i / 14f * MathF.Tau;
                    // The beads follow an oval, and only those in front (cosine above 0) sag, by
                    // up to 0.08. Bead 0 lands at (0, -0.10, 0.2), just above the pendant, while
                    // bead 7 at the back stays at height -0.02.
                    k.Sphere(0.035f, Rgb(110, 60, 30), new Vector3(MathF.Sin(a) * 0.22f, -0.02f - (MathF.Cos(a) > 0 ? MathF.Cos(a) * 0.08f : 0f), MathF.Cos(a) * 0.2f), longitude: 8, latitude: 6);
                }
                k.Sphere(0.05f, Rgb(210, 40, 30), new Vector3(0, -0.12f, 0.21f), longitude: 8, latitude: 6);
                break;
            case H.Mobster:
                k.Cylinder(0.33f, 0.025f, Rgb(60, 60, 66), new Vector3(0, 0.0f, 0), segments: 20);
                k.Frustum(0.2f, 0.17f, 0.16f, Rgb(60, 60, 66), new Vector3(0, 0.09f, 0), segments: 16);
                k.Cylinder(0.205f, 0.04f, Black, new Vector3(0, 0.035f, 0), segments: 16);
                k.Box(new Vector3(0.22f, 0.04f, 0.05f), Rgb(60, 60, 66), new Vector3(0, 0.17f, 0));
                break;
            case H.CheerleaderBraceletL:
            // Both hands get the same shape, but the cache is keyed by kind, so left and right are
            // baked as two meshes.
            case H.CheerleaderBraceletR:
                k.Sphere(0.12f, Red, new Vector3(0, -0.02f, 0.02f), longitude: 10, latitude: 8);
                for (int i = 0; i < 6; i++)
                {
                    float a = i / 6f * MathF.Tau;
                    // Six balls, 60 degrees apart, on an upright circle of radius 0.1, alternating
                    // white and red. The even count keeps the colours alternating where the circle
                    // closes.
                    k.Sphere(0.05f, i % 2 == 0 ? White : Red, new Vector3(MathF.Sin(a) * 0.1f, -0.02f + MathF.Cos(a) * 0.1f, 0.05f), longitude: 8, latitude: 6);
                }
                break;
            case H.BlackSwanMask:
                k.Sphere(0.5f, Black, new Vector3(0, -0.16f, 0.27f), new Vector3(0.42f, 0.13f, 0.06f));
                foreach (int s in new[] { -1, 1 }) k.Cone(0.04f, 0.22f, Black, new Vector3(s * 0.2f, -0.05f, 0.25f), new Vector3(0, 0, -s * 35f));
                k.Sphere(0.04f, White, new Vector3(0, -0.1f, 0.29f));
                break;
            case H.CheerleaderHair:
                foreach (int s in new[] { -1, 1 })
                {
                    k.Sphere(0.5f, Rgb(240, 200, 60), new Vector3(s * 0.3f, -0.12f, -0.05f), new Vector3(0.14f, 0.28f, 0.14f), euler: new Vector3(0, 0, s * 25f));
                    k.Sphere(0.05f, Red, new Vector3(s * 0.25f, 0.0f, -0.04f));
                }
                k.Sphere(0.5f, Rgb(240, 200, 60), new Vector3(0, -0.03f, 0.17f), new Vector3(0.42f, 0.12f, 0.18f));
                break;
            case H.OutbackHat:
                k.Cylinder(0.44f, 0.025f, Khaki, new Vector3(0, 0.0f, 0), segments: 22);
                k.Frustum(0.21f, 0.18f, 0.17f, Khaki, new Vector3(0, 0.09f, 0), segments: 16);
                k.Cylinder(0.215f, 0.035f, LeatherDark, new Vector3(0, 0.03f, 0), segments: 16);
                // A cone points up by default, so the half turn about X makes these teeth hang
                // down. They run from x = -0.08 to 0.08.
                for (int i = 0; i < 5; i++) k.Cone(0.015f, 0.05f, White, new Vector3(-0.08f + i * 0.04f, 0.015f, 0.21f), new Vector3(180f, 0, 0));
                break;
            case H.Pharaoh:
                k.Sphere(0.5f, Gold, new Vector3(0, -0.04f, -0.02f), new Vector3(0.66f, 0.32f, 0.62f));
                for (int i = 0; i < 4; i++) k.Torus(0.32f, 0.012f, Blue, new Vector3(0, -0.02f - i * 0.05f, -0.02f), majorSegments: 20);
                foreach (int s in new[] { -1, 1 })
                {
                    k.Box(new Vector3(0.1f, 0.4f, 0.14f), Gold, new Vector3(s * 0.3f, -0.32f, 0.04f));
                    // The stripes are 0.005 wider and deeper than the flap, so they stand 0.0025
                    // proud on each side and do not share a surface with it. Their centres go from
                    // -0.2 down to -0.44, within the flap's -0.52 to -0.12.
                    for (int i = 0; i < 4; i++) k.Box(new Vector3(0.105f, 0.03f, 0.145f), Blue, new Vector3(s * 0.3f, -0.2f - i * 0.08f, 0.04f));
                }
                k.Cylinder(0.03f, 0.12f, Gold, new Vector3(0, 0.04f, 0.3f));
                k.Sphere(0.04f, Red, new Vector3(0, 0.1f, 0.31f));
                break;
            case H.Anubis:
                foreach (int s in new[] { -1, 1 })
                {
                    k.Cone(0.1f, 0.42f, Black, new Vector3(s * 0.15f, 0.16f, -0.02f), new Vector3(0, 0, -s * 10f));
                    // The gold inner ear has the same turn as the black one but sits 0.05 further
                    // forward, so it shows on the front only.
                    k.Cone(0.06f, 0.3f, Gold, new Vector3(s * 0.15f, 0.14f, 0.03f), new Vector3(0, 0, -s * 10f));
                }
                k.Torus(0.3f, 0.03f, Gold, new Vector3(0, -0.06f, 0.0f), majorSegments: 20);
                break;
            case H.BossForest:
                k.Torus(0.3f, 0.03f, Rgb(110, 70, 30), new Vector3(0, -0.02f, 0), majorSegments: 20);
                for (int i = 0; i < 8; i++)
                {
                    float a = i / 8f * MathF.Tau;
                    // The leaves stand upright on the ring's own circle of radius 0.3, one every
                    // 45 degrees; i = 2 gives (0.3, 0.07, 0).
                    k.Cone(0.07f, 0.18f, Green, new Vector3(MathF.Sin(a) * 0.3f, 0.07f, MathF.Cos(a) * 0.3f));
                }
                break;
            case H.SantaHat:
                k.Cone(0.26f, 0.42f, Red, new Vector3(0, 0.18f, -0.03f), new Vector3(-18f, 0, 0), 16);
                k.Torus(0.26f, 0.05f, White, new Vector3(0, 0.0f, 0), majorSegments: 18);
                // The bobble is placed by hand near the tip of the leaning cone, whose height is
                // about 0.18 + 0.21 × cos 18° = 0.38. A change to the cone's height or lean means
                // moving it as well.
                k.Sphere(0.07f, White, new Vector3(0, 0.36f, -0.15f));
                break;
            case H.KidBandana:
                k.Torus(0.31f, 0.04f, Red, new Vector3(0, -0.08f, 0.01f), majorSegments: 20);
                foreach (int s in new[] { -1, 1 }) k.Box(new Vector3(0.05f, 0.2f, 0.03f), Red, new Vector3(s * 0.06f, -0.18f, -0.3f), new Vector3(15f, 0, s * 20f));
                break;
            case H.KidSword:
                k.Box(new Vector3(0.05f, 0.7f, 0.02f), Steel, new Vector3(0, 0.05f, -0.27f), new Vector3(0, 0, 40f));
                k.Box(new Vector3(0.16f, 0.03f, 0.05f), Gold, new Vector3(0.2f, 0.28f, -0.27f), new Vector3(0, 0, 40f));
                k.Box(new Vector3(0.05f, 0.2f, 0.04f), Black, new Vector3(0.28f, 0.37f, -0.27f), new Vector3(0, 0, 40f));
                // This strip fills z from -0.26 to -0.24 and the blade from -0.28 to -0.26, so the
                // two cross without cutting into each other.
                k.Box(new Vector3(0.05f, 0.6f, 0.02f), Rgb(90, 20, 20), new Vector3(0.02f, -0.05f, -0.25f), new Vector3(0, 0, -40f));
                break;
            case H.BossNecklace5:
                for (int i = 0; i < 5; i++) k.Cone(0.04f, 0.12f, White, new Vector3(-0.16f + i * 0.08f, -0.08f, 0.22f), new Vector3(180f, 0, 0));
                k.Torus(0.22f, 0.015f, LeatherDark, new Vector3(0, -0.02f, 0), majorSegments: 20);
                break;
            case H.BossNecklace1:
                k.Torus(0.22f, 0.015f, Gold, new Vector3(0, -0.02f, 0), majorSegments: 20);
                // The cylinder stands along Y, so a quarter turn about X makes the medallion's
                // flat face look forward.
                k.Cylinder(0.07f, 0.02f, Gold, new Vector3(0, -0.12f, 0.22f), new Vector3(90f, 0, 0));
                break;
        }
        return k;
    }
}
