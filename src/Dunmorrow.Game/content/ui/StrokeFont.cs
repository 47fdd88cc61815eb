/*
 * Turns short texts into thick line segments on a SpriteCanvas, without any font file. A table
 * maps each supported character to polylines on a grid 4 wide and 6 high, with y growing upward.
 * Draw runs DrawPass three times over the whole text, twice in the outline colour and then once in
 * the fill colour, and DrawCentred first uses Measure to find the bottom left corner. Measure and
 * DrawPass must agree on the advance of 5.2 grid units per character, or centred text drifts
 * sideways.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.UI;

/// <summary>
/// Block capitals and digits drawn with round strokes on a 4 by 6 grid, for the words painted into
/// pictures (combo badges, hit texts): each glyph is drawn first as a dark outline, then in colour.
/// </summary>
public static class StrokeFont
{
    /// <summary>
    /// Keys are case-sensitive: 'X' is a full-height letter while 'x' is a cross only 4 units high.
    /// Each inner array is one unbroken polyline, so a glyph that lifts the pen needs several, as
    /// 'T' does for its bar and stem. The lower stroke of '!' is only 0.05 long, so the stroke's
    /// thickness makes it a dot.
    /// </summary>
    private static readonly Dictionary<char, Vector2[][]> Glyphs = new()
    {
        ['0'] = [P(1, 0, 3, 0, 4, 1, 4, 5, 3, 6, 1, 6, 0, 5, 0, 1, 1, 0)],
        ['1'] = [P(1, 5, 2, 6, 2, 0), P(1, 0, 3, 0)],
        ['2'] = [P(0, 5, 1, 6, 3, 6, 4, 5, 4, 4, 0, 0, 4, 0)],
        ['3'] = [P(0, 5, 1, 6, 3, 6, 4, 5, 4, 4, 3, 3, 1.5f, 3), P(3, 3, 4, 2, 4, 1, 3, 0, 1, 0, 0, 1)],
        ['4'] = [P(3, 0, 3, 6, 0, 2, 4, 2)],
        ['5'] = [P(4, 6, 0, 6, 0, 3.5f, 3, 3.5f, 4, 2.5f, 4, 1, 3, 0, 1, 0, 0, 1)],
        ['6'] = [P(4, 5, 3, 6, 1, 6, 0, 5, 0, 1, 1, 0, 3, 0, 4, 1, 4, 2.5f, 3, 3.5f, 0, 3.5f)],
        ['7'] = [P(0, 6, 4, 6, 1.5f, 0)],
        ['8'] = [P(1, 3, 0, 4, 0, 5, 1, 6, 3, 6, 4, 5, 4, 4, 3, 3, 1, 3, 0, 2, 0, 1, 1, 0, 3, 0, 4, 1, 4, 2, 3, 3)],
        ['9'] = [P(0, 1, 1, 0, 3, 0, 4, 1, 4, 5, 3, 6, 1, 6, 0, 5, 0, 3.5f, 1, 2.5f, 4, 2.5f)],
        ['A'] = [P(0, 0, 2, 6, 4, 0), P(0.7f, 2, 3.3f, 2)],
        ['B'] = [P(0, 0, 0, 6, 3, 6, 4, 5, 4, 4, 3, 3, 0, 3), P(3, 3, 4, 2, 4, 1, 3, 0, 0, 0)],
        ['C'] = [P(4, 5, 3, 6, 1, 6, 0, 5, 0, 1, 1, 0, 3, 0, 4, 1)],
        ['E'] = [P(4, 6, 0, 6, 0, 0, 4, 0), P(0, 3, 3, 3)],
        ['G'] = [P(4, 5, 3, 6, 1, 6, 0, 5, 0, 1, 1, 0, 3, 0, 4, 1, 4, 3, 2, 3)],
        ['V'] = [P(0, 6, 2, 0, 4, 6)],
        ['I'] = [P(2, 0, 2, 6), P(1, 6, 3, 6), P(1, 0, 3, 0)],
        ['L'] = [P(0, 6, 0, 0, 4, 0)],
        ['M'] = [P(0, 0, 0, 6, 2, 3, 4, 6, 4, 0)],
        ['N'] = [P(0, 0, 0, 6, 4, 0, 4, 6)],
        ['W'] = [P(0, 6, 1, 0, 2, 4, 3, 0, 4, 6)],
        ['O'] = [P(1, 0, 3, 0, 4, 1, 4, 5, 3, 6, 1, 6, 0, 5, 0, 1, 1, 0)],
        ['R'] = [P(0, 0, 0, 6, 3, 6, 4, 5, 4, 4, 3, 3, 0, 3), P(2, 3, 4, 0)],
        ['S'] = [P(4, 5, 3, 6, 1, 6, 0, 5, 0, 4, 1, 3, 3, 3, 4, 2, 4, 1, 3, 0, 1, 0, 0, 1)],
        ['T'] = [P(0, 6, 4, 6), P(2, 6, 2, 0)],
        ['U'] = [P(0, 6, 0, 1, 1, 0, 3, 0, 4, 1, 4, 6)],
        ['X'] = [P(0, 0, 4, 6), P(0, 6, 4, 0)],
        ['Y'] = [P(0, 6, 2, 3, 4, 6), P(2, 3, 2, 0)],
        ['x'] = [P(0.5f, 0, 3.5f, 4), P(0.5f, 4, 3.5f, 0)],
        ['!'] = [P(2, 6, 2, 2), P(2, 0, 2, 0.05f)],
    };

    /// <summary>
    /// Pairs a flat list into points: P(0, 6, 2, 0) gives (0, 6) and (2, 0). The halving is integer
    /// division, so an odd last value is dropped silently.
    /// </summary>
    private static Vector2[] P(params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[(2 * i) + 1]);
        return pts;
    }

    /// <summary>Width of a text at a cap height (glyphs are 4 wide with 1.2 between them).</summary>
    public static float Measure(string text, float capHeight) => text.Length == 0 ? 0f : ((text.Length * 5.2f) - 1.2f) * capHeight / 6f;

    /// <summary>Paints the text with its bottom left corner at (x, y): a dark outline, then the colour.</summary>
    public static void Draw(SpriteCanvas canvas, string text, float x, float y, float capHeight, float stroke, Color fill, Color outline, float outlineWidth)
    {
        // The first pass is shifted right and down by 0.6 of the outline width, which makes the
        // dark edge heavier on that side. Doubling the width in the thickness adds it once on each
        // side of the stroke: an outline of 5 turns a stroke of 10 into 20.
        DrawPass(canvas, text, x + (outlineWidth * 0.6f), y - (outlineWidth * 0.6f), capHeight, stroke + (2f * outlineWidth), outline);
        DrawPass(canvas, text, x, y, capHeight, stroke + (2f * outlineWidth), outline);
        // The colour goes last and over the whole text, so no letter's outline can cover a
        // neighbour's fill.
        DrawPass(canvas, text, x, y, capHeight, stroke, fill);
    }

    /// <summary>Paints the text centred on (cx, cy).</summary>
    public static void DrawCentred(SpriteCanvas canvas, string text, float cx, float cy, float capHeight, float stroke, Color fill, Color outline, float outlineWidth)
        => Draw(canvas, text, cx - (Measure(text, capHeight) / 2f), cy - (capHeight / 2f), capHeight, stroke, fill, outline, outlineWidth);

    private static void DrawPass(SpriteCanvas canvas, string text, float x, float y, float capHeight, float thickness, Color c)
    {
        // Only the glyph's shape scales with the cap height; thickness is in canvas units. At a
        // cap height of 60 one grid unit is 10, so "10" measures (2 * 5.2 - 1.2) * 10 = 92, and
        // the strokes reach half their thickness beyond that.
        float k = capHeight / 6f;
        float pen = x;
        foreach (char ch in text)
        {
            if (Glyphs.TryGetValue(ch, out var strokes))
            {
                foreach (var line in strokes)
                {
                    for (int i = 0; i + 1 < line.Length; i++)
                    {
                        var a = line[i];
                        var b = line[i + 1];
                        canvas.Line(pen + (a.X * k), y + (a.Y * k), pen + (b.X * k), y + (b.Y * k), thickness, c);
                    }
                }
            }
            // The pen moves on even when the table lacks the character, so a space or an unknown
            // letter leaves a blank cell and the width still matches Measure.
            pen += 5.2f * k;
        }
    }
}
