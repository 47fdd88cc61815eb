/*
 * Checks how touches, the mouse and keys reach widgets. The tests script a UIScreen's input, let
 * frames run so that UICamera can process it, and then compare click counters, the events noted by
 * each button's EventLog and UICamera's static state for the touch, hover and selection. Tap runs
 * the frames it needs itself, but Down, MoveTo, Up, Key and the Mouse position take effect only
 * once frames are run. Buttons placed without coordinates sit at the screen's centre, so several
 * of them compete for the same tap.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.UI;

public class EventTests
{
    [Fact]
    public void TheTopmostHitAreaTakesTheTouchByPanelThenWidgetDepth()
    {
        using var ui = new UIScreen();
        var low = ui.Button("Low", depth: 1);
        var high = ui.Button("High", depth: 5);
        int lowClicks = 0, highClicks = 0;
        low.onClick.Add(() => lowClicks++);
        high.onClick.Add(() => highClicks++);
        ui.Tap(UIScreen.Screen(0, 0));
        Assert.Equal((0, 1), (lowClicks, highClicks));

        // A panel above the root's own group outranks any widget depth inside the lower group.
        var panel = new GameObject("Popup", ui.Root.transform).AddComponent<UIPanel>();
        panel.depth = 3;
        // Low keeps its place at the centre and its depth of 1, so only the panel's depth can lift
        // it over High's 5.
        low.transform.SetParent(panel.transform, false);
        ui.Tap(UIScreen.Screen(0, 0));
        Assert.Equal((1, 1), (lowClicks, highClicks));
        // The button reaches 50 pixels from its centre, so 49 is still a hit and 51 a miss.
        Assert.True(UICamera.Raycast(UIScreen.Screen(49, -49), out var hit));
        Assert.Same(low.gameObject, hit);
        Assert.False(UICamera.Raycast(UIScreen.Screen(51, 0), out _));
    }

    [Fact]
    public void AFullScreenBlockerSwallowsEveryTouchWhileActive()
    {
        using var ui = new UIScreen();
        var button = ui.Button("Button");
        int clicks = 0;
        button.onClick.Add(() => clicks++);
        var blocker = ui.Add<UIWidget>("Blocker");
        blocker.depth = 10;
        blocker.gameObject.AddComponent<UIInputBlocker>();
        ui.Frames();

        ui.Tap(UIScreen.Screen(0, 0));
        Assert.Equal(0, clicks);
        // The point is in the screen's corner, far from the button, so the blocker takes touches
        // beyond its own widget's rectangle.
        Assert.True(UICamera.IsOverUI(new Vector2(5, 5)));
        UICamera.Raycast(UIScreen.Screen(0, 0), out var hit);
        Assert.Same(blocker.gameObject, hit);

        blocker.gameObject.SetActive(false);
        ui.Tap(UIScreen.Screen(0, 0));
        Assert.Equal(1, clicks);
        Assert.False(UICamera.IsOverUI(new Vector2(5, 5)));
    }

    [Fact]
    public void PressDragReleaseGoToThePressedObjectAndADragIsNoClick()
    {
        using var ui = new UIScreen();
        // Without a mouse there are no hover events, which would otherwise appear in the exact
        // event lists compared below.
        ui.Input.MousePresent = false;
        var a = ui.Button("A", x: -200).GetComponent<EventLog>()!;
        var b = ui.Button("B", x: 200).GetComponent<EventLog>()!;

        ui.Input.Down(UIScreen.Screen(-200, 0));
        ui.Frames();
        Assert.Same(a.gameObject, UICamera.currentTouch.pressed);
        ui.Input.MoveTo(UIScreen.Screen(-197, 0)); // inside the drag threshold
        ui.Frames();
        Assert.False(UICamera.isDragging);
        ui.Input.MoveTo(UIScreen.Screen(200, 0));
        ui.Frames();
        Assert.True(UICamera.isDragging);
        Assert.Same(b.gameObject, UICamera.currentTouch.current);
        ui.Input.Up();
        ui.Frames();
        Assert.False(UICamera.isDragging);

        // The drag reports 397 and not 400: the 3 pixels moved below the threshold are not added
        // once dragging starts. The release comes before dragend, and both go to A although the
        // finger is over B.
        Assert.Equal(new[] { "press", "select", "dragstart", "drag 397,0", "release", "dragend" }, a.Events);
        Assert.Same(a.gameObject, a.PressedAtRelease);
        Assert.Same(b.gameObject, a.CurrentAtRelease);
        Assert.Empty(b.Events);

        ui.Tap(UIScreen.Screen(200, 0));
        Assert.Equal(new[] { "press", "select", "release", "click" }, b.Events);
        // B's press moved the selection, which adds one more event to A's log after its drag
        // ended.
        Assert.Equal("deselect", a.Events[^1]);
        Assert.Same(b.gameObject, UICamera.selectedObject);
        Assert.Null(UICamera.currentTouch.pressed);
    }

    [Fact]
    public void TheMouseHoversWithoutPressing()
    {
        using var ui = new UIScreen();
        var a = ui.Button("A", x: -200).GetComponent<EventLog>()!;
        var b = ui.Button("B", x: 200).GetComponent<EventLog>()!;
        ui.Input.Mouse = UIScreen.Screen(-200, 0);
        ui.Frames();
        ui.Input.Mouse = UIScreen.Screen(200, 0);
        ui.Frames();
        Assert.Same(b.gameObject, UICamera.hoveredObject);
        ui.Input.Mouse = new Vector2(5, 5);
        ui.Frames();
        // The point (5, 5) is given straight in screen pixels and lies on no button, so leaving B
        // must clear the hover without another button taking it.
        Assert.Null(UICamera.hoveredObject);
        Assert.Equal(new[] { "hover", "unhover" }, a.Events);
        Assert.Equal(new[] { "hover", "unhover" }, b.Events);
    }

    [Fact]
    public void ADisabledButtonShowsItsDisabledColourAndLetsTouchesThrough()
    {
        using var ui = new UIScreen();
        var under = ui.Button("Under", width: 300, height: 300);
        var top = ui.Button("Top", depth: 5);
        int underClicks = 0, topClicks = 0;
        under.onClick.Add(() => underClicks++);
        top.onClick.Add(() => topClicks++);
        var sprite = top.GetComponent<UISprite>()!;

        top.isEnabled = false;
        // The colour is read before any frame runs, so disabling must set it at once.
        Assert.Equal(top.disabledColor, sprite.color);
        ui.Tap(UIScreen.Screen(0, 0));
        Assert.Equal((1, 0), (underClicks, topClicks));
        // Neither the keyboard nor code can click it while disabled.
        UICamera.selectedObject = top.gameObject;
        ui.Input.Key(KeyCode.Return);
        ui.Frames();
        top.Click();
        Assert.Equal(0, topClicks);

        top.isEnabled = true;
        Assert.Equal(Color.white, sprite.color);
        ui.Tap(UIScreen.Screen(0, 0));
        // Under stays at 1 because Top takes the touch again as soon as it is enabled.
        Assert.Equal((1, 1), (underClicks, topClicks));
    }

    [Fact]
    public void ButtonColoursBlendOnRealTimeWhileTheGameIsPaused()
    {
        using var ui = new UIScreen();
        var button = ui.Button("B");
        button.duration = 0.2f;
        var sprite = button.GetComponent<UISprite>()!;
        ui.Frames();
        // With the scale at zero, game time stands still, so a blend that used it would never
        // leave white.
        ui.Host.Time.timeScale = 0f;

        ui.Input.Mouse = UIScreen.Screen(0, 0);
        ui.Frames(3);
        // Three frames are fewer than the 0.2 seconds the blend takes, so the colour must lie
        // strictly between its two ends. The later waits of 0.3 seconds run past the end.
        Assert.NotEqual(Color.white, sprite.color);
        Assert.NotEqual(button.hover, sprite.color);
        ui.Test.Seconds(0.3);
        Assert.Equal(UIButtonColor.State.Hover, button.state);
        Assert.Equal(button.hover, sprite.color);

        ui.Input.Down(UIScreen.Screen(0, 0));
        ui.Test.Seconds(0.3);
        Assert.Equal(button.pressed, sprite.color);

        button.SetState(UIButtonColor.State.Normal, immediate: true);
        Assert.Equal(Color.white, sprite.color);
    }

    [Fact]
    public void ClickHandlersCanBeReplacedAndAClonedButtonCallsItsOwnCopy()
    {
        using var ui = new UIScreen();
        var button = ui.Button("Row");
        var counter = button.gameObject.AddComponent<ClickCounter>();
        // The same method is added twice, once as a delegate and once by object and name, to cover
        // both ways a handler can point at its own button.
        button.onClick.Add(counter.Count);
        button.onClick.Add(button.gameObject, "Count");

        var copy = EngineObject.Instantiate(button.gameObject, ui.Root.transform);
        // Moved aside so that a tap at the centre reaches only the original and one at x 300 only
        // the copy.
        copy.transform.localPosition = new Vector3(300, 0, 0);
        ui.Tap(UIScreen.Screen(300, 0));
        Assert.Equal(0, counter.Clicks);
        // Both handlers now call the copy's counter, which makes 2. Had either kept its old
        // target, the original's counter would not be 0.
        Assert.Equal(2, copy.GetComponent<ClickCounter>()!.Clicks);

        int replaced = 0;
        button.onClick.Set(() => replaced++);
        ui.Tap(UIScreen.Screen(0, 0));
        Assert.Equal((0, 1), (counter.Clicks, replaced));
    }
}

/// <summary>
/// Being a component on the button, it is cloned along with it, so each copy counts separately and
/// shows which object a handler really called.
/// </summary>
public sealed class ClickCounter : Behaviour
{
    public int Clicks;

    public void Count() => Clicks++;
}
