using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlAxis = Raylib_cs.GamepadAxis;

namespace Dunmorrow.Engine.Raylib;

/// <summary>What the window library tells about its gamepad slots.</summary>
public interface IGamepadDevice
{
    bool IsAvailable(int slot);

    string Name(int slot);

    bool IsDown(int slot, GamepadButton button);

    int AxisCount(int slot);

    float Axis(int slot, RlAxis axis);
}

/// <summary>The gamepads as raylib sees them.</summary>
public sealed class RaylibGamepadDevice : IGamepadDevice
{
    public bool IsAvailable(int slot) => Rl.IsGamepadAvailable(slot);

    public string Name(int slot) => Rl.GetGamepadName_(slot) ?? "";

    public bool IsDown(int slot, GamepadButton button) => Rl.IsGamepadButtonDown(slot, button);

    public int AxisCount(int slot) => Rl.GetGamepadAxisCount(slot);

    public float Axis(int slot, RlAxis axis) => Rl.GetGamepadAxisMovement(slot, axis);
}

/// <summary>
/// Reads the gamepads into the frame's input. Buttons of every connected pad count (any pad's A is
/// A); the sticks, triggers and d-pad are those of the first connected pad. Raylib's stick y grows
/// downwards and its triggers rest at -1: the engine's y grows upwards and its triggers run 0..1.
/// The d-pad, buttons in raylib, becomes the two d-pad axes. Names are read only when a slot
/// connects, so a steady frame allocates nothing.
/// </summary>
public sealed class GamepadPoller
{
    /// <summary>Slots raylib polls.</summary>
    public const int Slots = 4;

    /// <summary>Raylib's buttons and the engine's keys for them.</summary>
    public static readonly (GamepadButton button, KeyCode key)[] Buttons =
    [
        (GamepadButton.RightFaceDown, Gamepad.A),
        (GamepadButton.RightFaceRight, Gamepad.B),
        (GamepadButton.RightFaceLeft, Gamepad.X),
        (GamepadButton.RightFaceUp, Gamepad.Y),
        (GamepadButton.LeftTrigger1, Gamepad.LeftBumper),
        (GamepadButton.RightTrigger1, Gamepad.RightBumper),
        (GamepadButton.MiddleLeft, Gamepad.Back),
        (GamepadButton.MiddleRight, Gamepad.Start),
        (GamepadButton.LeftThumb, Gamepad.LeftStickClick),
        (GamepadButton.RightThumb, Gamepad.RightStickClick),
    ];

    private readonly IGamepadDevice device;
    private readonly bool[] connected = new bool[Slots];
    private readonly string[] slotNames = new string[Slots];
    private readonly List<string> names = new(Slots);

    public GamepadPoller(IGamepadDevice device) => this.device = device;

    public void Poll(InputState state)
    {
        bool changed = false;
        int first = -1;
        for (int slot = 0; slot < Slots; slot++)
        {
            bool now = device.IsAvailable(slot);
            if (now != connected[slot])
            {
                connected[slot] = now;
                slotNames[slot] = now ? device.Name(slot) : "";
                changed = true;
            }
            if (now && first < 0) first = slot;
        }
        if (changed)
        {
            names.Clear();
            for (int slot = 0; slot < Slots; slot++)
                if (connected[slot]) names.Add(slotNames[slot]);
            state.SetGamepadNames(names);
        }

        foreach (var (button, key) in Buttons)
        {
            bool down = false;
            for (int slot = 0; slot < Slots && !down; slot++) down = connected[slot] && device.IsDown(slot, button);
            state.SetKey(key, down);
        }

        if (first < 0)
        {
            for (int i = 0; i <= (int)GamepadAxis.DPadY; i++) state.SetAxis((GamepadAxis)i, 0f);
            return;
        }
        int count = device.AxisCount(first);
        state.SetAxis(GamepadAxis.LeftStickX, Read(first, RlAxis.LeftX, count));
        state.SetAxis(GamepadAxis.LeftStickY, -Read(first, RlAxis.LeftY, count));
        state.SetAxis(GamepadAxis.RightStickX, Read(first, RlAxis.RightX, count));
        state.SetAxis(GamepadAxis.RightStickY, -Read(first, RlAxis.RightY, count));
        state.SetAxis(GamepadAxis.LeftTrigger, Trigger(first, RlAxis.LeftTrigger, count));
        state.SetAxis(GamepadAxis.RightTrigger, Trigger(first, RlAxis.RightTrigger, count));
        state.SetAxis(GamepadAxis.DPadX, DPad(first, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight));
        state.SetAxis(GamepadAxis.DPadY, DPad(first, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceUp));
    }

    private float Read(int slot, RlAxis axis, int count) => (int)axis < count ? device.Axis(slot, axis) : 0f;

    /// <summary>A trigger from raylib's -1 (released) .. 1 (pulled) to 0..1; a pad without it reads 0.</summary>
    private float Trigger(int slot, RlAxis axis, int count) => (int)axis < count ? (device.Axis(slot, axis) + 1f) * 0.5f : 0f;

    private float DPad(int slot, GamepadButton negative, GamepadButton positive)
        => (device.IsDown(slot, positive) ? 1f : 0f) - (device.IsDown(slot, negative) ? 1f : 0f);
}
