using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.UI.Hud;

public partial class Hud
{
    public const string GameOverSound = "Sounds/GUI/SndGUI_start";

    /// <summary>Shows the 0-based wave index as the 1-based wave number; nothing without a HUD.</summary>
    public static void UpdateMiles(int newMile)
    {
        CallJournal.Record("Hud.UpdateMiles", newMile);
        if (!IsAlive(instance) || instance!.mileWaveLabel is null) return;
        instance.mileWaveLabel.text = (newMile + 1).ToString(CultureInfo.InvariantCulture);
    }

    public static void UpdateHealth(float percentRemaining)
    {
        if (IsAlive(instance) && instance!.healthMeter is not null) instance.healthMeter.SetHealthPercent(percentRemaining);
    }

    /// <summary>The health bar at current / maximum (a fraction of 0 when the maximum is not above 0).</summary>
    public static void UpdateHealthWithValues(int currentHealth, int maxHealth)
    {
        if (!IsAlive(instance) || instance!.healthMeter is null) return;
        float fraction = maxHealth <= 0 ? 0f : currentHealth / (float)maxHealth;
        instance.healthMeter.SetHealthWithValues(currentHealth, maxHealth, fraction);
    }

    /// <summary>The bears of this wave so far over the bears of the wave; hidden when the player chose
    /// random outfits or when the wave's bears wear the player's own choice.</summary>
    public void UpdateWaveLabel(BearOutfits.OutfitDetails currentOutfit)
    {
        if (waveLabel is null) return;
        string choice = KeychainPrefs.GetString(BearOutfits.CurrentOutfitKey, nameof(BearOutfits.OutfitName.Default));
        if (choice == BearOutfits.RandomizeOutfits || ReferenceEquals(BearOutfits.GetOutfitByString(choice), currentOutfit))
        {
            waveLabel.gameObject.SetActive(false);
            return;
        }
        waveLabel.gameObject.SetActive(true);
        var enemies = EnemyManager.instance;
        if (!IsAlive(enemies)) return;
        var waves = WaveManager.instance;
        int of = IsAlive(waves) && waves!.currentWave is { } wave ? wave.regularBearCount : enemies!.currBearsPerWave;
        waveLabel.text = CountText.Fraction(enemies!.bearsThisWave, of);
    }

    /// <summary>The weapon's icon and ammunition counter (the rock, with unlimited ammunition, shows none).</summary>
    public void UpdateCurrentWeapon(GrenadeManager.GrenadeType weaponType)
    {
        currWeapon = weaponType;
        string icon = GrenadeManager.IconFor(weaponType);
        var manager = GrenadeManager.instance;
        var defaultWeapon = IsAlive(manager) ? manager!.defaultGrenade : GrenadeManager.GrenadeType.Rock;
        var inventory = InventoryManager.instance;
        if (lastWeaponType != defaultWeapon && remainingLabel is not null && IsAlive(manager) && IsAlive(inventory)
            && manager!.grenadeToConsumable.TryGetValue(lastWeaponType, out var last))
            inventory!.UnregisterInventoryListener(last, remainingLabel);
        if (currentWeaponSprite is not null)
        {
            currentWeaponSprite.spriteName = icon;
            currentWeaponSprite.transform.localScale = System.Numerics.Vector3.One;
        }
        if (currentWeaponTexture is not null)
        {
            currentWeaponTexture.mainTexture = Resources.Load<Texture2D>(icon);
            currentWeaponTexture.MarkAsChanged();
        }
        if (remainingLabel is not null)
        {
            if (hideAmmoCounter) remainingLabel.gameObject.SetActive(false);
            else if (weaponType == defaultWeapon) remainingLabel.text = "";
            else if (IsAlive(manager) && IsAlive(inventory) && manager!.grenadeToConsumable.TryGetValue(weaponType, out var kind))
                inventory!.RegisterInventoryListener(kind, remainingLabel);
            else remainingLabel.text = "";
        }
        lastWeaponType = weaponType;
        if (IsAlive(currentWeaponUpgradeDisplay)) currentWeaponUpgradeDisplay!.SwitchGrenadeType(weaponType);
    }

