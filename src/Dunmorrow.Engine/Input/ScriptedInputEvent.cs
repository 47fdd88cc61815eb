using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>One queued action of a <see cref="ScriptedInputSource"/>, due on a given frame.</summary>
internal readonly record struct ScriptedInputEvent(long Frame, ScriptedInputKind Kind, int Code, Vector2 Point, string? Text = null);

internal enum ScriptedInputKind
{
    TouchBegan,
    TouchMoved,
    TouchEnded,
    /// <summary>A touch ends where it is (no position given).</summary>
    TouchEndedInPlace,
    TouchCanceled,
    KeyDown,
    KeyUp,
    MouseMove,
    MouseDown,
    MouseUp,
    Scroll,
    Text,
    ScreenSize,
    GamepadAxis,
    GamepadConnected,
    GamepadDisconnected,
}
