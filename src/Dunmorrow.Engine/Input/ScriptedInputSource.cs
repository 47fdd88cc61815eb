using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// Input from a script: tests, the autoplayer and tools queue touches, keys and mouse actions for
/// coming frames, and each poll delivers what is due. Positions are screen pixels with the origin at
/// the lower left. The mouse is touch 0: pressing the left button begins touch 0 at the mouse
/// position, holding it reports moved or stationary, releasing ends it; and touch 0 moves the mouse
/// and holds the left button. Fingers that are down and get no action in a frame report stationary.
/// Gamepad buttons are keys (<see cref="Gamepad"/> names them); sticks, triggers and the d-pad are
/// axes that keep their value until set again; a gamepad must be connected (by name) to appear
/// in the list of gamepads, and disconnecting the last one lets go of its buttons and axes.
/// Every action takes an optional <c>delayFrames</c>: 0 is the next frame polled.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    /// <summary>The finger that stands for the mouse's left button.</summary>
    public const int MouseFinger = 0;

    private readonly List<ScriptedInputEvent> pending = new(64);
    private readonly List<Finger> fingers = new(10);
    private readonly List<string> gamepads = new(4);
    private readonly float[] axes = new float[Enum.GetValues<GamepadAxis>().Length];
    private long frame;
    private int deferredThisPoll;
    private double clock;
    private int width;
    private int height;
    private Vector2 mouse;
    private double lastTapEnd = double.NegativeInfinity;
    private Vector2 lastTapPoint;
    private int lastTapCount;

    public ScriptedInputSource(int screenWidth = 1280, int screenHeight = 720)
    {
        width = Math.Max(1, screenWidth);
        height = Math.Max(1, screenHeight);
    }

    /// <summary>Longest touch (and longest gap between taps) that still counts as a tap, in seconds.</summary>
    public float TapTime { get; set; } = 0.3f;

    /// <summary>How far, in pixels, a tap may wander and the next tap may land from it.</summary>
    public float TapRadius { get; set; } = 40f;

    /// <summary>Frames polled so far; the next poll is frame number <see cref="FrameIndex"/>.</summary>
    public long FrameIndex => frame;

    /// <summary>Actions still waiting for their frame.</summary>
    public int PendingCount => pending.Count;

    public int ScreenWidth => width;

    public int ScreenHeight => height;

    public Vector2 MousePosition => mouse;

    /// <summary>Fingers down after the last poll.</summary>
    public int FingersDown => fingers.Count;

    // ---- touches --------------------------------------------------------------------------------

    public void TouchBegan(int fingerId, Vector2 position, int delayFrames = 0) => Queue(delayFrames, ScriptedInputKind.TouchBegan, fingerId, position);

    public void TouchMoved(int fingerId, Vector2 position, int delayFrames = 0) => Queue(delayFrames, ScriptedInputKind.TouchMoved, fingerId, position);

    public void TouchEnded(int fingerId, Vector2 position, int delayFrames = 0) => Queue(delayFrames, ScriptedInputKind.TouchEnded, fingerId, position);

    /// <summary>Lifts the finger where it is.</summary>
    public void TouchEnded(int fingerId, int delayFrames = 0) => Queue(delayFrames, ScriptedInputKind.TouchEndedInPlace, fingerId, default);

    public void TouchCanceled(int fingerId, int delayFrames = 0) => Queue(delayFrames, ScriptedInputKind.TouchCanceled, fingerId, default);

    /// <summary>Began at <paramref name="from"/>, moved in even steps over <paramref name="frames"/>
    /// frames, ended at <paramref name="to"/> on the last. Returns the frames the gesture spans
    /// (<paramref name="frames"/> + 1).</summary>
    public int Swipe(Vector2 from, Vector2 to, int frames, int fingerId = MouseFinger, int delayFrames = 0)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), "A swipe takes at least one frame.");
        TouchBegan(fingerId, from, delayFrames);
        for (int i = 1; i < frames; i++) TouchMoved(fingerId, Vector2.Lerp(from, to, (float)i / frames), delayFrames + i);
        TouchEnded(fingerId, to, delayFrames + frames);
        return frames + 1;
    }

    /// <summary>Down and up at one point on consecutive frames. Returns the frames it spans (2).</summary>
    public int Tap(Vector2 point, int fingerId = MouseFinger, int delayFrames = 0)
    {
        TouchBegan(fingerId, point, delayFrames);
        TouchEnded(fingerId, point, delayFrames + 1);
        return 2;
    }

    // ---- keys and mouse -------------------------------------------------------------------------

    public void KeyDown(KeyCode key, int delayFrames = 0) => Queue(delayFrames, ScriptedInputKind.KeyDown, (int)key, default);

    public void KeyUp(KeyCode key, int delayFrames = 0) => Queue(delayFrames, ScriptedInputKind.KeyUp, (int)key, default);

    /// <summary>Down now, up <paramref name="holdFrames"/> frames later.</summary>
    public void PressKey(KeyCode key, int holdFrames = 1, int delayFrames = 0)
    {
        KeyDown(key, delayFrames);
        KeyUp(key, delayFrames + Math.Max(1, holdFrames));
    }

    public void MouseMove(Vector2 position, int delayFrames = 0) => Queue(delayFrames, ScriptedInputKind.MouseMove, 0, position);

    public void MouseDown(int button = 0, int delayFrames = 0) => Queue(delayFrames, ScriptedInputKind.MouseDown, CheckButton(button), default);

    public void MouseUp(int button = 0, int delayFrames = 0) => Queue(delayFrames, ScriptedInputKind.MouseUp, CheckButton(button), default);

    public void Scroll(Vector2 delta, int delayFrames = 0) => Queue(delayFrames, ScriptedInputKind.Scroll, 0, delta);

    // ---- gamepad --------------------------------------------------------------------------------

    /// <summary>Names of the gamepads connected after the last poll.</summary>
    public IReadOnlyList<string> Gamepads => gamepads;

    public void ConnectGamepad(string name, int delayFrames = 0)
    {
        ArgumentNullException.ThrowIfNull(name);
        pending.Insert(InsertIndex(Due(delayFrames)), new ScriptedInputEvent(Due(delayFrames), ScriptedInputKind.GamepadConnected, 0, default, name));
    }

    /// <summary>Removes the first connected gamepad of that name.</summary>
    public void DisconnectGamepad(string name, int delayFrames = 0)
    {
        ArgumentNullException.ThrowIfNull(name);
        pending.Insert(InsertIndex(Due(delayFrames)), new ScriptedInputEvent(Due(delayFrames), ScriptedInputKind.GamepadDisconnected, 0, default, name));
    }

    /// <summary>Moves a stick, trigger or the d-pad; it stays there until moved again.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value, int delayFrames = 0)
    {
        if (!Enum.IsDefined(axis)) throw new ArgumentOutOfRangeException(nameof(axis), "Not a gamepad axis: " + axis);
        Queue(delayFrames, ScriptedInputKind.GamepadAxis, (int)axis, new Vector2(value, 0f));
    }

    /// <summary>Presses a gamepad button down now and lets go <paramref name="holdFrames"/> frames later.</summary>
    public void PressGamepadButton(KeyCode button, int holdFrames = 1, int delayFrames = 0)
    {
        if (!Gamepad.IsButton(button)) throw new ArgumentOutOfRangeException(nameof(button), "Not a gamepad button: " + button);
        PressKey(button, holdFrames, delayFrames);
    }

    /// <summary>Tilts an axis for <paramref name="holdFrames"/> frames, then centres it.</summary>
    public void NudgeGamepadAxis(GamepadAxis axis, float value, int holdFrames = 1, int delayFrames = 0)
    {
        SetGamepadAxis(axis, value, delayFrames);
        SetGamepadAxis(axis, 0f, delayFrames + Math.Max(1, holdFrames));
    }

    /// <summary>Text typed in that frame (for text fields).</summary>
    public void TypeText(string text, int delayFrames = 0)
    {
        if (string.IsNullOrEmpty(text)) return;
        pending.Insert(InsertIndex(Due(delayFrames)), new ScriptedInputEvent(Due(delayFrames), ScriptedInputKind.Text, 0, default, text));
    }

    public void SetScreenSize(int screenWidth, int screenHeight, int delayFrames = 0)
    {
        if (screenWidth <= 0 || screenHeight <= 0) throw new ArgumentOutOfRangeException(nameof(screenWidth), "Screen sizes must be positive.");
        Queue(delayFrames, ScriptedInputKind.ScreenSize, screenWidth, new Vector2(screenHeight, 0));
    }

    /// <summary>Drops every action still waiting. Fingers that are down stay down.</summary>
    public void ClearPending() => pending.Clear();

    // ---- polling --------------------------------------------------------------------------------

    public void Poll(InputState state, float unscaledDeltaTime)
    {
        clock += Math.Max(0f, unscaledDeltaTime);
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            f.Previous = f.Position;
            f.Phase = TouchPhase.Stationary;
            fingers[i] = f;
        }

        deferredThisPoll = 0;
        int due = 0;
        while (due < pending.Count && pending[due].Frame <= frame) due++;
        // Lifts deferred to the next frame are inserted behind the due events, so count them first.
        for (int i = 0; i < due; i++) Apply(pending[i], state);
        pending.RemoveRange(0, due);

        state.ScreenWidth = width;
        state.ScreenHeight = height;
        state.SafeArea = new RectF(0, 0, width, height);
        state.MousePosition = mouse;
        state.SetGamepadNames(gamepads);
        for (int i = 0; i < axes.Length; i++) state.SetAxis((GamepadAxis)i, axes[i]);

        for (int i = 0; i < fingers.Count;)
        {
            var f = fingers[i];
            var phase = f.Phase;
            if (phase == TouchPhase.Moved && f.Position == f.Previous) phase = TouchPhase.Stationary;
            state.AddTouch(new Touch
            {
                fingerId = f.Id,
                position = f.Position,
                deltaPosition = phase == TouchPhase.Began ? Vector2.Zero : f.Position - f.Previous,
                phase = phase,
                tapCount = f.TapCount,
            });
            if (phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                if (phase == TouchPhase.Ended && clock - f.BeganAt <= TapTime && Vector2.Distance(f.Position, f.Origin) <= TapRadius)
                {
                    lastTapEnd = clock;
                    lastTapPoint = f.Position;
                    lastTapCount = f.TapCount;
                }
                fingers.RemoveAt(i);
            }
            else i++;
        }
        frame++;
    }

    private void Apply(in ScriptedInputEvent e, InputState state)
    {
        switch (e.Kind)
        {
            case ScriptedInputKind.TouchBegan:
                Begin(e.Code, e.Point, state);
                break;
            case ScriptedInputKind.TouchMoved:
                Move(e.Code, e.Point);
                break;
            case ScriptedInputKind.TouchEnded:
            case ScriptedInputKind.TouchEndedInPlace:
            case ScriptedInputKind.TouchCanceled:
                End(e, state);
                break;
            case ScriptedInputKind.KeyDown:
                state.SetKey((KeyCode)e.Code, true);
                break;
            case ScriptedInputKind.KeyUp:
                state.SetKey((KeyCode)e.Code, false);
                break;
            case ScriptedInputKind.MouseMove:
                mouse = e.Point;
                if (IndexOf(MouseFinger) >= 0) Move(MouseFinger, e.Point);
                break;
            case ScriptedInputKind.MouseDown:
                if (e.Code == 0) Begin(MouseFinger, mouse, state);
                else state.SetKey(KeyCode.Mouse0 + e.Code, true);
                break;
            case ScriptedInputKind.MouseUp:
                if (e.Code == 0) End(e with { Kind = ScriptedInputKind.TouchEndedInPlace, Code = MouseFinger }, state);
                else state.SetKey(KeyCode.Mouse0 + e.Code, false);
                break;
            case ScriptedInputKind.Scroll:
                state.MouseScrollDelta += e.Point;
                break;
            case ScriptedInputKind.Text:
                state.InputString += e.Text;
                break;
            case ScriptedInputKind.ScreenSize:
                width = e.Code;
                height = (int)e.Point.X;
                break;
            case ScriptedInputKind.GamepadAxis:
                axes[e.Code] = e.Point.X;
                break;
            case ScriptedInputKind.GamepadConnected:
                gamepads.Add(e.Text!);
                break;
            case ScriptedInputKind.GamepadDisconnected:
                Disconnect(e.Text!, state);
                break;
        }
    }

    private void Disconnect(string name, InputState state)
    {
        if (!gamepads.Remove(name))
        {
            Log.Warning($"ScriptedInputSource: gamepad \"{name}\" disconnected while it was not connected; ignored");
            return;
        }
        if (gamepads.Count > 0) return;
        // The last pad is gone: nothing it held is held any more.
        for (var key = KeyCode.JoystickButton0; key <= KeyCode.JoystickButton9; key++) state.SetKey(key, false);
        Array.Clear(axes);
    }

    private void Begin(int id, Vector2 at, InputState state)
    {
        int i = IndexOf(id);
        if (i >= 0)
        {
            Log.Warning($"ScriptedInputSource: finger {id} began while it was down; taken as a move");
            Move(id, at);
            return;
        }
        bool again = clock - lastTapEnd <= TapTime && Vector2.Distance(at, lastTapPoint) <= TapRadius;
        var f = new Finger
        {
            Id = id,
            Position = at,
            Previous = at,
            Origin = at,
            Phase = TouchPhase.Began,
            TapCount = again ? lastTapCount + 1 : 1,
            BeganAt = clock,
        };
        int at2 = 0;
        while (at2 < fingers.Count && fingers[at2].Id < id) at2++;
        fingers.Insert(at2, f);
        if (id == MouseFinger)
        {
            mouse = at;
            state.SetKey(KeyCode.Mouse0, true);
        }
    }

    private void Move(int id, Vector2 to)
    {
        int i = IndexOf(id);
        if (i < 0)
        {
            Log.Warning($"ScriptedInputSource: finger {id} moved while it was up; ignored");
            return;
        }
        var f = fingers[i];
        if (f.Phase is TouchPhase.Ended or TouchPhase.Canceled) return;
        f.Position = to;
        if (f.Phase != TouchPhase.Began) f.Phase = TouchPhase.Moved;
        fingers[i] = f;
        if (id == MouseFinger) mouse = to;
    }

    private void End(in ScriptedInputEvent e, InputState state)
    {
        int i = IndexOf(e.Code);
        if (i < 0)
        {
            Log.Warning($"ScriptedInputSource: finger {e.Code} ended while it was up; ignored");
            return;
        }
        var f = fingers[i];
        if (f.Phase == TouchPhase.Began)
        {
            // A finger reports one phase a frame: it lifts on the next one.
            pending.Insert(InsertIndexFront(frame + 1) + deferredThisPoll++, e with { Frame = frame + 1 });
            return;
        }
        if (e.Kind == ScriptedInputKind.TouchEnded) f.Position = e.Point;
        f.Phase = e.Kind == ScriptedInputKind.TouchCanceled ? TouchPhase.Canceled : TouchPhase.Ended;
        fingers[i] = f;
        if (e.Code == MouseFinger)
        {
            mouse = f.Position;
            state.SetKey(KeyCode.Mouse0, false);
        }
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < fingers.Count; i++)
            if (fingers[i].Id == id) return i;
        return -1;
    }

    private long Due(int delayFrames) => frame + Math.Max(0, delayFrames);

    private void Queue(int delayFrames, ScriptedInputKind kind, int code, Vector2 point)
    {
        long due = Due(delayFrames);
        pending.Insert(InsertIndex(due), new ScriptedInputEvent(due, kind, code, point));
    }

    /// <summary>After every event due at or before the frame: actions keep the order they were queued in.</summary>
    private int InsertIndex(long due)
    {
        int i = pending.Count;
        while (i > 0 && pending[i - 1].Frame > due) i--;
        return i;
    }

    /// <summary>Before the other events of that frame, so a deferred lift keeps its place in line.</summary>
    private int InsertIndexFront(long due)
    {
        int i = 0;
        while (i < pending.Count && pending[i].Frame < due) i++;
        return i;
    }

    private static int CheckButton(int button)
        => button is >= 0 and <= 2 ? button : throw new ArgumentOutOfRangeException(nameof(button), "Mouse buttons are 0, 1 and 2.");

    private struct Finger
    {
        public int Id;
        public Vector2 Position;
        public Vector2 Previous;
        public Vector2 Origin;
        public TouchPhase Phase;
        public int TapCount;
        public double BeganAt;
    }
}
