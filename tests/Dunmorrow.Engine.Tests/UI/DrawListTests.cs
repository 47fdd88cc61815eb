/*
 * Checks how a tree of widgets becomes draw commands. The tests set up widgets on a UIScreen, run
 * frames so that the interface settles, call UIRoot.Build to fill a UiDrawList for a 1280 x 720
 * screen, and then read the commands and the vertices they index. Widgets are placed from the
 * screen's centre with y up, while the list counts from the top left with y down, so a point (x,
 * y) is expected at (640 + x, 360 - y). That is why the expected numbers are written as sums
 * around 640 and 360.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void ASmallScreenBuildsCommandsInDepthOrderWithTheirClipRectangles()
    {
        using var ui = new UIScreen();
        // Outside any panel: a plain sprite at the bottom left, drawn first (root group, depth 0).
        var corner = ui.Add<UISprite>("Corner", width: 20, height: 20, x: -600, y: -330);
        var panel = new GameObject("Panel", ui.Root.transform).AddComponent<UIPanel>();
        panel.depth = 1;
        panel.clipping = UIClipping.HardClip;
        // The region holds a centre and a size, so this one spans -200 to 200 across and -150 to
        // 150 up, which becomes the screen rectangle at (440, 210) in the clip expected below.
        panel.baseClipRegion = new Vector4(0, 0, 400, 300);
        var sliced = ui.Add<UISprite>("Back", panel.transform, 200, 100);
        sliced.spriteName = "RoundedPanel";
        sliced.type = UISpriteType.Sliced;
        var label = ui.Add<UILabel>("Title", panel.transform, x: 0, y: 30);
        label.text = "Hi";
        label.fontSize = 20;
        label.depth = 1;
        label.color = Color.yellow;
        var radial = ui.Add<UISprite>("Reload", panel.transform, 64, 64, x: 100, y: 0);
        radial.spriteName = "Circle";
        radial.type = UISpriteType.Filled;
        radial.fillDirection = UIFillDirection.Radial360;
        radial.fillAmount = 0.25f;
        radial.depth = 2;
        ui.Frames();

        var list = new UiDrawList();
        UIRoot.Build(list, 1280, 720);
        var cmds = list.Commands;
        var clip = new RectF(640 - 200, 360 - 150, 400, 300);

        // One command per widget: Corner has no clip and so cannot join Back, and the text between
        // Back and Reload splits their triangles into two runs.
        Assert.Equal(4, cmds.Count);
        Assert.Equal(UiCommandKind.Triangles, cmds[0].kind);
        Assert.Null(cmds[0].clip);
        Assert.Equal(6, cmds[0].vertexCount);

        // Nine slices, two triangles each, in one run with the atlas texture and the panel's clip.
        Assert.Equal(UiCommandKind.Triangles, cmds[1].kind);
        Assert.Same(ui.Atlas.texture, cmds[1].texture);
        Assert.Equal(clip, cmds[1].clip);
        Assert.Equal(9 * 6, cmds[1].vertexCount);
        // Only this command's own range is measured, since the list keeps the vertices of all
        // commands in one buffer.
        var back = list.Vertices.Slice(cmds[1].firstVertex, cmds[1].vertexCount);
        Assert.Equal(640 - 100, Min(back, v => v.position.X));
        Assert.Equal(640 + 100, Max(back, v => v.position.X));
        Assert.Equal(360 - 50, Min(back, v => v.position.Y));
        // The corner pieces keep the sprite's 16-pixel border.
        Assert.Contains(back.ToArray(), v => v.position == new Vector2(640 - 100 + 16, 360 - 50 + 16));

        Assert.Equal(UiCommandKind.Text, cmds[2].kind);
        Assert.Equal("Hi", cmds[2].text);
        // The label is centred on (640, 330), and the text starts half its size up and to the
        // left. Here "Hi" at size 20 measures 20 x 20, which gives (630, 320).
        Assert.Equal(new Vector2(640 - 10, 360 - 30 - 10), cmds[2].textPosition);
        Assert.Equal(20f, cmds[2].fontSize);
        Assert.Equal(Color.yellow, cmds[2].textColor);
        Assert.Equal(clip, cmds[2].clip);

        // A quarter sweep clockwise from twelve o'clock: two triangles in the top right quadrant.
        Assert.Equal(UiCommandKind.Triangles, cmds[3].kind);
        Assert.Equal(clip, cmds[3].clip);
        // A quarter of the square runs from the top middle to the right middle by way of the
        // corner, so it needs one triangle on each side of the diagonal. The corner they share is
        // (772, 328).
        Assert.Equal(6, cmds[3].vertexCount);
        var fan = list.Vertices.Slice(cmds[3].firstVertex, 6);
        float cx = 640 + 100, cy = 360;
        Assert.All(fan.ToArray(), v => Assert.True(v.position.X >= cx - 0.01f && v.position.Y <= cy + 0.01f));
        Assert.Contains(fan.ToArray(), v => v.position == new Vector2(cx + 32, cy - 32));
    }

    [Fact]
    public void AlphaMultipliesDownAndHiddenOrClippedWidgetsDrawNothing()
    {
        using var ui = new UIScreen();
        var panel = new GameObject("Panel", ui.Root.transform).AddComponent<UIPanel>();
        panel.alpha = 0.5f;
        var group = ui.Add<UIWidget>("Group", panel.transform);
        group.alpha = 0.5f;
        var sprite = ui.Add<UISprite>("Sprite", group.transform);
        panel.clipping = UIClipping.HardClip;
        panel.baseClipRegion = new Vector4(0, 0, 300, 300);
        var outside = ui.Add<UISprite>("Outside", panel.transform, x: 500);
        ui.Frames();

        var list = new UiDrawList();
        UIRoot.Build(list, 1280, 720);
        Assert.Single(list.Commands);
        // Panel and group each halve the alpha, and 0.25 x 255 = 63.75 rounds to 64. The sprite's
        // own alpha is untouched, and the plain UIWidget in between adds no command.
        Assert.All(list.Vertices.ToArray(), v => Assert.Equal(64, v.color.a));
        Assert.Equal(0.25f, sprite.finalAlpha);
        Assert.True(sprite.isVisible);
        Assert.False(outside.isVisible);

        sprite.enabled = false;
        // No frame runs between the change and this build, so Build itself must notice the
        // disabled sprite. It must also empty the reused list first, or the old command would
        // remain.
        UIRoot.Build(list, 1280, 720);
        Assert.Empty(list.Commands);
    }

    [Fact]
    public void SoftClippingFadesGeometryTowardsTheEdges()
    {
        using var ui = new UIScreen();
        var panel = new GameObject("Panel", ui.Root.transform).AddComponent<UIPanel>();
        panel.clipping = UIClipping.SoftClip;
        panel.baseClipRegion = new Vector4(0, 0, 200, 200);
        panel.clipSoftness = new Vector2(20, 20);
        ui.Add<UISprite>("Wide", panel.transform, 400, 400);
        ui.Frames();

        var list = new UiDrawList();
        UIRoot.Build(list, 1280, 720);
        var verts = list.Vertices.ToArray();
        // Cut along the clip edges and the fade lines, so the fade starts and ends on vertices.
        static bool At(UiVertex v, float x, float y) => Vector2.Distance(v.position, new Vector2(x, y)) < 0.01f;
        // The clip covers 540 to 740 across and 260 to 460 down, and the 20-pixel fade ends at 560
        // and 280. Alpha is full where both fade lines cross and zero anywhere on the outer edge,
        // even level with the inner line.
        Assert.Contains(verts, v => At(v, 640 - 80, 360 - 80) && v.color.a == 255);
        Assert.Contains(verts, v => At(v, 640 - 100, 360 - 100) && v.color.a == 0);
        Assert.Contains(verts, v => At(v, 640 - 100, 360 - 80) && v.color.a == 0);
        Assert.DoesNotContain(verts, v => v.position.X < 640 - 100.01f && v.color.a > 0);
        Assert.DoesNotContain(verts, v => v.position.X > 640 - 79.99f && v.position.X < 640 + 79.99f
            && v.position.Y > 360 - 79.99f && v.position.Y < 360 + 79.99f && v.color.a != 255);
    }

    [Fact]
    public void ATurnedLabelDrawsItsTextTurnedAboutTheLinesCorner()
    {
        using var ui = new UIScreen();
        var label = ui.Add<UILabel>("Popup");
        label.text = "+10";
        label.fontSize = 20;
        label.pivot = UIPivot.TopLeft;
        label.transform.localEulerAngles = new Vector3(0, 0, 10);
        label.transform.localScale = new Vector3(2, 2, 1);
        ui.Frames();
        var list = new UiDrawList();
        UIRoot.Build(list, 1280, 720);
        var text = Assert.Single(list.Commands);
        // With a top left pivot, the turn and the scale both happen about the label's own
        // position, so the text still starts at the screen's centre while its size doubles from 20
        // to 40.
        Assert.Equal(new Vector2(640, 360), text.textPosition);
        Assert.Equal(40f, text.fontSize, 3);
        // A positive turn about z is anticlockwise in the interface (y up), so anticlockwise on screen.
        Assert.Equal(-10f, text.textRotation, 3);
    }

    [Fact]
    public void BuildingAnUnchangedScreenAllocatesNothing()
    {
        using var ui = new UIScreen();
        var panel = new GameObject("Panel", ui.Root.transform).AddComponent<UIPanel>();
        panel.clipping = UIClipping.SoftClip;
        panel.baseClipRegion = new Vector4(0, 0, 400, 400);
        for (int i = 0; i < 20; i++)
        {
            // The sprites run from x -150 to 135 and are 40 wide, so they stay inside the clip's
            // 200 on either side and none drops out of the measured work.
            var s = ui.Add<UISprite>("S" + i, panel.transform, 40, 40, x: -150 + (i * 15));
            s.type = i % 3 == 0 ? UISpriteType.Sliced : i % 3 == 1 ? UISpriteType.Filled : UISpriteType.Simple;
            s.spriteName = "Button";
            s.fillDirection = UIFillDirection.Radial360;
            s.fillAmount = 0.6f;
            s.gameObject.AddComponent<UIHitArea>();
            var l = ui.Add<UILabel>("L" + i, s.transform);
            l.text = "Label " + i;
        }
        var list = new UiDrawList();
        ui.Frames(3);
        // This first build lets the list grow its buffers, so it must come before the measurement.
        UIRoot.Build(list, 1280, 720);

        Assert.Equal(0, Allocations.Fewest(3, () =>
        {
            // Twenty identical passes make even a single allocation per pass show up, while the
            // delegate around them is created once, before measuring starts.
            for (int i = 0; i < 20; i++)
            {
                UIRoot.Build(list, 1280, 720);
                ui.Host.GetModule<UIModule>()!.FrameStart(ui.Host);
            }
        }));
    }

    /// <summary>
    /// A span cannot be used with LINQ, hence the plain loop. An empty span returns float.MaxValue,
    /// which no expected coordinate equals, so a command without vertices fails the test.
    /// </summary>
    private static float Min(ReadOnlySpan<UiVertex> vs, Func<UiVertex, float> f)
    {
        float m = float.MaxValue;
        foreach (var v in vs) m = MathF.Min(m, f(v));
        return m;
    }

    private static float Max(ReadOnlySpan<UiVertex> vs, Func<UiVertex, float> f)
    {
        float m = float.MinValue;
        foreach (var v in vs) m = MathF.Max(m, f(v));
        return m;
    }
}
