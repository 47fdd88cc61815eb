/*
 * Appends simple scenery shapes to a MeshBatch that the caller owns and turns into a mesh itself.
 * Positions use y as up and x along the road, and a prop's `at` is the ground point it stands on,
 * so each part is lifted by about half its own height. Random variation comes only from the
 * generator passed in: the same seed gives the same prop only while the number and order of draws
 * stay the same, so adding a draw also shifts whatever is drawn later from that generator.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Models;

namespace Dunmorrow.Game.Content.Models.Road;

/// <summary>Roadside props drawn into a batch: chunky, low-poly, in warm saturated colours.</summary>
internal static class PropKit
{
    public static readonly Color Gravel = new(0.62f, 0.56f, 0.46f);
    public static readonly Color Bark = new(0.45f, 0.29f, 0.16f);
    public static readonly Color Leaf = new(0.3f, 0.62f, 0.2f);
    public static readonly Color PineGreen = new(0.16f, 0.42f, 0.22f);
    public static readonly Color FenceWhite = new(0.95f, 0.93f, 0.88f);
    public static readonly Color BarnRed = new(0.78f, 0.16f, 0.1f);
    public static readonly Color Hay = new(0.93f, 0.75f, 0.3f);
    public static readonly Color Sandstone = new(0.9f, 0.75f, 0.5f);
    public static readonly Color Stone = new(0.56f, 0.53f, 0.5f);
    public static readonly Color Reflector = new(1f, 0.45f, 0.1f);

    private static Quaternion Yaw(float degrees) => QuaternionExt.Euler(0f, degrees, 0f);

    /// <summary>Colour varied by up to ±amount in brightness, so repeated props do not look stamped.</summary>
    public static Color Vary(Color c, RandomGenerator rng, float amount = 0.08f)
    {
        // A single factor scales the three channels, which keeps the hue. The clamp matters for
        // bright colours: FenceWhite's red of 0.95 at k = 1.08 gives 1.026 and is cut to 1. Alpha
        // is not carried over from the input.
        float k = 1f + rng.Range(-amount, amount);
        return new Color(Math.Clamp(c.r * k, 0f, 1f), Math.Clamp(c.g * k, 0f, 1f), Math.Clamp(c.b * k, 0f, 1f));
    }

    /// <summary>Gravel shoulders and orange-topped marker posts along both road edges.</summary>
    public static void Shoulders(MeshBatch b, float x0, float x1, Color gravel, bool posts = true)
    {
        float len = x1 - x0;
        foreach (int side in new[] { -1, 1 })
        {
            // Centred at 6.9 and 1.8 wide, the strip covers 6.0 to 7.8 from the centre line. It
            // starts at the asphalt's edge and overlaps the land, which begins at 7.5. Its top at
            // 0.03 lies just above the asphalt at 0.02.
            b.Box(new Vector3(x0 + len / 2f, 0.015f, side * 6.9f), new Vector3(len, 0.03f, 1.8f), gravel);
            if (!posts) continue;
            // Starting half a gap in keeps the 10-unit rhythm across a join when the length is a
            // multiple of 10: from 0 to 40 the posts stand at 5, 15, 25 and 35, and the next
            // stretch begins at 45.
            for (float x = x0 + 5f; x < x1; x += 10f)
            {
                b.Box(new Vector3(x, 0.45f, side * 7.4f), new Vector3(0.14f, 0.9f, 0.14f), FenceWhite);
                // Slightly thicker than the post (0.16 against 0.14), so the orange faces stand
                // outside the white ones instead of flickering with them.
                b.Box(new Vector3(x, 0.8f, side * 7.4f), new Vector3(0.16f, 0.16f, 0.16f), Reflector);
            }
        }
    }

    /// <summary>
    /// The trunk reaches 2.4 × scale and the main crown starts at about 1.9 × scale, so the two
    /// overlap. The smaller, off-centre crown varies the already varied leaf colour, which keeps
    /// both crowns close in tone.
    /// </summary>
    public static void Tree(MeshBatch b, Vector3 at, float scale, RandomGenerator rng)
    {
        b.Add(Prims.Cylinder(Vary(Bark, rng)), at + new Vector3(0, 1.2f * scale, 0), new Vector3(0.45f * scale, 2.4f * scale, 0.45f * scale));
        var leaf = Vary(Leaf, rng, 0.15f);
        b.Add(Prims.Sphere(leaf), at + new Vector3(0, 3.2f * scale, 0), new Vector3(3f * scale, 2.6f * scale, 3f * scale));
        b.Add(Prims.Sphere(Vary(leaf, rng)), at + new Vector3(0.6f * scale, 4.2f * scale, 0.3f * scale), new Vector3(2f * scale, 1.8f * scale, 2f * scale));
    }

    public static void Pine(MeshBatch b, Vector3 at, float scale, RandomGenerator rng)
    {
        b.Add(Prims.Cylinder(Bark), at + new Vector3(0, 0.8f * scale, 0), new Vector3(0.4f * scale, 1.6f * scale, 0.4f * scale));
        var green = Vary(PineGreen, rng, 0.15f);
        for (int i = 0; i < 3; i++)
        {
            // Tiers narrow from 2.8 to 2.1 to 1.4 and rise by 1.4 each. As each cone is 2.2 high,
            // neighbours overlap by 0.8 (all times scale) and no gap shows between them.
            float w = (2.8f - i * 0.7f) * scale;
            b.Add(Prims.Cone(green), at + new Vector3(0, (2.2f + i * 1.4f) * scale, 0), new Vector3(w, 2.2f * scale, w));
        }
    }

    public static void Bush(MeshBatch b, Vector3 at, float scale, RandomGenerator rng)
        => b.Add(Prims.Sphere(Vary(new Color(0.26f, 0.52f, 0.18f), rng, 0.15f)), at + new Vector3(0, 0.5f * scale, 0), new Vector3(1.8f * scale, 1.2f * scale, 1.6f * scale));

    public static void Rock(MeshBatch b, Vector3 at, float size, Color color, RandomGenerator rng)
    {
        // Six draws are made in a fixed order: three angles, then width, height and colour.
        // Reordering these expressions changes the rocks a given seed produces.
        var rot = QuaternionExt.Euler(rng.Range(-15f, 15f), rng.Range(0f, 90f), rng.Range(-15f, 15f));
        b.Box(at + new Vector3(0, size * 0.35f, 0), new Vector3(size * rng.Range(0.9f, 1.4f), size * rng.Range(0.6f, 0.9f), size), rot, Vary(color, rng, 0.12f));
    }

    /// <summary>Posts every 2.5 units and two rails, from x0 to x1 at z.</summary>
    public static void Fence(MeshBatch b, float x0, float x1, float z, Color color)
    {
        // The first post stands half a gap in, so fences laid end to end keep their 2.5 spacing
        // when the length is a multiple of 2.5: 0 to 10 gives 1.25, 3.75, 6.25 and 8.75.
        for (float x = x0 + 1.25f; x < x1; x += 2.5f) b.Box(new Vector3(x, 0.6f, z), new Vector3(0.16f, 1.2f, 0.16f), color);
        float len = x1 - x0;
        b.Box(new Vector3(x0 + len / 2f, 0.95f, z), new Vector3(len, 0.12f, 0.08f), color);
        b.Box(new Vector3(x0 + len / 2f, 0.55f, z), new Vector3(len, 0.12f, 0.08f), color);
    }

    /// <summary>A steel guard rail on short posts.</summary>
    public static void GuardRail(MeshBatch b, float x0, float x1, float z)
    {
        var steel = new Color(0.78f, 0.8f, 0.82f);
        for (float x = x0 + 1f; x < x1; x += 4f) b.Box(new Vector3(x, 0.4f, z), new Vector3(0.15f, 0.8f, 0.15f), new Color(0.5f, 0.5f, 0.52f));
        b.Box(new Vector3((x0 + x1) / 2f, 0.7f, z), new Vector3(x1 - x0, 0.3f, 0.1f), steel);
    }

    public static void TelegraphPole(MeshBatch b, Vector3 at)
    {
        var wood = new Color(0.4f, 0.28f, 0.18f);
        b.Box(at + new Vector3(0, 4f, 0), new Vector3(0.25f, 8f, 0.25f), wood);
        b.Box(at + new Vector3(0, 7.4f, 0), new Vector3(0.2f, 0.2f, 2.2f), wood);
    }

    public static void Barn(MeshBatch b, Vector3 at, float yaw)
    {
        var rot = Yaw(yaw);
        // Turns a barn-local offset by the yaw before moving it to `at`. Box parts also need `rot`
        // themselves, or they would sit in the right place but face the wrong way.
        Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), rot);
        b.Box(P(0, 3f, 0), new Vector3(10f, 6f, 8f), rot, BarnRed);
        var roof = new Color(0.35f, 0.3f, 0.3f);
        // The pitch is the right-hand factor, so it applies before the yaw and the slope stays
        // fixed to the barn. Each panel reaches about 2.7 × cos 35° = 2.2 from its centre, so the
        // two meet at the ridge over z = 0.
        b.Box(P(0, 7.1f, -2.2f), new Vector3(10.6f, 0.4f, 5.4f), rot * QuaternionExt.Euler(-35f, 0, 0), roof);
        b.Box(P(0, 7.1f, 2.2f), new Vector3(10.6f, 0.4f, 5.4f), rot * QuaternionExt.Euler(35f, 0, 0), roof);
        // The white frame ends at x = 5.07, just outside the wall at 5. The smaller red door ends
        // at 5.1, in front of the frame, leaving a white border visible.
        b.Box(P(5.02f, 2.2f, 0), new Vector3(0.1f, 4.4f, 3.6f), rot, FenceWhite);
        b.Box(P(5.05f, 2.2f, 0), new Vector3(0.1f, 3.8f, 3f), rot, new Color(0.6f, 0.1f, 0.08f));
        b.Add(Prims.Cylinder(new Color(0.75f, 0.76f, 0.78f)), P(-2f, 6f, 6.5f), new Vector3(3.2f, 12f, 3.2f));
        b.Add(Prims.Sphere(new Color(0.6f, 0.62f, 0.66f)), P(-2f, 12f, 6.5f), new Vector3(3.2f, 2f, 3.2f));
    }

    /// <summary>
    /// The 90° roll lays the cylinder on its side, so the lift of 0.8 is its radius, half of 1.6.
    /// </summary>
    public static void HayBale(MeshBatch b, Vector3 at, float yaw)
        => b.Add(Prims.Cylinder(Hay), at + new Vector3(0, 0.8f, 0), QuaternionExt.Euler(0, yaw, 90f), new Vector3(1.6f, 1.4f, 1.6f));

    public static void Palm(MeshBatch b, Vector3 at, float scale, RandomGenerator rng)
    {
        var trunk = new Color(0.55f, 0.4f, 0.25f);
        float lean = rng.Range(-12f, 12f), dir = rng.Range(0f, 360f);
        var tilt = QuaternionExt.Euler(0, dir, lean);
        var top = at;
        // Stacks five segments, with `top` carrying the end of one to the start of the next. The
        // lean grows from 1 to 2 times its base value, so a 12° palm ends at 24° and the trunk
        // curves. Segments are 1.35 long but step by 1.3, which hides the joints, and their width
        // tapers to 68%.
        for (int i = 0; i < 5; i++)
        {
            var seg = Vector3.Transform(new Vector3(0, 1.3f * scale, 0), QuaternionExt.Euler(0, dir, lean * (1f + i * 0.25f)));
            b.Add(Prims.Cylinder(Vary(trunk, rng)), top + seg * 0.5f, tilt, new Vector3(0.45f * scale * (1f - i * 0.08f), 1.35f * scale, 0.45f * scale * (1f - i * 0.08f)));
            top += seg;
        }
        var frond = Vary(new Color(0.25f, 0.6f, 0.18f), rng, 0.12f);
        for (int i = 0; i < 7; i++)
        {
            // Seven fronds lie about 51.4° apart. The jitter of ±10° still leaves at least 31°
            // between neighbours.
            float a = i * 360f / 7f + rng.Range(-10f, 10f);
            // Droop is applied first, then the turn round the trunk, so each frond hangs outward
            // in its own direction. The offset below uses the turn alone and places the inner end
            // almost over the trunk's axis.
            var r = QuaternionExt.Euler(0, a, 0) * QuaternionExt.Euler(0, 0, -28f);
            var off = Vector3.Transform(new Vector3(1.5f * scale, -0.3f * scale, 0), QuaternionExt.Euler(0, a, 0));
            b.Box(top + off, new Vector3(3.4f * scale, 0.12f * scale, 0.7f * scale), r, frond);
        }
        b.Add(Prims.Sphere(new Color(0.45f, 0.3f, 0.15f)), top, new Vector3(0.7f * scale));
    }

    public static void Cactus(MeshBatch b, Vector3 at, float scale, RandomGenerator rng)
    {
        var green = Vary(new Color(0.3f, 0.55f, 0.25f), rng, 0.12f);
        b.Add(Prims.Cylinder(green), at + new Vector3(0, 1.6f * scale, 0), new Vector3(0.6f * scale, 3.2f * scale, 0.6f * scale));
        b.Add(Prims.Sphere(green), at + new Vector3(0, 3.2f * scale, 0), new Vector3(0.6f * scale));
        float s = rng.Value > 0.5f ? 1f : -1f;
        // The arm starts inside the trunk, 0.15 from its axis against a radius of 0.3. The upright
        // part begins at the arm's centre height, so the elbow is closed. `s` mirrors both parts
        // together.
        b.Add(Prims.Cylinder(green), at + new Vector3(0, 1.6f * scale, 0.55f * s * scale), QuaternionExt.Euler(90f, 0, 0), new Vector3(0.4f * scale, 0.8f * scale, 0.4f * scale));
        b.Add(Prims.Cylinder(green), at + new Vector3(0, 2.2f * scale, 0.9f * s * scale), new Vector3(0.4f * scale, 1.2f * scale, 0.4f * scale));
    }

    public static void Column(MeshBatch b, Vector3 at, float height, bool toppled, RandomGenerator rng)
    {
        var c = Vary(Sandstone, rng, 0.06f);
        // A fallen column is the shaft alone, resting on its radius of 0.7, and takes one more
        // draw than a standing one. Standing, base and capital add 0.6 each, so a height of 5
        // reaches 6.2.
        if (toppled)
        {
            float yaw = rng.Range(0f, 180f);
            b.Add(Prims.Cylinder(c), at + new Vector3(0, 0.7f, 0), QuaternionExt.Euler(0, yaw, 90f), new Vector3(1.4f, height, 1.4f));
            return;
        }
        b.Box(at + new Vector3(0, 0.3f, 0), new Vector3(2f, 0.6f, 2f), c);
        b.Add(Prims.Cylinder(c), at + new Vector3(0, 0.6f + height / 2f, 0), new Vector3(1.4f, height, 1.4f));
        b.Box(at + new Vector3(0, 0.6f + height + 0.3f, 0), new Vector3(2f, 0.6f, 2f), c);
    }

    public static void Obelisk(MeshBatch b, Vector3 at, float height)
    {
        b.Box(at + new Vector3(0, height / 2f, 0), new Vector3(1.4f, height, 1.4f), Sandstone);
        b.Add(Prims.Pyramid(new Color(0.98f, 0.8f, 0.3f)), at + new Vector3(0, height + 0.6f, 0), QuaternionExt.Euler(0, 45f, 0), new Vector3(1.4f, 1.2f, 1.4f));
        // The band is 0.05 wider than the shaft, which keeps its faces just outside the stone.
        b.Box(at + new Vector3(0, height * 0.6f, 0), new Vector3(1.45f, 0.3f, 1.45f), new Color(0.2f, 0.4f, 0.75f));
    }

    public static void Reeds(MeshBatch b, Vector3 at, RandomGenerator rng)
    {
        var green = Vary(new Color(0.42f, 0.6f, 0.25f), rng, 0.12f);
        for (int i = 0; i < 5; i++)
        {
            var off = new Vector3(rng.Range(-0.6f, 0.6f), 0, rng.Range(-0.6f, 0.6f));
            float h = rng.Range(1.2f, 2.2f);
            b.Box(at + off + new Vector3(0, h / 2f, 0), new Vector3(0.08f, h, 0.08f), QuaternionExt.Euler(rng.Range(-10f, 10f), 0, rng.Range(-10f, 10f)), green);
        }
    }

    /// <summary>A roadside billboard on two legs, its face toward the oncoming camera (+x).</summary>
    public static void Billboard(MeshBatch b, Vector3 at, Color face, Color stripe)
    {
        var wood = new Color(0.4f, 0.28f, 0.18f);
        b.Box(at + new Vector3(0, 2.5f, -2.5f), new Vector3(0.3f, 5f, 0.3f), wood);
        b.Box(at + new Vector3(0, 2.5f, 2.5f), new Vector3(0.3f, 5f, 0.3f), wood);
        b.Box(at + new Vector3(0, 5.5f, 0), new Vector3(0.25f, 3.4f, 8f), face);
        // Same thickness as the panel but shifted 0.05 toward +x, so the stripe stands out on that
        // side and stays hidden inside the panel on the other.
        b.Box(at + new Vector3(0.05f, 5.5f, 0), new Vector3(0.25f, 0.8f, 7f), stripe);
    }
}
