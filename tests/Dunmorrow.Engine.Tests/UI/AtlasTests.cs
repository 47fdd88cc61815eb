/*
 * Checks the sprite atlas from packing to use: AtlasBuilder produces a texture with named
 * rectangles, and the tests read those rectangles and the pixels under them back, then look at how
 * a UISprite takes its size from them. Tests that need an atlas hold a host or UI screen in a
 * using declaration, so it is disposed when the test ends. The polygon test paints a bare
 * SpriteCanvas and needs neither.
 */
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.UI;

public class AtlasTests
{
    [Fact]
    public void TheBaseAtlasPacksEverySpriteApartInAPowerOfTwoTexture()
    {
        using var t = new TestHost();
        var atlas = AtlasBuilder.BuildBase();
        var names = new[] { "White", "RoundedPanel", "Button", "Circle", "Ring", "SliderBack", "SliderFill", "Thumb", "Checkmark", "Arrow" };
        // Both lists are sorted, so packing order does not matter, but a missing, extra or doubled
        // name fails.
        Assert.Equal(names.OrderBy(n => n), atlas.spriteNames.OrderBy(n => n));
        var tex = atlas.texture;
        Assert.True(Mathf.IsPowerOfTwo(tex.width) && Mathf.IsPowerOfTwo(tex.height));

        var rects = names.Select(n => atlas.GetSprite(n)!).ToList();
        foreach (var s in rects)
        {
            // InRange includes both ends, so x may be 1 at the least and x + width may reach
            // tex.width - 1, which leaves a free pixel along each border.
            Assert.InRange(s.x, 1, tex.width - s.width - 1);
            Assert.InRange(s.y, 1, tex.height - s.height - 1);
            // The sizes are grown by one pixel before the overlap test, so neighbours need a gap:
            // beside a sprite at x 1 that is 32 wide, another may start at 34 but not at 33.
            foreach (var o in rects)
                if (!ReferenceEquals(s, o))
                    Assert.False(s.x < o.x + o.width + 1 && o.x < s.x + s.width + 1 && s.y < o.y + o.height + 1 && o.y < s.y + s.height + 1, $"{s.name} touches {o.name}");
        }
        Assert.Equal(16, atlas.GetSprite("RoundedPanel")!.borderLeft);
        Assert.Null(atlas.GetSprite("Nope"));
    }

    [Fact]
    public void SpritesArePaintedWhereTheirRectanglesSayAndTheirEdgesRepeatIntoTheGap()
    {
        using var t = new TestHost();
        var atlas = AtlasBuilder.BuildBase();
        var tex = atlas.texture;
        var white = atlas.GetSprite("White")!;
        for (int y = white.y; y < white.y + white.height; y++)
            for (int x = white.x; x < white.x + white.width; x++)
                Assert.Equal(new Color32(255, 255, 255, 255), (Color32)tex.GetPixel(x, y));
        // This pixel lies outside the rectangle on both axes, so the corners must be carried into
        // the gap as well as the sides.
        Assert.Equal(new Color32(255, 255, 255, 255), (Color32)tex.GetPixel(white.x - 1, white.y - 1));

        var circle = atlas.GetSprite("Circle")!;
        Assert.Equal(255, ((Color32)tex.GetPixel(circle.x + 32, circle.y + 32)).a);
        Assert.Equal(0, ((Color32)tex.GetPixel(circle.x + 1, circle.y + 1)).a);
        var ring = atlas.GetSprite("Ring")!;
        Assert.Equal(0, ((Color32)tex.GetPixel(ring.x + 32, ring.y + 32)).a);
        Assert.Equal(255, ((Color32)tex.GetPixel(ring.x + 32, ring.y + 32 + 28)).a);
    }

    [Fact]
    public void AFailingPainterLeavesItsSpriteBlankAndATwiceAddedNameKeepsTheLaterOne()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        var atlas = new AtlasBuilder()
            .Add("Gem", 8, 8, c => c.Clear(Color.red))
            .Add("Gem", 8, 8, c => c.Clear(Color.green))
            .Add("Broken", 8, 8, _ => throw new InvalidOperationException("brush"))
            .Build("Game");
        Assert.True(log.HasWarning("\"Gem\" was added twice"));
        // The painter's exception ends up in the log instead of leaving Build, so the atlas still
        // comes back with Gem in it.
        Assert.True(log.HasError("painting sprite \"Broken\""));
        var gem = atlas.GetSprite("Gem")!;
        Assert.Equal(new Color32(0, 255, 0, 255), (Color32)atlas.texture.GetPixel(gem.x + 4, gem.y + 4));
        var broken = atlas.GetSprite("Broken")!;
        Assert.Equal(0, ((Color32)atlas.texture.GetPixel(broken.x + 4, broken.y + 4)).a);
    }

    [Fact]
    public void PixelPerfectTakesTheSpritesSizeAndSlicedSpritesKeepTheirBorders()
    {
        using var ui = new UIScreen();
        using var log = new LogCapture();
        var icon = ui.Add<UISprite>("Icon", width: 10, height: 10);
        icon.spriteName = "Thumb";
        icon.MakePixelPerfect();
        Assert.Equal((32, 32), (icon.width, icon.height));

        var panel = ui.Add<UISprite>("Panel", width: 10, height: 200);
        panel.spriteName = "RoundedPanel";
        panel.type = UISpriteType.Sliced;
        panel.MakePixelPerfect();
        // Width 10 rises to 32, room for two 16-pixel borders, while height 200 already exceeds
        // that and stays.
        Assert.Equal((32, 200), (panel.width, panel.height));

        icon.spriteName = "Missing";
        Assert.Null(icon.GetSprite());
        Assert.True(log.HasWarning("no sprite \"Missing\""));
    }
}

public class SpriteCanvasPolygonTests
{
    [Fact]
    public void A_polygon_covers_the_pixels_inside_it_and_shares_the_edge_pixels_by_area()
    {
        var c = new SpriteCanvas(10, 10);
        // An L: the square 2..8 without its top right quarter 5..8 x 5..8, the left edge on half a pixel.
        System.Numerics.Vector2[] l = [new(1.5f, 2), new(8, 2), new(8, 5), new(5, 5), new(5, 8), new(1.5f, 8)];
        c.FillPolygon(l, Color.white);
        Assert.Equal(255, c.GetPixel(3, 3).a);  // inside
        Assert.Equal(255, c.GetPixel(7, 3).a);  // the foot
        Assert.Equal(0, c.GetPixel(6, 6).a);    // the cut-out corner
        Assert.Equal(0, c.GetPixel(9, 3).a);    // outside
        // The edge at x 1.5 halves pixel column 1; half of 255 is 127.5, and the range leaves room
        // for rounding.
        Assert.InRange(c.GetPixel(1, 4).a, 126, 130); // half covered
    }
}
