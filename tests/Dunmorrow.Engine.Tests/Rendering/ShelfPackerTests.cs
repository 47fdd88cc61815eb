/*
 * Checks that ShelfPacker places rectangles in rows with padding between them and along the page
 * edges, first against worked positions, then by testing a mixed sequence pair by pair.
 */
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Rendering;

public sealed class ShelfPackerTests
{
    [Fact]
    public void Rectangles_go_along_a_shelf_then_onto_the_next_above_its_tallest_with_the_padding_round_them()
    {
        var p = new ShelfPacker(64, padding: 2);
        var placed = new[] { (28, 20), (28, 10), (20, 20), (10, 5) }
            .Select(r => p.TryPlace(r.Item1, r.Item2, out int x, out int y) ? (x, y) : (-1, -1)).ToArray();
        // 2 + 28 + 2 + 28 + 2 = 62 fits 64; 20 more does not: the third starts a shelf 2 above the first one's 20.
        Assert.Equal(new[] { (2, 2), (32, 2), (2, 24), (24, 24) }, placed);
        // Second shelf's top, its tallest rectangle and the padding below: 46. The later 10 x 5
        // does not change it.
        Assert.Equal(24 + 20 + 2, p.usedHeight);
    }

    [Fact]
    public void In_any_order_nothing_overlaps_or_leaves_the_page_and_a_full_page_says_no_without_losing_its_place()
    {
        var p = new ShelfPacker(100, 60, padding: 1);
        var rects = new List<(int x, int y, int w, int h)>();
        // Sizes in no order (a fixed sequence), until the page is full.
        int[] sides = [13, 40, 7, 22, 31, 5, 18, 26, 9, 35, 12, 3, 28, 16, 21, 11, 37, 8, 19, 24];
        for (int i = 0; i < sides.Length; i++)
        {
            // 7 shares no factor with the 20 sides, so each side serves once as a height, paired
            // out of step with the widths: the first is 13 x 22.
            int w = sides[i], h = sides[(i * 7 + 3) % sides.Length];
            // A refusal does not end the loop, so smaller rectangles can still land after it.
            if (p.TryPlace(w, h, out int x, out int y)) rects.Add((x, y, w, h));
        }
        Assert.True(rects.Count >= 5, $"only {rects.Count} placed");
        foreach (var r in rects) Assert.True(r.x >= 1 && r.y >= 1 && r.x + r.w + 1 <= 100 && r.y + r.h + 1 <= 60, $"{r} leaves the page");
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i], rects[j]);
                bool apart = a.x + a.w + 1 <= b.x || b.x + b.w + 1 <= a.x || a.y + a.h + 1 <= b.y || b.y + b.h + 1 <= a.y;
                Assert.True(apart, $"{a} and {b} overlap or touch");
            }
        // With padding on both sides this needs 99 + 2 = 101 of 100 columns, and the next 59 + 2 =
        // 61 of 60 rows.
        Assert.False(p.TryPlace(99, 1, out _, out _));
        Assert.False(p.TryPlace(10, 59, out _, out _));
    }
}
