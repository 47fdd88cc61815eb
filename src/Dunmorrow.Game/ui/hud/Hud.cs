using System.Globalization;
using System.Numerics;
using Dunmorrow.Engine;
using System.Collections;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>The in-game display: here the wave label, the new-run reset and the combo popups.</summary>
public class Hud : Behaviour
{
    public static Hud? instance;

    /// <summary>Text of the wave label (1-based).</summary>
    public string waveLabelText = "1";

    public int resetCount;

    /// <summary>The weapon the weapon bar shows and its icon sprite.</summary>
    public GrenadeManager.GrenadeType currentWeapon = GrenadeManager.GrenadeType.None;
    public string currentWeaponIcon = "";

    public int nukeFlashes;
    public int toolboxHides;

    /// <summary>What the truck health bar shows: current and maximum hit points.</summary>
    public int healthShown;
    public int maxHealthShown;

    /// <summary>The game-over sign is up.</summary>
    public bool gameOverTextShown;
    public int comboPopupsShown;
    public Vector3 lastComboPopupPosition;
    public int lastComboPopupLevel;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        LeaveInventory();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Shows the 0-based wave index as a 1-based wave number; nothing without a HUD.</summary>
    public static void UpdateMiles(int newMile)
    {
        NeighbourCalls.Record("Hud.UpdateMiles", newMile);
        if (!EngineObject.IsAlive(instance)) return;
        instance!.waveLabelText = (newMile + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the new current weapon with its icon.</summary>
    public void UpdateCurrentWeapon(GrenadeManager.GrenadeType weaponType)
    {
        currentWeapon = weaponType;
        currentWeaponIcon = GrenadeManager.IconFor(weaponType);
    }

    /// <summary>The full-screen flash of a nuke.</summary>
    public void NukeFlash() => nukeFlashes++;

    /// <summary>Closes whichever toolbox is open.</summary>
    public void HideAllToolboxes() => toolboxHides++;

    /// <summary>Sets the truck health bar and its label; nothing without a HUD.</summary>
    public static void UpdateHealthWithValues(int currentHealth, int maxHealth)
    {
        if (!EngineObject.IsAlive(instance)) return;
        instance!.healthShown = currentHealth;
        instance.maxHealthShown = maxHealth;
    }

    /// <summary>Shows the game-over sign.</summary>
    public void ShowGameOverText()
    {
        gameOverTextShown = true;
        NeighbourCalls.Record("Hud.ShowGameOverText");
    }

    /// <summary>New run: game-over sign and flashes hidden, health display refilled, weapon bar recentred.</summary>
    public void Reset()
    {
        resetCount++;
        gameOverTextShown = false;
        NeighbourCalls.Record("Hud.Reset");
    }

    /// <summary>Shows the combo popup for that level at a world position.</summary>
    public void ShowComboPopup(Vector3 position, int combo)
    {
        comboPopupsShown++;
        lastComboPopupPosition = position;
        lastComboPopupLevel = combo;
        NeighbourCalls.Record("Hud.ShowComboPopup", combo);
    }

    // ---- coin popups, wave counter, tips, crate pickups, currency counters ------------------------

    /// <summary>How long a coin popup plays; its coins are credited when it is over.</summary>
    public const float CoinPopupSeconds = 1f;

    /// <summary>How long the crate pickup animates before its contents are granted.</summary>
    public const float CratePickupSeconds = 1.5f;

    public int coinPopupsShown;
    public string lastCoinPopupText = "";
    public Vector3 lastCoinPopupPosition;
    public bool lastCoinPopupBig;

    /// <summary>The per-wave bear counter ("spawned/of the wave") and whether it shows.</summary>
    public bool waveBearCounterShown;
    public string waveBearCounterText = "";

    public string lastTipShown = "";
    public string lastTextPopup = "";
    public int cratePickupsShown;

    /// <summary>The coin and gem counters.</summary>
    public int coinsShown;
    public int bucksShown;

    private bool currencySubscribed;

    protected override void Start()
    {
        var inventory = InventoryManager.instance;
        if (!EngineObject.IsAlive(inventory)) return;
        inventory!.AddConsumableChangeDelegate(UpdateCurrencyDisplay);
        currencySubscribed = true;
        UpdateCurrencyDisplay();
    }

    /// <summary>Writes the coin and gem counts into their counters.</summary>
    public void UpdateCurrencyDisplay()
    {
        coinsShown = InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Coins);
        bucksShown = InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Bucks);
    }

