/*
 * Drives scroll views, centring on a child and a slider through simulated presses and drags, then
 * checks positions, hit tests and springs. Scrolling moves the view's transform one way and the
 * panel's clipOffset the other, so the clip region stays still on screen while the rows pass under
 * it. A press and a move are each followed by a frame, so that the interface sees them as separate
 * steps. UIScreen.Screen turns a point measured from the screen centre into a screen point.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.UI;

public class ScrollTests
{
    /// <summary>A 200×200 clipped list of ten 50-high rows whose top row starts at the clip's top.</summary>
    private static (UIScrollView view, UIPanel panel, Transform rows) VerticalList(UIScreen ui)
    {
        var go = new GameObject("List", ui.Root.transform);
        var panel = go.AddComponent<UIPanel>();
        panel.clipping = UIClipping.HardClip;
        panel.baseClipRegion = new Vector4(0, 0, 200, 200);
        var view = go.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Vertical;
        var grid = new GameObject("Grid", go.transform).AddComponent<UIGrid>();
        // Row i is centred at 75 - 50i: row 0 covers 50..100, right up to the clip's top, and row
        // 3 covers -100..-50, the last one in view. The content reaches from 100 down to -400.
        grid.transform.localPosition = new Vector3(0, 75, 0);
        grid.maxPerLine = 1;
        grid.cellHeight = 50;
        for (int i = 0; i < 10; i++)
        {
            var row = ui.Add<UISprite>("Row" + i, grid.transform, 200, 50);
            row.gameObject.AddComponent<UIHitArea>();
            row.gameObject.AddComponent<UIDragScrollView>();
        }
        // Lets the grid place its rows before a test touches them; the positions the tests expect
        // start from here.
        ui.Frames();
        return (view, panel, grid.transform);
    }

    private static string? HitName(float x, float y) =>
        UICamera.Raycast(UIScreen.Screen(x, y), out var hit) ? hit!.name : null;

    /// <summary>
    /// Holds the pointer still before a release, so that the speed of the drag has died away and
    /// the view is not thrown further.
    /// </summary>
    private static void Settle(UIScreen ui, int frames = 20) => ui.Frames(frames);

    [Fact]
    public void DraggingMovesTheRowsUnderAFixedClipRegion()
    {
        using var ui = new UIScreen();
        var (view, panel, _) = VerticalList(ui);
        Assert.Equal("Row3", HitName(0, -90));
        Assert.Null(HitName(0, -140)); // row 4 is there, but clipped away

        ui.Input.Down(UIScreen.Screen(0, 10));
        ui.Frames();
        ui.Input.MoveTo(UIScreen.Screen(0, 110));
        ui.Frames();
        Assert.True(view.isDragging);
        Assert.Equal(100, view.transform.localPosition.Y, 3);
        Assert.Equal(-100, panel.clipOffset.Y, 3);
        // Row 5 started centred at -175 and now sits at -75, under the probe at -90. Row 1 has
        // moved up to 100..150, so the probe at 140 falls on a row that is clipped away.
        Assert.Equal("Row5", HitName(0, -90));
        Assert.Null(HitName(0, 140));

        // The clip region stays where it was on screen.
        var list = new UiDrawList();
        UIRoot.Build(list, 1280, 720);
        Assert.All(list.Commands, c => Assert.Equal(new RectF(540, 260, 200, 200), c.clip));

        Settle(ui);
        ui.Input.Up();
        ui.Frames(60);
        Assert.False(view.isDragging);
        Assert.Equal(100, view.transform.localPosition.Y, 0);
    }

    [Fact]
    public void ContentPulledPastItsEdgeResistsAndSpringsBack()
    {
        using var ui = new UIScreen();
        var (view, panel, _) = VerticalList(ui);
        ui.Input.Down(UIScreen.Screen(0, 10));
        ui.Frames();
        ui.Input.MoveTo(UIScreen.Screen(0, -90));
        ui.Frames();
        // The first 100 starts with the content at its edge and counts in full. From there the
        // content is already past the edge and further movement counts half: -100 - 50 = -150.
        ui.Input.MoveTo(UIScreen.Screen(0, -190));
        ui.Frames();
        Assert.Equal(-150, view.transform.localPosition.Y, 3); // the second 100 only moved 50

        Settle(ui);
        ui.Input.Up();
        ui.Frames();
        Assert.True(view.isSpringing);
        ui.Test.Seconds(1.5);
        Assert.False(view.isSpringing);
        Assert.Equal(0, view.transform.localPosition.Y, 2);
        Assert.Equal(0, panel.clipOffset.Y, 2);
    }

    [Fact]
    public void DragAmountShowsEitherEndAndResetPositionReturnsToTheTop()
    {
        using var ui = new UIScreen();
        var (view, panel, _) = VerticalList(ui);
        // The second amount is the vertical one, from 0 to 1. At 1 the view scrolls by the
        // content's height less the clip's, 500 - 200 = 300.
        view.SetDragAmount(0f, 1f, false);
        // Content spans -400..100; the bottom row now sits at the bottom of the clip region.
        Assert.Equal(300, view.transform.localPosition.Y, 3);
        Assert.Equal("Row9", HitName(0, -90));
        view.ResetPosition();
        Assert.Equal(0, view.transform.localPosition.Y, 3);
        Assert.Equal(0, panel.clipOffset.Y, 3);

        // Moving past the end and restricting at once snaps back without a spring.
        view.MoveRelative(new Vector3(0, 50, 0));
        // Leaves the content below its top position with a gap above row 0, so
        // RestrictWithinBounds has something to correct and returns true.
        view.MoveRelative(new Vector3(0, -100, 0));
        Assert.True(view.RestrictWithinBounds(instant: true));
        Assert.False(view.isSpringing);
        Assert.Equal(0, view.transform.localPosition.Y, 3);
    }

    [Fact]
    public void CentreOnChildSnapsTheNearestRowAfterADragAndReportsWhenDone()
    {
        using var ui = new UIScreen();
        ui.Input.MousePresent = false;
        var go = new GameObject("Bar", ui.Root.transform);
        var panel = go.AddComponent<UIPanel>();
        panel.clipping = UIClipping.HardClip;
        panel.baseClipRegion = new Vector4(0, 0, 300, 100);
        var view = go.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Horizontal;
        var grid = new GameObject("Grid", go.transform).AddComponent<UIGrid>();
        // Item i starts at x = -100 + 100i, which puts item 1 in the middle and item 2 at 100.
        grid.transform.localPosition = new Vector3(-100, 0, 0);
        grid.cellWidth = 100;
        var items = new List<Transform>();
        for (int i = 0; i < 7; i++)
        {
            var item = ui.Add<UISprite>("Item" + i, grid.transform, 100, 100);
            item.gameObject.AddComponent<UIHitArea>();
            item.gameObject.AddComponent<UIDragScrollView>();
            items.Add(item.transform);
        }
        var centre = grid.gameObject.AddComponent<UICenterOnChild>();
        int finished = 0;
        centre.onFinished.Add(() => finished++);
        ui.Frames();

        ui.Input.Down(UIScreen.Screen(0, 0));
        ui.Frames();
        // Dragging by -130 leaves item 1 at -130, item 2 at -30 and item 3 at 70, so item 2 is the
        // nearest to the middle.
        ui.Input.MoveTo(UIScreen.Screen(-130, 0));
        ui.Frames();
        Settle(ui);
        ui.Input.Up();
        ui.Frames();
        // The child is chosen on release, but onFinished reports the end of the movement, so the
        // count is checked after the view has had time to arrive.
        Assert.Same(items[2].gameObject, centre.centeredObject);
        ui.Test.Seconds(2);
        Assert.Equal(1, finished);
        Assert.Equal(0, items[2].position.X, 1);

        // Item 5 started at 400, so the view has to reach x = -400. The content's right edge, 550,
        // then meets the clip's at 150, so this is still within bounds.
        centre.CenterOn(items[5]);
        ui.Test.Seconds(2);
        Assert.Equal(2, finished);
        Assert.Equal(0, items[5].position.X, 1);
        Assert.Equal("Item5", HitName(0, 0));
    }

    [Fact]
    public void SliderFollowsThePressAndTheDragAndReportsChanges()
    {
        using var ui = new UIScreen();
        var back = ui.Add<UISprite>("Slider", width: 200, height: 20);
        back.gameObject.AddComponent<UIHitArea>();
        var fill = ui.Add<UISprite>("Fill", back.transform, 200, 20);
        fill.type = UISpriteType.Filled;
        var thumb = new GameObject("Thumb", back.transform);
        var slider = back.gameObject.AddComponent<UISlider>();
        slider.backgroundWidget = back;
        slider.foregroundWidget = fill;
        slider.thumb = thumb.transform;
        var seen = new List<float>();
        // The callback gets no argument; current names the bar that is reporting, so the value has
        // to be read while the callback runs.
        slider.onChange.Add(() => seen.Add(UIProgressBar.current!.value));
        ui.Frames();

        ui.Input.Down(UIScreen.Screen(-50, 0));
        ui.Frames();
        // The track spans -100..100, so a press at -50 gives (100 - 50) / 200 = 0.25, and the
        // thumb moves to the pressed point.
        Assert.Equal(0.25f, slider.value, 3);
        Assert.Equal(0.25f, fill.fillAmount, 3);
        Assert.Equal(-50, thumb.transform.localPosition.X, 3);

        ui.Input.MoveTo(UIScreen.Screen(150, 0));
        ui.Frames();
        // 150 lies beyond the track's end at 100, so the value is clamped to 1. The release
        // changes nothing and must add no third report.
        Assert.Equal(1f, slider.value);
        ui.Input.Up();
        ui.Frames();
        Assert.Equal(new[] { 0.25f, 1f }, seen);

        slider.numberOfSteps = 5;
        ui.Tap(UIScreen.Screen(-40, 0));
        // Five steps allow 0, 0.25, 0.5, 0.75 and 1. The press at -40 stands for 0.3 and goes to
        // the nearest, 0.25.
        Assert.Equal(0.25f, slider.value);
    }
}
