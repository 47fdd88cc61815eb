using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online.Native;

/// <summary>
/// The holder of gamepad state that the loader, the throwing input and the gamepad help read. Nothing
/// assigns <see cref="instance"/> and nothing fills the state, so its readers use their other inputs;
/// when created it notes which gamepads the engine reports.
/// </summary>
public class InputAndroidGamepad : Behaviour
{
    public enum D_PAD_STATE { NONE = 0, UP = 1, DOWN = 2, LEFT = 3, RIGHT = 4, UP_LEFT = 5, UP_RIGHT = 6, DOWN_LEFT = 7, DOWN_RIGHT = 8 }

    public const string JOYSTICK_LEFT_HORIZONTAL = "DroidGPadLeftHorizontal";
    public const string JOYSTICK_LEFT_VERTICAL = "DroidGPadLeftVertical";
    public const string JOYSTICK_RIGHT_HORIZONTAL = "DroidGPadRightHorizontal";
    public const string JOYSTICK_RIGHT_VERTICAL = "DroidGPadRightVertical";
    public const string DPAD_HORIZONTAL = "DroidGPadDHorizontal";
    public const string DPAD_VERTICAL = "DroidGPadDVertical";
    public const string LEFT_TRIGGER = "DroidGPadLeftTrigger";
    public const string RIGHT_TRIGGER = "DroidGPadRightTrigger";

    public const int DPAD_STATE_LEFT = 1;
    public const int DPAD_STATE_RIGHT = 2;
    public const int DPAD_STATE_UP = 4;
    public const int DPAD_STATE_DOWN = 8;

    public static InputAndroidGamepad? instance;

    public float joystickLeftX, joystickLeftY, joystickRightX, joystickRightY, leftTrigger2, rightTrigger2;
    public bool buttonA, buttonB, buttonX, buttonY, buttonStart, leftTrigger1, rightTrigger1, leftTrigger3, rightTrigger3, joystickConnected;
    public D_PAD_STATE dpadStateDigital, dpadStateAnalog;

    protected override void Awake()
    {
        foreach (var name in Input.GetJoystickNames())
        {
            joystickConnected = true;
            Log.Info("Gamepad::Name:: " + name);
        }
    }

    public Vector2 getLeftJoystickPosistion() => new(joystickLeftX, joystickLeftY);

    public Vector2 getRightJoystickPosistion() => new(joystickRightX, joystickRightY);

    public bool getL1() => leftTrigger1;

    public float getL2() => leftTrigger2;

    public bool getL3() => leftTrigger3;

    public bool getR1() => rightTrigger1;

    public float getR2() => rightTrigger2;

    public bool getR3() => rightTrigger3;

    public bool getA() => buttonA;

    public bool getB() => buttonB;

    public bool getX() => buttonX;

    public bool getY() => buttonY;

    public bool getStart() => buttonStart;

    /// <summary>The analog d-pad when it says something, else the digital one.</summary>
    public D_PAD_STATE getDpad() => dpadStateAnalog != D_PAD_STATE.NONE ? dpadStateAnalog : dpadStateDigital;

    /// <summary>The plug-in's digital d-pad text is not read: always <see cref="D_PAD_STATE.NONE"/>.</summary>
    public static D_PAD_STATE parseDpadDigital(string data) => D_PAD_STATE.NONE;

    /// <summary>The analog d-pad is not read either: always <see cref="D_PAD_STATE.NONE"/>.</summary>
    public static D_PAD_STATE parseDpadAnalog(float dx, float dy) => D_PAD_STATE.NONE;

    /// <summary>The plug-in's d-pad message, read as <see cref="parseDpadDigital"/> reads it.</summary>
    public void onGamepadDpad(string data) => dpadStateDigital = parseDpadDigital(data);
}
