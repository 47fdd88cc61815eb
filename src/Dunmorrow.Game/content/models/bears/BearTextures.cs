/*
 * Builds bear skins by asking a small colour function for every pixel. Each recipe holds five such
 * functions, made by the factory methods at the end of the class, which capture their colours and
 * return a closure. Register only hands out loaders; the first load of a name goes through Get,
 * which has Paint evaluate the recipe and then keeps the texture in a cache under a lock. The
 * scorch overlay takes a separate path, as one lazily made noise texture. A new outfit needs only
 * a new recipe entry, plus a new painter if no pattern fits.
 */
using Dunmorrow.Engine;
using static Dunmorrow.Game.Content.Models.ModelKit;

namespace Dunmorrow.Game.Content.Models.Bears;

/// <summary>
/// The outfit textures of the bear, drawn in code and registered as "Textures/" + the catalogue's
/// texture names. Each is five bands (see <see cref="BearLook"/>): the head's fur, the light fur of
/// snout, ears and paws, then the torso, arms and legs with the outfit's clothes.
/// </summary>
public static class BearTextures
{
    public const int Width = 64;
    public const int BandHeight = 16;
    public const string ScorchName = "Textures/teddy_scorch";

    /// <summary>What covers one band: a base colour and a pattern over it, by (u around, h up).</summary>
    public delegate Color Painter(float u, float h);

    /// <summary>One outfit: the painters of the five bands.</summary>
    public sealed record Recipe(Painter Head, Painter Light, Painter Torso, Painter Arms, Painter Legs);

    /// <summary>
    /// Brown and Tan must stay above Recipes: static fields are initialised in textual order, so
    /// the dictionary would otherwise read them as default colours.
    /// </summary>
    private static readonly Color Brown = Rgb(176, 112, 58);
    private static readonly Color Tan = Rgb(238, 204, 150);

