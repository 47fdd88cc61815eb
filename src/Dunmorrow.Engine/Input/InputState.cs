using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// The input of one frame, filled by an <see cref="IInputSource"/> at the start of the frame.
/// Screen positions are pixels with the origin at the lower left; the mouse acts as touch 0.
/// </summary>
public sealed class InputState
{
    private readonly bool[] held = new bool[Enum.GetValues<KeyCode>().Length];
    private readonly bool[] down = new bool[Enum.GetValues<KeyCode>().Length];
    private readonly bool[] up = new bool[Enum.GetValues<KeyCode>().Length];
    private readonly List<Touch> touches = new(4);
    private readonly float[] axes = new float[Enum.GetValues<GamepadAxis>().Length];
    private readonly List<string> gamepadNames = new(4);

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>The part of the screen free of notches and rounded corners; the whole screen on a desktop.</summary>
    public RectF SafeArea { get; set; } = new(0, 0, 1280, 720);

    public Vector2 MousePosition { get; set; }
    public Vector2 MouseScrollDelta { get; set; }
    public bool MousePresent { get; set; } = true;

    /// <summary>Text typed this frame (for text fields).</summary>
    public string InputString { get; set; } = "";

    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>Names of the connected gamepads, in the order of their slots.</summary>
    public IReadOnlyList<string> GamepadNames => gamepadNames;

    /// <summary>Changes whenever the list of connected gamepads does.</summary>
    public int GamepadNamesVersion { get; private set; }

    public bool AnyKey
    {
        get
        {
            foreach (var h in held) if (h) return true;
            return false;
        }
    }

    /// <summary>Clears the per-frame edges (down/up) and the touch list; held keys stay held.</summary>
    public void BeginFrame()
    {
        Array.Clear(down);
        Array.Clear(up);
        touches.Clear();
        MouseScrollDelta = Vector2.Zero;
        InputString = "";
    }

    public void AddTouch(in Touch touch) => touches.Add(touch);

    /// <summary>Records a key going down or up this frame (also keeps it held until it goes up).</summary>
    public void SetKey(KeyCode key, bool pressed)
    {
        int i = (int)key;
        if (pressed)
        {
            if (!held[i]) down[i] = true;
            held[i] = true;
        }
        else
        {
            if (held[i]) up[i] = true;
            held[i] = false;
        }
    }

    public bool GetKey(KeyCode key) => held[(int)key];

    public bool GetKeyDown(KeyCode key) => down[(int)key];

    public bool GetKeyUp(KeyCode key) => up[(int)key];

    /// <summary>An axis of the gamepad; 0 without one.</summary>
    public float GetAxis(GamepadAxis axis) => axes[(int)axis];

    /// <summary>Sets an axis for this and later frames; it is clamped to its range (-1..1, triggers
    /// 0..1), and a value that is not a number reads as 0.</summary>
    public void SetAxis(GamepadAxis axis, float value)
    {
        if (!float.IsFinite(value)) value = 0f;
        float low = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? 0f : -1f;
        axes[(int)axis] = Math.Clamp(value, low, 1f);
    }

    /// <summary>Replaces the list of connected gamepads (kept as is when nothing changed).</summary>
    public void SetGamepadNames(IReadOnlyList<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        if (SameNames(names)) return;
        gamepadNames.Clear();
        foreach (var n in names) gamepadNames.Add(n ?? "");
        GamepadNamesVersion++;
    }

    private bool SameNames(IReadOnlyList<string> names)
    {
        if (names.Count != gamepadNames.Count) return false;
        for (int i = 0; i < names.Count; i++)
            if (!string.Equals(names[i] ?? "", gamepadNames[i], StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>Lets go of every key and button and centres every axis.</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < held.Length; i++) SetKey((KeyCode)i, false);
        Array.Clear(axes);
    }
}

/// <summary>An axis-aligned rectangle in floats.</summary>
public readonly record struct RectF(float x, float y, float width, float height)
{
    public float xMax => x + width;

    public float yMax => y + height;

    public Vector2 center => new(x + width / 2f, y + height / 2f);

    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
}
