using System.Numerics;
using System.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Dunmorrow.Engine.Raylib;

/// <summary>
/// Keyboard, mouse and touch from the raylib window. Positions are pixels with the origin at the lower
/// left (raylib counts from the top, so y is flipped). The left button is touch 0: Began on the press,
/// Moved or Stationary while held, Ended on the release, with the tap count of quick repeated clicks.
/// The button's presses and releases are taken as the window reports them (<see cref="MouseButtonHook"/>),
/// so a click that starts and ends between two frames is a tap too; where that hook cannot be put in,
/// the button is read once a frame. Touches that raylib reports beyond the mouse get ids from 1 up.
/// Gamepads are read by a <see cref="GamepadPoller"/>.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private readonly MouseTouchTracker mouse = new();
    private readonly Dictionary<int, (int finger, Vector2 position)> liveTouches = new();
    private readonly List<int> goneTouches = new();
    private readonly HashSet<int> seenThisFrame = new();
    private readonly StringBuilder typed = new();
    private readonly GamepadPoller gamepads = new(new RaylibGamepadDevice());
    private readonly bool buttonsAsTheyCome;
    private int nextFinger = 1;
    private double now;

    /// <summary>Made once the window is open: the button hook needs it.</summary>
    public RaylibInputSource()
    {
        buttonsAsTheyCome = MouseButtonHook.TryInstall(OnButton, out string? problem);
        if (buttonsAsTheyCome) Log.Info("Input: mouse buttons are taken as they arrive");
        else Log.Info("Input: mouse buttons are read once a frame (" + problem + "); a click inside one frame may be missed");
    }

    /// <summary>A press or release of a button, as the window reports it: the left one becomes touch 0.</summary>
    private void OnButton(int button, bool pressed)
    {
        if (button != 0) return;
        mouse.ButtonEvent(pressed, new Vector2(Rl.GetMouseX(), Rl.GetScreenHeight() - Rl.GetMouseY()));
    }

    public void Poll(InputState state, float unscaledDeltaTime)
    {
        now += unscaledDeltaTime;
        int w = Rl.GetScreenWidth(), h = Rl.GetScreenHeight();
        state.ScreenWidth = w;
        state.ScreenHeight = h;
        state.SafeArea = new RectF(0, 0, w, h);
        var mp = new Vector2(Rl.GetMouseX(), h - Rl.GetMouseY());
        state.MousePosition = mp;
        state.MousePresent = true;
        state.MouseScrollDelta = Rl.GetMouseWheelMoveV();

        var touch = buttonsAsTheyCome
            ? mouse.Step(mp, now)
            : mouse.Step(Rl.IsMouseButtonDown(MouseButton.Left), Rl.IsMouseButtonPressed(MouseButton.Left), mp, now);
        if (touch is { } t) state.AddTouch(t);
        state.SetKey(KeyCode.Mouse0, mouse.Held);
        state.SetKey(KeyCode.Mouse1, Rl.IsMouseButtonDown(MouseButton.Right));
        state.SetKey(KeyCode.Mouse2, Rl.IsMouseButtonDown(MouseButton.Middle));

        PollTouches(state, h, mp);

        foreach (var (code, key) in KeyMap.Keys) state.SetKey(code, Rl.IsKeyDown(key));
        gamepads.Poll(state);

        typed.Clear();
        for (int c = Rl.GetCharPressed(); c > 0; c = Rl.GetCharPressed())
        {
            if (c < 0x10000) typed.Append((char)c);
            else typed.Append(char.ConvertFromUtf32(c));
        }
        if (Rl.IsKeyPressed(KeyboardKey.Backspace) || Rl.IsKeyPressedRepeat(KeyboardKey.Backspace)) typed.Append('\b');
        if (Rl.IsKeyPressed(KeyboardKey.Enter) || Rl.IsKeyPressed(KeyboardKey.KpEnter)) typed.Append('\n');
        state.InputString = typed.Length == 0 ? "" : typed.ToString();
    }

    private void PollTouches(InputState state, int h, Vector2 mousePos)
    {
        int count = Rl.GetTouchPointCount();
        seenThisFrame.Clear();
        for (int i = 0; i < count; i++)
        {
            int id = Rl.GetTouchPointId(i);
            var raw = Rl.GetTouchPosition(i);
            var p = new Vector2(raw.X, h - raw.Y);
            // On the desktop raylib mirrors the held mouse as touch point 0; that one is already touch 0.
            if (i == 0 && Vector2.DistanceSquared(p, mousePos) < 1f && Rl.IsMouseButtonDown(MouseButton.Left)) continue;
            seenThisFrame.Add(id);
            if (liveTouches.TryGetValue(id, out var live))
            {
                var d = p - live.position;
                state.AddTouch(new Touch { fingerId = live.finger, position = p, deltaPosition = d, phase = d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, tapCount = 1 });
                liveTouches[id] = (live.finger, p);
            }
            else
            {
                int finger = nextFinger++;
                liveTouches[id] = (finger, p);
                state.AddTouch(new Touch { fingerId = finger, position = p, phase = TouchPhase.Began, tapCount = 1 });
            }
        }
        goneTouches.Clear();
        foreach (var kv in liveTouches)
            if (!seenThisFrame.Contains(kv.Key)) goneTouches.Add(kv.Key);
        foreach (var id in goneTouches)
        {
            var live = liveTouches[id];
            liveTouches.Remove(id);
            state.AddTouch(new Touch { fingerId = live.finger, position = live.position, phase = TouchPhase.Ended, tapCount = 1 });
        }
        if (liveTouches.Count == 0) nextFinger = 1;
    }
}