    /// <summary>The recipes by texture name.</summary>
    public static readonly IReadOnlyDictionary<string, Recipe> Recipes = new Dictionary<string, Recipe>(StringComparer.Ordinal)
    {
        ["teddy"] = Plain(Brown, Tan),
        ["teddy_Biker"] = new(Fur(Rgb(120, 80, 46)), Fur(Tan), Vest(Rgb(28, 28, 30), Rgb(120, 80, 46), Rgb(200, 200, 210)), Fur(Rgb(120, 80, 46)), Solid(Rgb(44, 74, 140))),
        ["teddy_Pirate"] = new(Fur(Brown), Fur(Tan), HStripes(Rgb(236, 236, 230), Rgb(200, 28, 32), 4), Fur(Brown), Solid(Rgb(30, 30, 36))),
        ["teddy_roadW"] = new(Fur(Rgb(130, 110, 92)), Fur(Rgb(210, 190, 160)), Straps(Rgb(70, 52, 40), Rgb(36, 30, 26)), Solid(Rgb(70, 52, 40)), Solid(Rgb(48, 44, 40))),
        ["teddy_Homie"] = new(Fur(Rgb(196, 140, 80)), Fur(Tan), Jersey(Rgb(40, 90, 200), Rgb(250, 250, 250)), Fur(Rgb(196, 140, 80)), Solid(Rgb(60, 90, 150))),
        ["teddy_kid"] = new(Fur(Rgb(200, 150, 96)), Fur(Tan), Sash(Rgb(250, 140, 30), Rgb(30, 30, 30)), Solid(Rgb(250, 140, 30)), Solid(Rgb(250, 140, 30))),
        ["teddy_BlackSwan"] = new(Fur(Rgb(46, 42, 48)), Fur(Rgb(120, 110, 120)), Zigzag(Rgb(30, 30, 34), Rgb(240, 240, 246)), Fur(Rgb(46, 42, 48)), Solid(Rgb(30, 30, 34))),
        ["teddy_Marshgrim"] = new(Fur(Brown), Fur(Tan), Pockets(Rgb(176, 160, 104), Rgb(120, 104, 64)), Fur(Brown), Solid(Rgb(150, 134, 86))),
        ["teddy_BlueCarebear"] = new(Fur(Rgb(96, 170, 240)), Fur(Rgb(246, 250, 255)), Belly(Rgb(96, 170, 240), Rgb(246, 250, 255), Rgb(255, 210, 40)), Fur(Rgb(96, 170, 240)), Fur(Rgb(96, 170, 240))),
        ["teddy_FushsiaCarebear"] = new(Fur(Rgb(236, 80, 170)), Fur(Rgb(255, 236, 246)), Belly(Rgb(236, 80, 170), Rgb(255, 236, 246), Rgb(255, 80, 90)), Fur(Rgb(236, 80, 170)), Fur(Rgb(236, 80, 170))),
        ["teddy_CheerLeader"] = new(Fur(Rgb(90, 84, 92)), Fur(Rgb(180, 170, 176)), Chevron(Rgb(210, 24, 40), Rgb(250, 250, 250)), Fur(Rgb(90, 84, 92)), HStripes(Rgb(210, 24, 40), Rgb(250, 250, 250), 3)),
        ["teddy_Indian"] = new(Fur(Rgb(150, 92, 50)), Fur(Tan), Beads(Rgb(196, 150, 96), Rgb(30, 150, 160), Rgb(200, 50, 40)), Fur(Rgb(150, 92, 50)), Solid(Rgb(196, 150, 96))),
        ["teddy_cowboy"] = new(Fur(Brown), Fur(Tan), Vest(Rgb(120, 70, 36), Rgb(200, 40, 36), Rgb(230, 200, 120)), Plaid(Rgb(200, 40, 36), Rgb(240, 220, 200)), Solid(Rgb(50, 80, 150))),
        ["teddy_Lumberjack"] = new(Fur(Rgb(140, 88, 48)), Fur(Tan), Plaid(Rgb(200, 30, 30), Rgb(30, 24, 24)), Plaid(Rgb(200, 30, 30), Rgb(30, 24, 24)), Solid(Rgb(50, 70, 130))),
        ["teddy_Mobster"] = new(Fur(Rgb(124, 120, 118)), Fur(Rgb(210, 206, 200)), Suit(Rgb(36, 36, 44), Rgb(250, 250, 250), Rgb(200, 20, 30)), Pinstripe(Rgb(36, 36, 44)), Pinstripe(Rgb(36, 36, 44))),
        ["teddy_Ninja"] = new(Mask(Rgb(26, 26, 30), Rgb(226, 190, 140)), Fur(Rgb(226, 190, 140)), Sash(Rgb(30, 30, 34), Rgb(200, 20, 30)), Solid(Rgb(30, 30, 34)), Solid(Rgb(30, 30, 34))),
        ["teddy_PandaMonk"] = new(Fur(Rgb(246, 246, 240)), Fur(Rgb(246, 246, 240)), Robe(Rgb(240, 150, 30), Rgb(170, 40, 30)), Fur(Rgb(30, 30, 34)), Fur(Rgb(30, 30, 34))),
        ["teddy_Mummy"] = new(Bandage(), Bandage(), Bandage(), Bandage(), Bandage()),
        ["teddy_Pharoah"] = new(Fur(Rgb(210, 160, 96)), Fur(Tan), Collar(Rgb(250, 200, 40), Rgb(30, 70, 180), Rgb(210, 160, 96)), Gold(Rgb(210, 160, 96)), Kilt(Rgb(246, 240, 220), Rgb(250, 200, 40))),
        ["teddy_Anubis"] = new(Fur(Rgb(30, 28, 34)), Fur(Rgb(250, 200, 40)), Collar(Rgb(250, 200, 40), Rgb(30, 70, 180), Rgb(30, 28, 34)), Gold(Rgb(30, 28, 34)), Kilt(Rgb(246, 240, 220), Rgb(250, 200, 40))),
        ["teddy_wendo"] = new(Fur(Rgb(220, 228, 236)), Fur(Rgb(120, 130, 150)), Ribs(Rgb(220, 228, 236), Rgb(80, 90, 110)), Fur(Rgb(220, 228, 236)), Fur(Rgb(190, 200, 214))),
        ["teddy_Gold"] = new(Shine(), Shine(), Shine(), Shine(), Shine()),
        // The coin truck's guards and the giants of the two worlds.
        ["teddy_guard"] = new(Fur(Rgb(150, 100, 60)), Fur(Tan), Suit(Rgb(64, 80, 108), Rgb(236, 236, 230), Rgb(24, 30, 60)), Solid(Rgb(64, 80, 108)), Solid(Rgb(36, 40, 52))),
        ["teddy_miniForest"] = new(Fur(Rgb(150, 70, 34)), Fur(Rgb(230, 180, 120)), Straps(Rgb(150, 70, 34), Rgb(60, 36, 20)), Fur(Rgb(150, 70, 34)), Plaid(Rgb(40, 90, 50), Rgb(20, 30, 20))),
        ["teddy_miniEgypt"] = new(Fur(Rgb(196, 140, 78)), Fur(Rgb(246, 220, 170)), Collar(Rgb(250, 200, 40), Rgb(30, 70, 180), Rgb(196, 140, 78)), Gold(Rgb(196, 140, 78)), Kilt(Rgb(246, 240, 220), Rgb(250, 200, 40))),
        ["teddy_bossForest"] = new(Fur(Rgb(70, 44, 30)), Fur(Rgb(170, 130, 90)), Belly(Rgb(70, 44, 30), Rgb(170, 130, 90), Rgb(200, 30, 30)), Fur(Rgb(70, 44, 30)), Fur(Rgb(70, 44, 30))),
        ["teddy_bossEgypt"] = new(Fur(Rgb(40, 36, 44)), Fur(Rgb(250, 200, 40)), Collar(Rgb(250, 200, 40), Rgb(200, 40, 40), Rgb(40, 36, 44)), Gold(Rgb(40, 36, 44)), Kilt(Rgb(246, 240, 220), Rgb(200, 40, 40))),
    };

