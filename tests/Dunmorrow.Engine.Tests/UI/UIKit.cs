/*
 * Lets interface tests play the part of a user and read back what the widgets were told. A test
 * sets input on PointerInput and then calls UIScreen.Frames; Poll hands that input to the engine's
 * state, the widgets made by Add or Button react, and EventLog turns the messages into strings
 * that can be compared in order. Input only counts once a frame has polled it, so a press and its
 * release need a frame between them.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.UI;

/// <summary>Input for interface tests: one finger (or the mouse) and keys, set by the test for the next frame.</summary>
internal sealed class PointerInput : IInputSource
{
    /// <summary>
    /// Null while no finger is on the screen; Poll then reports no touch at all.
    /// </summary>
    private TouchPhase? phase;
    private Vector2 position;
    /// <summary>
    /// Position at the last reported touch, so the delta covers the whole way since then, even when
    /// MoveTo was called several times between two frames.
    /// </summary>
    private Vector2 last;
    private readonly List<KeyCode> down = new();
    /// <summary>
    /// Nothing takes a key out again: once held, it is down in every later poll, while the keys in
    /// down last for one.
    /// </summary>
    private readonly List<KeyCode> held = new();
    private string typed = "";

    public int ScreenWidth = 1280;
    public int ScreenHeight = 720;
    /// <summary>
    /// Starts outside the screen, so the pointer rests on no widget until a test moves it.
    /// </summary>
    public Vector2 Mouse = new(-100, -100);
    public bool MousePresent = true;
    public float Wheel;

    public void Down(Vector2 p)
    {
        phase = TouchPhase.Began;
        position = p;
        Mouse = p;
    }

    public void MoveTo(Vector2 p)
    {
        phase = TouchPhase.Moved;
        position = p;
        Mouse = p;
    }

    /// <summary>
    /// Keeps the position, so the release is reported where the finger last was.
    /// </summary>
    public void Up()
    {
        phase = TouchPhase.Ended;
    }

    public void Key(KeyCode key) => down.Add(key);

    public void Hold(KeyCode key) => held.Add(key);

    public void Type(string text) => typed += text;

    public void Poll(InputState state, float dt)
    {
        state.ScreenWidth = ScreenWidth;
        state.ScreenHeight = ScreenHeight;
        state.MousePresent = MousePresent;
        state.MousePosition = Mouse;
        state.MouseScrollDelta = new Vector2(0, Wheel);
        Wheel = 0;
        if (phase is { } p)
        {
            // After Down at (640, 360) and a frame, MoveTo (660, 360) gives a delta of (20, 0);
            // the poll after that gives (0, 0).
            state.AddTouch(new Touch { fingerId = 0, position = position, deltaPosition = position - last, phase = p });
            last = position;
            // A finger that is down stays down without further calls, as stationary. An ended
            // touch becomes null, so its end is reported exactly once.
            phase = p switch
            {
                TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary => TouchPhase.Stationary,
                _ => null,
            };
        }
        // Keys are built up from nothing at each poll, which is what releases a key given to Key
        // one frame after it went down.
        state.ReleaseAll();
        foreach (var k in held) state.SetKey(k, true);
        foreach (var k in down) state.SetKey(k, true);
        down.Clear();
        state.InputString = typed;
        typed = "";
    }
}

/// <summary>A host with an input source and a root at the centre of a 1280×720 screen (one
/// interface pixel per screen pixel, so root (0, 0) is screen (640, 360)).</summary>
internal sealed class UIScreen : IDisposable
{
    public readonly TestHost Test = new();
    public readonly PointerInput Input = new();
    public readonly UIRoot Root;
    public readonly UIAtlas Atlas;

    /// <summary>Input comes from <see cref="Input"/>, or from the script when one is given.</summary>
    public UIScreen(ScriptedInputSource? script = null)
    {
        // With a script in place nothing polls Input, so Tap and the other calls on it do not
        // reach the interface.
        Host.AddModule(new InputModule(script is null ? Input : script));
        Root = new GameObject("UI Root").AddComponent<UIRoot>();
        Atlas = AtlasBuilder.BuildBase();
        Host.GetModule<UIModule>()!.TextMeasurer = new FixedAdvanceTextMeasurer();
    }

    public EngineHost Host => Test.Host;

    public void Frames(int n = 1) => Test.Frames(n);

    /// <summary>
    /// The position is local to the parent, so Screen(x, y) finds the widget only if its parent
    /// sits at the root's origin.
    /// </summary>
    public T Add<T>(string name, Transform? parent = null, int width = 100, int height = 100, float x = 0, float y = 0) where T : UIWidget, new()
    {
        var go = new GameObject(name, parent ?? Root.transform);
        go.transform.localPosition = new Vector3(x, y, 0);
        var w = go.AddComponent<T>();
        w.SetDimensions(width, height);
        if (w is UISprite s)
        {
            s.atlas = Atlas;
            s.spriteName = "White";
        }
        return w;
    }

    public UIButton Button(string name, Transform? parent = null, int width = 100, int height = 100, float x = 0, float y = 0, int depth = 0)
    {
        var sprite = Add<UISprite>(name, parent, width, height, x, y);
        sprite.depth = depth;
        sprite.gameObject.AddComponent<UIHitArea>();
        sprite.gameObject.AddComponent<EventLog>();
        return sprite.gameObject.AddComponent<UIButton>();
    }

    /// <summary>Screen point (origin lower left) of a root-space point.</summary>
    public static Vector2 Screen(float x, float y) => new(640 + x, 360 + y);

    /// <summary>
    /// Takes two frames: Up overwrites the phase that Down set, so without the first Frames call
    /// the press would never be reported.
    /// </summary>
    public void Tap(Vector2 p)
    {
        Input.Down(p);
        Frames();
        Input.Up();
        Frames();
    }

    public void Dispose() => Test.Dispose();
}

/// <summary>Records the interface messages its object receives.</summary>
public sealed class EventLog : Behaviour
{
    public readonly List<string> Events = new();
    public GameObject? PressedAtRelease;
    public GameObject? CurrentAtRelease;

    private void OnPress(bool down)
    {
        Events.Add(down ? "press" : "release");
        if (!down)
        {
            // The current touch is static and shared, so it is read here, while the release is
            // being handled.
            PressedAtRelease = UICamera.currentTouch.pressed;
            CurrentAtRelease = UICamera.currentTouch.current;
        }
    }

    private void OnClick() => Events.Add("click");

    private void OnDragStart() => Events.Add("dragstart");

    /// <summary>
    /// Rounds to whole units: a delta of (20.4, 0) is logged as "drag 20,0".
    /// </summary>
    private void OnDrag(Vector2 delta) => Events.Add($"drag {delta.X:0},{delta.Y:0}");

    private void OnDragEnd() => Events.Add("dragend");

    private void OnHover(bool over) => Events.Add(over ? "hover" : "unhover");

    private void OnSelect(bool selected) => Events.Add(selected ? "select" : "deselect");
}
