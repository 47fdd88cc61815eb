using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Dunmorrow.Engine.Raylib;

/// <summary>
/// The interface font: the TrueType font rasterised at a few sizes, each text drawn from the
/// nearest size at or above the one asked for, on whole pixels, so it stays crisp; raylib's built-in
/// font stands in when no font file loads. The glyphs of every size are copied into the interface's
/// texture page (<see cref="UiTexturePage"/>), so text and sprites draw from one texture; the
/// <see cref="GlyphSet"/>s say where. Text is measured by raylib with the same glyphs; the UTF-8
/// copy of each string it measures is made once and cached, not every frame.
/// </summary>
internal sealed unsafe class TextRenderer : ITextMeasurer, IDisposable
{
    private static readonly int[] sizes = [14, 18, 24, 32, 44, 60, 80];
    private const int MaxCachedTexts = 4096;
    private readonly List<Font> fonts = new();
    private readonly List<GlyphSet> glyphSets = new();
    private readonly Dictionary<string, IntPtr> nativeTexts = new(StringComparer.Ordinal);
    private readonly List<bool> ownTexture = new();
    private readonly bool builtIn;

    public TextRenderer(string? fontPath, UiTexturePage page)
    {
        var atlases = new List<Image>();
        if (fontPath is not null && ReadFont(fontPath) is { } file)
        {
            var codepoints = Codepoints();
            fixed (int* cp = codepoints)
            fixed (byte* data = file)
            {
                foreach (var size in sizes)
                {
                    // What raylib's own font loading does, minus its texture: the glyphs rasterised, then
                    // packed into an atlas image with 4 pixels round each.
                    var glyphs = Rl.LoadFontData(data, file.Length, size, cp, codepoints.Length, FontType.Default);
                    if (glyphs == null)
                    {
                        Log.Warning($"Text: could not load the font {fontPath} at {size} px");
                        continue;
                    }
                    Rectangle* recs = null;
                    var atlas = Rl.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
                    if (atlas.Data == null || recs == null)
                    {
                        Rl.UnloadFontData(glyphs, codepoints.Length);
                        Log.Warning($"Text: could not load the font {fontPath} at {size} px");
                        continue;
                    }
                    // Raylib makes the atlas grey with alpha; any other form is turned into colour.
                    if (atlas.Format != PixelFormat.UncompressedGrayAlpha) Rl.ImageFormat(ref atlas, PixelFormat.UncompressedR8G8B8A8);
                    fonts.Add(new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Recs = recs, Glyphs = glyphs });
                    atlases.Add(atlas);
                }
            }
        }
        if (fonts.Count == 0)
        {
            builtIn = true;
            fonts.Add(Rl.GetFontDefault());
            Log.Warning("Text: no TrueType font found; using the built-in font");
        }
        else Log.Info($"Text: font {fontPath} at {fonts.Count} sizes");
        FontPath = builtIn ? null : fontPath;
        for (int i = 0; i < fonts.Count; i++) ownTexture.Add(true);
        if (builtIn)
        {
            // The built-in font is pixel art drawn point-sampled from its own texture, as raylib draws it.
            glyphSets.Add(Glyphs(fonts[0], (int)fonts[0].Texture.Id, fonts[0].Texture.Width, fonts[0].Texture.Height));
            return;
        }
        ToPage(page, atlases);
        foreach (var atlas in atlases) Rl.UnloadImage(atlas);
    }

    /// <summary>Pixels of clear round every glyph in its atlas (raylib's own for TrueType fonts).</summary>
    private const int GlyphPadding = 4;

    private static byte[]? ReadFont(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Text: could not read the font {path}: {ex.Message}");
            return null;
        }
    }

    /// <summary>The font file in use; null for the built-in font.</summary>
    public string? FontPath { get; }

    /// <summary>Every size's glyphs, smallest size first.</summary>
    public IReadOnlyList<GlyphSet> GlyphSets => glyphSets;

    private Font FontFor(float size)
    {
        if (builtIn) return fonts[0];
        foreach (var f in fonts)
            if (f.BaseSize >= size - 0.5f) return f;
        return fonts[^1];
    }

    /// <summary>The built-in font's glyphs are spread by a tenth of the size; the TrueType ones are not.</summary>
    private static float SpacingPerSize(Font f) => f.BaseSize == 10 ? 0.1f : 0f;

    public Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, fontSize);
        var f = FontFor(fontSize);
        return Rl.MeasureTextEx(f, Native(text), fontSize, SpacingPerSize(f) * fontSize);
    }

    /// <summary>
    /// Packs the glyphs of every size (each with its padding) tallest first into one sheet and copies
    /// it into the page; each font then points there and its own texture is released. When the page
    /// cannot take the sheet, every size keeps its texture and draws from it.
    /// </summary>
    private void ToPage(UiTexturePage page, List<Image> images)
    {
        var items = new List<(int font, int glyph, int x, int y, int w, int h)>();
        for (int i = 0; i < fonts.Count; i++)
        {
            var f = fonts[i];
            int pad = f.GlyphPadding;
            for (int g = 0; g < f.GlyphCount; g++)
            {
                var r = f.Recs[g];
                items.Add((i, g, 0, 0, (int)r.Width + (2 * pad), (int)r.Height + (2 * pad)));
            }
        }
        items.Sort(static (a, b) => b.h != a.h ? b.h.CompareTo(a.h) : b.w.CompareTo(a.w));
        // One pixel of clear between glyphs beyond their own padding: bilinear taps at a quad's edge stay clear.
        var packer = new ShelfPacker(UiTexturePage.MaxPlaceWidth, int.MaxValue, 1);
        bool packed = true;
        for (int k = 0; k < items.Count && packed; k++)
        {
            var it = items[k];
            packed = packer.TryPlace(it.w, it.h, out int x, out int y);
            items[k] = it with { x = x, y = y };
        }
        int sheetHeight = packer.usedHeight;
        UiTextureSlot? slot = null;
        int sx = 0, sy = 0;
        if (packed && items.Count > 0)
        {
            var sheet = new Color32[UiTexturePage.MaxPlaceWidth * sheetHeight];
            foreach (var it in items)
            {
                var f = fonts[it.font];
                var img = images[it.font];
                bool grey = img.Format == PixelFormat.UncompressedGrayAlpha;
                var src = new ReadOnlySpan<Color32>(img.Data, grey ? 0 : img.Width * img.Height);
                var greySrc = new ReadOnlySpan<ushort>(img.Data, grey ? img.Width * img.Height : 0);
                var r = f.Recs[it.glyph];
                int ox = (int)r.X - f.GlyphPadding, oy = (int)r.Y - f.GlyphPadding;
                // Row by row, the part inside the font's own texture (the padding past its edge stays clear).
                int x0 = Math.Max(0, ox), x1 = Math.Min(img.Width, ox + it.w);
                if (x1 <= x0) continue;
                for (int row = 0; row < it.h; row++)
                {
                    int py = oy + row;
                    if ((uint)py >= (uint)img.Height) continue;
                    var target = sheet.AsSpan(((it.y + row) * UiTexturePage.MaxPlaceWidth) + it.x + (x0 - ox), x1 - x0);
                    if (!grey)
                    {
                        src.Slice((py * img.Width) + x0, x1 - x0).CopyTo(target);
                        continue;
                    }
                    // Grey and alpha: white glyphs (grey 255) whose alpha is their coverage.
                    var line = greySrc.Slice((py * img.Width) + x0, x1 - x0);
                    for (int k = 0; k < line.Length; k++)
                    {
                        byte g = (byte)(line[k] & 0xFF), a = (byte)(line[k] >> 8);
                        target[k] = new Color32(g, g, g, a);
                    }
                }
            }
            slot = page.Place(sheet, UiTexturePage.MaxPlaceWidth, sheetHeight, out sx, out sy);
        }
        if (slot is null)
        {
            Log.Warning($"Text: the glyphs ({sheetHeight} rows) do not fit the interface's texture page; each size draws from its own texture");
            for (int i = 0; i < fonts.Count; i++)
            {
                var f = fonts[i];
                f.Texture = Rl.LoadTextureFromImage(images[i]);
                Rl.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                fonts[i] = f;
                glyphSets.Add(Glyphs(f, (int)f.Texture.Id, f.Texture.Width, f.Texture.Height));
            }
            return;
        }
        foreach (var it in items)
        {
            var f = fonts[it.font];
            f.Recs[it.glyph].X = sx + it.x + f.GlyphPadding;
            f.Recs[it.glyph].Y = sy + it.y + f.GlyphPadding;
        }
        for (int i = 0; i < fonts.Count; i++)
        {
            var f = fonts[i];
            // The page stands in for the font's texture (raylib measures only fonts that have one).
            f.Texture = page.Gpu;
            fonts[i] = f;
            ownTexture[i] = false;
            glyphSets.Add(Glyphs(f, page.Texture, UiTexturePage.Width, UiTexturePage.Height));
        }
        Log.Info($"Text: {items.Count} glyphs in {sheetHeight} rows of the interface's texture page");
    }

    private static GlyphSet Glyphs(Font f, int texture, int width, int height)
    {
        var set = new GlyphSet(f.BaseSize, f.GlyphPadding, texture, width, height, SpacingPerSize(f));
        for (int g = 0; g < f.GlyphCount; g++)
        {
            var r = f.Recs[g];
            var info = f.Glyphs[g];
            set.Add(info.Value, new GlyphMetrics(r.X, r.Y, r.Width, r.Height, info.OffsetX, info.OffsetY, info.AdvanceX));
        }
        return set;
    }

    private sbyte* Native(string text)
    {
        if (!nativeTexts.TryGetValue(text, out var ptr))
        {
            if (nativeTexts.Count >= MaxCachedTexts) FreeTexts();
            int len = Encoding.UTF8.GetByteCount(text);
            ptr = Marshal.AllocHGlobal(len + 1);
            var span = new Span<byte>((void*)ptr, len + 1);
            Encoding.UTF8.GetBytes(text, span);
            span[len] = 0;
            nativeTexts[text] = ptr;
        }
        return (sbyte*)ptr;
    }

    public int CachedTextCount => nativeTexts.Count;

    private void FreeTexts()
    {
        foreach (var p in nativeTexts.Values) Marshal.FreeHGlobal(p);
        nativeTexts.Clear();
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // Punctuation and signs the interface uses beyond Latin-1.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713]);
        return list.ToArray();
    }

    public void Dispose()
    {
        FreeTexts();
        if (!builtIn)
        {
            for (int i = 0; i < fonts.Count; i++)
            {
                // The page is released with the page; a font that kept its own texture releases it here.
                var f = fonts[i];
                if (ownTexture[i]) Rl.UnloadTexture(f.Texture);
                Rl.UnloadFontData(f.Glyphs, f.GlyphCount);
                Rl.MemFree(f.Recs);
            }
        }
        fonts.Clear();
    }
}
