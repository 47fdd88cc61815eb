using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Rendering;

/// <summary>The interface as one vertex array in runs: text as glyph quads laid out as the window
/// library lays them out, texture coordinates moved into the backend's page.</summary>
public sealed class UiBatchTests
{
    private const int Page = 1, Own = 2;
    private static readonly Texture2D paged = new(4, 4, "paged");
    private static readonly Texture2D apart = new(4, 4, "apart");

    /// <summary>"paged" sits in the right half of the page's upper quarter; plain colour samples one
    /// texel of it; "apart" has a texture of its own.</summary>
    private sealed class Slots : IUiTextureSlots
    {
        public UiTextureSlot Slot(Texture2D? texture) =>
            texture is null ? new UiTextureSlot(Page, new Vector2(0.01f, 0.02f), Vector2.Zero)
            : ReferenceEquals(texture, paged) ? new UiTextureSlot(Page, new Vector2(0.5f, 0.25f), new Vector2(0.5f, 0.25f))
            : UiTextureSlot.Whole(Own);
    }

    /// <summary>Glyphs rasterised at 20 px with 4 px of padding in a 1000 x 500 page.</summary>
    private static GlyphSet Font()
    {
        var set = new GlyphSet(20, 4f, Page, 1000, 500);
        set.Add('A', new GlyphMetrics(100, 50, 10, 14, 1, 3, 12));
        set.Add('B', new GlyphMetrics(200, 60, 9, 14, 2, 3, 0)); // no advance: the pen moves by its width
        set.Add(' ', new GlyphMetrics(300, 70, 0, 0, 0, 0, 5));
        set.Add('?', new GlyphMetrics(400, 80, 8, 14, 1, 3, 9));
        return set;
    }

    private static UiVertex V(float x, float y, float u, float v) => new() { position = new Vector2(x, y), uv = new Vector2(u, v), color = new Color32(255, 255, 255, 255) };

    private static void Quad(UiDrawList list, Texture2D? texture, RectF? clip)
        => list.AddQuad(V(0, 0, 0, 1), V(10, 0, 1, 1), V(10, 10, 1, 0), V(0, 10, 0, 0), texture, clip);

    [Fact]
    public void Sprites_text_and_plain_colour_from_the_page_share_a_run_and_another_texture_or_clip_starts_one()
    {
        var list = new UiDrawList();
        var clip = new RectF(0, 0, 50, 50);
        Quad(list, paged, null);
        list.AddText("AB", new Vector2(0, 0), 20, Color.white, null);
        Quad(list, null, null);
        Quad(list, apart, null);
        Quad(list, paged, null);
        Quad(list, paged, clip);
        var batch = new UiBatch();
        batch.Build(list, new Slots(), [Font()]);
        Assert.Equal(
            new[] { new UiRun(Page, null, 0, 24), new UiRun(Own, null, 24, 6), new UiRun(Page, null, 30, 6), new UiRun(Page, clip, 36, 6) },
            batch.Runs.ToArray());
        var v = batch.Vertices;
        // The paged sprite's corner (1, 1) lands at the far corner of its place; plain colour on the white texel.
        Assert.Equal(new Vector2(1f, 0.5f), v[1].uv);
        Assert.Equal(new Vector2(0.5f, 0.25f), v[5].uv);
        Assert.Equal(new Vector2(0.01f, 0.02f), v[18].uv);
        Assert.Equal(new Vector2(0f, 1f), v[24].uv);
    }

