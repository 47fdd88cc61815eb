using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Rendering;

/// <summary>Which textures share the interface's page, and which make way when it is full.</summary>
public sealed class TexturePagePlacerTests
{
    private static Texture2D Tex(int w, int h, string name) => new(w, h, name);

    /// <summary>A region 100 wide and 100 high (rows 20 to 120 of the page), a border of 2 round each.</summary>
    private static (TexturePagePlacer placer, List<string> placed) Page()
    {
        var placer = new TexturePagePlacer(100, 120, 20, 2);
        var placed = new List<string>();
        placer.Placed += (t, x, y) => placed.Add($"{t.name}@{x},{y}");
        return (placer, placed);
    }

    [Fact]
    public void Textures_are_placed_when_first_asked_for_inside_their_border_below_the_lasting_part()
    {
        var (page, placed) = Page();
        page.BeginFrame(1);
        Assert.True(page.TryGet(Tex(40, 30, "a"), out int x, out int y, out bool changed));
        Assert.Equal((4, 24, false), (x, y, changed));
        // The first takes 2 + 40 + 2 columns after the 2 free at the edge, and 2 stay free after it.
        Assert.True(page.TryGet(Tex(20, 10, "b"), out x, out y, out _));
        Assert.Equal((50, 24), (x, y));
        Assert.Equal(["a@4,24", "b@50,24"], placed);
    }

    [Fact]
    public void A_texture_without_room_waits_and_takes_the_place_of_those_no_longer_drawn()
    {
        var (page, placed) = Page();
        var splash = Tex(90, 60, "splash");
        var atlas = Tex(50, 70, "atlas");
        page.BeginFrame(1);
        Assert.True(page.TryGet(splash, out _, out _, out _));
        Assert.False(page.TryGet(atlas, out _, out _, out _));        // no room: its own texture for now
        // While the splash is still drawn, the atlas keeps waiting.
        for (int f = 2; f < 60; f++)
        {
            page.BeginFrame(f);
            page.TryGet(splash, out _, out _, out _);
            Assert.False(page.TryGet(atlas, out _, out _, out _));
        }
        // The splash gone for longer than a stale spell: the page is packed again with the atlas alone.
        int frame = 60;
        while (!page.TryGet(atlas, out _, out _, out _))
        {
            page.BeginFrame(++frame);
            Assert.True(frame < 60 + TexturePagePlacer.StaleFrames + (2 * TexturePagePlacer.RetryFrames), "the atlas never got a place");
        }
        Assert.True(frame > 60 + TexturePagePlacer.StaleFrames - TexturePagePlacer.RetryFrames);
        Assert.Equal((1, 0), (page.Count, page.Waiting));
        Assert.Equal("atlas@4,24", placed[^1]);
        // Asked for again, the splash goes through the same: no room while the atlas is drawn.
        Assert.False(page.TryGet(splash, out _, out _, out _));
    }

    [Fact]
    public void Changed_pixels_are_reported_once_and_a_texture_too_big_never_gets_in()
    {
        var (page, _) = Page();
        var t = Tex(10, 10, "t");
        page.BeginFrame(1);
        Assert.True(page.TryGet(t, out _, out _, out bool changed));
        Assert.False(changed);
        t.Apply();
        page.TryGet(t, out _, out _, out changed);
        Assert.True(changed);
        page.TryGet(t, out _, out _, out changed);
        Assert.False(changed);
        var huge = Tex(200, 10, "huge");
        for (int f = 2; f < 300; f++)
        {
            page.BeginFrame(f);
            page.TryGet(t, out _, out _, out _);
            Assert.False(page.TryGet(huge, out _, out _, out _));
        }
        Assert.True(page.TryGet(t, out _, out _, out _));
    }
}
