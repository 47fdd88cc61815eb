using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>On an upgrade button: tells its display when the button is pressed and released, by the
/// message "OnButtonPress" with true and false. A press that belongs to another object is ignored.</summary>
public class UpgradeButtonPressHandler : Behaviour
{
    private static readonly object BoxedTrue = true;
    private static readonly object BoxedFalse = false;

    /// <summary>The display told of presses.</summary>
    public Behaviour? displayScript;

    protected virtual void OnPress(bool isPressed)
    {
        var pressed = UICamera.currentTouch.pressed;
        if (EngineObject.IsAlive(pressed) && !ReferenceEquals(pressed, gameObject)) return;
        if (!IsAlive(displayScript)) return;
        displayScript!.gameObject.SendMessage("OnButtonPress", isPressed ? BoxedTrue : BoxedFalse, SendMessageOptions.DontRequireReceiver);
    }
}
