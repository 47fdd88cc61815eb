using System.Numerics;
using Dunmorrow.Engine;
using static Dunmorrow.Game.Content.Models.ModelKit;

namespace Dunmorrow.Game.Content.Models.Bears;

/// <summary>
/// The bears' rides, built facing +z on the ground: the default world's red dirt bike, the Egypt
/// world's sand-and-turquoise desert bike with balloon tyres, the sidecar pod (plain or the nurse's
/// white one with its red cross), the crates they carry, the TNT bundle of a kamikaze and the rock
/// a thrower throws. The seat top is at <see cref="SeatHeight"/>.
/// </summary>
public static class BearBikes
{
    public const float WheelRadius = 0.3f;
    public const float SeatHeight = 0.8f;
    public static readonly Vector3 SeatPoint = new(0f, SeatHeight, -0.1f);
    public static readonly Vector3 FrontWheel = new(0f, WheelRadius, 0.64f);
    public static readonly Vector3 RearWheel = new(0f, WheelRadius, -0.6f);

    private static readonly Color Tire = Rgb(26, 26, 28);
    private static readonly Color Chrome = Rgb(200, 204, 212);
    private static readonly Color Dark = Rgb(40, 40, 46);
    private static readonly Color Seat = Rgb(30, 24, 22);
    private static readonly Color Lamp = Rgb(255, 240, 170);

    public static readonly Lazy<Mesh> DefaultBody = new(() => Levels(level => Body(Rgb(220, 40, 30), Rgb(250, 250, 250), false, level), "Bear bike default"));
    public static readonly Lazy<Mesh> EgyptBody = new(() => Levels(level => Body(Rgb(226, 190, 120), Rgb(20, 160, 170), true, level), "Bear bike egypt"));
    public static readonly Lazy<Mesh> Wheel = new(() => Levels(level => WheelKit(WheelRadius, 0.12f, Rgb(180, 180, 186), level), "Bear bike wheel"));
    public static readonly Lazy<Mesh> BalloonWheel = new(() => Levels(level => WheelKit(WheelRadius, 0.2f, Rgb(250, 196, 30), level), "Bear bike balloon wheel"));
    public static readonly Lazy<Mesh> Sidecar = new(() => Levels(level => SidecarKit(Rgb(40, 110, 200), Rgb(250, 250, 250), false, level), "Bear sidecar"));
    public static readonly Lazy<Mesh> NurseSidecar = new(() => Levels(level => SidecarKit(Rgb(248, 248, 246), Rgb(220, 30, 40), true, level), "Bear sidecar nurse"));
    public static readonly Lazy<Mesh> Crate = new(() => CrateKit(Rgb(190, 130, 64), Rgb(120, 76, 34), false).Bake("Bear crate"));
    public static readonly Lazy<Mesh> MedicalCrate = new(() => CrateKit(Rgb(250, 250, 250), Rgb(220, 30, 40), true).Bake("Bear medical crate"));
    public static readonly Lazy<Mesh> TntBundle = new(() => TntKit().Bake("Bear TNT bundle"));
    public static readonly Lazy<Mesh> Rock = new(() => new ModelKit()
        .Sphere(0.18f, Rgb(128, 122, 116), Vector3.Zero, new Vector3(1f, 0.85f, 0.95f), 10, 7)
        .Sphere(0.1f, Rgb(96, 92, 88), new Vector3(0.09f, 0.05f, 0.04f), null, 8, 5)
        .Sphere(0.09f, Rgb(150, 144, 136), new Vector3(-0.08f, -0.04f, 0.06f), null, 8, 5)
        .Bake("Bear rock"));
    public static readonly Lazy<Mesh> Orb = new(() => new ModelKit().Sphere(0.12f, Rgb(120, 220, 255), Vector3.Zero).Bake("Bear orb"));

    /// <summary>A ride with its coarse version, drawn from the figure's distance on (a bike, its wheels
    /// and its sidecar coarsen together with the bear on them).</summary>
    private static Mesh Levels(Func<int, ModelKit> kit, string name)
        => ModelKit.WithLowDetail(level => kit(level).Bake(level == 0 ? name : name + " LOD" + level), BearFigure.LowDetailFrom);

    /// <summary>Segments of a round part as modelled (level 0) and in the coarse version.</summary>
    private static int Lod(int level, int full, int coarse) => level == 0 ? full : coarse;

