using System.Numerics;
using Dunmorrow.Engine;
using static Dunmorrow.Game.Content.Models.ModelKit;

namespace Dunmorrow.Game.Content.Models.Weapons;

/// <summary>
/// The electric fence's models: the fence round the truck (insulated posts at the corners and along the
/// sides with three live wires), and the cartoon skeleton a zapped bear flashes into (a bear's skull with
/// ears and a snout, ribs, arms flung up). Both draw with a glowing material, so they read bright against
/// the truck. In the truck's frame: +X toward the front, the truck within x = ±2.5 and z = ±1.1.
/// </summary>
public static class FenceModels
{
    public const float Back = -2.75f;
    public const float Front = 2.7f;
    public const float Side = 1.32f;
    public const float PostBottom = 0.35f;
    public const float PostTop = 2.3f;

    /// <summary>The heights of the three wires.</summary>
    public static readonly float[] WireHeights = [0.95f, 1.55f, 2.15f];

    private static readonly Color Post = Rgb(70, 74, 86);
    private static readonly Color Insulator = Rgb(245, 245, 235);
    private static readonly Color Wire = Rgb(40, 150, 255);
    private static readonly Color Bone = Rgb(236, 246, 255);
    private static readonly Color Socket = Rgb(26, 40, 90);
    private static readonly Color Halo = Rgb(90, 170, 255);

    private static readonly Lazy<Mesh> posts = new(() => BuildFence(wires: false));
    private static readonly Lazy<Mesh> wires = new(() => BuildFence(wires: true));
    private static readonly Lazy<Mesh> skeleton = new(BuildSkeleton);

    /// <summary>The posts and their insulators.</summary>
    public static Mesh Posts => posts.Value;

    /// <summary>The live wires and the knobs on the posts (drawn glowing).</summary>
    public static Mesh Wires => wires.Value;

    /// <summary>The skeleton with its feet at the origin, facing +Z, 1.8 tall.</summary>
    public static Mesh Skeleton => skeleton.Value;

    /// <summary>The posts of the fence in order round the truck, the first again at the end: from the
    /// back left corner up the left side, across the front, down the right side and across the back.</summary>
    public static Vector3[] PostPlaces()
    {
        const int alongSide = 5;
        var posts = new List<Vector3>();
        for (int i = 0; i < alongSide; i++) posts.Add(new Vector3(Back + (i * (Front - Back) / (alongSide - 1)), 0f, -Side));
        posts.Add(new Vector3(Front, 0f, 0f));
        for (int i = alongSide - 1; i >= 0; i--) posts.Add(new Vector3(Back + (i * (Front - Back) / (alongSide - 1)), 0f, Side));
        posts.Add(new Vector3(Back, 0f, 0f));
        posts.Add(posts[0]);
        return posts.ToArray();
    }

    private static Mesh BuildFence(bool wires)
    {
        var k = new ModelKit();
        var places = PostPlaces();
        float height = PostTop - PostBottom;
        for (int n = 0; n + 1 < places.Length; n++)
        {
            var p = places[n];
            if (wires) k.Sphere(0.12f, Wire, new Vector3(p.X, PostTop + 0.06f, p.Z), null, 8, 6);
            else
            {
                k.Cylinder(0.07f, height, Post, new Vector3(p.X, PostBottom + (height / 2f), p.Z), default, 8);
                foreach (float y in WireHeights) k.Cylinder(0.1f, 0.12f, Insulator, new Vector3(p.X, y, p.Z), default, 8);
            }
        }
        if (wires)
        {
            for (int i = 0; i + 1 < places.Length; i++)
            {
                var a = places[i];
                var b = places[i + 1];
                var mid = (a + b) * 0.5f;
                float length = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
                float yaw = MathF.Atan2(b.X - a.X, b.Z - a.Z) * 180f / MathF.PI;
                foreach (float y in WireHeights) k.Box(new Vector3(0.06f, 0.06f, length), Wire, new Vector3(mid.X, y, mid.Z), new Vector3(0f, yaw, 0f));
            }
        }
        return k.Bake(wires ? "FenceWires" : "FencePosts");
    }

    private static Mesh BuildSkeleton()
    {
        var k = new ModelKit();
        // Skull: a round bear's head with ears, a snout and dark sockets.
        var skull = new Vector3(0f, 1.45f, 0f);
        k.Sphere(0.3f, Bone, skull, new Vector3(1f, 0.92f, 0.95f), 14, 10);
        foreach (float s in new[] { -1f, 1f })
        {
            k.Sphere(0.095f, Bone, skull + new Vector3(s * 0.22f, 0.24f, -0.02f), null, 10, 6);
            k.Sphere(0.085f, Socket, skull + new Vector3(s * 0.11f, 0.05f, 0.24f), null, 10, 6);
        }
        k.Sphere(0.15f, Bone, skull + new Vector3(0f, -0.1f, 0.22f), new Vector3(1f, 0.75f, 1f), 10, 6);
        k.Sphere(0.05f, Socket, skull + new Vector3(0f, -0.05f, 0.36f), null, 8, 5);
        for (int i = -2; i <= 2; i++) k.Box(new Vector3(0.035f, 0.05f, 0.03f), Bone, skull + new Vector3(i * 0.045f, -0.22f, 0.27f));
        // Spine, ribs and pelvis.
        for (int i = 0; i < 6; i++) k.Sphere(0.05f, Bone, new Vector3(0f, 0.56f + (i * 0.11f), -0.08f), new Vector3(1.2f, 0.7f, 1f), 8, 5);
        for (int i = 0; i < 4; i++)
        {
            float major = 0.25f - (i * 0.02f);
            k.Torus(major, 0.028f, Bone, new Vector3(0f, 1.08f - (i * 0.1f), 0f), default, 14, 4);
        }
        k.RoundedBox(new Vector3(0.44f, 0.13f, 0.22f), 0.05f, Bone, new Vector3(0f, 0.5f, -0.02f));
        foreach (float s in new[] { -1f, 1f })
        {
            // Arms flung up and out, as the current takes them.
            k.Sphere(0.06f, Bone, new Vector3(s * 0.3f, 1.14f, 0f), null, 8, 5);
            k.Cylinder(0.035f, 0.34f, Bone, new Vector3(s * 0.42f, 1.27f, 0f), new Vector3(0f, 0f, -s * 45f), 8);
            k.Sphere(0.05f, Bone, new Vector3(s * 0.54f, 1.4f, 0f), null, 8, 5);
            k.Cylinder(0.03f, 0.32f, Bone, new Vector3(s * 0.6f, 1.56f, 0.02f), new Vector3(0f, 0f, -s * 20f), 8);
            k.Sphere(0.07f, Bone, new Vector3(s * 0.66f, 1.74f, 0.02f), null, 8, 5);
            // Legs.
            k.Cylinder(0.04f, 0.26f, Bone, new Vector3(s * 0.15f, 0.33f, 0f), new Vector3(0f, 0f, -s * 8f), 8);
            k.Sphere(0.05f, Bone, new Vector3(s * 0.17f, 0.2f, 0f), null, 8, 5);
            k.Cylinder(0.035f, 0.2f, Bone, new Vector3(s * 0.18f, 0.1f, 0f), default, 8);
            k.Sphere(0.07f, Bone, new Vector3(s * 0.18f, 0.02f, 0.05f), new Vector3(1f, 0.6f, 1.6f), 8, 5);
        }
        return k.Bake("ZapSkeleton");
    }

    /// <summary>The blue glow behind a skeleton: a flat round halo facing +Z.</summary>
    public static Color HaloColor => Halo;
}