    // Drawn at 40 px the glyphs scale by 2; the text starts on whole pixels at (10, 21). A glyph's quad
    // starts at the pen plus (offset - 1) * 2 and is (size + 2) * 2 big (a texel past the glyph, in its
    // clear padding); the pen moves by the advance * 2 (or the width * 2 when there is none); a line
    // break goes 40 + 2 pixels down.
    [Theory]
    [InlineData("A", 0, 10f, 25f, 24f, 32f)]
    [InlineData("AB", 1, 10f + 24f + (2f - 1f) * 2f, 25f, 22f, 32f)]
    [InlineData("A B", 1, 10f + 24f + 10f + (2f - 1f) * 2f, 25f, 22f, 32f)]   // the space draws nothing, moves 5 * 2
    [InlineData("BA", 1, 10f + 18f + (1f - 1f) * 2f, 25f, 24f, 32f)]
    [InlineData("A\nA", 1, 10f, 25f + 42f, 24f, 32f)]
    [InlineData("\u00e9", 0, 10f, 25f, 20f, 32f)]                              // a missing glyph draws as "?"
    [InlineData("\U0001F43B", 0, 10f, 25f, 20f, 32f)]                         // one character, one quad
    public void Glyph_quads_follow_the_glyphs_offsets_padding_and_advances(string text, int quad, float x, float y, float w, float h)
    {
        var list = new UiDrawList();
        list.AddText(text, new Vector2(10.4f, 20.6f), 40, Color.white, null);
        var batch = new UiBatch();
        batch.Build(list, new Slots(), [Font()]);
        var v = batch.Vertices;
        Assert.Equal(text.Replace(" ", "").Replace("\n", "").Length - (text.Length > 1 && char.IsSurrogate(text[0]) ? 1 : 0), v.Length / 6);
        var tl = v[quad * 6].position;
        var br = v[(quad * 6) + 2].position;
        Assert.Equal(new Vector4(x, y, w, h), new Vector4(tl.X, tl.Y, br.X - tl.X, br.Y - tl.Y));
    }

    [Fact]
    public void A_glyph_samples_its_rectangle_and_a_texel_round_it_and_turned_text_turns_about_its_top_left_corner()
    {
        var list = new UiDrawList();
        list.AddText("A", new Vector2(10, 20), 20, new Color(1f, 0.5f, 0f), null);
        list.AddText("A", new Vector2(10, 20), 20, Color.white, null, 90f);
        var batch = new UiBatch();
        batch.Build(list, new Slots(), [Font()]);
        var v = batch.Vertices;
        // (100 - 1, 50 - 1) to (100 + 10 + 1, 50 + 14 + 1) of the 1000 x 500 page.
        Assert.Equal(0.099f, v[0].uv.X, 5);
        Assert.Equal(0.098f, v[0].uv.Y, 5);
        Assert.Equal(0.111f, v[2].uv.X, 5);
        Assert.Equal(0.130f, v[2].uv.Y, 5);
        Assert.Equal(new Color32(255, 128, 0, 255), v[0].color);
        // Unturned its top left is at (10 + 0, 20 + 2); turned a quarter clockwise, (0, 2) becomes (-2, 0).
        Assert.Equal(new Vector2(10f, 22f), v[0].position);
        Assert.Equal(8f, v[6].position.X, 4);
        Assert.Equal(20f, v[6].position.Y, 4);
    }

    [Theory]
    [InlineData(10f, 14)]
    [InlineData(16f, 18)]
    [InlineData(18.4f, 18)]   // within half a pixel: shrunk a little, never grown
    [InlineData(19f, 24)]
    [InlineData(40f, 24)]     // past the largest: the largest, grown
    public void Text_is_drawn_from_the_smallest_size_at_or_above_the_one_asked_for(float size, int chosen)
    {
        var sets = new[] { 14, 18, 24 }.Select(s => new GlyphSet(s, 0, Page, 64, 64)).ToList();
        Assert.Equal(chosen, GlyphSet.For(sets, size)!.baseSize);
    }

    [Fact]
    public void A_set_without_a_question_mark_draws_missing_characters_as_its_first_glyph()
    {
        var set = new GlyphSet(20, 0, Page, 64, 64);
        set.Add('x', new GlyphMetrics(1, 1, 5, 5, 0, 0, 6));
        set.Add('y', new GlyphMetrics(9, 1, 5, 5, 0, 0, 6));
        Assert.Equal(1f, set.Find('z').x);
        set.Add('?', new GlyphMetrics(17, 1, 5, 5, 0, 0, 6));
        Assert.Equal(17f, set.Find('\u2603').x);
        Assert.Equal(9f, set.Find('y').x);
    }