    private static ModelKit Body(Color paint, Color trim, bool desert, int level)
    {
        var k = new ModelKit();
        // Rounded edges in the coarse version: one step of rounding for the tank; the smaller roundings
        // (5 cm and less) round off about a centimetre, under a pixel from there, so those are boxes.
        void Rounded(Vector3 size, float radius, Color color, Vector3 at, Vector3 euler = default)
        {
            if (level == 0) k.RoundedBox(size, radius, color, at, euler, 2);
            else if (radius > 0.05f) k.RoundedBox(size, radius, color, at, euler, 1);
            else k.Box(size, color, at, euler);
        }
        // Frame rails from the fork to the rear axle, the engine block under the tank.
        k.Box(new Vector3(0.08f, 0.08f, 1.0f), Dark, new Vector3(0f, 0.52f, 0.02f), new Vector3(-8f, 0, 0));
        Rounded(new Vector3(0.3f, 0.26f, 0.34f), 0.05f, Dark, new Vector3(0f, 0.42f, 0.08f));
        k.Cylinder(0.05f, 0.34f, Chrome, new Vector3(0f, 0.42f, 0.08f), new Vector3(0, 0, 90f), Lod(level, 10, 6));
        // Tank, seat and the tail with its fender.
        Rounded(new Vector3(0.34f, 0.2f, 0.42f), 0.08f, paint, new Vector3(0f, 0.78f, 0.3f), new Vector3(-8f, 0, 0));
        k.Box(new Vector3(0.06f, 0.205f, 0.3f), trim, new Vector3(0f, 0.785f, 0.3f), new Vector3(-8f, 0, 0));
        Rounded(new Vector3(0.3f, 0.08f, 0.52f), 0.035f, Seat, new Vector3(0f, SeatHeight - 0.04f, -0.12f));
        Rounded(new Vector3(0.26f, 0.1f, 0.36f), 0.04f, paint, new Vector3(0f, 0.68f, -0.5f), new Vector3(12f, 0, 0));
        k.Box(new Vector3(0.2f, 0.04f, 0.5f), paint, new Vector3(0f, 0.66f, 0.62f), new Vector3(8f, 0, 0));
        // Fork, handlebars with grips, the headlight and number plate.
        foreach (int s in new[] { -1, 1 })
        {
            k.Cylinder(0.03f, 0.62f, Chrome, new Vector3(s * 0.09f, 0.62f, 0.56f), new Vector3(-18f, 0, 0), Lod(level, 8, 4));
            k.Cylinder(0.03f, 0.12f, Seat, new Vector3(s * 0.33f, 1.04f, 0.44f), new Vector3(0, 0, 90f), Lod(level, 8, 4));
        }
        k.Cylinder(0.022f, 0.62f, Chrome, new Vector3(0f, 1.04f, 0.44f), new Vector3(0, 0, 90f), Lod(level, 8, 4));
        k.Cylinder(0.09f, 0.06f, Lamp, new Vector3(0f, 0.86f, 0.68f), new Vector3(90f, 0, 0), Lod(level, 12, 6));
        k.Box(new Vector3(0.26f, 0.2f, 0.03f), trim, new Vector3(0f, 0.9f, 0.64f), new Vector3(-18f, 0, 0));
        // Exhaust along the right.
        k.Cylinder(0.045f, 0.7f, Chrome, new Vector3(0.2f, 0.42f, -0.32f), new Vector3(80f, 0, 0), Lod(level, 10, 6));
        if (desert)
        {
            // Desert kit: a striped cloth over the seat, a gold sun disc on the plate, jerry can.
            k.Box(new Vector3(0.34f, 0.02f, 0.3f), trim, new Vector3(0f, SeatHeight + 0.005f, -0.28f));
            k.Box(new Vector3(0.34f, 0.022f, 0.05f), Rgb(250, 250, 240), new Vector3(0f, SeatHeight + 0.006f, -0.28f));
            k.Cylinder(0.07f, 0.02f, Rgb(250, 196, 30), new Vector3(0f, 0.9f, 0.66f), new Vector3(72f, 0, 0), Lod(level, 14, 6));
            Rounded(new Vector3(0.12f, 0.2f, 0.18f), 0.02f, Rgb(60, 110, 60), new Vector3(-0.22f, 0.68f, -0.5f));
        }
        else
        {
            k.Cylinder(0.06f, 0.02f, Dark, new Vector3(0f, 0.9f, 0.66f), new Vector3(72f, 0, 0), Lod(level, 12, 6));
        }
        return k;
    }