    /// <summary>A small coin popup at a world position; returns how long it plays.</summary>
    public float ShowCoinCountWon(Vector3 pos, int coins) => ShowCoinPopup(pos, coins, big: false);

    /// <summary>A big coin popup at a world position; returns how long it plays.</summary>
    public float ShowBigCoinCountWon(Vector3 pos, int coins) => ShowCoinPopup(pos, coins, big: true);

    private float ShowCoinPopup(Vector3 pos, int coins, bool big)
    {
        coinPopupsShown++;
        lastCoinPopupPosition = pos;
        lastCoinPopupBig = big;
        int multiplier = CoinManager.IsMultiplierRunning() ? GameParameters.videoCoinMultiplier : 1;
        lastCoinPopupText = multiplier > 1
            ? multiplier.ToString(CultureInfo.InvariantCulture) + " X " + (coins / multiplier).ToString(CultureInfo.InvariantCulture)
            : coins.ToString(CultureInfo.InvariantCulture);
        return CoinPopupSeconds;
    }

    /// <summary>Shows the per-wave bear counter, unless the bears of the run wear the player's own pick.</summary>
    public static void UpdateWaveLabel(BearOutfits.OutfitDetails currentOutfit)
    {
        if (!EngineObject.IsAlive(instance)) return;
        string choice = KeychainPrefs.GetString(EnemyManager.CurrentBearOutfitKey, nameof(BearOutfits.OutfitName.Default));
        bool show = choice != EnemyManager.RandomizeOutfits && BearOutfits.GetOutfitByString(choice) != currentOutfit;
        instance!.waveBearCounterShown = show;
        if (!show) return;
        var enemies = EnemyManager.instance;
        var waves = WaveManager.instance;
        if (!EngineObject.IsAlive(enemies)) return;
        int of = EngineObject.IsAlive(waves) && waves!.currentWave is { } wave ? wave.regularBearCount : enemies!.currBearsPerWave;
        instance.waveBearCounterText = enemies!.bearsThisWave.ToString(CultureInfo.InvariantCulture) + "/" + of.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows a wave-break tip.</summary>
    public IEnumerator ShowTip(string tipText)
    {
        lastTipShown = tipText;
        NeighbourCalls.Record("Hud.ShowTip");
        yield break;
    }

    /// <summary>Floating text at a world position.</summary>
    public void ShowTextPopup(float x, float y, float z, string text) => lastTextPopup = text;

    /// <summary>Shows a crate's pickup and grants its contents once the pickup has played.</summary>
    public void SetCrateSprite(GrenadeManager.GrenadeType weapon, float x, float y, float z, int count, InventoryManager.ComsumableType contents, bool forceSprite)
    {
        cratePickupsShown++;
        StartRoutine(GrantCrateAfterPickup(weapon, count, contents));
    }

    private static readonly WaitForSeconds CratePickupWait = new(CratePickupSeconds);

    private IEnumerator GrantCrateAfterPickup(GrenadeManager.GrenadeType weapon, int count, InventoryManager.ComsumableType contents)
    {
        yield return CratePickupWait;
        CrateItemPopup.AfterWeaponAnimation(weapon, count, contents);
    }

    private void LeaveInventory()
    {
        if (!currencySubscribed) return;
        var inventory = InventoryManager.instance;
        if (EngineObject.IsAlive(inventory)) inventory!.RemoveConsumableChangeDelegate(UpdateCurrencyDisplay);
        currencySubscribed = false;
    }
}