    [Fact]
    public void A_warm_build_of_the_same_interface_allocates_nothing()
    {
        var list = new UiDrawList();
        for (int i = 0; i < 300; i++)
        {
            Quad(list, i % 3 == 0 ? apart : paged, i % 7 == 0 ? new RectF(0, 0, 100, 100) : null);
            list.AddText("AB A", new Vector2(i, i), 20 + (i % 3), Color.white, null);
        }
        var moved = new UiDrawList();
        Quad(moved, paged, null);
        var batch = new UiBatch();
        var slots = new Slots();
        GlyphSet[] fonts = [Font()];
        batch.Build(list, slots, fonts);
        batch.Build(moved, slots, fonts);
        // Kept as it was, and built anew after another list.
        Assert.Equal(0, Allocations.Fewest(3, () => batch.Build(list, slots, fonts)));
        Assert.Equal(0, Allocations.Fewest(3, () =>
        {
            batch.Build(moved, slots, fonts);
            batch.Build(list, slots, fonts);
        }));
    }

    public enum Edit { Nothing, Colour, Text, Place, Pixels, Screen }

    /// <summary>Swaps where "paged" lives after the first build, as a full page that made room would.</summary>
    private sealed class MovingSlots : IUiTextureSlots
    {
        public bool moved;
        public UiTextureSlot Slot(Texture2D? texture) => moved ? UiTextureSlot.Whole(Own) : new Slots().Slot(texture);
    }

    [Theory]
    [InlineData(Edit.Nothing, true)]
    [InlineData(Edit.Colour, false)] // a fading button
    [InlineData(Edit.Text, false)]   // a counter ticking
    [InlineData(Edit.Place, false)]  // its texture moved in the page
    [InlineData(Edit.Pixels, false)] // the same place, other pixels
    [InlineData(Edit.Screen, false)] // the window was resized
    public void The_same_interface_again_keeps_its_vertices_and_any_change_builds_them_anew(Edit edit, bool kept)
    {
        var paint = new Texture2D(4, 4, "paint");
        UiDrawList Menu(Color32 colour, string score)
        {
            var list = new UiDrawList();
            var c = new UiVertex { color = colour };
            list.AddQuad(c with { position = new(0, 0) }, c with { position = new(10, 0) }, c with { position = new(10, 10) }, c with { position = new(0, 10) }, paged, null);
            list.AddQuad(c with { position = new(0, 20) }, c with { position = new(10, 20) }, c with { position = new(10, 30) }, c with { position = new(0, 30) }, paint, null);
            list.AddText(score, new Vector2(20, 0), 20, Color.white, null);
            return list;
        }
        var white = new Color32(255, 255, 255, 255);
        var slots = new MovingSlots();
        // The renderer passes the same fonts from frame to frame.
        GlyphSet[] fonts = [Font()];
        var screen = new RectF(0, 0, 200, 100);
        var batch = new UiBatch();
        batch.Build(Menu(white, "AB"), slots, fonts, screen);
        var before = batch.Vertices.ToArray();
        slots.moved = edit == Edit.Place;
        if (edit == Edit.Pixels) paint.Apply();
        var next = Menu(edit == Edit.Colour ? new Color32(255, 255, 255, 128) : white, edit == Edit.Text ? "BA" : "AB");
        batch.Build(next, slots, fonts, edit == Edit.Screen ? new RectF(0, 0, 300, 100) : screen);
        Assert.Equal(kept, batch.Unchanged);
        if (edit == Edit.Colour) Assert.Equal(128, batch.Vertices[0].color.a);
        if (edit == Edit.Place) Assert.Equal(Own, batch.Runs[0].texture);
        if (edit == Edit.Nothing) Assert.Equal(before, batch.Vertices.ToArray());
    }

