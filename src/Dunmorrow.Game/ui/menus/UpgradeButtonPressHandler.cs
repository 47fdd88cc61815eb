using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>
/// On an upgrade button: tells its row when the button is pressed and released, by the message
/// "OnButtonPress" with true and false, so the row can buy while the button is held. A press that the
/// toolkit routed here for another object is ignored, and so is a release whose press was not taken,
/// so two rows never buy from one touch.
/// </summary>
public class UpgradeButtonPressHandler : Behaviour
{
    private static readonly object BoxedTrue = true;
    private static readonly object BoxedFalse = false;

    /// <summary>The row told of presses.</summary>
    public Behaviour? displayScript;

    /// <summary>The button object whose press was last accepted, or none.</summary>
    public static GameObject? currentlyPressedButton;

    public void OnPress(bool isPressed)
    {
        if (isPressed)
        {
            var touch = UICamera.currentTouch;
            if (touch.isActive)
            {
                var hovered = UICamera.hoveredObject;
                if (!IsMine(touch.pressed) && !IsMine(touch.current) && !IsMine(hovered))
                {
                    Log.Warning("UpgradeButtonPressHandler: Ignoring press DOWN on " + gameObject.name + " - press is for different object (pressed: "
                        + NameOf(touch.pressed) + ", current: " + NameOf(touch.current) + ", hovered: " + NameOf(hovered) + ")");
                    return;
                }
                currentlyPressedButton = gameObject;
            }
        }
        else
        {
            if (!ReferenceEquals(currentlyPressedButton, gameObject)) return;
            currentlyPressedButton = null;
        }

        var button = GetComponent<UIButton>();
        if (button is not null && !button.isEnabled) return;
        if (!IsAlive(displayScript))
        {
            Log.Warning("UpgradeButtonPressHandler: displayScript is null on " + gameObject.name);
            return;
        }
        displayScript!.gameObject.SendMessage("OnButtonPress", isPressed ? BoxedTrue : BoxedFalse, SendMessageOptions.DontRequireReceiver);
    }

    private bool IsMine(GameObject? go)
    {
        if (!IsAlive(go)) return false;
        for (var t = go!.transform; t is not null; t = t.parent)
            if (ReferenceEquals(t, transform)) return true;
        return false;
    }

    private static string NameOf(GameObject? go) => IsAlive(go) ? go!.name : "";

    internal static void ResetForTests() => currentlyPressedButton = null;
}
