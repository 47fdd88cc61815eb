/*
 * Checks how ScriptedInputSource spreads queued touches, keys, mouse and gamepad events over
 * frames. A delay counts from the next frame to run, so 0 means the very next Frame call, whether
 * the event is queued up front or between frames. The tests queue events, run one frame at a time
 * through an InputRig and look at once, because edges, deltas, scroll and text last a single
 * frame. Results are read from the rig's State or from the static Engine.Input and Screen, which
 * show the same host.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Input;

public class ScriptedInputTests
{
    /// <summary>
    /// Compares by distance with a small tolerance, because points along a swipe are interpolated
    /// in floats.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual)
        => Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Fails unless exactly one touch is present. It only reads the state, so it can be called
    /// repeatedly within the same frame.
    /// </summary>
    private static Touch Only(InputRig rig)
    {
        Assert.Single(rig.State.Touches);
        return rig.State.Touches[0];
    }

    [Fact]
    public void A_swipe_arrives_as_began_moves_and_ended_with_positions_and_deltas()
    {
        var script = new ScriptedInputSource();
        using var rig = new InputRig(script);
        // Three steps take four frames: the start point, two moves, and the last step, which
        // arrives as Ended.
        Assert.Equal(4, script.Swipe(new Vector2(100, 100), new Vector2(400, 250), 3, fingerId: 2));

        var seen = new List<Touch>();
        for (int i = 0; i < 4; i++)
        {
            rig.Frame();
            Assert.Equal(1, Engine.Input.touchCount);
            seen.Add(Engine.Input.GetTouch(0));
        }
        // A fifth frame is needed before the touch is gone, since the Ended touch is still listed
        // in the fourth.
        rig.Frame();

        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Ended }, seen.ConvertAll(t => t.phase));
        // Each step is a third of (300, 150), which is (100, 50).
        var expected = new[] { new Vector2(100, 100), new Vector2(200, 150), new Vector2(300, 200), new Vector2(400, 250) };
        for (int i = 0; i < 4; i++) Near(expected[i], seen[i].position);
        // Exact equality on purpose: the swipe must end on the requested point without rounding
        // error.
        Assert.Equal(new Vector2(400, 250), seen[3].position);
        Assert.Equal(Vector2.Zero, seen[0].deltaPosition);
        // The first touch is skipped because it has no earlier position. The Ended touch still
        // carries the delta of the last step.
        Assert.All(seen.GetRange(1, 3), t => Near(new Vector2(100, 50), t.deltaPosition));
        Assert.All(seen, t => Assert.Equal(2, t.fingerId));
        Assert.Equal(0, Engine.Input.touchCount);
        Assert.False(Engine.Input.GetMouseButton(0), "only finger 0 is the mouse");
    }

    [Fact]
    public void Finger_zero_is_the_mouse_and_the_mouse_is_finger_zero()
    {
        var script = new ScriptedInputSource();
        using var rig = new InputRig(script);
        // The delays give one situation per frame: move without a button, press, drag, nothing,
        // release. Nothing is queued for delay 3, which is what makes that touch Stationary.
        script.MouseMove(new Vector2(50, 60));
        script.MouseDown(0, delayFrames: 1);
        script.MouseMove(new Vector2(70, 60), delayFrames: 2);
        script.MouseUp(0, delayFrames: 4);

        rig.Frame();
        // Moving without a button held moves the pointer but makes no touch.
        Assert.Empty(rig.State.Touches);
        Assert.Equal(new Vector2(50, 60), Engine.Input.mousePosition);

        rig.Frame();
        var began = Only(rig);
        Assert.Equal((0, TouchPhase.Began, new Vector2(50, 60)), (began.fingerId, began.phase, began.position));
        Assert.True(Engine.Input.GetMouseButtonDown(0));

        rig.Frame();
        // The delta is the move from (50, 60) to (70, 60).
        Assert.Equal((TouchPhase.Moved, new Vector2(20, 0)), (Only(rig).phase, Only(rig).deltaPosition));
        Assert.True(Engine.Input.GetMouseButton(0));
        Assert.False(Engine.Input.GetMouseButtonDown(0));

        rig.Frame();
        Assert.Equal((TouchPhase.Stationary, Vector2.Zero), (Only(rig).phase, Only(rig).deltaPosition));

        rig.Frame();
        // The release names no position, so the touch ends where the mouse last was.
        Assert.Equal((TouchPhase.Ended, new Vector2(70, 60)), (Only(rig).phase, Only(rig).position));
        Assert.True(Engine.Input.GetMouseButtonUp(0));

        // The script's own touches on finger 0 drive the mouse the same way.
        script.Swipe(new Vector2(10, 10), new Vector2(30, 10), 2);
        rig.Frame();
        Assert.True(Engine.Input.GetMouseButtonDown(0));
        rig.Frame();
        // Two steps from x 10 to 30 put the second frame halfway, at 20.
        Assert.Equal(new Vector2(20, 10), Engine.Input.mousePosition);
    }

    [Fact]
    public void Other_mouse_buttons_are_keys_only()
    {
        var script = new ScriptedInputSource();
        using var rig = new InputRig(script);
        script.MouseDown(1);
        script.MouseUp(1, delayFrames: 1);

        rig.Frame();
        Assert.True(Engine.Input.GetMouseButtonDown(1));
        Assert.Empty(rig.State.Touches);
        rig.Frame();
        Assert.True(Engine.Input.GetMouseButtonUp(1));
        // An unknown button throws as soon as it is queued, without waiting for a frame.
        Assert.Throws<ArgumentOutOfRangeException>(() => script.MouseDown(3));
    }

    [Fact]
    public void Key_edges_last_one_frame_and_the_key_is_held_between()
    {
        var script = new ScriptedInputSource();
        using var rig = new InputRig(script);
        // A hold of 3 means three frames held, counting the one with the down edge, so the up edge
        // falls in the fourth.
        script.PressKey(KeyCode.Escape, holdFrames: 3);

        var frames = new List<(bool down, bool held, bool up, bool back)>();
        for (int i = 0; i < 5; i++)
        {
            rig.Frame();
            frames.Add((Engine.Input.GetKeyDown(KeyCode.Escape), Engine.Input.GetKey(KeyCode.Escape), Engine.Input.GetKeyUp(KeyCode.Escape), Engine.Input.backKeyDown));
        }

        // In the release frame the key no longer reads as held. The back key follows only the down
        // edge of Escape, not the hold.
        Assert.Equal(new[]
        {
            (true, true, false, true),
            (false, true, false, false),
            (false, true, false, false),
            (false, false, true, false),
            (false, false, false, false),
        }, frames);
    }

    [Fact]
    public void Gamepads_connect_by_name_and_their_axes_hold_until_moved()
    {
        var script = new ScriptedInputSource();
        using var rig = new InputRig(script);
        Assert.Empty(Engine.Input.GetJoystickNames());

        script.ConnectGamepad("Pad A");
        script.ConnectGamepad("Pad B", delayFrames: 1);
        script.SetGamepadAxis(GamepadAxis.RightStickX, 2f);      // clamped to 1
        script.SetGamepadAxis(GamepadAxis.LeftTrigger, -0.5f);   // triggers do not go below 0
        script.SetGamepadAxis(GamepadAxis.DPadY, float.NaN);     // reads as centred
        // Ten frames outlast all the frames run below, so the release seen later can only come
        // from the last pad leaving.
        script.PressGamepadButton(Gamepad.Start, holdFrames: 10);
        rig.Frame();
        Assert.Equal(new[] { "Pad A" }, Engine.Input.GetJoystickNames());
        Assert.Equal((1f, 0f, 0f), (Engine.Input.GetAxis(GamepadAxis.RightStickX), Engine.Input.GetAxis(GamepadAxis.LeftTrigger), Engine.Input.GetAxis(GamepadAxis.DPadY)));
        // Gamepad.Start and JoystickButton7 must be the same key, as the press was queued under
        // one name and is read under the other.
        Assert.True(Engine.Input.GetKeyDown(KeyCode.JoystickButton7));

        rig.Frame();
        Assert.Equal(new[] { "Pad A", "Pad B" }, Engine.Input.GetJoystickNames());
        Assert.Equal(1f, Engine.Input.GetAxis(GamepadAxis.RightStickX)); // still leaning
        Assert.True(Engine.Input.GetKey(Gamepad.Start));

        script.DisconnectGamepad("Pad A");
        rig.Frame();
        Assert.Equal(new[] { "Pad B" }, Engine.Input.GetJoystickNames());
        // Buttons and axes are not tied to one pad: Pad A leaving releases nothing while Pad B
        // remains.
        Assert.True(Engine.Input.GetKey(Gamepad.Start));

        // The last pad leaving lets go of what it held.
        script.DisconnectGamepad("Pad B");
        rig.Frame();
        Assert.Empty(Engine.Input.GetJoystickNames());
        Assert.True(Engine.Input.GetKeyUp(Gamepad.Start));
        Assert.Equal(0f, Engine.Input.GetAxis(GamepadAxis.RightStickX));

        using var log = new LogCapture();
        // Queuing the second disconnect is accepted; the warning comes when the event falls due in
        // the next frame. A key that is not a gamepad button throws at the call instead.
        script.DisconnectGamepad("Pad B");
        rig.Frame();
        Assert.True(log.HasWarning("gamepad \"Pad B\" disconnected while it was not connected"));
        Assert.Throws<ArgumentOutOfRangeException>(() => script.PressGamepadButton(KeyCode.Space));
    }

    [Fact]
    public void Idle_fingers_report_stationary_in_finger_order()
    {
        var script = new ScriptedInputSource();
        using var rig = new InputRig(script);
        // Finger 3 goes down first, yet the state lists touches by finger id and not by order of
        // arrival.
        script.TouchBegan(3, new Vector2(300, 300));
        script.TouchBegan(1, new Vector2(100, 100));
        script.TouchMoved(3, new Vector2(310, 300), delayFrames: 1);
        rig.Frame();
        // Finger 1 has no event in this second frame, so it is reported as Stationary instead of
        // dropping out of the list.
        rig.Frame();

        Assert.Equal(new[] { (1, TouchPhase.Stationary), (3, TouchPhase.Moved) },
            new List<Touch>(rig.State.Touches).ConvertAll(t => (t.fingerId, t.phase)));
        Assert.Equal(2, script.FingersDown);
    }

    [Fact]
    public void An_end_due_in_the_frame_the_touch_began_lifts_on_the_next_frame()
    {
        var script = new ScriptedInputSource();
        using var rig = new InputRig(script);
        script.TouchBegan(1, new Vector2(5, 5));
        script.TouchBegan(2, new Vector2(9, 9));
        // Both ends fall due in the frame where the touches begin. A touch shows one phase per
        // frame, so the ends must wait for the next one or Began would be lost.
        script.TouchEnded(1);
        // An end may bring its own position, here (12, 9); finger 1 ends without one and keeps (5,
        // 5).
        script.TouchEnded(2, new Vector2(12, 9));
        // Shows that the postponed ends do not push back other events: A still arrives in the
        // second frame.
        script.KeyDown(KeyCode.A, delayFrames: 1);

        rig.Frame();
        Assert.All(rig.State.Touches, t => Assert.Equal(TouchPhase.Began, t.phase));
        rig.Frame();
        Assert.Equal(new[] { (1, TouchPhase.Ended, new Vector2(5, 5)), (2, TouchPhase.Ended, new Vector2(12, 9)) },
            new List<Touch>(rig.State.Touches).ConvertAll(t => (t.fingerId, t.phase, t.position)));
        Assert.True(rig.State.GetKeyDown(KeyCode.A));
    }

    [Fact]
    public void Quick_taps_near_each_other_count_up_and_drags_or_pauses_start_over()
    {
        var script = new ScriptedInputSource();
        using var rig = new InputRig(script);
        var taps = new List<int>();
        // Queues one gesture and runs enough frames to finish it, noting the tap count carried by
        // each Began. A tap needs two frames, a three-step swipe four, and the delayed tap 30 more
        // than a plain one.
        void Gesture(Action queue, int frames)
        {
            queue();
            for (int i = 0; i < frames; i++)
            {
                rig.Frame();
                foreach (var t in rig.State.Touches)
                    if (t.phase == TouchPhase.Began) taps.Add(t.tapCount);
            }
        }

        Gesture(() => script.Tap(new Vector2(100, 100)), 2);
        Gesture(() => script.Tap(new Vector2(110, 100)), 2);
        Gesture(() => script.Tap(new Vector2(105, 95)), 2);
        Gesture(() => script.Tap(new Vector2(600, 100)), 2);     // too far from the last
        Gesture(() => script.Tap(new Vector2(600, 100), delayFrames: 30), 32); // too late
        Gesture(() => script.Swipe(new Vector2(600, 100), new Vector2(900, 100), 3), 4);
        Gesture(() => script.Tap(new Vector2(900, 100)), 2);     // after a drag, not a tap

        // Distances of 10 and about 7 keep the count rising to 3. The far tap and the late tap
        // each start at 1. The swipe begins where the last tap was and soon after it, so its Began
        // counts 2, but having moved it leaves nothing for the next tap to add to.
        Assert.Equal(new[] { 1, 2, 3, 1, 1, 2, 1 }, taps);
    }

    [Fact]
    public void Impossible_touches_are_logged_and_ignored()
    {
        var script = new ScriptedInputSource();
        using var rig = new InputRig(script);
        using var log = new LogCapture();
        // Queuing these is accepted, because whether a finger is down is only known when the event
        // falls due.
        script.TouchMoved(4, new Vector2(1, 1));
        script.TouchEnded(5);
        rig.Frame();

        Assert.Empty(rig.State.Touches);
        Assert.True(log.HasWarning("ScriptedInputSource: finger 4 moved while it was up"));
        Assert.True(log.HasWarning("ScriptedInputSource: finger 5 ended while it was up"));
    }

    [Fact]
    public void Screen_size_scroll_and_text_reach_the_frame_they_are_due()
    {
        var script = new ScriptedInputSource(800, 600);
        using var rig = new InputRig(script);
        script.SetScreenSize(1024, 768, delayFrames: 1);
        script.Scroll(new Vector2(0, 2));
        script.TypeText("ab");
        // Texts due in the same frame are joined in the order they were queued.
        script.TypeText("c");

        rig.Frame();
        Assert.Equal((800, 600, new Vector2(0, 2), "abc"), (Screen.width, Screen.height, Engine.Input.mouseScrollDelta, Engine.Input.inputString));
        rig.Frame();
        // Scroll and text are back to nothing after one frame, while the new screen size stays and
        // the safe area grows with it.
        Assert.Equal((1024, 768, Vector2.Zero, ""), (Screen.width, Screen.height, Engine.Input.mouseScrollDelta, Engine.Input.inputString));
        Assert.Equal(new RectF(0, 0, 1024, 768), Screen.safeArea);
        // Events leave the queue once delivered, so none remain.
        Assert.Equal(0, script.PendingCount);
    }
}
