using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.UI.Hud;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>The options screen: the sound and music switches, the privacy policy and a log-out
/// button. It does not freeze game time; the back key closes it.</summary>
public class OptionsPanel : Dialog
{
    public const string Title = "Options";

    /// <summary>The privacy-policy page (a secure web address whose path is "/privacy").</summary>
    public const string PrivacyPolicyUrl = "https://dunmorrow.example/privacy";

    public static OptionsPanel? instance;

    public GameObject? fbLogoutButton;

    private static readonly WaitForEndOfFrame EndOfFrame = WaitForEndOfFrame.Instance;

    protected override void Awake()
    {
        instance = this;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Show() => ShowOk(Title, "", "Close", null, pause: false);

    public void CloseOnBack()
    {
        PlayClick();
        OkClicked();
    }

    public void OpenPrivacyPolicy()
    {
        PlayClick();
        if (!Application.OpenURL(PrivacyPolicyUrl)) Log.Warning("OptionsPanel: the privacy policy could not be opened");
    }

    public void Logout()
    {
        UtilScript.Log("FBGiftingPanel.Logout()");
        Dialog.Instance?.ShowNoButtons("Logging out", "Logging out...", true);
        StartRoutine(OnLogout());
    }

    private IEnumerator OnLogout()
    {
        UtilScript.Log("FBGiftingPanel.OnLogout()");
        for (int i = 0; i < 10; i++) yield return EndOfFrame;
        UtilScript.Log("FBGiftingPanel.OnLogout() - clear requests");
        if (IsAlive(fbLogoutButton)) fbLogoutButton!.SetActive(false);
        Dialog.Instance?.Dismiss();
    }
}
