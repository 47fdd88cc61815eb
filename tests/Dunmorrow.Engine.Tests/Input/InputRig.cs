/*
 * Runs an input source through an InputModule on a TestHost and turns the result into text that
 * can be compared. The constructor adds the module to the host, so Frame moves the source on by
 * running one host frame, after which State holds what arrived. Record repeats this and dumps
 * after each frame, so two runs can be compared line by line.
 */
using System.Globalization;
using System.Text;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Input;

/// <summary>A headless host whose input comes from the given source, and a readable dump of a frame's input.</summary>
public sealed class InputRig : IDisposable
{
    public readonly TestHost Test = new();

    public InputRig(IInputSource source)
    {
        Module = new InputModule(source);
        Test.Host.AddModule(Module);
    }

    public InputModule Module { get; }

    public InputState State => Module.State;

    public void Frame() => Test.Host.RunFrame();

    /// <summary>Runs frames and returns a dump of each frame's input.</summary>
    public List<string> Record(int frames)
    {
        var list = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            Frame();
            list.Add(Dump(State));
        }
        return list;
    }

    public static string Dump(InputState s)
    {
        var b = new StringBuilder();
        b.Append(CultureInfo.InvariantCulture, $"screen {s.ScreenWidth}x{s.ScreenHeight} safe {s.SafeArea} mouse {s.MousePosition} present {s.MousePresent} scroll {s.MouseScrollDelta} text [{s.InputString}]");
        foreach (var key in Enum.GetValues<KeyCode>())
        {
            // The three states are tested separately because a press and release within one frame
            // sets both edges, which prints as "down:R up:R".
            if (s.GetKey(key)) b.Append(" held:").Append(key);
            if (s.GetKeyDown(key)) b.Append(" down:").Append(key);
            if (s.GetKeyUp(key)) b.Append(" up:").Append(key);
        }
        if (s.GamepadNames.Count > 0) b.Append(" pads [").Append(string.Join(",", s.GamepadNames)).Append(']');
        foreach (var axis in Enum.GetValues<GamepadAxis>())
            if (s.GetAxis(axis) != 0f) b.Append(CultureInfo.InvariantCulture, $" axis:{axis}={s.GetAxis(axis):R}");
        // The R format prints floats so that they round-trip, so even a tiny difference in a touch
        // shows up in the text.
        foreach (var t in s.Touches)
            b.Append(CultureInfo.InvariantCulture, $" touch {t.fingerId} {t.phase} {t.position.X:R},{t.position.Y:R} d {t.deltaPosition.X:R},{t.deltaPosition.Y:R} taps {t.tapCount}");
        return b.ToString();
    }

    public void Dispose() => Test.Dispose();
}