    [Fact]
    public void Triangles_and_texts_wholly_off_the_screen_or_their_clip_are_left_out()
    {
        var list = new UiDrawList();
        Quad(list, paged, null);                                  // on screen
        list.AddQuad(V(-30, 0, 0, 1), V(-20, 0, 1, 1), V(-20, 10, 1, 0), V(-30, 10, 0, 0), paged, null); // left of it
        list.AddQuad(V(95, 0, 0, 1), V(105, 0, 1, 1), V(105, 10, 1, 0), V(95, 10, 0, 0), paged, null);   // half on it
        var slidOut = new RectF(120, 0, 50, 50);                 // a panel slid off to the right
        Quad(list, paged, slidOut);
        list.AddText("AB", new Vector2(130, 0), 20, Color.white, slidOut);
        var batch = new UiBatch();
        batch.Build(list, new Slots(), [Font()], new RectF(0, 0, 100, 100));
        // The first quad and the one half on the screen: four triangles in one run.
        Assert.Equal(new[] { new UiRun(Page, null, 0, 12) }, batch.Runs.ToArray());
        Assert.Equal(95f, batch.Vertices[6].position.X);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)] // a button drawn over part of the portrait
    public void A_render_targets_picture_is_live_and_on_top_unless_something_later_covers_it(bool covered, bool onTop)
    {
        var portrait = new RenderTexture(8, 8, 16, "portrait");
        var list = new UiDrawList();
        Quad(list, paged, null);
        list.AddQuad(V(20, 20, 0, 1), V(40, 20, 1, 1), V(40, 40, 1, 0), V(20, 40, 0, 0), portrait.texture, null);
        if (covered) list.AddQuad(V(35, 35, 0, 1), V(50, 35, 1, 1), V(50, 50, 1, 0), V(35, 50, 0, 0), paged, null);
        else list.AddQuad(V(60, 60, 0, 1), V(70, 60, 1, 1), V(70, 70, 1, 0), V(60, 70, 0, 0), paged, null);
        var batch = new UiBatch();
        batch.Build(list, new Slots(), [Font()], new RectF(0, 0, 100, 100));
        Assert.Equal(new[] { false, true, false }, batch.Runs.Select(r => r.live).ToArray());
        Assert.Equal(onTop, batch.LiveRunsOnTop);
    }

    [Fact]
    public void The_kept_picture_is_laid_only_over_the_squares_the_interface_drew_into()
    {
        var portrait = new RenderTexture(8, 8, 16, "portrait");
        var list = new UiDrawList();
        // A sprite across two squares of the top row, one in a clip cut to the second row, and the
        // portrait far off (live: drawn over the picture, not in it).
        list.AddQuad(V(10, 5, 0, 1), V(40, 5, 1, 1), V(40, 20, 1, 0), V(10, 20, 0, 0), paged, null);
        list.AddQuad(V(70, 0, 0, 1), V(90, 0, 1, 1), V(90, 90, 1, 0), V(70, 90, 0, 0), paged, new RectF(64, 40, 20, 10));
        list.AddQuad(V(150, 150, 0, 1), V(180, 150, 1, 1), V(180, 180, 1, 0), V(150, 180, 0, 0), portrait.texture, null);
        var batch = new UiBatch();
        batch.Build(list, new Slots(), [Font()], new RectF(0, 0, 200, 190));

        var quads = batch.LayerQuads.ToArray();
        var boxes = Enumerable.Range(0, quads.Length / 6).Select(q =>
        {
            var corner = quads.Skip(q * 6).Take(6).Select(v => v.position).ToArray();
            return new RectF(corner.Min(p => p.X), corner.Min(p => p.Y), corner.Max(p => p.X) - corner.Min(p => p.X), corner.Max(p => p.Y) - corner.Min(p => p.Y));
        }).ToArray();
        // The first row's neighbours joined; the clipped sprite only where its clip lets it show.
        Assert.Equal(new[] { new RectF(0, 0, 64, 32), new RectF(64, 32, 32, 32) }, boxes);
        // Each corner samples the picture where it lies on the screen, rows from the bottom.
        Assert.All(quads, v => Assert.Equal(new Vector2(v.position.X / 200f, 1f - (v.position.Y / 190f)), v.uv));
    }
}
