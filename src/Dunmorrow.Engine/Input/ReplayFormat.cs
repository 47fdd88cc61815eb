using System.Globalization;
using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// The text of an input recording: a header line, then one line per frame. A frame line starts with
/// the frame's real delta in seconds, followed by records separated by ';':
/// <c>S w h</c> screen size, <c>A x y w h</c> safe area, <c>M x y</c> mouse position, <c>P 0|1</c>
/// mouse present (each only when it changed), <c>W dx dy</c> scroll, <c>K+ key</c> / <c>K- key</c> key
/// edges in the order they happened (gamepad buttons among them), <c>J axis value</c> a gamepad axis
/// and <c>G ["name", ...]</c> the connected gamepads as a JSON list (each only when it changed),
/// <c>T id phase x y dx dy taps</c> a touch (phase B, M, S, E or C), and last <c>I "text"</c> typed
/// text as a JSON string. Lines starting with '#' are comments.
/// Numbers use the invariant culture and round-trip exactly.
/// </summary>
internal static class ReplayFormat
{
    public const string Header = "# dunmorrow input 1";

    public static readonly KeyCode[] Keys = Enum.GetValues<KeyCode>();

    public static readonly GamepadAxis[] Axes = Enum.GetValues<GamepadAxis>();

    private static readonly string[] KeyNames = BuildKeyNames();

    private static string[] BuildKeyNames()
    {
        var names = new string[Keys.Length];
        for (int i = 0; i < Keys.Length; i++) names[(int)Keys[i]] = Keys[i].ToString();
        return names;
    }

    public static string KeyName(KeyCode key) => KeyNames[(int)key];

    private static readonly string[] AxisNames = Array.ConvertAll(Axes, static a => a.ToString());

    public static string AxisName(GamepadAxis axis) => AxisNames[(int)axis];

    public static char PhaseLetter(TouchPhase phase) => phase switch
    {
        TouchPhase.Began => 'B',
        TouchPhase.Moved => 'M',
        TouchPhase.Stationary => 'S',
        TouchPhase.Ended => 'E',
        _ => 'C',
    };

    public static bool TryParsePhase(ReadOnlySpan<char> s, out TouchPhase phase)
    {
        phase = TouchPhase.Canceled;
        if (s.Length != 1) return false;
        switch (s[0])
        {
            case 'B': phase = TouchPhase.Began; return true;
            case 'M': phase = TouchPhase.Moved; return true;
            case 'S': phase = TouchPhase.Stationary; return true;
            case 'E': phase = TouchPhase.Ended; return true;
            case 'C': phase = TouchPhase.Canceled; return true;
            default: return false;
        }
    }

    public static void Write(TextWriter w, float value)
    {
        Span<char> buffer = stackalloc char[32];
        if (value.TryFormat(buffer, out int n, "R", CultureInfo.InvariantCulture)) w.Write(buffer[..n]);
        else w.Write(value.ToString("R", CultureInfo.InvariantCulture));
    }

    public static void Write(TextWriter w, int value)
    {
        Span<char> buffer = stackalloc char[12];
        value.TryFormat(buffer, out int n, default, CultureInfo.InvariantCulture);
        w.Write(buffer[..n]);
    }

    public static void Write(TextWriter w, Vector2 v)
    {
        Write(w, v.X);
        w.Write(' ');
        Write(w, v.Y);
    }

    public static bool TryFloat(ReadOnlySpan<char> s, out float value)
        => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    public static bool TryInt(ReadOnlySpan<char> s, out int value)
        => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
