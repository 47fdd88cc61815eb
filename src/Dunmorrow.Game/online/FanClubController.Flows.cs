using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Online;

/// <summary>
/// The account flows: the initialisation that gives a new player a fan code, the refresh with its
/// guard, the club's open and close, and the cloud save as a guest (by fan code) or as a member (by
/// token). None of them holds up play: callers start them without waiting, and with no account server
/// set nothing is built or sent.
/// </summary>
public partial class FanClubController
{
    public const string Platform = "android";

    /// <summary>A refresh is running; a second press waits for it to end.</summary>
    public bool _refreshInProgress;

    /// <summary>Counts restores: a save reply that left before the latest restore belongs to the account
    /// the restore replaced, so its keys are not applied.</summary>
    private int accountGeneration;

    partial void OnCreated() => HideRestoreSectionQuietly();

    /// <summary>The first initialisation runs once the whole scene exists (the stores, the managers and
    /// the club dialog are all created by then). It stays quiet when offline: the player hears about
    /// the connection when opening the club, not at every launch.</summary>
    protected override void Start() => _ = RunSafeAsync(Initialize(true, offlineBox: false));

    /// <summary>Reads the account keys, guest-saves when no token is held, then loads the inbox (or only
    /// the message count) for a member and refreshes the account section.</summary>
    public Task Initialize(bool loadMessages = false) => Initialize(loadMessages, offlineBox: true);

    internal async Task Initialize(bool loadMessages, bool offlineBox)
    {
        ReadAccountKeys();
        bool online = offlineBox ? CheckInternet() : IsOnline();
        if (online && _token.Length == 0) await CloudSave();
        if (_token.Length > 0)
        {
            if (loadMessages) await TryLoadMessages();
            else await CheckMessagesCount();
        }
        UpdateUI();
    }

    /// <summary>True when an account server is set and the device has a connection; no box.</summary>
    public static bool IsOnline() => URL is not null && Application.internetReachability != NetworkReachability.NotReachable;

    /// <summary>The club's refresh control: one initialisation at a time.</summary>
    public void Refresh() => _ = RunSafeAsync(RefreshOnce());

    private async Task RefreshOnce()
    {
        if (_refreshInProgress) return;
        _refreshInProgress = true;
        try
        {
            await Initialize(true);
        }
        finally
        {
            _refreshInProgress = false;
        }
    }

    /// <summary>The club opened (reload the inbox) or closed (a guest saves).</summary>
    public void Toggle(bool on) => _ = RunSafeAsync(on ? Opened(LifetimeToken) : Closed());

    private async Task Opened(CancellationToken lifetime)
    {
        // Opening the club is where an offline player learns why it is empty.
        if (!IsOnline()) CheckInternet();
        await TryLoadMessages();
        if (lifetime.IsCancellationRequested || !EngineObject.IsAlive(this)) return;
        UpdateUI();
    }

    private Task Closed()
    {
        if (_token.Length == 0) _ = RunSafeAsync(GuestSave());
        return Task.CompletedTask;
    }

    /// <summary>Starts a cloud save of the live client without waiting for it; nothing without one.
    /// The outfit shop and the level-up call this.</summary>
    public static void CloudSaveInBackground()
    {
        var client = instance;
        if (EngineObject.IsAlive(client)) _ = RunSafeAsync(client!.CloudSave());
    }

    /// <summary>The member save when a token is held, else the guest save; then the account section.</summary>
    public async Task CloudSave()
    {
        if (_token.Length > 0) await DefaultSave();
        else await GuestSave();
        UpdateUI();
    }

    /// <summary>POST "/guest/save": the document by fan code (or without one, to be given one).</summary>
    public Task GuestSave()
    {
        if (!TryBuildDocument(out var data)) return Task.CompletedTask;
        string lastSync = KeychainPrefs.GetString(_LAST_SYNC_DATE_SAVE_KEY, "");
        string device = SystemInfo.deviceModel;
        var apply = CurrentAccountOnly(ApplyGuestSave);
        if (_fancode.Length > 0)
        {
            return SendGuestSave(new SavePayloadWithFanCode
            {
                data = data,
                last_sync_date = lastSync,
                fancode = _fancode,
                device_id = device,
                platform = Platform,
            }, apply);
        }
        return SendGuestSave(new SavePayload { data = data, last_sync_date = lastSync, device_id = device, platform = Platform }, apply);
    }

    /// <summary>POST "/games" with the bearer token.</summary>
    public Task DefaultSave()
    {
        if (!TryBuildDocument(out var data)) return Task.CompletedTask;
        var body = new SavePayload
        {
            data = data,
            last_sync_date = KeychainPrefs.GetString(_LAST_SYNC_DATE_SAVE_KEY, ""),
            device_id = SystemInfo.deviceModel,
            platform = Platform,
        };
        return SendMemberSave(body, CurrentAccountOnly(ApplyMemberSave));
    }

    private Action<SaveResponse> CurrentAccountOnly(Action<SaveResponse> apply)
    {
        int generation = accountGeneration;
        return reply =>
        {
            if (generation == accountGeneration) apply(reply);
            else Log.Info(LogContext + ": a save reply from before the restore was not applied");
        };
    }

    /// <summary>The document to upload; false (nothing to send) without a server or when it cannot be built.</summary>
    private bool TryBuildDocument(out SaveDataPayload data)
    {
        data = new SaveDataPayload();
        if (URL is null)
        {
            NoteNoServer();
            return false;
        }
        try
        {
            data.save = GetPlayerData();
            return true;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, LogContext + ": the cloud-save document could not be built; nothing was sent");
            return false;
        }
    }

    private void ApplyGuestSave(SaveResponse reply)
    {
        if (!string.IsNullOrEmpty(reply.fancode))
        {
            _fancode = reply.fancode;
            KeychainPrefs.SetString(_FAN_CODE_SAVE_KEY, _fancode);
        }
        // Issued once, with the fan code: without it this device could no longer save as the guest.
        if (!string.IsNullOrEmpty(reply.device_secret)) StoreDeviceSecret(reply.device_secret);
        else if (_fancode.Length == 0 && IsClubDialogEnabled())
        {
            ShowBox("Error", "Unable to obtain fan code, please try again later", "Ok");
        }
        if (!string.IsNullOrEmpty(reply.token))
        {
            _token = reply.token;
            StoreToken(_token);
        }
        ApplyNameAndSyncDate(reply.name, reply.updated_at);
    }

    private void ApplyMemberSave(SaveResponse reply) => ApplyNameAndSyncDate(reply.name, reply.updated_at);

    private void ApplyNameAndSyncDate(string? name, string? updatedAt)
    {
        if (!string.IsNullOrEmpty(name))
        {
            _name = name;
            KeychainPrefs.SetString(_FAN_NAME_SAVE_KEY, _name);
        }
        if (!string.IsNullOrEmpty(updatedAt)) KeychainPrefs.SetString(_LAST_SYNC_DATE_SAVE_KEY, updatedAt);
        KeychainPrefs.Save();
    }
}