    /// <summary>
    /// Filled only by Get while it holds the gate, so a name maps to one shared texture; changing
    /// that texture's pixels changes it for every user.
    /// </summary>
    private static readonly Dictionary<string, Texture2D> made = new(StringComparer.Ordinal);
    private static readonly object gate = new();

    /// <summary>Registers every outfit texture and the scorch overlay under their resource paths.</summary>
    public static void Register(ResourceRegistry resources)
    {
        foreach (var name in Recipes.Keys)
        {
            string n = name;
            // The lambda delays painting until the resource is asked for. The null-forgiving mark
            // holds because n comes from the keys of Recipes.
            resources.Register("Textures/" + n, () => Get(n)!);
        }
        // ScorchName already contains the "Textures/" prefix, so none is added here.
        resources.Register(ScorchName, () => Scorch);
    }

    /// <summary>The outfit texture of the name, drawn on first use; null for an unknown name.</summary>
    public static Texture2D? Get(string name)
    {
        // The lock spans the lookup and the painting, so two threads asking for the same new name
        // cannot both paint it. An unknown name returns null and leaves nothing in the cache.
        lock (gate)
        {
            if (made.TryGetValue(name, out var tex)) return tex;
            if (!Recipes.TryGetValue(name, out var recipe)) return null;
            tex = Paint(name, recipe);
            made[name] = tex;
            return tex;
        }
    }

    /// <summary>
    /// Lazy runs the factory once, on the first read of Scorch, and is thread-safe by default, so
    /// this needs no use of the gate.
    /// </summary>
    private static readonly Lazy<Texture2D> scorch = new(() =>
    {
        var tex = ProceduralTextures.PerlinNoise(64, 64, 10f, 313, new Color(0.12f, 0.1f, 0.09f), new Color(0.5f, 0.44f, 0.4f), 3, "BearScorch");
        return tex;
    });

    /// <summary>The burnt look, multiplied over the body.</summary>
    public static Texture2D Scorch => scorch.Value;

    private static Texture2D Paint(string name, Recipe r)
    {
        // The buffer is sized by BearLook.BandCount but filled from the five-entry array below, so
        // the two counts must agree: a smaller BandCount would make the pixel index overrun.
        int h = BandHeight * BearLook.BandCount;
        var tex = new Texture2D(Width, h, name) { wrapMode = TextureWrapMode.Repeat, filterMode = FilterMode.Bilinear };
        var px = new Color32[Width * h];
        // The position in this array decides which rows a painter fills, so the order must match
        // the bands the mesh samples.
        Painter[] bands = [r.Head, r.Light, r.Torso, r.Arms, r.Legs];
        for (int b = 0; b < bands.Length; b++)
            for (int y = 0; y < BandHeight; y++)
                for (int x = 0; x < Width; x++)
                {
                    // Sampling at pixel centres keeps both coordinates strictly between 0 and 1: h
                    // runs from 0.031 to 0.969 in steps of 1/16. Painter thresholds therefore snap
                    // to whole pixel rows.
                    float u = (x + 0.5f) / Width, hv = (y + 0.5f) / BandHeight;
                    var c = bands[b](u, hv);
                    // Brightness noise laid over every pattern, even solid ones. The b * 31 offset
                    // moves each band to another stretch of the noise, so the grain does not
                    // repeat from band to band.
                    float grain = 0.94f + 0.08f * ProceduralTextures.ValueAt(x * 0.9f + b * 31f, y * 0.9f, 7);
                    // Bands are stacked by row: b = 2, y = 3, x = 5 lands at (2 * 16 + 3) * 64 + 5
                    // = 2245. Alpha is forced to 1 whatever the painter returned.
                    px[(b * BandHeight + y) * Width + x] = new Color(Clamp(c.r * grain), Clamp(c.g * grain), Clamp(c.b * grain), 1f);
                }
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }

