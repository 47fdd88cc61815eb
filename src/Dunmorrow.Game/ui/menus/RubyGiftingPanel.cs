using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Hud;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>An older twin of the options screen that nothing opens.</summary>
public class RubyGiftingPanel : Dialog
{
    public GameObject? fbLogoutButton;

    public void Show()
    {
        ShowOk(OptionsPanel.Title, "", "Close", null, pause: false);
        RefreshFBLogout();
    }

    public void CloseOnBack() => OkClicked();

    public void FbLogout()
    {
        if (IsAlive(fbLogoutButton)) fbLogoutButton!.SetActive(false);
    }

    /// <summary>Has no effect.</summary>
    public void RefreshFBLogout() { }
}
