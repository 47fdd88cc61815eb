using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.Models.Road.Scenery;

/// <summary>
/// Tunnel sections of both worlds: walls, a ceiling and lights. The Default tunnel is concrete with
/// caution bands and strip lights; the Egypt tunnel is sandstone with painted bands and torches.
/// </summary>
internal static class Tunnels
{
    public const float HalfWidth = 9f;
    public const float Height = 13f;

    private static readonly Color Concrete = new(0.6f, 0.6f, 0.58f);
    private static readonly Color ConcreteDark = new(0.45f, 0.45f, 0.44f);
    private static readonly Color Caution = new(0.98f, 0.78f, 0.1f);
    private static readonly Color Lamp = new(1f, 0.92f, 0.65f);
    private static readonly Color EgyptStone = new(0.86f, 0.7f, 0.46f);
    private static readonly Color EgyptBlue = new(0.15f, 0.38f, 0.72f);
    private static readonly Color Gold = new(0.98f, 0.78f, 0.25f);
    private static readonly Color Flame = new(1f, 0.55f, 0.15f);

    /// <summary>The shell of a section from x0 to x1, with a portal face at x0 when asked.</summary>
    public static Mesh Shell(bool egypt, float x0, float x1, bool portal, int variant)
    {
        var rng = new RandomGenerator((egypt ? 6000 : 5000) + variant * 53);
        var b = new MeshBatch();
        float len = x1 - x0, mid = (x0 + x1) / 2f;
        var wall = egypt ? EgyptStone : Concrete;
        var trim = egypt ? EgyptBlue : Caution;
        PropKit.Shoulders(b, x0, x1, egypt ? new Color(0.75f, 0.62f, 0.42f) : ConcreteDark, posts: false);
        foreach (int side in new[] { -1, 1 })
        {
            b.Box(new Vector3(mid, 0.4f, side * 8f), new Vector3(len, 0.8f, 2f), egypt ? EgyptStone : ConcreteDark);
            for (float x = x0; x < x1; x += 10f)
            {
                b.Box(new Vector3(x + 5f, Height / 2f, side * (HalfWidth + 0.5f)), new Vector3(10.02f, Height, 1f), PropKit.Vary(wall, rng, 0.05f));
                b.Box(new Vector3(x + 5f, 1.6f, side * HalfWidth), new Vector3(10.02f, 0.6f, 0.1f), trim);
                if (egypt) b.Box(new Vector3(x + 5f, 6.5f, side * HalfWidth), new Vector3(10.02f, 0.35f, 0.1f), Gold);
                // Ribs every ten units.
                b.Box(new Vector3(x, Height / 2f, side * (HalfWidth - 0.3f)), new Vector3(0.8f, Height, 0.6f), egypt ? new Color(0.72f, 0.56f, 0.34f) : ConcreteDark);
            }
        }
        b.Box(new Vector3(mid, Height + 0.5f, 0), new Vector3(len, 1f, 2f * HalfWidth + 2f), egypt ? new Color(0.7f, 0.56f, 0.36f) : ConcreteDark);
        for (float x = x0; x < x1; x += 10f)
            b.Box(new Vector3(x, Height - 0.3f, 0), new Vector3(0.8f, 0.6f, 2f * HalfWidth), egypt ? new Color(0.72f, 0.56f, 0.34f) : Concrete);
        Mountain(b, rng, egypt, x0, x1);
        if (portal)
        {
            // A massive face around the opening, so the tunnel reads as cut into the hill.
            var face = egypt ? new Color(0.8f, 0.62f, 0.4f) : new Color(0.5f, 0.47f, 0.43f);
            b.Box(new Vector3(x0 + 1f, 14f, -40f), new Vector3(2f, 28f, 62f), face);
            b.Box(new Vector3(x0 + 1f, 14f, 40f), new Vector3(2f, 28f, 62f), face);
            b.Box(new Vector3(x0 + 1f, Height + 9f, 0), new Vector3(2f, 18f, 18f), face);
            b.Box(new Vector3(x0 + 0.2f, Height + 0.9f, 0), new Vector3(1f, 1.2f, 2f * HalfWidth + 2f), trim);
        }
        return b.Build((egypt ? "Egypt" : "Default") + " tunnel shell " + variant);
    }

