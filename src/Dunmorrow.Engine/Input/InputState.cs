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

    public void ReleaseAll()
    {
        for (int i = 0; i < held.Length; i++) SetKey((KeyCode)i, false);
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
