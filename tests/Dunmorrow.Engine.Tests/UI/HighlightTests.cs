using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.UI;

public class HighlightTests
{
    private static readonly Color32 MarkColour = new(255, 0, 255, 255);
    private static readonly Color32 HoverColour = new(0, 255, 255, 255);
    private static readonly Color32 DialogColour = new(0, 0, 255, 255);

    /// <summary>A mark under the root: "RoundedPanel" in nine pieces for sliced controls, "Circle" for others.</summary>
    private static UIFocusHighlight Mark(UIScreen ui, UIHighlightTarget follows, Color32 colour)
    {
        var sprite = ui.Add<UISprite>(follows + "Mark");
        sprite.color = colour;
        var mark = sprite.gameObject.AddComponent<UIFocusHighlight>();
        mark.follows = follows;
        mark.frameSprite = "RoundedPanel";
        mark.ringSprite = "Circle";
        mark.padding = 10f;
        return mark;
    }

    /// <summary>Where a colour is drawn this frame: the bounds of its vertices (screen, y down), and
    /// the index of its first vertex in drawing order (-1 when it is not drawn).</summary>
    private static (RectF bounds, int first, RectF? clip) Drawn(Color32 colour)
    {
        var list = new UiDrawList();
        UIRoot.Build(list, 1280, 720);
        var v = list.Vertices;
        int first = -1;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < v.Length; i++)
        {
            if (!v[i].color.Equals(colour)) continue;
            if (first < 0) first = i;
            x0 = MathF.Min(x0, v[i].position.X);
            y0 = MathF.Min(y0, v[i].position.Y);
            x1 = MathF.Max(x1, v[i].position.X);
            y1 = MathF.Max(y1, v[i].position.Y);
        }
        RectF? clip = null;
        foreach (var c in list.Commands)
            if (first >= c.firstVertex && first < c.firstVertex + c.vertexCount) clip = c.clip;
        return first < 0 ? (default, -1, null) : (new RectF(x0, y0, x1 - x0, y1 - y0), first, clip);
    }

    /// <summary>A key press, and the frame after it: the layout pass of a frame runs before its keys
    /// are read (a window draws once more in between).</summary>
    private static void Press(UIScreen ui, KeyCode key)
    {
        ui.Input.Key(key);
        ui.Frames(2);
    }

    [Fact]
    public void TheFocusMarkGoesRoundTheFocusedControlMovesWithTheArrowsAndRestsAfterAPress()
    {
        using var ui = new UIScreen();
        var round = ui.Button("Round", x: -200);
        var pill = ui.Button("Pill", width: 200, height: 60, x: 200);
        pill.GetComponent<UISprite>()!.type = UISpriteType.Sliced;
        var mark = Mark(ui, UIHighlightTarget.Focus, MarkColour);
        ui.Frames();
        Assert.Null(mark.target);                      // nothing has the focus: no mark
        Assert.Equal(-1, Drawn(MarkColour).first);

        Press(ui, KeyCode.RightArrow);                  // the first in reading order: the round one
        var sprite = mark.GetComponent<UISprite>()!;
        Assert.Same(round.gameObject, mark.target);
        Assert.Equal(("Circle", UISpriteType.Simple), (sprite.spriteName, sprite.type));
        // 10 out from the 100 x 100 button centred at (640 - 200, 360): 120 x 120.
        Assert.Equal(new RectF(640 - 200 - 60, 360 - 60, 120, 120), Drawn(MarkColour).bounds);

        Press(ui, KeyCode.RightArrow);
        Assert.Same(pill.gameObject, mark.target);
        Assert.Equal(("RoundedPanel", UISpriteType.Sliced), (sprite.spriteName, sprite.type));
        Assert.Equal(new RectF(640 + 200 - 110, 360 - 40, 220, 80), Drawn(MarkColour).bounds);

        ui.Tap(UIScreen.Screen(-200, 0));               // a click gives the focus but needs no mark
        Assert.Same(round.gameObject, UICamera.selectedObject);
        Assert.False(UICamera.focusShown);
        Assert.Equal(-1, Drawn(MarkColour).first);

        Press(ui, KeyCode.LeftArrow);                   // nothing to the left: the focus stays, and shows again
        Assert.True(UICamera.focusShown);
        Assert.Same(round.gameObject, mark.target);
    }

    [Fact]
    public void TheMarkIsDrawnInItsControlsPanelSoAListClipsItAndHidesUnderADialogsBackdrop()
    {
        using var ui = new UIScreen();
        var list = new GameObject("List", ui.Root.transform).AddComponent<UIPanel>();
        list.depth = 1;
        list.clipping = UIClipping.HardClip;
        list.baseClipRegion = new Vector4(0, 0, 600, 100);
        var row = ui.Button("Row", list.transform);
        var dialog = new GameObject("Dialog", ui.Root.transform).AddComponent<UIPanel>();
        dialog.depth = 5;
        var cover = ui.Add<UISprite>("Cover", dialog.transform, 1280, 720);
        cover.color = DialogColour;
        dialog.gameObject.SetActive(false);
        Mark(ui, UIHighlightTarget.Focus, MarkColour);
        ui.Frames();
        UICamera.selectedObject = row.gameObject;      // focus from the game's code shows
        ui.Frames(2);

        var drawn = Drawn(MarkColour);
        Assert.True(drawn.first >= 0);
        Assert.Equal(new RectF(640 - 300, 360 - 50, 600, 100), drawn.clip);   // the list's clip, not the whole screen

        // A dialog without a backdrop over the list: the mark stays with its row, under the dialog.
        dialog.gameObject.SetActive(true);
        ui.Frames();
        var under = Drawn(MarkColour);
        Assert.True(under.first >= 0 && under.first < Drawn(DialogColour).first, "the mark is drawn over the dialog");
        // With a backdrop that takes the touches, the row cannot be reached: no mark.
        cover.gameObject.AddComponent<UIHitArea>();
        ui.Frames();
        Assert.Equal(-1, Drawn(MarkColour).first);
    }

    [Fact]
    public void TheHoverMarkShowsOnTheButtonUnderTheMouseUnlessItIsTheMarkedFocus()
    {
        using var ui = new UIScreen();
        var a = ui.Button("A", x: -200);
        var b = ui.Button("B", x: 200);
        var off = ui.Button("Off", y: 200);
        off.isEnabled = false;
        var hover = Mark(ui, UIHighlightTarget.Hover, HoverColour);
        var focus = Mark(ui, UIHighlightTarget.Focus, MarkColour);
        ui.Input.Mouse = UIScreen.Screen(-200, 0);
        ui.Frames(2);
        Assert.Same(a.gameObject, hover.target);
        Assert.Equal(new RectF(640 - 200 - 60, 360 - 60, 120, 120), Drawn(HoverColour).bounds);

        UICamera.selectedObject = a.gameObject;        // the focus shows on it: one mark, the focus's
        ui.Frames(2);
        Assert.Null(hover.target);
        Assert.Same(a.gameObject, focus.target);

        ui.Input.Mouse = UIScreen.Screen(200, 0);
        ui.Frames(2);
        Assert.Same(b.gameObject, hover.target);
        Assert.Same(a.gameObject, focus.target);

        ui.Input.Mouse = UIScreen.Screen(0, 200);       // a disabled button, then nothing
        ui.Frames(2);
        Assert.Null(hover.target);
        ui.Input.Mouse = UIScreen.Screen(0, -300);
        ui.Frames(2);
        Assert.Null(hover.target);
    }

    [Fact]
    public void TheFocusMovesOnlyBetweenButtonsThatCanBeSeenAndReached()
    {
        using var ui = new UIScreen();
        var top = ui.Button("Top", y: 200);
        var bottom = ui.Button("Bottom", y: -200);
        ui.Button("AboveTheScreen", y: 500);               // centre at 860 on a 720 screen
        var faded = ui.Button("Faded", x: 300);
        faded.GetComponent<UISprite>()!.alpha = 0f;
        // A dialog's backdrop over the left of the screen (to x = -140) takes the touches there.
        ui.Button("Covered", x: -400);
        var backdrop = ui.Add<UIWidget>("Backdrop", width: 500, height: 720, x: -390);
        backdrop.depth = 10;
        backdrop.gameObject.AddComponent<UIHitArea>();
        ui.Frames();

        var seen = new List<GameObject?>();
        for (int i = 0; i < 4; i++)
        {
            Press(ui, KeyCode.Tab);
            seen.Add(UICamera.selectedObject);
        }
        Assert.Equal([top.gameObject, bottom.gameObject, top.gameObject, bottom.gameObject], seen);
    }
}
