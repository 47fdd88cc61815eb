using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>Game code's view of this frame's input. With no input module every query answers "nothing".</summary>
public static class Input
{
    private static readonly InputState empty = new();

    private static InputState S => EngineHost.Current?.GetModule<InputModule>()?.State ?? empty;

    public static int touchCount => S.Touches.Count;

    public static Touch GetTouch(int index) => S.Touches[index];

    public static IReadOnlyList<Touch> touches => S.Touches;

    public static Vector2 mousePosition => S.MousePosition;

    public static Vector2 mouseScrollDelta => S.MouseScrollDelta;

    public static bool mousePresent => S.MousePresent;

    public static bool anyKey => S.AnyKey;

    public static string inputString => S.InputString;

    public static bool GetKey(KeyCode key) => S.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);

    public static bool GetMouseButton(int button) => S.GetKey(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonDown(int button) => S.GetKeyDown(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonUp(int button) => S.GetKeyUp(KeyCode.Mouse0 + button);

    /// <summary>An axis of the gamepad (see <see cref="GamepadAxis"/> for the ranges); 0 without one.</summary>
    public static float GetAxis(GamepadAxis axis) => S.GetAxis(axis);

    /// <summary>The names of the connected gamepads, in slot order; empty without one.</summary>
    public static string[] GetJoystickNames()
    {
        var names = S.GamepadNames;
        var copy = new string[names.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = names[i];
        return copy;
    }

    /// <summary>The back key went down this frame: Escape on the keyboard, or the gamepad's B.</summary>
    public static bool backKeyDown => S.GetKeyDown(KeyCode.Escape) || S.GetKeyDown(Gamepad.B);
}

/// <summary>Screen metrics of the current frame.</summary>
public static class Screen
{
    private static InputState S => EngineHost.Current?.GetModule<InputModule>()?.State ?? Fallback;

    private static readonly InputState Fallback = new();

    public static int width => S.ScreenWidth;

    public static int height => S.ScreenHeight;

    public static RectF safeArea => S.SafeArea;

    /// <summary>Dots per inch of the screen (the device's figure; 96 without a host).</summary>
    public static float dpi => EngineHost.Current?.Device.dpi ?? 96f;
}
