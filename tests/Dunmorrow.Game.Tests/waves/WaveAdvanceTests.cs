/*
 * Runs the enemy manager's AdvanceToNextWave as a routine and checks what a change of wave does,
 * then how ChooseBearSkin treats a newly unlocked outfit. An advance first plays the queued
 * dialogs and waits while one is open; only then does it raise the wave count, tell the missions
 * and update the HUD label. The tests close a dialog by clearing isActive on the earned-item
 * dialog and run frames so the routine can go on. Settings and progress pass through
 * KeychainPrefs, which the tests fill before the call and read after it.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.Waves;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Tests.Waves;

/// <summary>Records the "OnWave" messages its object gets.</summary>
public sealed class WaveProbe : Behaviour
{
    public readonly List<int> waves = new();

    /// <summary>
    /// Reached by its name through the message. Repeats are kept, so a list of exactly [3] also
    /// proves that the message came once.
    /// </summary>
    public void OnWave(int wave) => waves.Add(wave);
}

public sealed class WaveAdvanceTests : IDisposable
{
    private readonly WaveRig r = new();
    private readonly EnemyManager m;
    private readonly HudDisplay hud;
    private readonly WaveProbe missions;
    private readonly EarnedItemDialog earned;

    public WaveAdvanceTests()
    {
        m = r.Enemies();
        Dunmorrow.Game.Content.UI.UiContent.Register(r.T.Host.Resources);
        hud = Dunmorrow.Game.Content.UI.HudContent.Build();
        CoreHost.Add<Menu>("Menu");
        // The probe shares the mission manager's object because a message reaches the components
        // of the object it is sent to.
        missions = CoreHost.Add<MissionManager>("MissionManager").gameObject.AddComponent<WaveProbe>();
        earned = CoreHost.Add<EarnedItemDialog>("EarnedItemDialog");
        r.Frames(1);
    }

    public void Dispose() => r.Dispose();

    /// <summary>
    /// The routine runs up to its first wait inside this call: with a dialog queued,
    /// isPlayingWeaponDialogs is already set before any frame has run.
    /// </summary>
    private Routine Advance() => m.StartRoutine(m.AdvanceToNextWave())!.Value;

    [Fact]
    public void TheQueuedDialogsPlayBeforeTheWaveIsCountedAndAWeaponQueuedTwiceGetsOneDialog()
    {
        m.currWaveCount = 2;
        m.AddPendingUnlock(GrenadeType.Bucks);
        m.AddPendingUnlock(GrenadeType.Bucks);
        var manager = missions.GetComponent<MissionManager>()!;
        var slot = CoreHost.AddMission<Mission>(manager, "Goal9", 9);
        // Progress that has not been stored yet; finding it in KeychainPrefs at the end shows that
        // the advance saved it.
        slot.CurAmount = 2;
        manager.ActiveMissions[0] = slot;
        string shown = hud.mileWaveLabel!.text;
        CallJournal.Begin();
        var advance = Advance();

        r.Seconds(3);                                      // the dialog stays open
        Assert.True(earned.isActive);
        Assert.Equal(2, m.currWaveCount);
        Assert.Empty(missions.waves);
        Assert.Equal(shown, hud.mileWaveLabel!.text);

        earned.isActive = false;                           // closed
        r.Frames(2);
        Assert.True(advance.IsDone);
        Assert.Equal(3, m.currWaveCount);
        Assert.Equal([3], missions.waves);
        // The count starts at zero and the label at one, so a count of 3 reads "4".
        Assert.Equal("4", hud.mileWaveLabel!.text);
        Assert.Single(CallJournal.Snapshot(), c => c == "Menu.ShowEarnDialog(Bucks)");
        Assert.Empty(m.pendingWeaponUnlockDialogs);
        Assert.Equal(2, KeychainPrefs.GetInt("Mission_Goal9_CurAmt", -1)); // the new wave saved the slot missions' progress
    }

    [Fact]
    public void AfterThreeWeaponUnlockDialogsOnlyGemDialogsAreShownAndTheyStillCount()
    {
        // With 3 dialogs already counted, the Grenade one is dropped while the Bucks one still
        // shows and brings the count to 4.
        KeychainPrefs.SetInt(EnemyManager.WeaponUnlockDialogsShownKey, 3);
        m.AddPendingUnlock(GrenadeType.Grenade);
        m.AddPendingUnlock(GrenadeType.Bucks);
        CallJournal.Begin();
        Advance();
        // This can come before any frame because the dialog was opened inside Advance.
        earned.isActive = false;
        r.Frames(2);
        Assert.Equal(["Menu.ShowEarnDialog(Bucks)"], CallJournal.Snapshot().Where(c => c.StartsWith("Menu.Show", StringComparison.Ordinal)));
        Assert.Equal(4, KeychainPrefs.GetInt(EnemyManager.WeaponUnlockDialogsShownKey));
    }

    [Fact]
    public void WhileTheDialogsPlayTheQueuesDoNotChange()
    {
        m.AddPendingLeveled(GrenadeType.Bucks);
        Advance();
        Assert.True(m.isPlayingWeaponDialogs);
        m.AddPendingUnlock(GrenadeType.TNT);
        m.RemovePendingLeveled(GrenadeType.Bucks);
        Assert.Empty(m.pendingWeaponUnlockDialogs);
        // The refused removal leaves Bucks listed although its dialog is already playing; the
        // refused unlock leaves the other queue empty.
        Assert.Equal([GrenadeType.Bucks], m.pendingWeaponLeveledDialogs);
        earned.isActive = false;
        r.Frames(2);
        Assert.False(m.isPlayingWeaponDialogs);
    }

    /// <summary>
    /// The step depends on the index being entered: from 8 the speed goes from 3 to 3.3, from 9
    /// only to 3.15.
    /// </summary>
    [Theory]
    // wave index before the advance -> speed added, visible limit of the new wave before the pool's cap
    [InlineData(0, 0.3f, 3)]
    [InlineData(8, 0.3f, 5)]      // into index 9: still the early step
    [InlineData(9, 0.15f, 5)]     // into index 10: the late step
    [InlineData(17, 0.15f, 9)]
    [InlineData(30, 0.15f, 10)]   // past the list: 10
    public void EachAdvanceRaisesTheSpeedRangeAndSetsTheNewWavesLimits(int before, float step, int listed)
    {
        m.currWaveCount = before;
        m.currMaxSpeed = 3f;
        // This and the crate flag start away from their reset values, so the last assertion can
        // tell a reset from a value nobody touched.
        m.bearsVisible = 2;
        m.crateCheckedThisWave = true;
        Advance();
        r.Frames(1);
        Assert.Equal(3f + step, m.currMaxSpeed, 4);
        // A small pool lowers the listed limit: with 4 prefabs a listed 9 would become 5.
        Assert.Equal(Math.Min(listed, m.enemyPrefabCount + 1), m.maxVisibleBears); // never more than one past the pool
        Assert.Equal((0, 0, false), (m.bearsVisible, m.bearsThisWave, m.crateCheckedThisWave));
    }

    [Fact]
    public void WithTheOutfitChosenThePushOfTheNewOutfitPlaysNoPart()
    {
        KeychainPrefs.SetString(EnemyManager.CurrentBearOutfitKey, "Biker");
        m.SetNewlyUnlocked(BearOutfits.GetSpecificOutfit(BearOutfits.OutfitName.Cowboy));
        // Eight picks outnumber the countdown of 5, so a countdown falling by one per pick would
        // have run out and pushed Cowboy.
        for (int i = 0; i < 8; i++) m.ChooseBearSkin();
        Assert.Equal(BearOutfits.OutfitName.Biker, m.currentBearOutfit!.name);
        Assert.Equal(5, m.wavesUntilForceNewOutfit);
        Assert.Equal((int)BearOutfits.OutfitName.Cowboy, KeychainPrefs.GetInt(EnemyManager.NewlyUnlockedOutfitKey));
    }

    [Fact]
    public void AnOutfitBoughtInTheShopIsTheOnePushedIntoTheRandomRotation()
    {
        CoreHost.Add<InventoryManager>("InventoryManager");
        KeychainPrefs.SetInt("Bucks", 50);
        KeychainPrefs.SetString(EnemyManager.CurrentBearOutfitKey, EnemyManager.RandomizeOutfits);
        var cowboy = new GameObject("CowboyButton").AddComponent<BearShopButton>();
        cowboy.SetTeddyOutfit(BearOutfits.GetSpecificOutfit(BearOutfits.OutfitName.Cowboy));
        cowboy.PurchaseBear();
        // The purchase both marks the outfit as bought and hands it to the enemy manager, which
        // stores it under its own key as well.
        Assert.True(BearOutfits.IsOutfitPurchased(cowboy.myOutfit!));
        Assert.Equal(BearOutfits.OutfitName.Cowboy, m.newlyUnlockedOutfit?.name);
        Assert.Equal((int)BearOutfits.OutfitName.Cowboy, KeychainPrefs.GetInt(EnemyManager.NewlyUnlockedOutfitKey));

        // When the countdown runs out the new outfit is worn, whatever the random pick was.
        m.wavesUntilForceNewOutfit = 0;
        m.ChooseBearSkin();
        Assert.Equal(BearOutfits.OutfitName.Cowboy, m.currentBearOutfit!.name);
    }

    [Theory]
    [InlineData(BearOutfits.OutfitName.Cowboy, true)]        // the scene allows it: pushed when the countdown runs out
    [InlineData(BearOutfits.OutfitName.Mummy, false)]        // not allowed here: never pushed
    public void UnderTheRandomChoiceTheNewOutfitIsPushedWhenTheCountdownRunsOut(BearOutfits.OutfitName unlocked, bool pushed)
    {
        KeychainPrefs.SetString(EnemyManager.CurrentBearOutfitKey, EnemyManager.RandomizeOutfits);
        KeychainPrefs.SetInt(unlocked + "Bought", 1);
        m.SetNewlyUnlocked(BearOutfits.GetSpecificOutfit(unlocked));
        m.wavesUntilForceNewOutfit = 0;
        // In the Cowboy row this takes back the purchase set above, so Cowboy can come only from
        // the push and not from the random pick.
        KeychainPrefs.SetInt("CowboyBought", 0);                  // the random pick can only give the default
        m.ChooseBearSkin();
        Assert.Equal(pushed ? unlocked : BearOutfits.OutfitName.Default, m.currentBearOutfit!.name);
        // A new countdown of 4 to 6 is drawn in both rows, even when the outfit was not allowed
        // and nothing was pushed.
        Assert.InRange(m.wavesUntilForceNewOutfit, 4, 6);
    }
}
