using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Online;

/// <summary>
/// The game's client of the account server: the player's account keys (fan code, member token,
/// display name, last sync date), the cloud-save document, and the requests of the server's API.
/// Every request is a task whose steps resume on the main thread; they all share one lifetime
/// source, cancelled when the component is destroyed or the application quits, and none of them
/// ever throws to its caller: each ends in its success, failure or unexpected-error branch.
/// <para>
/// The member token and the device secret of the guest account live in the platform's protected
/// storage (on the desktop a file only the user can read, in the data folder), never in the
/// preference file; a token an earlier installation left in the preferences is moved there once,
/// when the component is created.
/// </para>
/// </summary>
public partial class FanClubController : Behaviour
{
    public const string _GUEST_SAVE_ROUTE = "/guest/save";
    public const string _SAVE_ROUTE = "/games";
    public const string _BROADCASTS_ROUTE = "/broadcasts";
    public const string _DIRECT_MESSAGES_ROUTE = "/messages";
    public const string _MESSAGES_COUNT_ROUTE = "/notifications/check";
    public const string _SESSION_ROUTE = "/stats/session";
    public const string _FAN_CODE_SAVE_KEY = "FAN_CODE";
    public const string _FAN_TOKEN_SAVE_KEY = "FAN_TOKEN";
    public const string _FAN_DEVICE_SECRET_SAVE_KEY = "FAN_DEVICE_SECRET";
    public const string _FAN_NAME_SAVE_KEY = "FAN_NAME";
    public const string _LAST_SYNC_DATE_SAVE_KEY = "LAST_SYNC_DATE";

    private const string LogContext = "FanClubController";

    /// <summary>The live client, or none.</summary>
    public static FanClubController? instance;

    private static IFanClubMessageBox messageBox = DialogMessageBox.Instance;

    /// <summary>The application identifier in lower case, sent as "X-Bundle-Id".</summary>
    public string bundleID = "";

    /// <summary>The player's fan code; empty when none.</summary>
    public string _fancode = "";

    /// <summary>The member token; empty while the player is a guest.</summary>
    public string _token = "";

    /// <summary>The member's display name; empty when none.</summary>
    public string _name = "";

    /// <summary>Shared by every request of this component; cancelled when it is destroyed or the game quits.</summary>
    private CancellationTokenSource _lifetimeCts = new();

    /// <summary>Where the client's boxes go: the shared message dialog unless replaced.</summary>
    public static IFanClubMessageBox MessageBox
    {
        get => messageBox;
        set => messageBox = value ?? DialogMessageBox.Instance;
    }

    /// <summary>The lifetime token every request of this component is sent with.</summary>
    public CancellationToken LifetimeToken => _lifetimeCts.Token;

    /// <summary>True when a member token is stored.</summary>
    public static bool IsFanClubMember() => !string.IsNullOrEmpty(StoredToken());

    protected override void Awake()
    {
        _lifetimeCts = new CancellationTokenSource();
        bundleID = Application.identifier.ToLowerInvariant();
        MoveTokenOutOfPreferences();
        instance = this;
        OnCreated();
    }

    /// <summary>The rest of creation that the club's flows add: the dialog sections and the first
    /// initialisation.</summary>
    partial void OnCreated();

    protected override void OnApplicationQuit() => CancelLifetime();

    protected override void OnDestroy()
    {
        CancelLifetime();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private void CancelLifetime()
    {
        if (!_lifetimeCts.IsCancellationRequested) _lifetimeCts.Cancel();
    }

    /// <summary>Reads the account keys into the fields: the fan code and name from the preferences,
    /// the token from the protected storage (each empty when absent).</summary>
    public void ReadAccountKeys()
    {
        _fancode = KeychainPrefs.GetString(_FAN_CODE_SAVE_KEY, "");
        _token = StoredToken();
        _name = KeychainPrefs.GetString(_FAN_NAME_SAVE_KEY, "");
    }

    /// <summary>Refreshes the account section of the club dialog; the dialog's flows fill it in.</summary>
    public void UpdateUI() => UpdateAccountSection();

    partial void UpdateAccountSection();

    /// <summary>Whether the club dialog exists with its component enabled (some boxes show only then).</summary>
    public bool IsClubDialogEnabled()
    {
        bool enabled = false;
        ClubDialogEnabled(ref enabled);
        return enabled;
    }

    partial void ClubDialogEnabled(ref bool enabled);

    private static void ShowBox(string title, string body, string button)
    {
        try
        {
            messageBox.ShowOk(title, body, button);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, LogContext + ": showing \"" + title + "\"");
        }
    }
}