    /// <summary>The coin and gem counts as plain numbers, at once.</summary>
    public void UpdateCurrencyDisplay()
    {
        if (coinsLabel is not null) coinsLabel.text = CountText.Of(InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Coins));
        if (gemsLabel is not null) gemsLabel.text = CountText.Of(InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Bucks));
    }

    public void NukeFlash()
    {
        if (nukeFlash is null) return;
        nukeFlash.enabled = true;
        if (nukeFlashTween is null) return;
        nukeFlashTween.ResetToBeginning();
        nukeFlashTween.PlayForward();
    }

    public void DisableNukeFlash()
    {
        if (nukeFlash is not null) nukeFlash.enabled = false;
    }

    public void ToggleBossBearHealthBar(bool enabled)
    {
        if (bossBearHealthBar is not null) bossBearHealthBar.gameObject.SetActive(enabled);
    }

    /// <summary>The boss bar at the share of health left.</summary>
    public void SetBossBearHealthBar(float val)
    {
        if (bossBearHealthBar is not null) bossBearHealthBar.value = val;
    }

    public float GetBossBearHealth() => bossBearHealthBar?.value ?? 0f;

    /// <summary>The game-over sign scales in, then spins; called once when the truck's health is gone.</summary>
    public void ShowGameOverText()
    {
        CallJournal.Record("Hud.ShowGameOverText");
        if (gameOverTween is null) return;
        gameOverTween.gameObject.SetActive(true);
        gameOverTween.ResetToBeginning();
        gameOverTween.PlayForward();
    }

    /// <summary>The sign has scaled in: its sound and its spin.</summary>
    public void ShootGameOverSign()
    {
        PlaySound(GameOverSound);
        var spin = gameOverTween?.GetComponent<SlowingSpin>();
        spin?.StartSpin();
    }

    /// <summary>Whether the game-over sign is up.</summary>
    public bool IsGameOverSignShown => gameOverTween is not null && gameOverTween.gameObject.activeSelf;

    public void HideHudBottom() => bottomHudTween?.DoTweenOut();

    public void ShowPauseBG(bool enabled) => SetBackdrop(darkBgSprite2, darkBgButton2, enabled);

    /// <summary>The menu has closed and play goes on.</summary>
    public void OnShown()
    {
        previewButtonLeft?.Deactivate();
        previewButtonRight?.Deactivate();
        if (IsAlive(weaponPanelLeft)) weaponPanelLeft!.SetActive(false);
        if (weaponPanelRight is not null) weaponPanelRight.gameObject.SetActive(false);
        if (tipLabel is not null) tipLabel.gameObject.SetActive(false);
        bool boss = (IsAlive(CoinGoblin.bossInstance) && CoinGoblin.bossInstance!.isActive)
            || (IsAlive(CoinGoblin.miniInstance) && CoinGoblin.miniInstance!.isActive);
        ToggleBossBearHealthBar(boss);
        bottomHudTween?.DoTweenIn();
        var manager = GrenadeManager.instance;
        if (IsAlive(manager)) UpdateCurrentWeapon(manager!.currentWeapon);
        if (IsAlive(weaponScroller)) weaponScroller!.CenterOnCurrentWeaponSafe();
        if (gameOverTween is not null) gameOverTween.gameObject.SetActive(false);
        StartRoutine(CheckForSwipeTutorial());
        StartRoutine(ShowRefundDialogWhenReady());
    }

    /// <summary>A new run: the sign and the flash go, a crate reward on its way is granted, the health bar fills.</summary>
    public void Reset()
    {
        CallJournal.Record("Hud.Reset");
        if (gameOverTween is not null) gameOverTween.gameObject.SetActive(false);
        DisableNukeFlash();
        // A reward still on its way when the run restarts is granted now, not dropped.
        cratePopup?.FinishNow();
        healthMeter?.ResetHealth();
        if (IsAlive(weaponScroller)) weaponScroller!.CenterOnCurrentWeaponSafe();
    }
}
