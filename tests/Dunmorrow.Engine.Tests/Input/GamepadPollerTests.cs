/*
 * Drives GamepadPoller with a scripted IGamepadDevice and reads the result from InputState, so no
 * window or real pad is needed. A test sets names, buttons and axes on the fake, runs Frame to
 * poll once, and then asks the state for keys, axes and pad names. xUnit builds a new instance for
 * each test, so fake, state and poller start fresh and keep their history only across the frames
 * of one test.
 */
using Dunmorrow.Engine;
using Dunmorrow.Engine.Raylib;
using Raylib_cs;
using RlAxis = Raylib_cs.GamepadAxis;

namespace Dunmorrow.Engine.Tests.Input;

/// <summary>The desktop backend's reading of raylib's gamepads, against a stand-in for the window library.</summary>
public sealed class GamepadPollerTests
{
    private sealed class FakePads : IGamepadDevice
    {
        /// <summary>
        /// A null name means that the slot is empty; setting or clearing it plugs the pad in or
        /// pulls it out.
        /// </summary>
        public readonly string?[] Names = new string?[GamepadPoller.Slots];
        public readonly HashSet<(int, GamepadButton)> Down = new();
        public readonly Dictionary<(int, RlAxis), float> Axes = new();
        public int AxisCountValue = 6;
        /// <summary>
        /// Counts the name lookups, so a test can tell reading on connection from reading on every
        /// poll.
        /// </summary>
        public int NameReads;

        public bool IsAvailable(int slot) => Names[slot] is not null;

        public string Name(int slot)
        {
            NameReads++;
            return Names[slot]!;
        }

        public bool IsDown(int slot, GamepadButton button) => Down.Contains((slot, button));

        public int AxisCount(int slot) => AxisCountValue;

        /// <summary>
        /// An axis that was not set reads 0, which for a trigger means half pulled, not released.
        /// </summary>
        public float Axis(int slot, RlAxis axis) => Axes.TryGetValue((slot, axis), out var v) ? v : 0f;
    }

    private readonly FakePads pads = new();
    private readonly InputState state = new();
    private readonly GamepadPoller poller;

    public GamepadPollerTests() => poller = new GamepadPoller(pads);

    /// <summary>
    /// BeginFrame has to come before Poll, so that key-down and key-up describe the change made by
    /// this poll.
    /// </summary>
    private void Frame()
    {
        state.BeginFrame();
        poller.Poll(state);
    }

    [Fact]
    public void Buttons_map_to_the_joystick_keys_from_any_pad()
    {
        pads.Names[0] = "Pad 0";
        pads.Names[2] = "Pad 2";
        pads.Down.Add((2, GamepadButton.RightFaceDown));
        pads.Down.Add((0, GamepadButton.RightFaceRight));
        pads.Down.Add((3, GamepadButton.RightFaceUp)); // slot 3 is not connected
        Frame();

        Assert.True(state.GetKeyDown(Gamepad.A));
        Assert.True(state.GetKeyDown(Gamepad.B));
        Assert.False(state.GetKey(Gamepad.Y));

        // Releasing the buttons while the pads stay connected must give a key-up on the next
        // frame.
        pads.Down.Clear();
        Frame();
        Assert.True(state.GetKeyUp(Gamepad.A));
        // Every mapped button has a key of its own.
        Assert.Equal(GamepadPoller.Buttons.Length, GamepadPoller.Buttons.Select(b => b.key).Distinct().Count());
        Assert.All(GamepadPoller.Buttons, b => Assert.True(Gamepad.IsButton(b.key)));
    }

    [Fact]
    public void Sticks_point_up_triggers_run_from_zero_and_the_dpad_becomes_axes()
    {
        pads.Names[1] = "Pad";
        pads.Axes[(1, RlAxis.LeftX)] = 0.25f;
        pads.Axes[(1, RlAxis.LeftY)] = -0.5f;      // raylib: pushed up
        pads.Axes[(1, RlAxis.RightY)] = 1f;        // raylib: pulled down
        pads.Axes[(1, RlAxis.LeftTrigger)] = -1f;  // at rest
        pads.Axes[(1, RlAxis.RightTrigger)] = 0f;  // half way
        pads.Down.Add((1, GamepadButton.LeftFaceLeft));
        pads.Down.Add((1, GamepadButton.LeftFaceUp));
        Frame();

        // The sticks' Y axis is negated, so -0.5 reads as 0.5. Triggers are moved from -1..1 to
        // 0..1: -1 becomes 0 and 0 becomes 0.5. Left and up on the d-pad give -1 and 1.
        Assert.Equal(0.25f, state.GetAxis(GamepadAxis.LeftStickX));
        Assert.Equal(0.5f, state.GetAxis(GamepadAxis.LeftStickY));
        Assert.Equal(-1f, state.GetAxis(GamepadAxis.RightStickY));
        Assert.Equal(0f, state.GetAxis(GamepadAxis.LeftTrigger));
        Assert.Equal(0.5f, state.GetAxis(GamepadAxis.RightTrigger));
        Assert.Equal((-1f, 1f), (state.GetAxis(GamepadAxis.DPadX), state.GetAxis(GamepadAxis.DPadY)));

        // A pad without triggers reads them as released, not as half pulled.
        pads.AxisCountValue = 4;
        // The fake still holds 0 for the right trigger, which would convert to 0.5, so the result
        // of 0 must come from the axis count.
        Frame();
        Assert.Equal(0f, state.GetAxis(GamepadAxis.RightTrigger));

        // Only the name is cleared. The fake still reports the stick and d-pad as held, so zeros
        // here show that an empty slot's input is ignored.
        pads.Names[1] = null;
        Frame();
        Assert.Equal(0f, state.GetAxis(GamepadAxis.LeftStickY));
        Assert.Equal(0f, state.GetAxis(GamepadAxis.DPadX));
    }

    [Fact]
    public void Names_are_read_when_a_pad_connects_and_listed_in_slot_order()
    {
        pads.Names[2] = "Second slot";
        Frame();
        pads.Names[0] = "First slot";
        Frame();
        Frame();
        Frame();

        // Slot 2 connected first, yet slot 0 is listed first: the order follows the slots, not the
        // time of connection.
        Assert.Equal(new[] { "First slot", "Second slot" }, state.GamepadNames);
        // Two pads over four frames cost two reads, one per connection.
        Assert.Equal(2, pads.NameReads);

        int version = state.GamepadNamesVersion;
        pads.Names[2] = null;
        Frame();
        Assert.Equal(new[] { "First slot" }, state.GamepadNames);
        // The version must change on a disconnect too, so that a caller can notice a new list
        // without comparing names.
        Assert.NotEqual(version, state.GamepadNamesVersion);
    }
}
