using System.Numerics;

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
public readonly record struct UiRun(int texture, RectF? clip, int first, int count);

/// <summary>
/// The frame's <see cref="UiDrawList"/> as one vertex array and the runs that draw it: text becomes
/// a quad per glyph from the font's <see cref="GlyphSet"/>s, every texture coordinate is moved to
/// where the backend keeps its texture, and consecutive steps that share a texture and a clip share
/// a run. With the sprites, the glyphs and plain colour in one texture most of an interface draws
/// in a few runs. Text is laid out as the window library lays it out: whole-pixel start, the glyph's
/// offset scaled to the drawn size, the pen moved by its advance (or its width), lines the size plus
/// two pixels apart, and spaces and tabs draw nothing. A glyph's quad reaches one texel past its
/// rectangle, into the clear padding round it, and no further: the pixels beyond would only blend
/// nothing. Warm builds allocate nothing.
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

    public ReadOnlySpan<UiVertex> Vertices => vertices.AsSpan(0, vertexCount);

    public IReadOnlyList<UiRun> Runs => runs;

    public void Build(UiDrawList list, IUiTextureSlots slots, IReadOnlyList<GlyphSet> fonts)
    {
        vertexCount = 0;
        runs.Clear();
        var commands = list.Commands;
        var source = list.Vertices;
        for (int c = 0; c < commands.Count; c++)
        {
            var cmd = commands[c];
            if (cmd.kind == UiCommandKind.Text)
            {
                if (!string.IsNullOrEmpty(cmd.text) && GlyphSet.For(fonts, cmd.fontSize) is { } set) Text(cmd, set);
                continue;
            }
            if (cmd.vertexCount == 0) continue;
            var slot = slots.Slot(cmd.texture);
            int first = Begin(slot.texture, cmd.clip, cmd.vertexCount);
            for (int i = 0; i < cmd.vertexCount; i++)
            {
                var v = source[cmd.firstVertex + i];
                v.uv = slot.Map(v.uv);
                vertices[first + i] = v;
            }
        }
    }

    /// <summary>Room for <paramref name="count"/> more vertices in a run of this texture and clip;
    /// returns where they go.</summary>
    private int Begin(int texture, RectF? clip, int count)
    {
        if (vertexCount + count > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + count));
        int last = runs.Count - 1;
        if (last >= 0 && runs[last].texture == texture && runs[last].clip == clip) runs[last] = runs[last] with { count = runs[last].count + count };
        else runs.Add(new UiRun(texture, clip, vertexCount, count));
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
