using System.Numerics;
using Dunmorrow.Engine;
using static Dunmorrow.Game.Content.Models.ModelKit;

namespace Dunmorrow.Game.Content.Models.Weapons;

/// <summary>
/// The two swung mallets, in the frame of the hand that swings them: the handle runs from the hand (the
/// origin) back along −X, so with the mallet placed ahead of a boarded bear the head comes down on the
/// bear's head; the head's striking face looks down (−Y) when the handle is level. The ordinary one is a
/// big carnival mallet of wood with red bands; the Thor hammer a steel block with gold bands and glowing
/// blue runes on a leather-wrapped haft.
/// </summary>
public static class MalletModels
{
    /// <summary>How far from the hand the head's centre sits.</summary>
    public const float Reach = 4.25f;

    private static readonly Color WoodHead = Rgb(214, 160, 96);
    private static readonly Color WoodEnd = Rgb(236, 196, 136);
    private static readonly Color BandRed = Rgb(214, 34, 30);
    private static readonly Color Haft = Rgb(150, 96, 48);
    private static readonly Color GripBlue = Rgb(40, 70, 170);
    private static readonly Color HammerSteel = Rgb(150, 162, 184);
    private static readonly Color HammerDark = Rgb(84, 92, 112);
    private static readonly Color Gold = Rgb(255, 200, 40);
    private static readonly Color Rune = Rgb(120, 220, 255);
    private static readonly Color Leather = Rgb(96, 52, 28);

    private static readonly Lazy<Mesh> small = new(BuildSmall);
    private static readonly Lazy<Mesh> big = new(BuildBig);

    public static Mesh Small => small.Value;

    public static Mesh Big => big.Value;

    private static Mesh BuildSmall()
    {
        var k = new ModelKit();
        var along = new Vector3(0f, 0f, 90f);
        k.Cylinder(0.075f, 3.9f, Haft, new Vector3(-1.95f, 0f, 0f), along, 10);
        k.Cylinder(0.105f, 0.7f, GripBlue, new Vector3(-0.3f, 0f, 0f), along, 10);
        k.Sphere(0.13f, BandRed, new Vector3(0.02f, 0f, 0f), null, 10, 6);
        var head = new Vector3(-Reach, 0f, 0f);
        k.Cylinder(0.42f, 1.0f, WoodHead, head, default, 18);
        k.Cylinder(0.435f, 0.12f, BandRed, head + new Vector3(0f, 0.36f, 0f), default, 18);
        k.Cylinder(0.435f, 0.12f, BandRed, head + new Vector3(0f, -0.36f, 0f), default, 18);
        k.Cylinder(0.38f, 0.04f, WoodEnd, head + new Vector3(0f, 0.51f, 0f), default, 18);
        k.Cylinder(0.38f, 0.04f, WoodEnd, head + new Vector3(0f, -0.51f, 0f), default, 18);
        return k.Bake("Mallet");
    }

    private static Mesh BuildBig()
    {
        var k = new ModelKit();
        var along = new Vector3(0f, 0f, 90f);
        k.Cylinder(0.09f, 3.8f, Leather, new Vector3(-1.9f, 0f, 0f), along, 10);
        for (int i = 0; i < 6; i++) k.Torus(0.1f, 0.03f, Gold, new Vector3(-0.2f - (i * 0.55f), 0f, 0f), along, 12, 4);
        k.Sphere(0.16f, Gold, new Vector3(0.05f, 0f, 0f), null, 10, 6);
        var head = new Vector3(-Reach, 0f, 0f);
        k.RoundedBox(new Vector3(0.95f, 1.45f, 0.95f), 0.1f, HammerSteel, head);
        k.Box(new Vector3(1.0f, 0.16f, 1.0f), Gold, head + new Vector3(0f, 0.46f, 0f));
        k.Box(new Vector3(1.0f, 0.16f, 1.0f), Gold, head + new Vector3(0f, -0.46f, 0f));
        k.Box(new Vector3(1.02f, 0.2f, 1.02f), HammerDark, head);
        // The runes on both faces across the swing, where the camera sees them.
        foreach (float z in new[] { -0.49f, 0.49f })
        {
            k.Box(new Vector3(0.1f, 0.5f, 0.03f), Rune, head + new Vector3(0f, 0.15f, z));
            k.Box(new Vector3(0.34f, 0.08f, 0.03f), Rune, head + new Vector3(0f, 0.28f, z), new Vector3(0f, 0f, 25f));
            k.Box(new Vector3(0.34f, 0.08f, 0.03f), Rune, head + new Vector3(0f, 0.02f, z), new Vector3(0f, 0f, -25f));
        }
        return k.Bake("ThorHammer");
    }
}
