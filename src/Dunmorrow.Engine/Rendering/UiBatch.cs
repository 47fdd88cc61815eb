using System.Numerics;
using System.Runtime.InteropServices;

namespace Dunmorrow.Engine;

/// <summary>Where the interface finds a texture on the GPU: the handle of the texture that holds its
/// pixels and the part of it they fill (u' = offset.x + u * scale.x, the same for v).</summary>
public readonly record struct UiTextureSlot(int texture, Vector2 offset, Vector2 scale)
{
    public static UiTextureSlot Whole(int texture) => new(texture, Vector2.Zero, Vector2.One);

    public Vector2 Map(Vector2 uv) => offset + (uv * scale);
}

/// <summary>The backend's textures for the interface: plain colour (null) and every texture a
/// triangle command names.</summary>
public interface IUiTextureSlots
{
    UiTextureSlot Slot(Texture2D? texture);
}

/// <summary>One draw of the interface: <see cref="count"/> vertices from <see cref="first"/>, one
/// texture, one scissor rectangle (screen pixels, origin top left; none when null).</summary>
public readonly record struct UiRun(int texture, RectF? clip, int first, int count)
{
    /// <summary>Drawn from a render target, whose pixels change without the interface changing.</summary>
    public bool live { get; init; }
}

/// <summary>
/// The frame's <see cref="UiDrawList"/> as one vertex array and the runs that draw it: text becomes
/// a quad per glyph from the font's <see cref="GlyphSet"/>s, every texture coordinate is moved to
/// where the backend keeps its texture, and consecutive steps that share a texture and a clip share
/// a run. With the sprites, the glyphs and plain colour in one texture most of an interface draws
/// in a few runs. Text is laid out as the window library lays it out: whole-pixel start, the glyph's
/// offset scaled to the drawn size, the pen moved by its advance (or its width), lines the size plus
/// two pixels apart, and spaces and tabs draw nothing. A glyph's quad reaches one texel past its
/// rectangle, into the clear padding round it, and no further: the pixels beyond would only blend
/// nothing. Given the screen, what lies wholly outside it or its clip is left out (a panel slid off
/// the screen). A list, textures' places and screen the same as the last build's keep the last
/// vertices (<see cref="Unchanged"/>), so a still menu costs one comparison. Warm builds allocate nothing.
/// </summary>
public sealed class UiBatch
{
    /// <summary>Pixels between the lines of a text beyond its size.</summary>
    public const float LineSpacing = 2f;

    /// <summary>Room for a busy menu's sprites and some two thousand characters of text, so the array
    /// is not grown in play.</summary>
    internal const int InitialVertices = 16384;

    private UiVertex[] vertices = new UiVertex[InitialVertices];
    private int vertexCount;
    private readonly List<UiRun> runs = new(64);

    // What the last vertices were built from.
    private UiVertex[] lastSource = new UiVertex[InitialVertices];
    private int lastSourceCount;
    private readonly List<UiCommand> lastCommands = new(256);
    private UiTextureSlot[] slotsNow = new UiTextureSlot[256];
    private UiTextureSlot[] lastSlots = new UiTextureSlot[256];
    private int[] versionsNow = new int[256];
    private int[] lastVersions = new int[256];
    private IReadOnlyList<GlyphSet>? lastFonts;
    private int lastFontCount;
    private RectF? lastScreen;
    private bool built;

    public ReadOnlySpan<UiVertex> Vertices => vertices.AsSpan(0, vertexCount);

    public IReadOnlyList<UiRun> Runs => runs;

    /// <summary>Whether the last build found what the one before had built from (and the same pixels
    /// in its textures, render targets aside), and kept its vertices.</summary>
    public bool Unchanged { get; private set; }

    /// <summary>Whether nothing drawn after a <see cref="UiRun.live"/> run covers any of it, so the
    /// live runs can be drawn last over a kept picture of the rest.</summary>
    public bool LiveRunsOnTop { get; private set; } = true;

