using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Waves;

public partial class EnemyManager
{
    public const string CurrentBearOutfitKey = "CurrentBearOutfit";
    public const string RandomizeOutfits = "Randomize_Outfits";
    public const string NewlyUnlockedOutfitKey = "newlyUnlockedOutfit";
    public const string WeaponUnlockDialogsShownKey = "TotalWeaponUnlockDialogsShown";

    /// <summary>Weapon dialogs queued during the wave, in arrival order, each weapon once.</summary>
    public List<GrenadeType> pendingWeaponUnlockDialogs = new();
    public List<GrenadeType> pendingWeaponLeveledDialogs = new();

    /// <summary>The dialogs are playing; the queues are frozen meanwhile.</summary>
    public bool isPlayingWeaponDialogs;

    /// <summary>The tips are over for this run.</summary>
    public bool alreadyShowedTip;

    /// <summary>The outfit the next bears wear.</summary>
    public BearOutfits.OutfitDetails? currentBearOutfit;

    /// <summary>The outfit pushed now and then into the random rotation.</summary>
    public BearOutfits.OutfitDetails? newlyUnlockedOutfit;

    public int wavesUntilForceNewOutfit = 5;

    /// <summary>
    /// The enemy manager's part of the wave break: the queued dialogs play first; only after the last
    /// one closes is the wave counted, "OnWave" sent and the next wave's limits, outfit and bear speed set.
    /// </summary>
    public IEnumerator AdvanceToNextWave()
    {
        if (crateEnemyActive)
        {
            crateEnemyActive = false;
            crateEnemy = null;
        }
        yield return PlayUnlockLevelDialogs();

        currWaveCount++;
        var waves = WaveManager.instance;
        if (EngineObject.IsAlive(waves) && waves!.isDisabledForSaveGame) waves.ReEnableAfterSaveGame();
        bearsThisWave = 0;
        bearsVisible = 0;
        crateCheckedThisWave = false;

        HudDisplay.UpdateMiles(currWaveCount);
        Menu.ShowWaveNumber(currWaveCount + 1);
        var missions = MissionManager.Singleton;
        if (EngineObject.IsAlive(missions)) missions!.gameObject.BroadcastMessage("OnWave", currWaveCount, SendMessageOptions.DontRequireReceiver);
        if (currentBearOutfit is { } ended) HudDisplay.instance?.UpdateWaveLabel(ended);

        var limits = GameParameters.maxVisibleBearsList.Value;
        int limit = currWaveCount >= 0 && currWaveCount < limits.Count ? limits[currWaveCount] : 10;
        maxVisibleBears = Math.Min(limit, enemyPrefabCount + 1);

        ChooseBearSkin();
        currMaxSpeed += currWaveCount < GameParameters.wavesToReduceSpeedInc ? GameParameters.perWaveSpeedInc : GameParameters.perWaveSpeedIncLateLevels;

        ShowNextTip();
        if (EngineObject.IsAlive(missions)) missions!.SaveActiveMissionsProgress();
    }

    private void ShowNextTip()
    {
        var controller = GameController.instance;
        bool over = EngineObject.IsAlive(controller) && controller!.isGameOverState;
        if (over || alreadyShowedTip) return;
        string? tip = TipsManager.GetNextTip();
        if (KeychainPrefs.HasKey(TipsManager.TutorialDoneKey)) alreadyShowedTip = true;
        var hud = HudDisplay.instance;
        // An empty tip is no tip: the tips have run out.
        if (!string.IsNullOrEmpty(tip) && EngineObject.IsAlive(hud)) StartRoutine(hud!.ShowTip(tip));
    }

    /// <summary>
    /// The outfit of the next bears: the player's choice, or under "Randomize_Outfits" a random owned
    /// outfit, into which the newly unlocked outfit is pushed every four to six waves when the scene
    /// allows it.
    /// </summary>
    public void ChooseBearSkin()
    {
        string choice = KeychainPrefs.GetString(CurrentBearOutfitKey, nameof(BearOutfits.OutfitName.Default));
        if (choice != RandomizeOutfits)
        {
            currentBearOutfit = BearOutfits.GetOutfitByString(choice);
            return;
        }
        currentBearOutfit = BearOutfits.GetRandomUnlockedOutfit();
        if (GameParameters.shouldForceNewOutfit == 0) return;
        var pushed = newlyUnlockedOutfit;
        if (pushed is not null && currentBearOutfit.name == pushed.name)
        {
            wavesUntilForceNewOutfit = EngineRandom.Range(3, 6);
            return;
        }
        if (wavesUntilForceNewOutfit-- > 0) return;
        wavesUntilForceNewOutfit = EngineRandom.Range(4, 7);
        if (pushed is null || pushed.name == BearOutfits.OutfitName.Default) return;
        var road = RoadTileManager.instance;
        var allowed = EngineObject.IsAlive(road) ? road!.GetCurrentSceneInfoSafe()?.allowedOutfits : null;
        if (allowed is not null && Array.IndexOf(allowed, pushed.name) >= 0) currentBearOutfit = pushed;
    }

