using System.Numerics;
using Dunmorrow.Engine;
using static Dunmorrow.Game.Content.Models.Weapons.WeaponPalette;

namespace Dunmorrow.Game.Content.Models.Weapons;

/// <summary>The hand-thrown explosives: grenade, TNT bundle, bomb, cluster bomblet and molotov.</summary>
internal static class ExplosiveModels
{
    /// <summary>Hand weapons are drawn larger than life so they read from the chase camera.</summary>
    public const float HandScale = 1.25f;

    /// <summary>A ribbed olive egg with a steel lever down its side and a brass pin ring.</summary>
    public static WeaponModel Grenade()
    {
        const float r = 0.3f, h = 0.38f;
        var k = new ModelKit();
        k.Sphere(r, Olive, Vector3.Zero, new Vector3(1f, h / r, 1f), 16, 12);
        foreach (float y in new[] { -0.2f, 0f, 0.2f })
        {
            float ring = r * MathF.Sqrt(1f - y * y / (h * h));
            k.Torus(ring, 0.03f, OliveDark, new Vector3(0, y, 0), default, 18, 5);
        }

        foreach (float turn in new[] { 0f, 60f, 120f })
        {
            k.Add(MeshBuilders.Torus(r, 0.026f, 18, 5, OliveDark), ModelKit.Pose(Vector3.Zero, new Vector3(90f, turn, 0f), new Vector3(1f, 1f, h / r)));
        }

        k.Cylinder(0.09f, 0.12f, Steel, new Vector3(0, h + 0.03f, 0));
        k.Box(new Vector3(0.16f, 0.06f, 0.1f), SteelDark, new Vector3(0.04f, h + 0.11f, 0));
        k.Box(new Vector3(0.06f, 0.42f, 0.07f), Steel, new Vector3(r + 0.02f, h - 0.12f, 0), new Vector3(0, 0, 8f));
        k.Torus(0.08f, 0.018f, Brass, new Vector3(-0.13f, h + 0.1f, 0), new Vector3(0, 0, 90f), 14, 5);
        return new WeaponModel("Grenade", [k.Bake("Grenade", HandScale)]);
    }

    /// <summary>Three red sticks taped twice with black tape, pale ends and a lit fuse.</summary>
    public static WeaponModel TNT()
    {
        var k = new ModelKit();
        var sticks = new[] { new Vector3(-0.095f, 0, -0.055f), new Vector3(0.095f, 0, -0.055f), new Vector3(0, 0, 0.11f) };
        foreach (var p in sticks)
        {
            k.Cylinder(0.09f, 0.64f, DynamiteRed, p, default, 12);
            k.Cylinder(0.075f, 0.66f, Fuse, p, default, 12);
        }

        foreach (float y in new[] { -0.17f, 0.17f }) k.Cylinder(0.2f, 0.08f, Tape, new Vector3(0, y, 0.0f), default, 16);
        k.Cylinder(0.018f, 0.22f, Fuse, new Vector3(0.02f, 0.42f, 0.11f), new Vector3(0, 0, -20f), 6);
        k.Sphere(0.05f, Spark, new Vector3(0.06f, 0.53f, 0.11f), null, 8, 6);
        return new WeaponModel("TNT", [k.Bake("TNT", HandScale)]);
    }

    /// <summary>A round bomb: its body (tinted when armed) and, apart, the cap and the lit fuse.</summary>
    public static WeaponModel Bomb()
    {
        var body = MeshBuilders.Sphere(0.34f * HandScale, 18, 12, BombBlack, "Bomb body");
        var k = new ModelKit();
        k.Cylinder(0.11f, 0.1f, BombCap, new Vector3(0, 0.34f, 0), default, 12);
        k.Cylinder(0.022f, 0.2f, Fuse, new Vector3(0.04f, 0.47f, 0), new Vector3(0, 0, -18f), 6);
        k.Sphere(0.055f, Spark, new Vector3(0.08f, 0.58f, 0), null, 8, 6);
        return new WeaponModel("Bomb", [body, k.Bake("Bomb fuse", HandScale)], tinted: true);
    }

    /// <summary>A small orange bomblet with a yellow band and four tail fins.</summary>
    public static WeaponModel Bomblet()
    {
        var k = new ModelKit();
        k.Sphere(0.2f, BombletOrange, Vector3.Zero, new Vector3(1f, 1.15f, 1f), 14, 10);
        k.Torus(0.2f, 0.03f, NukeStripe, Vector3.Zero, default, 16, 5);
        k.Cylinder(0.07f, 0.1f, Black, new Vector3(0, 0.24f, 0), default, 10);
        for (int i = 0; i < 4; i++)
        {
            float a = i * 90f;
            var dir = new Vector3(MathF.Sin(a * Mathf.Deg2Rad), 0, MathF.Cos(a * Mathf.Deg2Rad));
            k.Box(new Vector3(0.02f, 0.14f, 0.12f), Black, dir * 0.12f + new Vector3(0, -0.22f, 0), new Vector3(0, a, 0));
        }

        return new WeaponModel("Cluster", [k.Bake("Cluster", HandScale)]);
    }

    /// <summary>A green bottle with a rag stuffed in its neck, burning at the tip.</summary>
    public static WeaponModel Molotov()
    {
        var k = new ModelKit();
        k.Cylinder(0.14f, 0.4f, Glass, new Vector3(0, -0.12f, 0), default, 16);
        k.Cylinder(0.145f, 0.14f, Rag, new Vector3(0, -0.12f, 0), default, 16, caps: false);
        k.Frustum(0.14f, 0.05f, 0.12f, Glass, new Vector3(0, 0.14f, 0), default, 16);
        k.Cylinder(0.05f, 0.16f, GlassDark, new Vector3(0, 0.28f, 0), default, 10);
        k.Sphere(0.075f, Rag, new Vector3(0, 0.4f, 0), new Vector3(1f, 1.5f, 1f), 10, 8);
        k.Box(new Vector3(0.05f, 0.16f, 0.03f), Rag, new Vector3(0.07f, 0.3f, 0), new Vector3(0, 0, 25f));
        k.Cone(0.085f, 0.24f, Flame, new Vector3(0, 0.58f, 0), default, 10);
        k.Cone(0.045f, 0.15f, FlameCore, new Vector3(0, 0.55f, 0.02f), default, 8);
        return new WeaponModel("Molotov", [k.Bake("Molotov", HandScale)]);
    }
}
