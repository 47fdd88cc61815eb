using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Hud;

namespace Dunmorrow.Game.Online;

/// <summary>
/// The club dialog: the player's fan code (red for a guest, green for a member), the welcome line, the
/// linking and restore sections for guests and the inbox for members. The account client fills it in;
/// closing it lets a guest's progress go up to the cloud.
/// </summary>
public class FanClubDialog : Dialog
{
    public static FanClubDialog? instance;

    public UILabel? codeLabel;
    public UILabel? welcomeLabel;

    /// <summary>The club's web page, opened by the link control (http or https only).</summary>
    public string link = "";

    protected override void Awake()
    {
        instance = this;
        base.Awake();
    }

    /// <summary>The first showing: the client reads the account again and fills the section in. Quiet
    /// when offline: the club's opening already said so.</summary>
    protected override void Start()
    {
        var client = FanClubController.instance;
        if (IsAlive(client)) _ = FanClubController.RunSafeAsync(client!.Initialize(false, offlineBox: false));
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        base.OnDestroy();
    }

    public void RefreshClicked()
    {
        PlayClick();
        var client = FanClubController.instance;
        if (IsAlive(client)) client!.Refresh();
    }

    public void LinkClicked()
    {
        PlayClick();
        if (!IsWebAddress(link))
        {
            Log.Warning("FanClubDialog: the club link \"" + link + "\" is not an http or https address; not opened");
            return;
        }
        Application.OpenURL(link);
    }

    /// <summary>Only an absolute http or https address may reach the system browser.</summary>
    public static bool IsWebAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    public void OnCloseClicked()
    {
        PlayClick();
        ToggleOff();
        Dismiss();
    }

    /// <summary>The back key: as the close control, through the dialog's OK path.</summary>
    public void CloseOnBack()
    {
        PlayClick();
        ToggleOff();
        OkClicked();
    }

    /// <summary>The restore controls, bound here and handed to the client.</summary>
    public void RestoreSaveClicked()
    {
        PlayClick();
        if (Client() is { } client) client.ShowRestoreSection();
    }

    public void RestoreCancelClicked()
    {
        PlayClick();
        if (Client() is { } client) client.HideRestoreSection();
    }

    public void RestoreClicked()
    {
        PlayClick();
        if (Client() is { } client) client.InitiateRestoreSave();
    }

    private static FanClubController? Client()
    {
        var client = FanClubController.instance;
        return IsAlive(client) ? client : null;
    }

    private static void ToggleOff()
    {
        var client = FanClubController.instance;
        if (IsAlive(client)) client!.Toggle(false);
    }
}
