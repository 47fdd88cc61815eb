using System.Numerics;
using Dunmorrow.Engine;
using static Dunmorrow.Game.Content.Models.Weapons.WeaponPalette;
using static Dunmorrow.Game.Content.Models.Weapons.ExplosiveModels;

namespace Dunmorrow.Game.Content.Models.Weapons;

/// <summary>The weapons that hit without exploding: rock, wrench, darts, plunger, star and the mallet.</summary>
internal static class ThrownToolModels
{
    /// <summary>A lumpy grey rock, speckled light and dark.</summary>
    public static WeaponModel Rock()
    {
        var mesh = MeshBuilders.Sphere(0.32f, 14, 9, RockGrey, "Rock");
        var v = mesh.vertices;
        var colours = mesh.colors32;
        for (int i = 0; i < v.Length; i++)
        {
            var n = Vector3.Normalize(v[i]);
            // A smooth bump field of the direction, so the seam of the sphere stays closed.
            float bump = 0.16f * MathF.Sin(3.1f * n.X + 1.7f * n.Y) + 0.12f * MathF.Sin(2.3f * n.Z - 2.9f * n.Y + 0.5f) + 0.08f * MathF.Sin(4.7f * n.X + 3.9f * n.Z);
            v[i] = n * 0.34f * HandScale * (1f + bump) * new Vector3(1.1f, 0.8f, 0.95f);
            float shade = 0.5f + 0.5f * MathF.Sin(5.3f * n.X + 4.1f * n.Y - 3.7f * n.Z);
            colours[i] = (Color32)Color.Lerp(RockDark, RockGrey, shade);
        }

        mesh.vertices = v;
        mesh.colors32 = colours;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return new WeaponModel("Rock", [mesh]);
    }

    /// <summary>A big steel open-end wrench with a red grip and a ring end.</summary>
    public static WeaponModel Wrench()
    {
        var k = new ModelKit();
        k.Box(new Vector3(0.13f, 0.7f, 0.08f), Steel, Vector3.Zero);
        k.Box(new Vector3(0.17f, 0.36f, 0.12f), Grip, new Vector3(0, -0.13f, 0));
        k.Cylinder(0.17f, 0.09f, Steel, new Vector3(0, 0.44f, 0), new Vector3(90f, 0, 0), 16);
        k.Box(new Vector3(0.1f, 0.22f, 0.09f), Steel, new Vector3(-0.11f, 0.62f, 0), new Vector3(0, 0, 14f));
        k.Box(new Vector3(0.1f, 0.22f, 0.09f), Steel, new Vector3(0.11f, 0.62f, 0), new Vector3(0, 0, -14f));
        k.Torus(0.11f, 0.045f, Steel, new Vector3(0, -0.44f, 0), new Vector3(90f, 0, 0), 16, 6);
        return new WeaponModel("Wrench", [k.Bake("Wrench", HandScale)]);
    }

    /// <summary>Three big darts fanned out: steel needles, bright barrels and wide flights.</summary>
    public static WeaponModel Darts()
    {
        var k = new ModelKit();
        var barrels = new[] { DartRed, DartYellow, DartBlue };
        for (int i = 0; i < 3; i++)
        {
            var dart = new ModelKit();
            dart.Cone(0.03f, 0.26f, Steel, new Vector3(0, 0.5f, 0), default, 6);
            dart.Cylinder(0.06f, 0.34f, barrels[i], new Vector3(0, 0.2f, 0), default, 10);
            dart.Cylinder(0.065f, 0.06f, Black, new Vector3(0, 0.1f, 0), default, 10);
            dart.Cylinder(0.02f, 0.2f, SteelDark, new Vector3(0, -0.06f, 0), default, 6);
            dart.Box(new Vector3(0.3f, 0.26f, 0.012f), barrels[(i + 1) % 3], new Vector3(0, -0.24f, 0));
            dart.Box(new Vector3(0.012f, 0.26f, 0.3f), barrels[(i + 1) % 3], new Vector3(0, -0.24f, 0));
            float tilt = (i - 1) * 24f;
            k.Add(dart.Bake("Dart"), ModelKit.Pose(new Vector3((i - 1) * 0.08f, 0, (i - 1) * 0.05f), new Vector3(0, 0, tilt), Vector3.One));
        }

        return new WeaponModel("Darts", [k.Bake("Darts", HandScale)]);
    }

    /// <summary>A red rubber cup, mouth down, on a wooden handle with a knob.</summary>
    public static WeaponModel Plunger()
    {
        var k = new ModelKit();
        k.Frustum(0.28f, 0.12f, 0.2f, PlungerRed, new Vector3(0, -0.32f, 0), default, 16);
        k.Torus(0.27f, 0.03f, PlungerRed, new Vector3(0, -0.42f, 0), default, 18, 5);
        k.Cylinder(0.045f, 0.72f, Wood, new Vector3(0, 0.12f, 0), default, 10);
        k.Sphere(0.07f, WoodDark, new Vector3(0, 0.5f, 0), null, 10, 6);
        return new WeaponModel("Plunger", [k.Bake("Plunger", HandScale)]);
    }

    /// <summary>A four-pointed steel star with a dark hub, flat in its XY plane.</summary>
    public static WeaponModel NinjaStar()
    {
        var outline = new List<Vector2>();
        for (int i = 0; i < 8; i++)
        {
            // Clockwise from the top: points at the corners of the cross, notches between them.
            float a = -i * MathF.PI / 4f + MathF.PI / 2f;
            float radius = i % 2 == 0 ? 0.42f : 0.11f;
            outline.Add(new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius));
        }

        var k = new ModelKit();
        k.Extrude(outline, 0.04f, Steel, Vector3.Zero);
        k.Cylinder(0.08f, 0.06f, SteelDark, Vector3.Zero, new Vector3(90f, 0, 0), 12);
        k.Cylinder(0.035f, 0.065f, Black, Vector3.Zero, new Vector3(90f, 0, 0), 10);
        return new WeaponModel("NinjaStar", [k.Bake("NinjaStar", HandScale)]);
    }

    /// <summary>The big hammer: a steel head with gold bands on a leather-wrapped wooden handle.</summary>
    public static WeaponModel Mallet()
    {
        var k = new ModelKit();
        k.RoundedBox(new Vector3(0.56f, 0.32f, 0.32f), 0.05f, HammerHead, new Vector3(0, 0.42f, 0));
        foreach (float x in new[] { -0.2f, 0.2f }) k.Box(new Vector3(0.05f, 0.34f, 0.34f), Gold, new Vector3(x, 0.42f, 0));
        k.Cylinder(0.05f, 0.78f, Wood, new Vector3(0, -0.1f, 0), default, 10);
        k.Cylinder(0.06f, 0.3f, Leather, new Vector3(0, -0.3f, 0), default, 10);
        k.Sphere(0.075f, Gold, new Vector3(0, -0.5f, 0), null, 10, 6);
        return new WeaponModel("Mallet", [k.Bake("Mallet")]);
    }
}
