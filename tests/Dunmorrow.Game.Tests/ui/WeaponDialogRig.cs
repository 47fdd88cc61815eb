/*
 * Builds the scene that the weapon dialog tests share and tears it down again. The constructor
 * passes HudRig a callback that seeds stored values, registers store products and adds the
 * managers, truck and weapon pools; the menu follows once the HUD exists. Tests then step time
 * with Frames or Seconds and reach the dialogs through their static instances. Dispose resets the
 * static state touched here, which would otherwise leak into the next test.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Data;
using Dunmorrow.Game.Content.Scenes;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Tests.UI;

/// <summary>
/// The HUD with the weapon screens as the game builds them, the game's store catalogue (or the
/// templates a test gives), the coin upgrades and their facades, the weapon manager with its pools,
/// a menu in a run, a truck and the enemy manager; the loader lets sounds play.
/// </summary>
internal sealed class WeaponDialogRig : IDisposable
{
    public readonly HudRig Hud;
    public GrenadeManager Weapons = null!;
    /// <summary>
    /// Stays null when the rig is built with withEnemies false, so such a test must not read it.
    /// </summary>
    public EnemyManager Enemies = null!;
    public Menu Menu = null!;

    public WeaponDialogRig(Action? stored = null, Func<GameObject>[]? products = null, bool withEnemies = true)
    {
        // The gate is static and is opened before anything is built; Dispose puts the default
        // back.
        SoundManager.loaderGate = static () => true;
        Hud = new HudRig(() =>
        {
            // Runs before the managers are added, so they find a test's stored coins, counts and
            // levels when they start.
            stored?.Invoke();
            GameController.timeScale = 1f;
            if (products is null) StoreProducts.Register(EngineHost.Current!.Resources);
            else
                for (int i = 0; i < products.Length; i++)
                {
                    // The loop variable is shared by all the lambdas and would be past the end
                    // when they run, so each takes its own copy. The index is padded to two
                    // digits: product 3 is registered as 03.
                    var make = products[i];
                    EngineHost.Current!.Resources.Register(StoreManager.ProductsFolder + "/" + i.ToString("D2"), () => make());
                }
            CoreHost.Add<VersusStoreManager>("StoreManager");
            CoreHost.Add<UpgradeManager>("UpgradeManager");
            CoreHost.Add<GrenadeUpgradeManager>("GrenadeUpgradeManager");
            var truck = new GameObject("Truck").AddComponent<Truck>();
            truck.enabled = false;
            var spawn = new GameObject("GrenadeSpawnPoint", truck.transform);
            spawn.transform.localPosition = new Vector3(0f, 2f, 0f);
            truck.grenadeSpawnPoint = spawn.transform;
            if (withEnemies) Enemies = CoreHost.Add<EnemyManager>("EnemyManager");
            CoreHost.Add<MissionManager>("MissionManager");
            CoreHost.Add<CollabDiffusion>("PursuitGrid");
            Weapons = WeaponPools.Build();
        });
        Menu = CoreHost.Add<Menu>("Menu");
        Menu.isInGame = true;
        Time.timeScale = 1f;
        Frames(2);
    }

    public void Frames(int n = 1) => Hud.Frames(n);

    public void Seconds(double s) => Hud.Seconds(s);

    public WeaponSelectDialog Select => WeaponSelectDialog.instance!;

    public WeaponLevelDialog Level => WeaponLevelDialog.instance!;

    public EarnedItemDialog Earned => EarnedItemDialog.instance!;

    public UnifiedRefundDialog Refund => UnifiedRefundDialog.instance!;

    public BuyWeaponPanelNew BuyRow => Select.weaponBuyPanel!;

    /// <summary>
    /// Passing true includes inactive buttons, so one can be found before the selection has been
    /// opened.
    /// </summary>
    public WeaponButtonNew ListButton(GrenadeType type) => Array.Find(Select.GetComponentsInChildren<WeaponButtonNew>(true), b => b.grenadeType == type)!;

    public static int Count(InventoryManager.ComsumableType kind) => InventoryManager.GetConsumableCount(kind);

    /// <summary>Clicks that start during the frames: a source that begins the click sound (again) counts once.</summary>
    public int ClicksOver(int frames)
    {
        int clicks = 0;
        // Holds the last playback position of each source playing the click. Those already
        // sounding are entered first, so they don't count as new.
        var last = new Dictionary<AudioSource, float>();
        foreach (var source in EngineObject.FindObjectsOfType<AudioSource>(true))
            if (source.isPlaying && source.clip?.name == "SndGUI_select") last[source] = source.time;
        for (int i = 0; i < frames; i++)
        {
            Frames(1);
            foreach (var source in EngineObject.FindObjectsOfType<AudioSource>(true))
            {
                bool playing = source.isPlaying && source.clip?.name == "SndGUI_select";
                if (!playing)
                {
                    // Forgetting a source that stopped lets its next click count again.
                    last.Remove(source);
                    continue;
                }
                // A position that went back means a restart: from 0.30 to 0.02 counts as a click,
                // from 0.30 to 0.32 is the same one going on.
                if (!last.TryGetValue(source, out float before) || source.time < before) clicks++;
                last[source] = source.time;
            }
        }
        return clicks;
    }

    public void Dispose()
    {
        // The HUD goes first, while the statics are still in place; the gate, the current dialog
        // and the store list are reset after it.
        Hud.Dispose();
        SoundManager.loaderGate = SoundManager.DefaultLoaderGate;
        WeaponSelectDialog.currInstance = null;
        StoreManager.storeItemList.Clear();
    }
}
