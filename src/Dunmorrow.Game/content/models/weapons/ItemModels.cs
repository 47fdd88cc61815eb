using System.Numerics;
using Dunmorrow.Engine;
using static Dunmorrow.Game.Content.Models.Weapons.WeaponPalette;

namespace Dunmorrow.Game.Content.Models.Weapons;

/// <summary>The items and rewards: coin piles, repair and medical kits, the fence, the oil barrel and the gem.</summary>
internal static class ItemModels
{
    /// <summary>A pile of gold coins; more coins for the bigger kinds.</summary>
    public static WeaponModel Coins(string name, int stacks, int perStack)
    {
        var k = new ModelKit();
        var spots = new[] { new Vector3(0, 0, 0), new Vector3(0.3f, 0, 0.05f), new Vector3(0.12f, 0, 0.27f) };
        for (int s = 0; s < stacks; s++)
        {
            for (int c = 0; c < perStack - s; c++) Coin(k, spots[s] + new Vector3(0.012f * (c % 2), -0.2f + c * 0.05f, 0), 0f);
        }

        Coin(k, new Vector3(-0.2f, -0.08f, 0.1f), 70f);
        return new WeaponModel(name, [k.Bake(name)]);
    }

    private static void Coin(ModelKit k, Vector3 at, float tilt)
    {
        k.Cylinder(0.15f, 0.045f, Gold, at, new Vector3(tilt, 0, 0), 14);
        k.Cylinder(0.153f, 0.014f, GoldDark, at, new Vector3(tilt, 0, 0), 14, caps: false);
    }

    /// <summary>A red toolbox with a steel handle and a white wrench on its side.</summary>
    public static WeaponModel RepairKit()
    {
        var k = new ModelKit();
        k.Box(new Vector3(0.64f, 0.32f, 0.32f), KitRed, Vector3.Zero);
        k.Box(new Vector3(0.66f, 0.06f, 0.34f), Rgb(160, 20, 16), new Vector3(0, 0.13f, 0));
        foreach (float x in new[] { -0.15f, 0.15f }) k.Cylinder(0.025f, 0.14f, Steel, new Vector3(x, 0.22f, 0), default, 6);
        k.Cylinder(0.03f, 0.34f, Steel, new Vector3(0, 0.29f, 0), new Vector3(0, 0, 90f), 8);
        foreach (float x in new[] { -0.22f, 0.22f }) k.Box(new Vector3(0.06f, 0.07f, 0.02f), Steel, new Vector3(x, 0.08f, 0.165f));
        foreach (float z in new[] { -0.165f, 0.165f })
        {
            k.Box(new Vector3(0.3f, 0.05f, 0.01f), White, new Vector3(0, -0.04f, z), new Vector3(0, 0, 20f));
            k.Torus(0.05f, 0.018f, White, new Vector3(0.15f, 0.01f, z), new Vector3(90f, 0, 0), 12, 4);
        }
        return new WeaponModel("RepairKit", [k.Bake("RepairKit")]);
    }

    /// <summary>A white case with a big red cross on its front and top, and a grey handle.</summary>
    public static WeaponModel MedicalKit()
    {
        var k = new ModelKit();
        k.RoundedBox(new Vector3(0.62f, 0.44f, 0.28f), 0.05f, White, Vector3.Zero);
        k.Box(new Vector3(0.3f, 0.09f, 0.01f), CrossRed, new Vector3(0, 0, 0.145f));
        k.Box(new Vector3(0.09f, 0.3f, 0.01f), CrossRed, new Vector3(0, 0, 0.145f));
        k.Box(new Vector3(0.3f, 0.09f, 0.01f), CrossRed, new Vector3(0, 0, -0.145f));
        k.Box(new Vector3(0.09f, 0.3f, 0.01f), CrossRed, new Vector3(0, 0, -0.145f));
        k.Box(new Vector3(0.2f, 0.01f, 0.07f), CrossRed, new Vector3(0, 0.225f, 0));
        k.Box(new Vector3(0.07f, 0.01f, 0.2f), CrossRed, new Vector3(0, 0.225f, 0));
        k.Cylinder(0.025f, 0.26f, SteelDark, new Vector3(0, 0.3f, 0), new Vector3(0, 0, 90f), 8);
        foreach (float x in new[] { -0.12f, 0.12f }) k.Box(new Vector3(0.04f, 0.09f, 0.04f), SteelDark, new Vector3(x, 0.25f, 0));
        return new WeaponModel("MedicalKit", [k.Bake("MedicalKit")]);
    }