    /// <summary>Builds the vertices and runs of the list; with <paramref name="screen"/>, leaves out
    /// triangles and texts wholly outside it (or outside their clip).</summary>
    public void Build(UiDrawList list, IUiTextureSlots slots, IReadOnlyList<GlyphSet> fonts, RectF? screen = null)
    {
        var commands = list.Commands;
        var source = list.Vertices;
        if (slotsNow.Length < commands.Count)
        {
            slotsNow = new UiTextureSlot[Math.Max(commands.Count, slotsNow.Length * 2)];
            lastSlots = new UiTextureSlot[slotsNow.Length];
            versionsNow = new int[slotsNow.Length];
            lastVersions = new int[slotsNow.Length];
            built = false;
        }
        // Every texture is asked for its place each frame, even when nothing else changed: the page
        // keeps count of what is in use and copies pixels that changed.
        for (int c = 0; c < commands.Count; c++)
        {
            var cmd = commands[c];
            slotsNow[c] = cmd.kind == UiCommandKind.Triangles && cmd.vertexCount > 0 ? slots.Slot(cmd.texture) : default;
            versionsNow[c] = cmd.texture?.Version ?? 0;
        }
        Unchanged = built && SameAsLast(commands, source, fonts, screen);
        if (Unchanged) return;
        Remember(commands, source, fonts, screen);

        vertexCount = 0;
        runs.Clear();
        for (int c = 0; c < commands.Count; c++)
        {
            var cmd = commands[c];
            var visible = Visible(screen, cmd.clip);
            if (visible is { width: <= 0f } or { height: <= 0f }) continue;
            if (cmd.kind == UiCommandKind.Text)
            {
                if (!string.IsNullOrEmpty(cmd.text) && GlyphSet.For(fonts, cmd.fontSize) is { } set) Text(cmd, set);
                continue;
            }
            if (cmd.vertexCount == 0) continue;
            var slot = lastSlots[c];
            bool live = cmd.texture is { isRenderTarget: true };
            for (int i = 0; i + 2 < cmd.vertexCount; i += 3)
            {
                int from = cmd.firstVertex + i;
                if (visible is { } area && Outside(area, source[from].position, source[from + 1].position, source[from + 2].position)) continue;
                int first = Begin(slot.texture, cmd.clip, 3, live);
                for (int k = 0; k < 3; k++)
                {
                    var v = source[from + k];
                    v.uv = slot.Map(v.uv);
                    vertices[first + k] = v;
                }
            }
        }
        LiveRunsOnTop = NothingCoversLiveRuns();
        Cover(screen);
    }

    /// <summary>Side in pixels of the squares <see cref="LayerQuads"/> is made of.</summary>
    public const int LayerTile = 32;

    private UiVertex[] layerQuads = new UiVertex[6 * 64];
    private int layerQuadCount;
    private bool[] tiles = new bool[64];

    /// <summary>
    /// Where the kept picture of the interface needs laying over the view, as triangles in screen
    /// pixels with texture coordinates into a picture of the screen's size (v = 0 at the bottom, as a
    /// render target stores it): the squares of <see cref="LayerTile"/> pixels that anything but a
    /// live run reaches into, a row's neighbours joined. Everywhere else the picture is clear, and
    /// laying it there would change no pixel. Empty without a screen.
    /// </summary>
    public ReadOnlySpan<UiVertex> LayerQuads => layerQuads.AsSpan(0, layerQuadCount);

