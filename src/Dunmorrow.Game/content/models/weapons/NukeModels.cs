using System.Numerics;
using Dunmorrow.Engine;
using static Dunmorrow.Game.Content.Models.Weapons.WeaponPalette;

namespace Dunmorrow.Game.Content.Models.Weapons;

/// <summary>The falling bombs of the nuke ultimate: nose down, finned tail up.</summary>
internal static class NukeModels
{
    /// <summary>A dark olive finned bomb with yellow stripes and a yellow nose.</summary>
    public static WeaponModel Nuke() => new("Nuke", [Build("Nuke", 1f, NukeBody, NukeStripe, NukeFin, NukeStripe, 2)]);

    /// <summary>The boss's nuke: a third larger, red with three yellow stripes and a black nose.</summary>
    public static WeaponModel BossNuke() => new("BossNuke", [Build("BossNuke", 1.35f, BossRed, NukeStripe, Black, Black, 3)]);

    private static Mesh Build(string name, float s, Color body, Color stripe, Color finColor, Color nose, int stripes)
    {
        var k = new ModelKit();
        float r = 0.42f * s;
        k.Add(MeshBuilders.Capsule(r, 2.1f * s, 16, 5, body), Vector3.Zero);
        k.Sphere(r * 0.62f, nose, new Vector3(0, -1.05f * s + r * 0.5f, 0), null, 14, 8);
        for (int i = 0; i < stripes; i++)
        {
            float y = (-0.45f + 0.5f * i) * s;
            k.Cylinder(r * 1.03f, 0.13f * s, stripe, new Vector3(0, y, 0), default, 16);
        }

        k.Frustum(r, r * 0.45f, 0.45f * s, finColor, new Vector3(0, 1.1f * s, 0), default, 14);
        // Swept-back tail fins: a flat trapezoid (radial, up) turned to each diagonal.
        var fin = new List<Vector2> { new(0f, -0.32f * s), new(0f, 0.3f * s), new(0.36f * s, 0.3f * s), new(0.36f * s, 0.02f * s) };
        for (int i = 0; i < 4; i++)
        {
            float a = i * 90f + 45f;
            var dir = new Vector3(MathF.Sin(a * Mathf.Deg2Rad), 0, MathF.Cos(a * Mathf.Deg2Rad));
            k.Extrude(fin, 0.05f * s, finColor, dir * (r * 0.7f) + new Vector3(0, 1.05f * s, 0), new Vector3(0, a - 90f, 0));
        }

        k.Torus(r * 0.7f + 0.36f * s, 0.03f * s, finColor, new Vector3(0, 1.33f * s, 0), default, 18, 5);
        return k.Bake(name);
    }
}
