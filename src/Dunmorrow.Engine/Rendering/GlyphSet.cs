namespace Dunmorrow.Engine;

/// <summary>Where one glyph is in its texture (pixels, rows from the texture's first) and how it
/// sits on the line: its offset from the pen position and how far it moves the pen, at the set's
/// own size.</summary>
public readonly record struct GlyphMetrics(float x, float y, float width, float height, float offsetX, float offsetY, float advanceX);

/// <summary>
/// One rasterised size of the interface font: every glyph's place in the texture that holds it and
/// its metrics. A character the set lacks is drawn as its "?" (or its first glyph when it has no
/// "?"). Looking a glyph up allocates nothing.
/// </summary>
public sealed class GlyphSet
{
    private readonly GlyphMetrics[] latin = new GlyphMetrics[256];
    private readonly bool[] hasLatin = new bool[256];
    private readonly Dictionary<int, GlyphMetrics> others = new();
    private GlyphMetrics fallback;
    private bool hasFallback, fallbackIsQuestion;

    /// <param name="baseSize">The pixel size the glyphs were rasterised at.</param>
    /// <param name="padding">Empty pixels kept round every glyph's rectangle (drawn with it).</param>
    /// <param name="texture">The backend's handle of the texture that holds the glyphs.</param>
    /// <param name="spacingPerSize">Extra space after every character, as a share of the drawn size.</param>
    public GlyphSet(int baseSize, float padding, int texture, int textureWidth, int textureHeight, float spacingPerSize = 0f)
    {
        if (baseSize <= 0 || textureWidth <= 0 || textureHeight <= 0) throw new ArgumentOutOfRangeException(nameof(baseSize), "Glyph sets need positive sizes.");
        this.baseSize = baseSize;
        this.padding = padding;
        this.texture = texture;
        this.textureWidth = textureWidth;
        this.textureHeight = textureHeight;
        this.spacingPerSize = spacingPerSize;
    }

    public int baseSize { get; }
    public float padding { get; }
    public int texture { get; }
    public int textureWidth { get; }
    public int textureHeight { get; }
    public float spacingPerSize { get; }

    public int Count { get; private set; }

    public void Add(int codepoint, in GlyphMetrics glyph)
    {
        if ((uint)codepoint < 256u)
        {
            if (!hasLatin[codepoint]) Count++;
            latin[codepoint] = glyph;
            hasLatin[codepoint] = true;
        }
        else
        {
            if (!others.ContainsKey(codepoint)) Count++;
            others[codepoint] = glyph;
        }
        if (codepoint == '?' || !hasFallback)
        {
            if (fallbackIsQuestion && codepoint != '?') return;
            fallback = glyph;
            hasFallback = true;
            fallbackIsQuestion = codepoint == '?';
        }
    }

    /// <summary>The glyph drawn for the character.</summary>
    public GlyphMetrics Find(int codepoint)
    {
        if ((uint)codepoint < 256u) return hasLatin[codepoint] ? latin[codepoint] : fallback;
        return others.TryGetValue(codepoint, out var g) ? g : fallback;
    }

    /// <summary>The set text of this drawn size is taken from: the smallest at or above it (within half a
    /// pixel), so glyphs are only ever shrunk, else the largest; null when there is none.</summary>
    public static GlyphSet? For(IReadOnlyList<GlyphSet> ascending, float size)
    {
        for (int i = 0; i < ascending.Count; i++)
            if (ascending[i].baseSize >= size - 0.5f) return ascending[i];
        return ascending.Count > 0 ? ascending[^1] : null;
    }
}