    private void Cover(RectF? screen)
    {
        layerQuadCount = 0;
        if (screen is not { width: > 0f, height: > 0f } area) return;
        int columns = (int)MathF.Ceiling(area.width / LayerTile), rows = (int)MathF.Ceiling(area.height / LayerTile);
        if (tiles.Length < columns * rows) tiles = new bool[columns * rows];
        Array.Clear(tiles, 0, columns * rows);
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            if (run.live) continue;
            for (int i = run.first; i + 2 < run.first + run.count; i += 3)
            {
                var a = vertices[i].position;
                var b = vertices[i + 1].position;
                var c = vertices[i + 2].position;
                // A pixel past the triangle's box on every side: whatever it touches lies inside.
                float x0 = MathF.Min(a.X, MathF.Min(b.X, c.X)) - 1f, x1 = MathF.Max(a.X, MathF.Max(b.X, c.X)) + 1f;
                float y0 = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) - 1f, y1 = MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) + 1f;
                if (run.clip is { } clip)
                {
                    x0 = MathF.Max(x0, clip.x - 1f);
                    y0 = MathF.Max(y0, clip.y - 1f);
                    x1 = MathF.Min(x1, clip.xMax + 1f);
                    y1 = MathF.Min(y1, clip.yMax + 1f);
                }
                int cx0 = Math.Max(0, (int)MathF.Floor((x0 - area.x) / LayerTile)), cx1 = Math.Min(columns - 1, (int)MathF.Floor((x1 - area.x) / LayerTile));
                int cy0 = Math.Max(0, (int)MathF.Floor((y0 - area.y) / LayerTile)), cy1 = Math.Min(rows - 1, (int)MathF.Floor((y1 - area.y) / LayerTile));
                for (int y = cy0; y <= cy1; y++)
                    for (int x = cx0; x <= cx1; x++) tiles[(y * columns) + x] = true;
            }
        }
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < columns; x++)
            {
                if (!tiles[(y * columns) + x]) continue;
                int end = x;
                while (end + 1 < columns && tiles[(y * columns) + end + 1]) end++;
                AddLayerQuad(area, x * LayerTile, y * LayerTile, MathF.Min(area.width, (end + 1) * LayerTile), MathF.Min(area.height, (y + 1) * LayerTile));
                x = end;
            }
        }
    }

    private static UiVertex LayerVertex(in RectF area, float x, float y) => new()
    {
        position = new Vector2(area.x + x, area.y + y),
        uv = new Vector2(x / area.width, 1f - (y / area.height)),
        color = new Color32(255, 255, 255, 255),
    };

    private void AddLayerQuad(in RectF area, float x0, float y0, float x1, float y1)
    {
        if (layerQuadCount + 6 > layerQuads.Length) Array.Resize(ref layerQuads, layerQuads.Length * 2);
        var tl = LayerVertex(area, x0, y0);
        var tr = LayerVertex(area, x1, y0);
        var br = LayerVertex(area, x1, y1);
        var bl = LayerVertex(area, x0, y1);
        layerQuads[layerQuadCount++] = tl;
        layerQuads[layerQuadCount++] = tr;
        layerQuads[layerQuadCount++] = br;
        layerQuads[layerQuadCount++] = tl;
        layerQuads[layerQuadCount++] = br;
        layerQuads[layerQuadCount++] = bl;
    }

    /// <summary>Whether no triangle after a live run reaches into that run's rectangle.</summary>
    private bool NothingCoversLiveRuns()
    {
        for (int r = 0; r < runs.Count; r++)
        {
            if (!runs[r].live) continue;
            var box = Box(runs[r].first, runs[r].count);
            for (int later = r + 1; later < runs.Count; later++)
            {
                var run = runs[later];
                for (int i = run.first; i + 2 < run.first + run.count; i += 3)
                    if (!Outside(box, vertices[i].position, vertices[i + 1].position, vertices[i + 2].position)) return false;
            }
        }
        return true;
    }

    private RectF Box(int first, int count)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = first; i < first + count; i++)
        {
            min = Vector2.Min(min, vertices[i].position);
            max = Vector2.Max(max, vertices[i].position);
        }
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Where a command can show: its clip cut to the screen; null when neither is given.</summary>
    private static RectF? Visible(RectF? screen, RectF? clip)
    {
        if (screen is not { } s) return clip;
        if (clip is not { } c) return s;
        float x0 = MathF.Max(s.x, c.x), y0 = MathF.Max(s.y, c.y);
        float x1 = MathF.Min(s.xMax, c.xMax), y1 = MathF.Min(s.yMax, c.yMax);
        return new RectF(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private static bool Outside(in RectF area, Vector2 a, Vector2 b, Vector2 c) =>
        MathF.Max(a.X, MathF.Max(b.X, c.X)) < area.x || MathF.Min(a.X, MathF.Min(b.X, c.X)) > area.xMax
        || MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) < area.y || MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) > area.yMax;

    private bool SameAsLast(IReadOnlyList<UiCommand> commands, ReadOnlySpan<UiVertex> source, IReadOnlyList<GlyphSet> fonts, RectF? screen)
    {
        if (screen != lastScreen || !ReferenceEquals(fonts, lastFonts) || fonts.Count != lastFontCount) return false;
        if (commands.Count != lastCommands.Count || source.Length != lastSourceCount) return false;
        for (int c = 0; c < commands.Count; c++)
            if (!Same(commands[c], lastCommands[c]) || slotsNow[c] != lastSlots[c] || versionsNow[c] != lastVersions[c]) return false;
        return MemoryMarshal.AsBytes(source).SequenceEqual(MemoryMarshal.AsBytes(lastSource.AsSpan(0, lastSourceCount)));
    }

    private void Remember(IReadOnlyList<UiCommand> commands, ReadOnlySpan<UiVertex> source, IReadOnlyList<GlyphSet> fonts, RectF? screen)
    {
        if (lastSource.Length < source.Length) lastSource = new UiVertex[Math.Max(source.Length, lastSource.Length * 2)];
        source.CopyTo(lastSource);
        lastSourceCount = source.Length;
        lastCommands.Clear();
        for (int c = 0; c < commands.Count; c++) lastCommands.Add(commands[c]);
        (lastSlots, slotsNow) = (slotsNow, lastSlots);
        (lastVersions, versionsNow) = (versionsNow, lastVersions);
        lastFonts = fonts;
        lastFontCount = fonts.Count;
        lastScreen = screen;
        built = true;
    }

    private static bool Same(in UiCommand a, in UiCommand b) =>
        a.kind == b.kind && ReferenceEquals(a.texture, b.texture) && a.clip == b.clip
        && a.firstVertex == b.firstVertex && a.vertexCount == b.vertexCount
        && string.Equals(a.text, b.text, StringComparison.Ordinal) && a.textPosition == b.textPosition
        && a.fontSize == b.fontSize && a.textColor == b.textColor && a.textRotation == b.textRotation;

    /// <summary>Room for <paramref name="count"/> more vertices in a run of this texture and clip;
    /// returns where they go.</summary>
    private int Begin(int texture, RectF? clip, int count, bool live = false)
    {
        if (vertexCount + count > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + count));
        int last = runs.Count - 1;
        if (last >= 0 && runs[last].texture == texture && runs[last].clip == clip && runs[last].live == live) runs[last] = runs[last] with { count = runs[last].count + count };
        else runs.Add(new UiRun(texture, clip, vertexCount, count) { live = live });
        int at = vertexCount;
        vertexCount += count;
        return at;
    }

    private void Text(in UiCommand cmd, GlyphSet set)
    {
        string text = cmd.text!;
        float size = cmd.fontSize;
        float scale = size / set.baseSize, spacing = set.spacingPerSize * size;
        // The bilinear reach of the glyph's edge; the rest of its padding is clear.
        float pad = MathF.Min(set.padding, 1f);
        var at = new Vector2(MathF.Round(cmd.textPosition.X), MathF.Round(cmd.textPosition.Y));
        bool turned = cmd.textRotation != 0f;
        float cos = 1f, sin = 0f;
        if (turned)
        {
            float a = cmd.textRotation * (MathF.PI / 180f);
            cos = MathF.Cos(a);
            sin = MathF.Sin(a);
        }
        var colour = (Color32)cmd.textColor;
        float iw = 1f / set.textureWidth, ih = 1f / set.textureHeight;
        float penX = 0f, penY = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp == '\n')
            {
                penY += size + LineSpacing;
                penX = 0f;
                continue;
            }
            var g = set.Find(cp);
            if (cp != ' ' && cp != '\t')
            {
                float x0 = penX + ((g.offsetX - pad) * scale), y0 = penY + ((g.offsetY - pad) * scale);
                float x1 = x0 + ((g.width + (2f * pad)) * scale), y1 = y0 + ((g.height + (2f * pad)) * scale);
                float u0 = (g.x - pad) * iw, v0 = (g.y - pad) * ih;
                float u1 = (g.x + g.width + pad) * iw, v1 = (g.y + g.height + pad) * ih;
                int first = Begin(set.texture, cmd.clip, 6);
                var tl = Corner(at, x0, y0, u0, v0, colour, turned, cos, sin);
                var tr = Corner(at, x1, y0, u1, v0, colour, turned, cos, sin);
                var br = Corner(at, x1, y1, u1, v1, colour, turned, cos, sin);
                var bl = Corner(at, x0, y1, u0, v1, colour, turned, cos, sin);
                vertices[first] = tl;
                vertices[first + 1] = tr;
                vertices[first + 2] = br;
                vertices[first + 3] = tl;
                vertices[first + 4] = br;
                vertices[first + 5] = bl;
            }
            penX += (g.advanceX == 0f ? g.width * scale : g.advanceX * scale) + spacing;
        }
    }

    /// <summary>A glyph corner at (x, y) from the text's top left, turned clockwise on screen about it.</summary>
    private static UiVertex Corner(Vector2 at, float x, float y, float u, float v, Color32 colour, bool turned, float cos, float sin)
    {
        var p = turned ? new Vector2((x * cos) - (y * sin), (x * sin) + (y * cos)) : new Vector2(x, y);
        return new UiVertex { position = at + p, uv = new Vector2(u, v), color = colour };
    }
}