    private static float Clamp(float v) => Math.Clamp(v, 0f, 1f);

    private static Recipe Plain(Color fur, Color light) => new(Fur(fur), Fur(light), Fur(fur), Fur(fur), Fur(fur));

    /// <summary>
    /// Linear blend from a (t = 0) to b (t = 1). It does not clamp t, and the result is opaque
    /// whatever the inputs' alpha.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, 1f);

    /// <summary>Distance from the front of the part (u = 0.5) around the wrap, 0 front .. 0.5 back.</summary>
    private static float FromFront(float u) => MathF.Abs(u - 0.5f);

    private static Painter Solid(Color c) => (_, _) => c;

    /// <summary>
    /// The sine term keeps the blend between 0.3 and 0.7 of a 25% darkening, so the fur ends up
    /// 7.5% to 17.5% darker than c, in slanted strands.
    /// </summary>
    private static Painter Fur(Color c) => (u, h) => Mix(c, Mix(c, Color.black, 0.25f), 0.5f + 0.5f * MathF.Sin(u * 80f + h * 9f) * 0.4f);

    /// <summary>
    /// Count is the number of colour pairs: 4 gives eight stripes of two pixel rows each, starting
    /// with a at h = 0.
    /// </summary>
    private static Painter HStripes(Color a, Color b, int count) => (_, h) => ((int)(h * count * 2f) & 1) == 0 ? a : b;

    private static Painter Vest(Color vest, Color shirt, Color trim) => (u, h) =>
    {
        float f = FromFront(u);
        // The opening narrows from a half width of 0.11 at h = 0 to 0.06 at h = 1. The shirt test
        // must come first, because the trim test is also true inside the opening.
        if (f < 0.06f + 0.05f * (1f - h)) return shirt;
        if (f < 0.09f + 0.05f * (1f - h)) return trim;
        return vest;
    };

    private static Painter Straps(Color leather, Color strap) => (u, h) =>
    {
        // Two slanted straps go round the part. Since u * 2 grows by a whole 2 over one turn, they
        // meet at the seam.
        float d = (u * 2f + h) % 1f;
        // Where no strap lies, four grey studs, each four pixels wide, sit in the top three rows.
        return d < 0.18f ? strap : ((int)(u * 16f) % 4 == 0 && h > 0.8f ? Rgb(190, 190, 196) : leather);
    };

    private static Painter Jersey(Color body, Color number) => (u, h) =>
    {
        float f = FromFront(u);
        // Inside the box at the front, three bars plus the side where u > 0.52 form a 3, read with
        // u growing to the right.
        bool digit = f < 0.09f && h > 0.3f && h < 0.8f && (h > 0.72f || h < 0.38f || (h > 0.52f && h < 0.58f) || u > 0.52f);
        return digit || h > 0.9f ? number : body;
    };

    /// <summary>
    /// The sash's centre line climbs with u, from h = 0.15 at u = 0 through 0.35 at the front to
    /// 0.55 at u = 1.
    /// </summary>
    private static Painter Sash(Color cloth, Color sash) => (u, h) => MathF.Abs(h - 0.35f - (u - 0.5f) * 0.4f) < 0.1f ? sash : cloth;

    /// <summary>
    /// Twelve teeth: the edge of the light area swings between h = 0.32 and 0.44.
    /// </summary>
    private static Painter Zigzag(Color dark, Color light) => (u, h) => h < 0.32f + 0.12f * MathF.Abs(((u * 12f) % 1f) - 0.5f) * 2f ? light : dark;

    private static Painter Pockets(Color shirt, Color seam) => (u, h) =>
    {
        float f = FromFront(u);
        // FromFront is symmetric, so this one range gives a pocket on either side. The f < 0.012
        // test below catches just the two middle pixel columns, a seam down the front.
        bool pocket = f > 0.06f && f < 0.16f && h > 0.55f && h < 0.78f;
        return pocket || (f < 0.012f) ? seam : shirt;
    };

    private static Painter Belly(Color fur, Color belly, Color badge) => (u, h) =>
    {
        // Stretching u by 3.2 makes the patch reach only about 0.11 each way in u but 0.35 in h.
        // The limits on r are squared distances, and the badge is tested first because it lies
        // inside the belly.
        float dx = (u - 0.5f) * 3.2f, dy = h - 0.45f;
        float r = dx * dx + dy * dy;
        if (r < 0.02f) return badge;
        return r < 0.12f ? belly : Fur(fur)(u, h);
    };

