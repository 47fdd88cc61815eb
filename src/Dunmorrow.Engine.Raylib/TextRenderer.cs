using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Dunmorrow.Engine.Raylib;

/// <summary>
/// Draws and measures interface text. The TrueType font is rasterised at a few sizes and each text
/// is drawn from the nearest size at or above the one asked for, on whole pixels, so it stays crisp;
/// raylib's built-in font stands in when no font file loads. The UTF-8 copy of each string is made
/// once and cached, not every frame.
/// </summary>
internal sealed unsafe class TextRenderer : ITextMeasurer, IDisposable
{
    private static readonly int[] sizes = [14, 18, 24, 32, 44, 60, 80];
    private const int MaxCachedTexts = 4096;
    private readonly List<Font> fonts = new();
    private readonly Dictionary<string, IntPtr> nativeTexts = new(StringComparer.Ordinal);
    private readonly bool builtIn;

    public TextRenderer(string? fontPath)
    {
        if (fontPath is not null)
        {
            var codepoints = Codepoints();
            fixed (int* cp = codepoints)
            {
                using var path = fontPath.ToUtf8Buffer();
                foreach (var size in sizes)
                {
                    var f = Rl.LoadFontEx(path.AsPointer(), size, cp, codepoints.Length);
                    if (f.Texture.Id == 0 || f.GlyphCount == 0)
                    {
                        Log.Warning($"Text: could not load the font {fontPath} at {size} px");
                        continue;
                    }
                    Rl.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                    fonts.Add(f);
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
    }

    /// <summary>The font file in use; null for the built-in font.</summary>
    public string? FontPath { get; }

    public Font FontFor(float size)
    {
        if (builtIn) return fonts[0];
        foreach (var f in fonts)
            if (f.BaseSize >= size - 0.5f) return f;
        return fonts[^1];
    }

    private static float Spacing(Font f, float size) => f.BaseSize == 10 ? size / 10f : 0f;

    public Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, fontSize);
        var f = FontFor(fontSize);
        return Rl.MeasureTextEx(f, Native(text), fontSize, Spacing(f, fontSize));
    }

    /// <summary>Draws text with its top left corner at the position (screen pixels, y down).</summary>
    public void Draw(string text, Vector2 topLeft, float fontSize, RlColor color)
    {
        if (string.IsNullOrEmpty(text)) return;
        var f = FontFor(fontSize);
        var at = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        Rl.DrawTextEx(f, Native(text), at, fontSize, Spacing(f, fontSize), color);
    }

    public uint TextureIdFor(float fontSize) => FontFor(fontSize).Texture.Id;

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
        if (!builtIn) foreach (var f in fonts) Rl.UnloadFont(f);
        fonts.Clear();
    }
}