    /// <summary>A stretch of electric fence: two posts with white insulators, three wires and a yellow bolt sign.</summary>
    public static WeaponModel ElecFence()
    {
        var k = new ModelKit();
        foreach (float x in new[] { -0.45f, 0.45f })
        {
            k.Box(new Vector3(0.12f, 1f, 0.12f), FencePost, new Vector3(x, 0, 0));
            k.Box(new Vector3(0.26f, 0.05f, 0.26f), FencePost, new Vector3(x, -0.5f, 0));
            foreach (float y in new[] { -0.15f, 0.1f, 0.35f }) k.Cylinder(0.05f, 0.1f, Insulator, new Vector3(x, y, 0.09f), new Vector3(90f, 0, 0), 8);
        }

        foreach (float y in new[] { -0.15f, 0.1f, 0.35f }) k.Cylinder(0.014f, 1.1f, Steel, new Vector3(0, y, 0.13f), new Vector3(0, 0, 90f), 5);
        var bolt = new List<Vector2>
        {
            new(0.03f, 0.2f), new(0.11f, 0.2f), new(0.03f, 0.04f), new(0.09f, 0.04f),
            new(-0.07f, -0.2f), new(-0.01f, -0.03f), new(-0.08f, -0.03f),
        };
        bolt.Reverse();
        // The sign hangs on the middle wire with a bolt on each face.
        k.Box(new Vector3(0.34f, 0.44f, 0.03f), Black, new Vector3(0, -0.02f, 0.13f));
        k.Extrude(bolt, 0.07f, Bolt, new Vector3(0, -0.02f, 0.13f));
        return new WeaponModel("ElecFence", [k.Bake("ElecFence")]);
    }

    /// <summary>A blue oil drum with ribs and rims, a black lid and a drip of oil.</summary>
    public static WeaponModel OilBarrel()
    {
        var k = new ModelKit();
        k.Cylinder(0.32f, 0.9f, BarrelBlue, Vector3.Zero, default, 18);
        foreach (float y in new[] { -0.16f, 0.16f }) k.Torus(0.32f, 0.02f, BarrelBlueDark, new Vector3(0, y, 0), default, 18, 4);
        foreach (float y in new[] { -0.44f, 0.44f }) k.Torus(0.31f, 0.025f, BarrelBlueDark, new Vector3(0, y, 0), default, 18, 4);
        k.Cylinder(0.29f, 0.02f, Oil, new Vector3(0, 0.45f, 0), default, 16);
        k.Cylinder(0.05f, 0.04f, Steel, new Vector3(0.15f, 0.47f, 0.05f), default, 8);
        k.Box(new Vector3(0.44f, 0.12f, 0.01f), White, new Vector3(0, 0.02f, 0.318f));
        k.Sphere(0.05f, Oil, new Vector3(0.12f, 0.36f, 0.31f), new Vector3(0.8f, 2.2f, 0.6f), 8, 6);
        return new WeaponModel("OilBarrel", [k.Bake("OilBarrel")]);
    }

    /// <summary>The gem of the hard currency: a cut ruby with a pale table.</summary>
    public static WeaponModel Gem()
    {
        var k = new ModelKit();
        k.Frustum(0.32f, 0.2f, 0.14f, Ruby, new Vector3(0, 0.07f, 0), default, 8);
        k.Cylinder(0.2f, 0.005f, RubyLight, new Vector3(0, 0.143f, 0), default, 8);
        k.Cone(0.32f, 0.38f, Ruby, new Vector3(0, -0.19f, 0), new Vector3(180f, 0, 0), 8);
        return new WeaponModel("Bucks", [k.Bake("Bucks")]);
    }

    private static Color Rgb(int r, int g, int b) => ModelKit.Rgb(r, g, b);
}