    private static Painter Chevron(Color a, Color b) => (u, h) =>
    {
        // Stripes follow constant v, so they peak at the front and fall away to both sides: v =
        // 0.3 lies at h = 0.3 in front but at h = 0.1 a quarter turn away.
        float v = h + MathF.Abs(u - 0.5f) * 0.8f;
        return ((int)(v * 4f) & 1) == 0 ? a : b;
    };

    private static Painter Beads(Color hide, Color teal, Color red) => (u, h) =>
    {
        if (h > 0.6f && h < 0.75f) return ((int)(u * 24f) & 1) == 0 ? teal : red;
        if (h < 0.12f) return ((int)(u * 40f) & 1) == 0 ? Mix(hide, Color.black, 0.3f) : hide;
        return hide;
    };

    private static Painter Plaid(Color a, Color b) => (u, h) =>
    {
        // Crossing two sets of stripes gives three tones: b where both are on, a 45% blend where
        // one is, a where neither is.
        bool cu = ((int)(u * 12f) & 1) == 0, ch = ((int)(h * 4f) & 1) == 0;
        return cu && ch ? b : (cu || ch) ? Mix(a, b, 0.45f) : a;
    };

    /// <summary>
    /// With Width at 64, u * 64 truncates to the pixel column, so columns 0, 6, 12 up to 60 are
    /// light. Changing Width would change the stripes' thickness.
    /// </summary>
    private static Painter Pinstripe(Color suit) => (u, _) => ((int)(u * 64f) % 6) == 0 ? Mix(suit, Color.white, 0.5f) : suit;

    private static Painter Suit(Color suit, Color shirt, Color tie) => (u, h) =>
    {
        float f = FromFront(u);
        // The tie must be tested before the shirt, which covers the same middle; above h = 0.85
        // the shirt shows there instead. The shirt's half width grows from 0.05 to 0.13 with h,
        // making a V.
        if (f < 0.025f && h < 0.85f) return tie;
        if (f < 0.05f + 0.08f * h) return shirt;
        return Pinstripe(suit)(u, h);
    };

    private static Painter Mask(Color cloth, Color skin) => (u, h) => FromFront(u) < 0.17f && h > 0.42f && h < 0.68f ? skin : cloth;

    /// <summary>
    /// The sash falls as u grows, from h = 0.9 at the front to 0.3 at u = 1; below about u = 0.34
    /// it lies above the band and does not show.
    /// </summary>
    private static Painter Robe(Color robe, Color sash) => (u, h) => MathF.Abs(h - 0.9f + (u - 0.5f) * 1.2f) < 0.09f ? sash : robe;

    private static Painter Bandage() => (u, h) =>
    {
        // About five slanted wraps per band; the first 12% of each is the darker gap between
        // strips.
        float band = (h * 5f + u * 1.3f) % 1f;
        var cloth = Rgb(226, 216, 190);
        return band < 0.12f ? Mix(cloth, Rgb(120, 100, 70), 0.45f) : cloth;
    };

    private static Painter Collar(Color gold, Color blue, Color skin) => (_, h) =>
    {
        if (h < 0.55f) return skin;
        // Each step is 1/16, one pixel row, so the seven rows above h = 0.55 alternate and both
        // begin and end with gold.
        int row = (int)((h - 0.55f) * 16f);
        return (row & 1) == 0 ? gold : blue;
    };

    private static Painter Gold(Color skin) => (_, h) => h < 0.2f ? Rgb(250, 200, 40) : skin;

    /// <summary>
    /// The belt test comes first, so the two top rows stay plain gold; below them the pleats
    /// alternate every two pixels.
    /// </summary>
    private static Painter Kilt(Color linen, Color gold) => (u, h) => h > 0.85f ? gold : ((int)(u * 32f) & 1) == 0 ? linen : Mix(linen, Color.black, 0.08f);

    private static Painter Ribs(Color fur, Color dark) => (u, h) => FromFront(u) < 0.2f && ((int)(h * 8f) & 1) == 0 ? dark : Fur(fur)(u, h);

    /// <summary>
    /// Unlike Fur, the sine here sweeps the full 0 to 1 blend, giving about four bright bands
    /// around the part.
    /// </summary>
    private static Painter Shine() => (u, h) => Mix(Rgb(230, 170, 30), Rgb(255, 236, 120), 0.5f + 0.5f * MathF.Sin(u * 25f + h * 6f));
}
