namespace Dunmorrow.Engine;

/// <summary>
/// The gamepad's buttons under their usual names (the face buttons by the positions of a common
/// pad: A at the bottom, B on the right, X on the left, Y at the top) and its axes. A is the
/// interface's "click", B is back like Escape.
/// </summary>
public static class Gamepad
{
    public const KeyCode A = KeyCode.JoystickButton0;
    public const KeyCode B = KeyCode.JoystickButton1;
    public const KeyCode X = KeyCode.JoystickButton2;
    public const KeyCode Y = KeyCode.JoystickButton3;
    public const KeyCode LeftBumper = KeyCode.JoystickButton4;
    public const KeyCode RightBumper = KeyCode.JoystickButton5;
    public const KeyCode Back = KeyCode.JoystickButton6;
    public const KeyCode Start = KeyCode.JoystickButton7;
    public const KeyCode LeftStickClick = KeyCode.JoystickButton8;
    public const KeyCode RightStickClick = KeyCode.JoystickButton9;

    /// <summary>How far a stick must lean (or the d-pad be held) to count as pointing somewhere.</summary>
    public const float DirectionThreshold = 0.5f;

    public static bool IsButton(KeyCode key) => key is >= KeyCode.JoystickButton0 and <= KeyCode.JoystickButton9;
}

/// <summary>
/// The analogue inputs of the gamepad. Sticks and the d-pad run from -1 to 1 with right and up
/// positive; triggers run from 0 (released) to 1 (pulled all the way).
/// </summary>
public enum GamepadAxis
{
    LeftStickX,
    LeftStickY,
    RightStickX,
    RightStickY,
    LeftTrigger,
    RightTrigger,
    DPadX,
    DPadY,
}
