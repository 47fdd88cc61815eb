/*
 * Checks that input survives being written as text and read back. An InputRecorder wraps a
 * ScriptedInputSource, passing its input on while writing it down, and a ReplayInputSource later
 * plays that text as a source of its own. Both ends run in an InputRig, and the recorder is
 * disposed before its output is read. Two further tests feed in a recording with unreadable fields
 * and a writer that fails part way.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Input;

public class ReplayTests
{
    /// <summary>
    /// Queues everything before the first frame, so each delay is a frame index counted from 0 and
    /// not from the call above it. The last event is due at 11, which leaves two idle frames at the
    /// end of a 14-frame run.
    /// </summary>
    private static ScriptedInputSource Busy()
    {
        var s = new ScriptedInputSource();
        s.Swipe(new Vector2(100.25f, 80), new Vector2(640.1f, 700.3f), 5);
        s.Tap(new Vector2(50, 50), fingerId: 3, delayFrames: 2);
        s.Tap(new Vector2(52, 51), fingerId: 3, delayFrames: 4);
        s.PressKey(KeyCode.Escape, 2, delayFrames: 1);
        s.KeyDown(KeyCode.R, delayFrames: 3);
        s.KeyUp(KeyCode.R, delayFrames: 3);       // down and up in one frame
        s.KeyDown(KeyCode.F, delayFrames: 2);
        s.KeyUp(KeyCode.F, delayFrames: 5);
        s.KeyDown(KeyCode.F, delayFrames: 5);     // up and down again in one frame
        s.KeyUp(KeyCode.F, delayFrames: 7);
        s.MouseMove(new Vector2(12, 34), delayFrames: 8);
        s.MouseDown(1, delayFrames: 8);
        s.MouseUp(1, delayFrames: 9);
        s.Scroll(new Vector2(0, -1.5f), delayFrames: 6);
        // The semicolon and the line break also separate fields and records in a recording, so
        // this text only survives if the recorder escapes it.
        s.TypeText("a;b \"c\"\n", delayFrames: 6);
        s.SetScreenSize(1024, 600, delayFrames: 7);
        s.TouchBegan(1, new Vector2(1, 1), delayFrames: 9);
        s.TouchCanceled(1, delayFrames: 10);
        s.ConnectGamepad("Pad; [\"One\"]", delayFrames: 1);
        s.PressGamepadButton(Gamepad.A, 2, delayFrames: 2);
        s.SetGamepadAxis(GamepadAxis.LeftStickY, 0.75f, delayFrames: 3);
        s.SetGamepadAxis(GamepadAxis.RightTrigger, 0.3f, delayFrames: 4);
        s.NudgeGamepadAxis(GamepadAxis.DPadX, -1f, 2, delayFrames: 5);
        s.ConnectGamepad("Second", delayFrames: 6);
        s.DisconnectGamepad("Pad; [\"One\"]", delayFrames: 11);
        return s;
    }

    [Fact]
    public void Recording_then_replaying_gives_the_same_input_every_frame()
    {
        var text = new StringWriter();
        List<string> live;
        using (var recorder = new InputRecorder(Busy(), text))
        using (var rig = new InputRig(recorder))
        {
            live = rig.Record(14);
            Assert.Equal(14, recorder.FramesRecorded);
        }

        List<string> replayed;
        var replay = new ReplayInputSource(new StringReader(text.ToString()));
        using (var rig = new InputRig(replay))
            replayed = rig.Record(14);

        Assert.Equal(live, replayed);
        // Equal dumps would also result if both sides lacked an event, so these lines check that
        // the harder cases really reached the live frames.
        Assert.Contains(live, f => f.Contains("touch 0 Moved"));
        Assert.Contains(live, f => f.Contains("taps 2"));
        Assert.Contains(live, f => f.Contains("touch 1 Canceled"));
        Assert.Contains(live, f => f.Contains("down:R up:R"));
        Assert.Contains(live, f => f.Contains("down:JoystickButton0"));
        // Frame 6 matches: the second pad connects there, both axes set at 3 and 4 still hold, and
        // the two-frame nudge begun at 5 is still on.
        Assert.Contains(live, f => f.Contains("pads [Pad; [\"One\"],Second] axis:LeftStickY=0.75 axis:RightTrigger=0.3 axis:DPadX=-1"));
        // The first pad left at frame 11, yet the axes keep their values because another pad is
        // still connected.
        Assert.Contains("pads [Second] axis:LeftStickY=0.75 axis:RightTrigger=0.3", live[^1]);
        // Playing exactly the recorded frames does not finish the replay; the end is noticed by
        // the next frame that finds no record.
        Assert.False(replay.IsFinished);
    }

    [Fact]
    public void A_recording_file_replays_and_ends_by_releasing_what_was_held()
    {
        using var folder = new TempFolder();
        // Nothing here creates the "runs" folder, so ToFile has to.
        string path = Path.Combine(folder.Path, "runs", "one.input");
        var script = new ScriptedInputSource();
        script.KeyDown(KeyCode.Space);
        script.TouchBegan(2, new Vector2(5, 5));
        script.ConnectGamepad("Pad");
        script.SetGamepadAxis(GamepadAxis.LeftStickX, -0.5f);
        using (var recorder = InputRecorder.ToFile(script, path))
        using (var rig = new InputRig(recorder))
            rig.Record(3);

        using var replay = ReplayInputSource.FromFile(path);
        using var replayRig = new InputRig(replay);
        var frames = replayRig.Record(3);
        Assert.All(frames, f => Assert.Contains("held:Space", f));
        Assert.Equal(1f / 60f, replay.RecordedDeltaTime, 5);

        // The fourth frame finds no record left: FramesPlayed stays at 3, Space gets an up edge,
        // and axes and touches are cleared.
        replayRig.Frame();
        Assert.True(replay.IsFinished);
        Assert.Equal(3, replay.FramesPlayed);
        Assert.True(replayRig.State.GetKeyUp(KeyCode.Space));
        Assert.Equal(0f, replayRig.State.GetAxis(GamepadAxis.LeftStickX)); // no stick stays leaning
        Assert.Empty(replayRig.State.Touches);
        replayRig.Frame();
        Assert.False(replayRig.State.GetKey(KeyCode.Space));
    }

    [Fact]
    public void Unreadable_records_are_logged_with_their_line_and_the_rest_still_plays()
    {
        string recording = "# dunmorrow input 1\n"
            + "0.0166;S 800 600;K+ Space;T 0 B 1 2 0 0 1\n"
            + "# a note\n"
            + "0.0166;K+ NoSuchKey;T 0 Q 1 2 0 0 1;S -5 3;M 7 8;T 9 S x 2 0 0 1;J Sideways 1;G [1];J DPadY 1\n"
            + "oops;K- Space\n";
        using var log = new LogCapture();
        var replay = new ReplayInputSource(new StringReader(recording));
        using var rig = new InputRig(replay);

        rig.Frame();
        Assert.Equal((800, 600), (rig.State.ScreenWidth, rig.State.ScreenHeight));
        Assert.Single(rig.State.Touches);
        // The readable M and J fields apply although their neighbours fail. The rejected size
        // leaves 800x600 in place, and finger 0 is gone because no valid touch is listed.
        rig.Frame();
        Assert.Equal(new Vector2(7, 8), rig.State.MousePosition);
        Assert.Equal(1f, rig.State.GetAxis(GamepadAxis.DPadY));
        Assert.Empty(rig.State.Touches);
        Assert.Equal((800, 600), (rig.State.ScreenWidth, rig.State.ScreenHeight));
        // "oops" stands where the frame time belongs, yet the key release after it still counts.
        rig.Frame();
        Assert.True(rig.State.GetKeyUp(KeyCode.Space));

        Assert.True(log.HasWarning("line 4: cannot read \"K+ NoSuchKey\""));
        Assert.True(log.HasWarning("line 4: cannot read \"T 0 Q 1 2 0 0 1\""));
        Assert.True(log.HasWarning("line 4: cannot read \"S -5 3\""));
        Assert.True(log.HasWarning("line 4: cannot read \"T 9 S x 2 0 0 1\""));
        Assert.True(log.HasWarning("line 4: cannot read \"J Sideways 1\""));
        Assert.True(log.HasWarning("line 4: cannot read \"G [1]\""));
        Assert.True(log.HasWarning("line 5: cannot read \"oops\""));
    }

    /// <summary>
    /// Accepts 40 characters and throws on each one after that. Overriding the single-character
    /// Write is enough, since the base class sends its other overloads through it.
    /// </summary>
    private sealed class BrokenWriter : TextWriter
    {
        public int Writes;
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value)
        {
            if (++Writes > 40) throw new IOException("disk full");
        }
    }

    [Fact]
    public void A_failing_recording_is_logged_once_and_input_still_flows()
    {
        using var log = new LogCapture();
        var script = new ScriptedInputSource();
        var recorder = new InputRecorder(script, new BrokenWriter());
        using var rig = new InputRig(recorder);
        // Return is due in the fourth and last frame, so its down edge proves that input is passed
        // on after the writer has failed.
        script.PressKey(KeyCode.Return, 5, delayFrames: 3);

        rig.Record(4);

        Assert.False(recorder.IsRecording);
        Assert.True(rig.State.GetKeyDown(KeyCode.Return));
        // Single also rules out a repeat of the error on later frames.
        Assert.Single(log.Messages(LogLevel.Error), m => m.Contains("InputRecorder: writing the recording failed") && m.Contains("disk full"));
    }
}
