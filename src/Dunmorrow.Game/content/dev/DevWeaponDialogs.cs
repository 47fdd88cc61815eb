/*
 * Opens one weapon screen per process run of the aid, chosen by an environment setting. Create
 * parses the setting and adds the component only when the text isn't blank. Update then adds up
 * game time while the menu reports a run in progress, and once the delay is reached it calls Open
 * a single time. Open depends on that order: it uses the menu without checking it again, because
 * Update has just found it alive.
 */
using System.Globalization;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Content.Dev;

/// <summary>
/// Dev aid for looking at the weapon screens in a run: DUNMORROW_DEV_WEAPON_DIALOG = "what@seconds"
/// opens, that many game seconds into the run, the weapon selection ("select"), a level-up to level 3
/// of the grenade ("levelup"), the ruby announcement ("ruby"), a crate reward over the truck
/// ("crate") or the power-up refund ("refund", with a few repair kits to refund).
/// </summary>
public sealed class DevWeaponDialogs : Behaviour
{
    public const string Variable = "DUNMORROW_DEV_WEAPON_DIALOG";

    public string what = "";
    public float at;
    /// <summary>
    /// Grows only in frames spent in a run and isn't reset between runs, so a delay of 10 can be
    /// met by 6 seconds of one run and 4 of the next.
    /// </summary>
    private float inRun;
    private bool done;

    public static void Create(Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        var text = read(Variable);
        if (string.IsNullOrWhiteSpace(text)) return;
        var parts = text.Split('@');
        float seconds = 3f;
        if (parts.Length == 2 && !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out seconds)) seconds = 3f;
        var dev = new GameObject("DevWeaponDialogs").AddComponent<DevWeaponDialogs>();
        dev.what = parts[0].Trim().ToLowerInvariant();
        dev.at = seconds;
        Log.Info("DevWeaponDialogs: " + dev.what + " at " + seconds.ToString(CultureInfo.InvariantCulture) + " s into the run");
    }

    protected override void Update()
    {
        var menu = Menu.instance;
        if (done || !IsAlive(menu) || !menu!.isInGame) return;
        inRun += Time.deltaTime;
        if (inRun < at) return;
        // Set before Open, so an exception in there isn't repeated every frame.
        done = true;
        Log.Info("DevWeaponDialogs: opening " + what + " at " + Time.realtimeSinceStartup.ToString("F1", CultureInfo.InvariantCulture) + " s of real time");
        Open();
    }

    private void Open()
    {
        var hud = HudDisplay.instance;
        var inventory = InventoryManager.instance;
        switch (what)
        {
            case "select":
                if (IsAlive(inventory)) inventory!.AddItemCount(InventoryManager.ComsumableType.Coins, 2000, InventoryManager.TransactionType.Earned);
                if (IsAlive(hud)) hud!.LeftToolBoxTapped(GrenadeType.Grenade);
                break;
            case "levelup":
                var entry = UpgradeManager.instance?.GetGrenadeUpgrade(GrenadeType.Grenade);
                // The level is raised before the dialog is asked for; with no entry the dialog is
                // still shown, at whatever level applies.
                if (entry is not null) entry.currentLevel = 3;
                Menu.instance!.ShowWeaponLevelDialog(GrenadeType.Grenade, true, false);
                break;
            case "ruby":
                Menu.instance!.ShowEarnDialog(GrenadeType.Bucks, false);
                break;
            case "crate":
                var truck = Truck.instance;
                // The reward starts at an offset from the truck's position, or at the world origin
                // when no truck is alive.
                var from = IsAlive(truck) ? truck!.transform.position + new Vector3(-6f, 1f, 2f) : Vector3.Zero;
                if (IsAlive(hud)) hud!.SetCrateSprite(GrenadeType.Molotov, from, 10, InventoryManager.ComsumableType.Molotovs);
                break;
            case "refund":
                // The stored key is removed and the kits are added first, so the refund call finds
                // both already in place.
                KeychainPrefs.DeleteKey(UnifiedRefundDialog.PowerupRefundDoneKey);
                if (IsAlive(inventory)) inventory!.AddItemCount(InventoryManager.ComsumableType.RepairKits, 5, InventoryManager.TransactionType.Earned);
                RefundDialogHelper.ShowPowerupRefund();
                break;
            default:
                Log.Warning("DevWeaponDialogs: unknown screen \"" + what + "\"");
                break;
        }
    }
}
