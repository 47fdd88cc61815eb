/*
 * Paints the splash picture on one canvas from back to front and turns the result into a texture.
 * Paint sets the order, and it matters, because later painters cover what earlier ones let run
 * over their edges. ScreenY and RoadX hold the shared perspective: the first turns a depth into a
 * height on the picture, the second turns a road offset at that height into an x. Roadside objects
 * and bears take their place from these two and shrink with 1 / depth, while the truck is placed
 * by fixed pixel numbers.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Textures;

namespace Dunmorrow.Game.Content.UI;

/// <summary>
/// The splash picture, 1280 x 720: the game's own view of a sunny country road running to the horizon,
/// the red truck in front, three bears running after it. The picture's top and bottom rows are plain
/// sky and grass colours, so a wider window shows them beyond its sides without a seam.
/// </summary>
internal static class SplashArt
{
    public const int Width = 1280;
    public const int Height = 720;
    /// <summary>
    /// Measured from the bottom edge, since y grows upward: land fills the 380 rows below it and
    /// sky the 340 rows above.
    /// </summary>
    public const float HorizonY = 380f;

    public static readonly Color Grass = new(0.34f, 0.62f, 0.22f);
    public static readonly Color GrassFar = new(0.56f, 0.74f, 0.38f);

    public static Texture2D Paint()
    {
        var c = new SpriteCanvas(Width, Height);
        Sky(c);
        Land(c);
        Road(c);
        Roadside(c);
        Bears(c);
        // Drawn last because it is nearest. Its base at y = 78 corresponds to a depth of about
        // 1.26, in front of the closest bear at 2.3.
        Truck(c, 560, 78, 0.7f);
        return MenuTextures.ToTexture(c, "Splash");
    }

    private static void Sky(SpriteCanvas c)
    {
        MenuTextures.VerticalGradient(c, HorizonY, Height, SkyTextures.Horizon, SkyTextures.Zenith);
        var sun = new Vector2(1000, 560);
        for (int i = 0; i < 14; i++)
        {
            // Rays start about 0.45 radians apart and are 0.16 wide, so clear sky remains between
            // them. They are 900 long and run off the canvas and below the horizon, where Land
            // later paints over them.
            float a0 = i * MathF.PI * 2f / 14f, a1 = a0 + 0.16f;
            c.FillPolygon([sun, sun + (new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 900f), sun + (new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 900f)],
                new Color(1f, 0.97f, 0.85f, 0.07f));
        }
        // Eight faint discs, of radius 150 down to 80, lie on top of each other, so the glow
        // builds up toward the sun, to roughly 44 percent where all of them overlap.
        for (int r = 150; r > 70; r -= 10) c.FillCircle(sun.X, sun.Y, r, new Color(1f, 0.93f, 0.7f, 0.07f));
        c.FillCircle(sun.X, sun.Y, 62, new Color(1f, 0.95f, 0.7f));
        c.FillCircle(sun.X, sun.Y, 54, new Color(1f, 0.99f, 0.88f));
        Cloud(c, 230, 610, 1f);
        Cloud(c, 560, 655, 0.7f);
        Cloud(c, 780, 590, 0.85f);
    }

    private static void Cloud(SpriteCanvas c, float x, float y, float s)
    {
        var shade = new Color(0.86f, 0.9f, 0.97f, 0.95f);
        var white = new Color(1f, 1f, 1f, 0.97f);
        // The shaded puffs are 4 units larger than the white ones and sit lower, so they show
        // along the cloud's underside. For the first puff at scale 1 the shade reaches 39 below y
        // and the white 26, leaving 13 pixels of shadow.
        foreach (var (dx, dy, r) in new[] { (-60f, 0f, 34f), (-20f, 18f, 44f), (30f, 10f, 38f), (70f, -2f, 28f) })
            c.FillCircle(x + (dx * s), y + (dy * s) - 5f, r * s, shade);
        foreach (var (dx, dy, r) in new[] { (-60f, 4f, 30f), (-20f, 22f, 40f), (30f, 14f, 34f), (70f, 2f, 24f) })
            c.FillCircle(x + (dx * s), y + (dy * s), r * s, white);
        // Fills the gaps between the white puffs and gives the cloud a flatter base.
        c.FillRoundedRect(x - (90 * s), y - (20 * s), 190 * s, 30 * s, 14 * s, white);
    }

    private static void Land(SpriteCanvas c)
    {
        // The outline starts and ends 2 pixels below the horizon, so no sky shows between hills
        // and fields; the grass rows painted afterwards cover the overlap.
        var far = new List<Vector2> { new(0, HorizonY - 2) };
        // Width is a multiple of 16, so the last sample falls exactly on the right edge. The two
        // waves keep the far ridge between 8 and 88 pixels above the horizon.
        for (int x = 0; x <= Width; x += 16)
            far.Add(new Vector2(x, HorizonY + 48 + (MathF.Sin(x * 0.011f) * 26f) + (MathF.Sin((x * 0.027f) + 1.3f) * 14f)));
        far.Add(new Vector2(Width, HorizonY - 2));
        // Distance is suggested by mixing in the horizon colour, 45 percent here against 25
        // percent for the nearer hills.
        c.FillPolygon(far.ToArray(), Color.Lerp(new Color(0.42f, 0.56f, 0.5f), SkyTextures.Horizon, 0.45f));
        var mid = new List<Vector2> { new(0, HorizonY - 2) };
        // This ridge lies between 7 below and 35 above the horizon; where it dips under, the grass
        // hides it.
        for (int x = 0; x <= Width; x += 16)
            mid.Add(new Vector2(x, HorizonY + 14 + (MathF.Sin((x * 0.008f) + 2f) * 14f) + (MathF.Sin(x * 0.021f) * 7f)));
        mid.Add(new Vector2(Width, HorizonY - 2));
        c.FillPolygon(mid.ToArray(), Color.Lerp(new Color(0.36f, 0.6f, 0.3f), SkyTextures.Horizon, 0.25f));
        for (int y = 0; y < (int)HorizonY; y++)
        {
            // The power holds the near colour longer: halfway up, at y = 190, the mix is about
            // 0.33 instead of 0.5.
            var col = Color.Lerp(Grass, GrassFar, MathF.Pow(y / HorizonY, 1.6f));
            for (int x = 0; x < Width; x++) c.SetPixel(x, y, col);
        }
        // Mown stripes across the fields, closer together toward the horizon.
        for (int i = 1; i < 14; i++)
        {
            // Even steps in depth give the narrowing spacing: stripe 2 lies at y = 109 and is 13
            // pixels high, stripe 13 at y = 338 and 2 pixels high.
            float y = ScreenY(i * 0.7f);
            c.FillRect(0, y, Width, MathF.Max(1.5f, 18f / (i * 0.7f)), new Color(1f, 1f, 0.8f, 0.06f));
        }
    }

    /// <summary>Screen height of a point z road lengths away (1 at the picture's lower edge).</summary>
    private static float ScreenY(float z) => HorizonY * (1f - (1f / MathF.Max(1f, z)));

    /// <summary>Horizontal place of a road offset (-1 left edge, 1 right edge) at a height.</summary>
    private static float RoadX(float offset, float y)
    {
        // At ScreenY(z), 1 - y / HorizonY equals 1 / z for z of 1 or more, so the half width is
        // 360 / z + 10. That is 370 at the bottom, 190 at depth 2 and 10 at the horizon, where the
        // constant keeps the road from closing to a point.
        float half = 360f * (1f - (y / HorizonY)) + 10f;
        // 640 is half of Width and has to follow it if the picture's size changes.
        return 640f + (offset * half);
    }

    private static void Road(SpriteCanvas c)
    {
        // The verge is painted wider than the asphalt, which then covers its middle. RoadX is
        // linear in y, so four corners describe a strip that runs all the way to the horizon.
        c.FillPolygon([new(RoadX(-1.45f, 0), 0), new(RoadX(1.45f, 0), 0), new(RoadX(1.45f, HorizonY), HorizonY), new(RoadX(-1.45f, HorizonY), HorizonY)],
            new Color(0.74f, 0.62f, 0.44f));
        c.FillPolygon([new(RoadX(-1f, 0), 0), new(RoadX(1f, 0), 0), new(RoadX(1f, HorizonY), HorizonY), new(RoadX(-1f, HorizonY), HorizonY)],
            new Color(0.33f, 0.33f, 0.36f));
        for (int y = 0; y < (int)HorizonY; y += 2)
        {
            // Haze stays faint until far up the road: about 0.06 at half the horizon's height,
            // nearing 0.5 at the top. The edge lines and centre dashes are painted after it and
            // keep their full colour.
            float haze = MathF.Pow(y / HorizonY, 3f) * 0.5f;
            c.FillRect(RoadX(-1f, y), y, RoadX(1f, y) - RoadX(-1f, y), 2, new Color(SkyTextures.Horizon.r, SkyTextures.Horizon.g, SkyTextures.Horizon.b, haze));
        }
        foreach (float side in new[] { -0.92f, 0.92f })
            c.FillPolygon([new(RoadX(side - 0.025f, 0), 0), new(RoadX(side + 0.025f, 0), 0), new(RoadX(side + 0.025f, HorizonY), HorizonY), new(RoadX(side - 0.025f, HorizonY), HorizonY)],
                new Color(0.96f, 0.96f, 0.92f));
        // Depth is multiplied, not added to, so dashes shorten with distance. A dash runs from z
        // to 1.14 z and the next begins at 1.32 z: the first covers y = 0 to 47 and the second
        // starts at 92. The start value must stay above zero or the loop would never end.
        for (float z = 1f; z < 40f; z *= 1.32f)
        {
            float ya = ScreenY(z), yb = ScreenY(z * 1.14f);
            c.FillPolygon([new(RoadX(-0.022f, ya), ya), new(RoadX(0.022f, ya), ya), new(RoadX(0.022f, yb), yb), new(RoadX(-0.022f, yb), yb)],
                new Color(0.98f, 0.96f, 0.86f));
        }
    }

    private static void Roadside(SpriteCanvas c)
    {
        // Fence posts and trees both sides, nearer ones bigger.
        for (float z = 1.05f; z < 30f; z *= 1.18f)
        {
            float y = ScreenY(z);
            float s = 1f / z;
            foreach (float side in new[] { -1.6f, 1.6f })
            {
                float x = RoadX(side, y);
                c.FillRect(x - (5 * s), y, 10 * s, 70 * s, new Color(0.95f, 0.95f, 0.92f));
                // A red band over the top 4 units of the 70-unit post.
                c.FillRect(x - (5 * s), y + (66 * s), 10 * s, 4 * s, new Color(0.8f, 0.3f, 0.2f));
            }
        }
        // Each entry is depth, road offset and seed. The second, at depth 1.9 and offset 2.9,
        // stands at about (1218, 180) with scale 0.53.
        foreach (var (z, side, seed) in new[] { (1.2f, -2.6f, 0), (1.9f, 2.9f, 1), (2.6f, -3.2f, 2), (3.8f, 2.4f, 3), (5.5f, -2.4f, 4), (8f, 2.8f, 5), (11f, -3.4f, 6), (15f, 3.6f, 7) })
            Tree(c, RoadX(side, ScreenY(z)), ScreenY(z), 1f / z, seed);
        // At depth 9 the barn's foot is at about (900, 338). The factor 2.2 enlarges it against
        // the plain 1 / depth scale, making its roof some 34 pixels wide.
        Barn(c, RoadX(5.2f, ScreenY(9f)), ScreenY(9f), 1f / 9f * 2.2f);
    }

    /// <summary>
    /// x and y mark the foot of the trunk, and all offsets are multiplied by s, so the tree scales
    /// about the point where it meets the ground.
    /// </summary>
    private static void Tree(SpriteCanvas c, float x, float y, float s, int seed)
    {
        c.FillRect(x - (12 * s), y, 24 * s, 120 * s, new Color(0.4f, 0.26f, 0.14f));
        var dark = new Color(0.18f, 0.42f, 0.15f);
        var light = new Color(0.3f, 0.6f, 0.22f);
        // The seed shifts the dark crown sideways by up to 6 units while the light puffs stay put,
        // so trees differ a little yet come out the same on each run.
        float k = seed * 0.7f;
        foreach (var (dx, dy, r) in new[] { (-50f, 150f, 60f), (45f, 160f, 58f), (0f, 205f, 70f), (-10f, 140f, 55f) })
            c.FillCircle(x + ((dx + MathF.Sin(k) * 6f) * s), y + (dy * s), r * s, dark);
        // Moved 8 left and 6 up against the listed offsets, which leaves more of the dark crown
        // showing at the right and below.
        foreach (var (dx, dy, r) in new[] { (-40f, 160f, 48f), (40f, 172f, 44f), (-6f, 215f, 54f) })
            c.FillCircle(x + ((dx - 8f) * s), y + ((dy + 6f) * s), r * s, light);
    }

    private static void Barn(SpriteCanvas c, float x, float y, float s)
    {
        c.FillRect(x - (60 * s), y, 120 * s, 80 * s, new Color(0.72f, 0.16f, 0.12f));
        // The roof starts 2 units below the wall's top and overhangs it by 10 on both sides, so no
        // gap opens between them.
        c.FillPolygon([new(x - (70 * s), y + (78 * s)), new(x + (70 * s), y + (78 * s)), new(x, y + (130 * s))], new Color(0.3f, 0.2f, 0.18f));
        c.FillRect(x - (20 * s), y, 40 * s, 50 * s, new Color(0.95f, 0.92f, 0.85f));
        // The red door is 5 units narrower at each side and 6 lower than the pale panel behind it,
        // which remains as its frame.
        c.FillRect(x - (15 * s), y, 30 * s, 44 * s, new Color(0.6f, 0.12f, 0.1f));
    }

    /// <summary>
    /// The factor 1.9 sets bear size against depth. A bear is about 217 units tall to its ear tips,
    /// so the nearest one, with scale 0.83, is some 180 pixels high. Poses 2, 1, 0 make the middle
    /// bear the mirror image of the other two.
    /// </summary>
    private static void Bears(SpriteCanvas c)
    {
        // Farthest first, so the nearer ones stand in front.
        Bear(c, RoadX(-0.6f, ScreenY(5f)), ScreenY(5f), 1f / 5f * 1.9f, 2);
        Bear(c, RoadX(0.3f, ScreenY(3.4f)), ScreenY(3.4f), 1f / 3.4f * 1.9f, 1);
        Bear(c, RoadX(0.75f, ScreenY(2.3f)), ScreenY(2.3f), 1f / 2.3f * 1.9f, 0);
    }

    /// <summary>A brown bear running toward the viewer, arms up, seen from the front.</summary>
    private static void Bear(SpriteCanvas c, float x, float y, float s, int pose)
    {
        var fur = new Color(0.5f, 0.3f, 0.16f);
        var furDark = new Color(0.36f, 0.2f, 0.1f);
        var muzzle = new Color(0.86f, 0.68f, 0.48f);
        var ink = UiPalette.Ink;
        // An even pose raises the foot and arm on the picture's right, an odd pose those on the
        // left.
        float step = pose % 2 == 0 ? 1f : -1f;
        c.FillPolygon(IconPainter.EllipsePoints(x, y + (4 * s), 60 * s, 12 * s), new Color(0f, 0f, 0f, 0.25f));
        c.FillRoundedRect(x - (34 * s), y + (step > 0 ? 0 : 14 * s), 26 * s, 56 * s, 12 * s, furDark);
        c.FillRoundedRect(x + (8 * s), y + (step > 0 ? 14 * s : 0), 26 * s, 56 * s, 12 * s, furDark);
        // Painted over the tops of the legs. The dark ellipse is 4 units larger than the fur one,
        // which leaves an outline that scales with the bear.
        c.FillPolygon(IconPainter.EllipsePoints(x, y + (96 * s), 52 * s, 58 * s), ink);
        c.FillPolygon(IconPainter.EllipsePoints(x, y + (96 * s), 48 * s, 54 * s), fur);
        c.FillPolygon(IconPainter.EllipsePoints(x, y + (88 * s), 28 * s, 34 * s), muzzle);
        foreach (float side in new[] { -1f, 1f })
        {
            float ax = x + (side * 52 * s);
            // Comparing floats for equality is exact here, as both values are literally 1 or -1.
            float lift = side == step ? 70f : 40f;
            // Dark stroke first, then a fur stroke 5 units thinner, leaving an outline of 2.5
            // units along both sides of the arm.
            c.Line(x + (side * 36 * s), y + (120 * s), ax + (side * 10 * s), y + ((120 + lift) * s), 26 * s, ink);
            c.Line(x + (side * 36 * s), y + (120 * s), ax + (side * 10 * s), y + ((120 + lift) * s), 21 * s, fur);
            c.FillCircle(ax + (side * 10 * s), y + ((122 + lift) * s), 14 * s, furDark);
        }
        // The face is placed relative to this head centre, 170 units above the feet. The ears come
        // before the head so that it covers their lower parts.
        float hy = y + (170 * s);
        foreach (float side in new[] { -1f, 1f })
        {
            c.FillCircle(x + (side * 30 * s), hy + (30 * s), 17 * s, ink);
            c.FillCircle(x + (side * 30 * s), hy + (30 * s), 14 * s, fur);
            c.FillCircle(x + (side * 30 * s), hy + (30 * s), 7 * s, muzzle);
        }
        c.FillCircle(x, hy, 40 * s, ink);
        c.FillCircle(x, hy, 37 * s, fur);
        c.FillPolygon(IconPainter.EllipsePoints(x, hy - (12 * s), 20 * s, 15 * s), muzzle);
        c.FillPolygon(IconPainter.EllipsePoints(x, hy - (5 * s), 8 * s, 6 * s), ink);
        c.Line(x - (6 * s), hy - (22 * s), x + (6 * s), hy - (22 * s), 4 * s, ink);
        foreach (float side in new[] { -1f, 1f })
        {
            c.FillCircle(x + (side * 15 * s), hy + (12 * s), 6 * s, Color.white);
            // The pupil sits one unit inward and one down from the middle of the white.
            c.FillCircle(x + (side * 14 * s), hy + (11 * s), 3.5f * s, ink);
            c.Line(x + (side * 6 * s), hy + (24 * s), x + (side * 24 * s), hy + (20 * s), 4 * s, ink);
        }
    }

    /// <summary>The red pickup seen from ahead and above, as the game's camera sees it: bumper and grille
    /// at the bottom, the hood, the windscreen and roof, and the load bed behind with a crate of TNT.</summary>
    private static void Truck(SpriteCanvas c, float x, float y, float s)
    {
        // x is the truck's centre line and y the ground below it, with offsets scaled by s. At the
        // 0.7 used by Paint the bumper is about 249 pixels wide and the bed ends near y = 309,
        // below the horizon.
        var red = new Color(0.86f, 0.2f, 0.12f);
        var redDark = new Color(0.6f, 0.1f, 0.07f);
        var redLight = new Color(0.98f, 0.4f, 0.28f);
        var ink = UiPalette.Ink;
        var chrome = new Color(0.85f, 0.87f, 0.9f);
        c.FillPolygon(IconPainter.EllipsePoints(x, y + (8 * s), 190 * s, 22 * s), new Color(0f, 0f, 0f, 0.3f));
        // Wheels.
        foreach (float side in new[] { -1f, 1f })
        {
            c.FillRoundedRect(x + (side * 150 * s) - (26 * s), y + (2 * s), 52 * s, 74 * s, 14 * s, ink);
            c.FillRoundedRect(x + (side * 150 * s) - (20 * s), y + (8 * s), 40 * s, 62 * s, 11 * s, new Color(0.2f, 0.2f, 0.22f));
        }
        // The bed behind the cab, then the cab and hood over it.
        c.FillPolygon([new(x - (128 * s), y + (250 * s)), new(x + (128 * s), y + (250 * s)), new(x + (112 * s), y + (330 * s)), new(x - (112 * s), y + (330 * s))], ink);
        // Body parts are a dark shape with a slightly smaller coloured one on top. Going forward,
        // each part overlaps the one behind: the cab reaches up to 262 over a bed starting at 250,
        // the hood to 182 over a cab starting at 176. Changing the drawing order would expose
        // those seams.
        c.FillPolygon([new(x - (122 * s), y + (252 * s)), new(x + (122 * s), y + (252 * s)), new(x + (107 * s), y + (325 * s)), new(x - (107 * s), y + (325 * s))], redDark);
        c.FillRoundedRect(x - (70 * s), y + (268 * s), 140 * s, 52 * s, 6 * s, ink);
        c.FillRoundedRect(x - (66 * s), y + (271 * s), 132 * s, 46 * s, 5 * s, new Color(0.72f, 0.5f, 0.28f));
        // Three lines, 11.5 units apart, split the 46-unit crate face into four equal planks.
        for (int i = 1; i < 4; i++) c.Line(x - (66 * s), y + ((271 + (i * 11.5f)) * s), x + (66 * s), y + ((271 + (i * 11.5f)) * s), 2f * s, new Color(0.5f, 0.32f, 0.16f));
        StrokeFont.DrawCentred(c, "TNT", x, y + (294 * s), 26 * s, 5f * s, new Color(0.9f, 0.15f, 0.1f), ink, 1.5f * s);
        // Cab roof and windscreen.
        c.FillPolygon([new(x - (150 * s), y + (176 * s)), new(x + (150 * s), y + (176 * s)), new(x + (124 * s), y + (262 * s)), new(x - (124 * s), y + (262 * s))], ink);
        c.FillPolygon([new(x - (144 * s), y + (178 * s)), new(x + (144 * s), y + (178 * s)), new(x + (119 * s), y + (258 * s)), new(x - (119 * s), y + (258 * s))], red);
        c.FillPolygon([new(x - (132 * s), y + (180 * s)), new(x + (132 * s), y + (180 * s)), new(x + (112 * s), y + (232 * s)), new(x - (112 * s), y + (232 * s))], new Color(0.3f, 0.44f, 0.58f));
        c.FillPolygon([new(x - (60 * s), y + (184 * s)), new(x - (20 * s), y + (184 * s)), new(x - (46 * s), y + (228 * s)), new(x - (80 * s), y + (228 * s))], new Color(0.7f, 0.82f, 0.95f, 0.5f));
        c.FillRoundedRect(x - (112 * s), y + (236 * s), 224 * s, 20 * s, 8 * s, redLight);
        // Hood.
        c.FillPolygon([new(x - (165 * s), y + (70 * s)), new(x + (165 * s), y + (70 * s)), new(x + (152 * s), y + (182 * s)), new(x - (152 * s), y + (182 * s))], ink);
        c.FillPolygon([new(x - (160 * s), y + (72 * s)), new(x + (160 * s), y + (72 * s)), new(x + (147 * s), y + (178 * s)), new(x - (147 * s), y + (178 * s))], red);
        // A pale stripe down the middle of the hood, narrowing upward with it.
        c.FillPolygon([new(x - (40 * s), y + (80 * s)), new(x + (40 * s), y + (80 * s)), new(x + (30 * s), y + (176 * s)), new(x - (30 * s), y + (176 * s))], new Color(0.97f, 0.92f, 0.82f));
        // A faint white band across the hood's far end; it comes after the stripe, so it lightens
        // both.
        c.FillPolygon([new(x - (150 * s), y + (150 * s)), new(x + (150 * s), y + (150 * s)), new(x + (147 * s), y + (176 * s)), new(x - (147 * s), y + (176 * s))], new Color(1f, 1f, 1f, 0.12f));
        // Grille, lights and bumper.
        c.FillRoundedRect(x - (110 * s), y + (40 * s), 220 * s, 46 * s, 8 * s, ink);
        c.FillRoundedRect(x - (104 * s), y + (44 * s), 208 * s, 38 * s, 6 * s, new Color(0.16f, 0.16f, 0.18f));
        // Nine bars, 22 units apart, reach 90 units from the centre and so stay inside the
        // grille's 104.
        for (int i = -4; i <= 4; i++) c.FillRect(x + (i * 22 * s) - (2 * s), y + (47 * s), 4 * s, 32 * s, chrome);
        foreach (float side in new[] { -1f, 1f })
        {
            c.FillCircle(x + (side * 135 * s), y + (62 * s), 20 * s, ink);
            c.FillCircle(x + (side * 135 * s), y + (62 * s), 16 * s, new Color(1f, 0.95f, 0.6f));
            // The glint is 4 units inward and 4 up from the lamp's centre, mirrored between the
            // two lamps.
            c.FillCircle(x + (side * 131 * s), y + (66 * s), 6 * s, Color.white);
        }
        // The bumper comes last because it covers the grille's lower edge and part of the wheels.
        c.FillRoundedRect(x - (178 * s), y + (14 * s), 356 * s, 30 * s, 10 * s, ink);
        c.FillRoundedRect(x - (174 * s), y + (17 * s), 348 * s, 24 * s, 8 * s, new Color(0.62f, 0.64f, 0.68f), chrome);
    }
}