    /// <summary>The outfit to push into the random rotation from now on; stored for later runs.</summary>
    public void SetNewlyUnlocked(BearOutfits.OutfitDetails outfit)
    {
        newlyUnlockedOutfit = outfit;
        KeychainPrefs.SetInt(NewlyUnlockedOutfitKey, (int)outfit.name);
    }

    /// <summary>
    /// Shows the queued weapon-level dialogs, then the unlock dialogs, one after another. A player who
    /// has seen three weapon-unlock dialogs gets no more of them, but still gets the gem dialogs.
    /// </summary>
    public IEnumerator PlayUnlockLevelDialogs()
    {
        CallJournal.Record("EnemyManager.PlayUnlockLevelDialogs");
        if (isPlayingWeaponDialogs) yield break;
        isPlayingWeaponDialogs = true;
        bool anyShown = false;
        foreach (var weapon in pendingWeaponLeveledDialogs)
        {
            ShowWeaponDialog(weapon, onLevelUp: true);
            anyShown = true;
            while (AnyWeaponDialogOpen()) yield return null;
        }
        int shown = KeychainPrefs.GetInt(WeaponUnlockDialogsShownKey, 0);
        foreach (var weapon in pendingWeaponUnlockDialogs)
        {
            if (weapon != GrenadeType.Bucks && shown > 2) continue;
            ShowWeaponDialog(weapon, onLevelUp: false);
            anyShown = true;
            while (AnyWeaponDialogOpen()) yield return null;
            shown++;
        }
        KeychainPrefs.SetInt(WeaponUnlockDialogsShownKey, shown);
        pendingWeaponUnlockDialogs.Clear();
        pendingWeaponLeveledDialogs.Clear();
        if (anyShown) WeaponPreviewButton.DeactivateAll();
        isPlayingWeaponDialogs = false;
    }

    private static void ShowWeaponDialog(GrenadeType weapon, bool onLevelUp)
    {
        var menu = Menu.instance;
        if (!EngineObject.IsAlive(menu)) return;
        var upgrades = GrenadeUpgradeManager.instance;
        var upgrade = weapon != GrenadeType.Bucks && EngineObject.IsAlive(upgrades) ? upgrades!.GetGrenadeUpgrade(weapon) : null;
        if (upgrade is not null && upgrade.hasUpgradeLevels) menu!.ShowWeaponLevelDialog(weapon, onLevelUp, false);
        else menu!.ShowEarnDialog(weapon, false);
    }

    private static bool AnyWeaponDialogOpen()
    {
        var earned = EarnedItemDialog.instance;
        var level = WeaponLevelDialog.instance;
        return (EngineObject.IsAlive(earned) && earned!.isActive) || (EngineObject.IsAlive(level) && level!.isActive);
    }

    /// <summary>Queues a weapon-unlock dialog for the wave break, unless it is queued already or the dialogs are playing.</summary>
    public void AddPendingUnlock(GrenadeType weapon)
    {
        if (!isPlayingWeaponDialogs && !pendingWeaponUnlockDialogs.Contains(weapon)) pendingWeaponUnlockDialogs.Add(weapon);
    }

    public void AddPendingLeveled(GrenadeType weapon)
    {
        if (!isPlayingWeaponDialogs && !pendingWeaponLeveledDialogs.Contains(weapon)) pendingWeaponLeveledDialogs.Add(weapon);
    }

    public void RemovePendingUnlock(GrenadeType weapon)
    {
        if (!isPlayingWeaponDialogs) pendingWeaponUnlockDialogs.Remove(weapon);
    }

    public void RemovePendingLeveled(GrenadeType weapon)
    {
        if (!isPlayingWeaponDialogs) pendingWeaponLeveledDialogs.Remove(weapon);
    }
}
