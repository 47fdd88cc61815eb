using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Menus;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Online;

/// <summary>
/// The restore by PIN: the server's copy of the progress replaces the local one. The reply and the
/// whole document are checked before anything is cleared, so a refused, empty, broken, cut-off or
/// late reply leaves every coin where it was; only a document that passed is applied, and only then
/// does the player read "Restore Successful". The clear keeps the few keys that record what already
/// happened on this device (<see cref="KeptAcrossRestore"/>).
/// </summary>
public partial class FanClubController
{
    public const string RestoredTitle = "Restore Successful";
    public const string RestoredBody = "Successfully restored save data";

    /// <summary>The inventory's listener table, taken during a restore to redraw the counters.</summary>
    public Dictionary<InventoryManager.ComsumableType, List<InventoryListener>>? inventoryListeners;

    private static readonly InventoryManager.ComsumableType[] RestoredCounters =
        [InventoryManager.ComsumableType.Coins, InventoryManager.ComsumableType.Bucks, InventoryManager.ComsumableType.Honey];

    /// <summary>
    /// The keys the restore's clear keeps: the first-run grant (under the platform's key, and the bare
    /// key a start without a platform name uses) and the one-off power-up refund have run on this
    /// device already. Cleared, the next launch would hand out the 100 starting TNTs again, and the
    /// next play would refund (take away) the nukes, fences, mallets and repair kits just restored.
    /// </summary>
    public static string[] KeptAcrossRestore() =>
    [
        InventoryManager.FirstRunKeyPrefix + GamePlatform.app_platform,
        InventoryManager.FirstRunKeyPrefix,
        UnifiedRefundDialog.PowerupRefundDoneKey,
    ];

    /// <summary>GET "/guest/save" with the PIN exactly as entered.</summary>
    public Task RestoreSave(string pin)
    {
        if (!CheckInternet()) return Task.CompletedTask;
        var body = new SavePayloadWithFanCode { fancode = _fancode, device_id = SystemInfo.deviceModel, pin = pin ?? "" };
        return SendRestore(body, ApplyRestore);
    }

    /// <summary>The restore control: restores with the PIN entry's text, then empties it.</summary>
    public void InitiateRestoreSave() => _ = RunSafeAsync(RestoreFromEntry());

    private async Task RestoreFromEntry()
    {
        string pin = _pinInput is not null ? _pinInput.value : "";
        await RestoreSave(pin);
        if (_pinInput is not null) _pinInput.value = "";
        UpdateUI();
    }

    /// <summary>Runs inside the request's guard: anything thrown here ends in "Restore Failed".</summary>
    private void ApplyRestore(RestoreSaveResponse reply)
    {
        string document = reply.data?.save is { Length: > 0 } save
            ? save
            : throw new FormatException("The restore reply carries no save data");
        // Throws on a document that would not apply, before the local progress is touched.
        CheckPlayerData(document);

        string keptFanCode = _fancode;
        accountGeneration++;
        var kept = ReadKept();
        KeychainPrefs.DeleteAll();
        foreach (var (key, value) in kept) KeychainPrefs.SetInt(key, value);
        KeychainPrefs.Save();
        // The clear took the stored token and name with it; the fields follow the stores.
        _token = "";
        _name = "";
        if (!string.IsNullOrEmpty(reply.token))
        {
            _token = reply.token;
            StoreToken(_token);
        }
        _fancode = string.IsNullOrEmpty(reply.fancode) ? keptFanCode : reply.fancode;
        if (_fancode.Length > 0) KeychainPrefs.SetString(_FAN_CODE_SAVE_KEY, _fancode);
        if (!string.IsNullOrEmpty(reply.name))
        {
            _name = reply.name;
            KeychainPrefs.SetString(_FAN_NAME_SAVE_KEY, _name);
        }
        if (!string.IsNullOrEmpty(reply.updated_at)) KeychainPrefs.SetString(_LAST_SYNC_DATE_SAVE_KEY, reply.updated_at);

        SavePlayerData(document);
        KeychainPrefs.Save();
        ShowRestoredProgress();
        ShowBox(RestoredTitle, RestoredBody, "Ok");
    }

    private static List<(string Key, int Value)> ReadKept()
    {
        var kept = new List<(string, int)>();
        foreach (var key in KeptAcrossRestore())
            if (KeychainPrefs.HasKey(key) && !kept.Exists(k => k.Item1 == key)) kept.Add((key, KeychainPrefs.GetInt(key, 0)));
        return kept;
    }

    /// <summary>The missions, the currency counters and every registered counter show the restored
    /// values at once. The progress is already stored: a display that fails is logged and the others
    /// still redraw.</summary>
    private void ShowRestoredProgress()
    {
        Guarded("mission reload", static () =>
        {
            var missions = MissionManager.Singleton;
            if (!EngineObject.IsAlive(missions)) return;
            missions!.Load();
            var menu = Menu.instance;
            if (EngineObject.IsAlive(menu)) missions.RefreshMissionsNoDelay(menu!.mission1, menu.mission2, menu.mission3);
        });
        Guarded("currency display", static () =>
        {
            var hud = HudDisplay.instance;
            if (EngineObject.IsAlive(hud)) hud!.UpdateCurrencyDisplay();
        });
        Guarded("counters", () =>
        {
            var inventory = InventoryManager.instance;
            if (!EngineObject.IsAlive(inventory)) return;
            inventoryListeners = inventory!.inventoryListeners;
            foreach (var kind in RestoredCounters) TellListeners(inventoryListeners, kind);
            // Then every other count the document carries (the weapon buttons' ammunition, say).
            foreach (var kind in inventoryListeners.Keys.ToArray())
                if (Array.IndexOf(RestoredCounters, kind) < 0) TellListeners(inventoryListeners, kind);
        });
    }

    private static void TellListeners(Dictionary<InventoryManager.ComsumableType, List<InventoryListener>>? table, InventoryManager.ComsumableType kind)
    {
        if (table is null || !table.TryGetValue(kind, out var list)) return;
        int count = InventoryManager.GetConsumableCount(kind);
        for (int i = 0; i < list.Count; i++)
            if (EngineObject.IsAlive(list[i])) list[i].UpdateInventory(count);
    }

    private static void Guarded(string what, Action step)
    {
        try
        {
            step();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, LogContext + ": after the restore, the " + what + " failed");
        }
    }
}