    private static readonly Color RockGrey = new(0.5f, 0.5f, 0.47f);
    private static readonly Color RockMoss = new(0.36f, 0.48f, 0.3f);
    private static readonly Color MesaSand = new(0.84f, 0.66f, 0.42f);
    private static readonly Color MesaDark = new(0.74f, 0.55f, 0.34f);

    /// <summary>
    /// The hill the tunnel runs through: stepped masses on both sides and over the roof, flush with the
    /// section's ends, so where a tunnel gives onto open land the camera looking back sees a hillside
    /// with the road coming out of it, not the end of a box.
    /// </summary>
    private static void Mountain(MeshBatch b, RandomGenerator rng, bool egypt, float x0, float x1)
    {
        float len = x1 - x0, mid = (x0 + x1) / 2f;
        var rock = egypt ? MesaSand : RockGrey;
        var dark = egypt ? MesaDark : new Color(0.42f, 0.42f, 0.4f);
        var top = egypt ? new Color(0.9f, 0.74f, 0.5f) : RockMoss;
        b.Box(new Vector3(mid, Height + 6f, 0f), new Vector3(len, 10f, 2f * HalfWidth + 2f), PropKit.Vary(rock, rng, 0.04f));
        b.Box(new Vector3(mid, Height + 11.2f, 0f), new Vector3(len, 0.4f, 2f * HalfWidth + 2f), top);
        foreach (int side in new[] { -1, 1 })
        {
            float z = HalfWidth + 1f;
            float[] widths = [14f, 22f, 30f];
            float[] heights = [Height + 11f, Height + 19f, Height + 27f];
            for (int i = 0; i < widths.Length; i++)
            {
                float h = heights[i] + rng.Range(-2f, 2f);
                var c = PropKit.Vary(i % 2 == 0 ? rock : dark, rng, 0.05f);
                b.Box(new Vector3(mid, h / 2f, side * (z + widths[i] / 2f)), new Vector3(len, h, widths[i]), c);
                b.Box(new Vector3(mid, h + 0.2f, side * (z + widths[i] / 2f)), new Vector3(len, 0.4f, widths[i]), top);
                z += widths[i];
            }
            for (int i = 0; i < 3; i++)
            {
                if (egypt) PropKit.Rock(b, new Vector3(x0 + rng.Range(0f, len), Height + 11f, side * rng.Range(HalfWidth + 4f, HalfWidth + 12f)), rng.Range(2f, 4f), MesaDark, rng);
                else PropKit.Pine(b, new Vector3(x0 + rng.Range(0f, len), Height + 11.4f, side * rng.Range(HalfWidth + 3f, HalfWidth + 13f)), rng.Range(1.2f, 1.8f), rng);
            }
        }
    }

    /// <summary>What glows: strip lights down the ceiling, or torches along the walls.</summary>
    public static Mesh Lights(bool egypt, float x0, float x1)
    {
        var b = new MeshBatch();
        if (!egypt)
        {
            for (float x = x0 + 2.5f; x < x1; x += 5f)
                foreach (int side in new[] { -1, 1 })
                    b.Box(new Vector3(x, Height - 0.15f, side * 3.5f), new Vector3(2.4f, 0.2f, 0.5f), Lamp);
        }
        else
        {
            for (float x = x0 + 5f; x < x1; x += 10f)
                foreach (int side in new[] { -1, 1 })
                {
                    b.Box(new Vector3(x, 4.2f, side * (HalfWidth - 0.3f)), new Vector3(0.3f, 0.9f, 0.3f), Gold);
                    b.Add(Prims.Cone(Flame), new Vector3(x, 5f, side * (HalfWidth - 0.3f)), new Vector3(0.5f, 0.9f, 0.5f));
                }
        }
        return b.Build((egypt ? "Egypt" : "Default") + " tunnel lights");
    }
}
