using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>
/// A panel that slides in and out with two tweens, answers the messages "BringIn" and "BringOut", and
/// can watch the back key itself: when it is in (or, linked to another panel, when that one is out)
/// a back press slides it and tells the menu to ignore the key for the next 5 frames.
/// </summary>
public class PanelSlider : Behaviour
{
    public const int MenuIgnoresBackFrames = 5;

    public WidgetTween? slideInTween;
    public WidgetTween? slideOutTween;

    /// <summary>Another panel whose state decides this panel's toggle.</summary>
    public PanelSlider? syncWith;

    public bool isIn;

    public bool shouldCheckAndroidBackButton;

    public void BringIn()
    {
        if (IsAlive(slideInTween))
        {
            slideInTween!.ResetToBeginning();
            slideInTween.PlayForward();
        }
        isIn = true;
    }

    public void BringOut()
    {
        if (IsAlive(slideOutTween))
        {
            slideOutTween!.ResetToBeginning();
            slideOutTween.PlayForward();
        }
        isIn = false;
    }

    public void ToggleSlide()
    {
        bool deciding = IsAlive(syncWith) ? syncWith!.isIn : isIn;
        if (deciding) BringOut();
        else BringIn();
    }

    /// <summary>Physics steps do not run while game time is frozen, so this check is idle on a paused
    /// screen and only the menu's chain handles the key there.</summary>
    protected override void FixedUpdate()
    {
        if (!shouldCheckAndroidBackButton) return;
        bool mine = IsAlive(syncWith) ? !isIn : isIn;
        if (!mine || !LoadingScript.BackKeyHeld() || Menu.AdvertOnScreen()) return;
        var menu = Menu.instance;
        if (IsAlive(menu)) menu!.waitFrames = MenuIgnoresBackFrames;
        ToggleSlide();
    }
}