    /// <summary>The tyre with its hub and spoke. The coarse version leaves out the tread's knobs (dark
    /// on the dark tyre, a pixel high from its distance) and takes the middle of their outline instead:
    /// a tyre a centimetre bigger.</summary>
    private static ModelKit WheelKit(float radius, float width, Color hub, int level)
    {
        var k = new ModelKit();
        k.Add(MeshBuilders.Cylinder(level == 0 ? radius : radius + 0.01f, width, Lod(level, 16, 8), true, Tire), Vector3.Zero, new Vector3(0, 0, 90f));
        k.Cylinder(radius * 0.5f, width + 0.02f, hub, Vector3.Zero, new Vector3(0, 0, 90f), Lod(level, 12, 6));
        k.Box(new Vector3(width + 0.03f, 0.04f, radius * 1.3f), Chrome, Vector3.Zero);
        if (level > 0) return k;
        // Knobs on the tread read as a dirt tyre.
        for (int i = 0; i < 10; i++)
        {
            float a = i / 10f * MathF.Tau;
            k.Box(new Vector3(width * 0.9f, 0.04f, 0.05f), Tire, new Vector3(0f, MathF.Cos(a) * radius, MathF.Sin(a) * radius), new Vector3(-a * 180f / MathF.PI, 0, 0));
        }
        return k;
    }

    /// <summary>The pod beside the bike (on +x), with its own wheel, a seat and a mounting arm.</summary>
    private static ModelKit SidecarKit(Color paint, Color trim, bool nurse, int level)
    {
        var k = new ModelKit();
        k.Sphere(0.5f, paint, new Vector3(0.72f, 0.5f, 0.05f), new Vector3(0.58f, 0.42f, 1.2f), Lod(level, 16, 10), Lod(level, 10, 6));
        k.Box(new Vector3(0.6f, 0.04f, 0.12f), trim, new Vector3(0.72f, 0.7f, 0.55f));
        k.Box(new Vector3(0.5f, 0.05f, 0.06f), Chrome, new Vector3(0.36f, 0.4f, 0f));
        k.Add(MeshBuilders.Cylinder(0.24f, 0.12f, Lod(level, 14, 8), true, Tire), new Vector3(1.02f, 0.24f, 0f), new Vector3(0, 0, 90f));
        if (nurse)
        {
            k.Box(new Vector3(0.03f, 0.2f, 0.06f), trim, new Vector3(1.01f, 0.55f, 0.1f));
            k.Box(new Vector3(0.03f, 0.06f, 0.2f), trim, new Vector3(1.01f, 0.55f, 0.1f));
        }
        else
        {
            k.Box(new Vector3(0.02f, 0.08f, 0.9f), trim, new Vector3(1.0f, 0.55f, 0.05f));
        }
        return k;
    }

    private static ModelKit CrateKit(Color wood, Color band, bool medical)
    {
        var k = new ModelKit();
        k.Box(new Vector3(0.5f, 0.5f, 0.5f), wood, Vector3.Zero);
        if (medical)
        {
            foreach (var face in new[] { new Vector3(0, 0, 0.252f), new Vector3(0, 0, -0.252f), new Vector3(0.252f, 0, 0), new Vector3(-0.252f, 0, 0), new Vector3(0, 0.252f, 0) })
            {
                bool side = MathF.Abs(face.X) > 0.1f, top = face.Y > 0.1f;
                var thin = side ? new Vector3(0.01f, 0.3f, 0.1f) : top ? new Vector3(0.1f, 0.01f, 0.3f) : new Vector3(0.1f, 0.3f, 0.01f);
                var wide = side ? new Vector3(0.01f, 0.1f, 0.3f) : top ? new Vector3(0.3f, 0.01f, 0.1f) : new Vector3(0.3f, 0.1f, 0.01f);
                k.Box(thin, band, face);
                k.Box(wide, band, face);
            }
        }
        else
        {
            foreach (int s in new[] { -1, 1 })
            {
                k.Box(new Vector3(0.52f, 0.06f, 0.52f), band, new Vector3(0, s * 0.2f, 0));
                k.Box(new Vector3(0.06f, 0.52f, 0.52f), band, new Vector3(s * 0.2f, 0, 0));
            }
            k.Box(new Vector3(0.08f, 0.3f, 0.01f), Rgb(30, 30, 30), new Vector3(0, 0, 0.253f), new Vector3(0, 0, 45f));
            k.Box(new Vector3(0.08f, 0.3f, 0.01f), Rgb(30, 30, 30), new Vector3(0, 0, 0.253f), new Vector3(0, 0, -45f));
        }
        return k;
    }

    private static ModelKit TntKit()
    {
        var k = new ModelKit();
        for (int i = 0; i < 3; i++)
            k.Cylinder(0.06f, 0.36f, Rgb(222, 30, 22), new Vector3(-0.12f + i * 0.12f, 0f, 0f), default, 10);
        k.Cylinder(0.19f, 0.05f, Rgb(30, 30, 34), new Vector3(0, 0.08f, 0), default, 12);
        k.Cylinder(0.19f, 0.05f, Rgb(30, 30, 34), new Vector3(0, -0.08f, 0), default, 12);
        k.Cylinder(0.012f, 0.16f, Rgb(244, 232, 200), new Vector3(0, 0.26f, 0), new Vector3(0, 0, 15f), 6);
        return k;
    }
}
