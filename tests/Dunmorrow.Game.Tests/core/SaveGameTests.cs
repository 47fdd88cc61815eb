/*
 * Checks that a run in progress can be stored, brought back, and given up when its data cannot be
 * used. Each test starts with a world and a started controller. PutRunInPlay sets the live state,
 * Save(true) writes it under the sv keys, IsSavedGamePending judges the svUse mark together with
 * the stored version, and Load hands the values back to the controller, enemies, missions, road
 * and truck. Tests of damaged or foreign data write the keys themselves, and a RecordingStore put
 * in KeychainPrefs.Store makes one chosen operation fail.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Tests.Core;

public sealed class SaveGameTests : IDisposable
{
    private readonly CoreHost t = new();
    private readonly World w;
    private readonly GameController controller;

    /// <summary>
    /// xUnit creates a new instance for each test, so changes to the world or controller do not
    /// carry over, and Dispose takes the host down afterwards.
    /// </summary>
    public SaveGameTests()
    {
        w = t.BuildWorld();
        controller = t.StartController();
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// A second store opened on the same data folder, so it shows what has reached the device and
    /// not what the running game holds in memory.
    /// </summary>
    private PreferenceStore OnDisk() => new(t.Host.DataFolder);

    /// <summary>
    /// Both keys are needed: with the mark alone, the missing version makes the snapshot count as
    /// foreign and get cleared. The other sv keys stay unset, so a test adds just the one it is
    /// about.
    /// </summary>
    private void MarkPending()
    {
        Prefs.SetInt("svUse", 1);
        Prefs.SetString("svVer", t.Host.Application.version);
    }

    private void PutRunInPlay()
    {
        controller.score = 77;
        controller.distance = 500;
        w.Enemies.currWaveCount = 3;
        w.Enemies.currMaxSpeed = 12.5f;
        GameOverSpinDialog.sessionStartWave = 2;
        w.Missions.ActiveMissions[0]!.CurAmount = 2;
        w.Missions.ActiveMissions[1]!.CurAmount = 4;
        // An empty mission slot has to get through the save and load as well; svMis3 reads 0 for
        // it.
        w.Missions.ActiveMissions[2] = null;
        w.Road.lastTerrainName = "egypt_ruins";
        w.Road.lastSceneName = "Desert";
        w.Truck.health = 60;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASavedRunComesBackWhereItWasLeft(bool forceTileSwap)
    {
        PutRunInPlay();
        w.Save.Save(true);
        Assert.True(w.Save.IsSavedGamePending());

        // The live state is moved away from what was saved, so that score, wave, health and
        // terrain can only match again if Load puts them back.
        controller.score = controller.distance = 0;
        w.Enemies.currWaveCount = 0;
        w.Truck.health = 100;
        w.Road.lastTerrainName = "default";
        w.Missions.ActiveMissions[0]!.CurAmount = 0;
        GameOverSpinDialog.sessionStartWave = 1;

        CallJournal.Begin();
        w.Save.Load(forceTileSwap);
        var calls = CallJournal.End();

        Assert.Equal((77, 500), (controller.score, controller.distance));
        Assert.Equal(3, w.Enemies.currWaveCount);
        // Waves are counted from zero but shown from one, so a wave count of 3 reads "4" on both
        // labels.
        Assert.Equal("4", w.Menu.mileLabel!.text);
        Assert.Equal("4", w.Hud.mileWaveLabel!.text);
        Assert.Equal(2, GameOverSpinDialog.sessionStartWave);
        Assert.Equal(12.5f, w.Enemies.currMaxSpeed);
        Assert.True(w.Enemies.hasMalletedBear);
        Assert.Equal(2, w.Missions.ActiveMissions[0]!.CurAmount);
        Assert.Equal(4, w.Missions.ActiveMissions[1]!.CurAmount);
        Assert.Equal(0, Prefs.GetInt("svMis3"));
        Assert.Equal(60, w.Truck.health);
        // Forcing the saved terrain switches the road to it, which makes it the last terrain switched to.
        Assert.Equal(forceTileSwap ? "egypt_ruins" : "default", w.Road.lastTerrainName);
        Assert.Equal(forceTileSwap ? "egypt_ruins" : "default", w.Road.currentTerrainName);
        // The save object holds the stored terrain and scene in both cases; forceTileSwap only
        // decides whether the road is switched to them.
        Assert.Equal(("egypt_ruins", "Desert"), (w.Save.terrain, w.Save.scene));
        Assert.True(calls.IndexOf("WaveManager.RestoreFromSavedGame") < calls.IndexOf("WaveManager.ReEnableAfterSaveGame"));
        Assert.Contains("[SAVE_LOAD_DEBUG] Restored original session start wave: 2, current wave: 4", t.Log.Messages(LogLevel.Info));
        // Loading leaves the snapshot pending until the next pause, quit or death.
        Assert.True(w.Save.IsSavedGamePending());
    }

    /// <summary>
    /// The ranges are 1 to 100 for health, 0 to 1000 for the wave, 1 to 50 for speed and 1 to 1000
    /// for the start wave. A value outside moves to the nearer end, so 250 health becomes 100. NaN
    /// has no nearer end and becomes 1, as does a start wave that was never stored.
    /// </summary>
    [Theory]
    [InlineData("svHlth", 0, 1)]
    [InlineData("svHlth", 250, 100)]
    [InlineData("svWave", 5000, 1000)]
    [InlineData("svWave", -3, 0)]
    [InlineData("svSpeed", 0.2, 1)]
    [InlineData("svSpeed", 80, 50)]
    [InlineData("svSpeed", double.NaN, 1)]
    [InlineData("svStartWave", 0, 1)]
    [InlineData("svStartWave", 2000, 1000)]
    [InlineData("svStartWave", null, 1)]
    public void RestoredValuesAreClampedIntoTheirRange(string key, object? stored, double expected)
    {
        MarkPending();
        // Speed is the one float among these keys. Null stands for a key that was never written.
        if (key == "svSpeed") Prefs.SetFloat(key, Convert.ToSingle(stored));
        else if (stored is not null) Prefs.SetInt(key, Convert.ToInt32(stored));

        w.Save.Load(false);

        double restored = key switch
        {
            "svHlth" => w.Save.health,
            "svWave" => w.Save.wave,
            "svSpeed" => w.Save.speed,
            _ => w.Save.sessionStartWave,
        };
        Assert.Equal(expected, restored, 5);
    }

    [Fact]
    public void TheTruckCapsARestoredHealthAtItsOwnMaximum()
    {
        MarkPending();
        Prefs.SetInt("svHlth", 250);
        w.Save.Load(false);
        // The snapshot clamps to 100; the truck's own maximum (90 by default) is lower still.
        Assert.Equal(w.Truck.GetMaxHealth(), w.Truck.health);
        // Guards the premise: with a maximum of 100 or more, the truck's cap could no longer be
        // told from the snapshot's clamp.
        Assert.True(w.Truck.GetMaxHealth() < 100);
    }

    [Theory]
    [InlineData("1.2", "SaveGame: Version mismatch (saved: 1.2, current: 1.3), clearing for safety")]
    [InlineData(null, "SaveGame: No version found in save data, clearing for safety")]
    public void ASnapshotOfAnotherVersionIsThrownAway(string? version, string warning)
    {
        Prefs.SetInt("svUse", 1);
        Prefs.SetInt("svStartWave", 7);
        if (version is not null) Prefs.SetString("svVer", version);

        // Asking is not a plain read. A snapshot with a wrong or missing version is cleared on the
        // spot, which also puts svStartWave back from 7 to 1.
        Assert.False(w.Save.IsSavedGamePending());
        Assert.True(t.Log.HasWarning(warning));
        Assert.Equal((0, "", 1), (Prefs.GetInt("svUse"), Prefs.GetString("svVer", "?"), Prefs.GetInt("svStartWave")));

        // Marks the snapshot as used again without a matching version, so that Load has to make
        // the check itself. The stored wave 9 must not reach the enemies.
        Prefs.SetInt("svUse", 1);
        Prefs.SetInt("svWave", 9);
        w.Save.Load(true);
        Assert.True(t.Log.HasWarning("SaveGame.Load(): Version compatibility check failed, aborting load"));
        Assert.Equal(0, w.Enemies.currWaveCount);
    }

    [Fact]
    public void SavingWithoutARunOnlyMarksTheSnapshotUnused()
    {
        PutRunInPlay();
        w.Save.Save(true);
        controller.score = 1;
        w.Save.Save(false);
        Assert.Equal(0, Prefs.GetInt("svUse"));
        // The stored score is still 77 and not the live 1: Save(false) touches the mark and leaves
        // the other keys as they were.
        Assert.Equal(77, Prefs.GetInt("svScor"));
        Assert.False(w.Save.IsSavedGamePending());
    }

    [Fact]
    public void ASaveThatFailsHalfWayLeavesNoSnapshotPending()
    {
        PutRunInPlay();
        w.Save.Save(true);
        // Fault is asked about each operation and key, and an exception it returns is thrown from
        // the store. Here it stops the save at the truck's health.
        var store = new RecordingStore { Fault = (op, key) => op == "SetInt" && key == "svHlth" ? new IOException("store full") : null };
        KeychainPrefs.Store = store;
        controller.score = 99;
        w.Save.Save(true);

        Assert.True(t.Log.HasError("SaveGame.Save() failed: store full"));
        Assert.Equal(99, Prefs.GetInt("svScor")); // written before the failure
        // The score was written but the health was not, so the mark must not vouch for an
        // incomplete set of keys.
        Assert.False(w.Save.IsSavedGamePending());

        store.Fault = null;
        // Destroyed immediately, so that Truck.instance is already gone when Save runs on the next
        // line.
        EngineObject.DestroyImmediate(w.Truck.gameObject);
        w.Save.Save(true);
        Assert.True(t.Log.HasError("SaveGame.Save() failed: Truck.instance is missing"));
        Assert.False(w.Save.IsSavedGamePending());
    }

    [Fact]
    public void ALoadThatFailsClearsTheSnapshotAndTheGameGoesOn()
    {
        MarkPending();
        KeychainPrefs.Store = new RecordingStore { Fault = (op, key) => op == "GetInt" && key == "svMis2" ? new FormatException("garbage") : null };
        // The fault strikes a read part-way through. Load catches it, logs it and clears the mark,
        // so the caller sees no exception.
        w.Save.Load(true);
        Assert.True(t.Log.HasError("SaveGame.Load() failed: garbage"));
        Assert.True(t.Log.HasError("SaveGame: Clearing corrupt save data and continuing with fresh game"));
        Assert.Equal(0, Prefs.GetInt("svUse"));
    }

    [Fact]
    public void GoingToTheBackgroundDuringARunPutsTheWholeSnapshotOnTheDevice()
    {
        controller.ContinuePressed();
        // Batch mode is entered to show that a pause still gets the values to disk and that the
        // mode is on afterwards. The firstStart flag must be off, or the pause would count as
        // outside a run and store no snapshot.
        KeychainPrefs.EnterBatchMode();
        w.Menu.firstStart = false;
        PutRunInPlay();

        t.Host.SetPaused(true);

        var disk = OnDisk();
        Assert.Equal(1, disk.GetInt("svUse"));
        Assert.Equal(3, disk.GetInt("svWave"));
        Assert.Equal(77, disk.GetInt("svScor"));
        Assert.Equal(60, disk.GetInt("svHlth"));
        Assert.Equal("1.3", disk.GetString("svVer"));
        Assert.True(KeychainPrefs.InBatchMode);

        // The truck's death invalidates it: the next launch shows the main menu.
        w.Save.DelSavedGame();
        Assert.False(w.Save.IsSavedGamePending());
        // PutRunInPlay had set the start wave to 2; deleting the snapshot puts it back to 1.
        Assert.Equal(1, KeychainPrefs.GetInt("svStartWave"));
    }

    /// <summary>
    /// On the first start or after game over the pending mark is cleared to 0. When paused on
    /// start, the mark of 1 is left alone, so the waiting snapshot survives another trip to the
    /// background. In all three cases no score is written.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, 0)]
    [InlineData(false, true, false, 0)]
    [InlineData(false, false, true, 1)]
    public void GoingToTheBackgroundOutsideARunWritesOnlyTheUnusedMark(bool firstStart, bool gameOver, bool pausedOnStart, int svUse)
    {
        MarkPending();
        PutRunInPlay();
        w.Menu.firstStart = firstStart;
        w.Menu.isPausedOnStart = pausedOnStart;
        controller.isGameOverState = gameOver;
        t.Host.SetPaused(true);
        Assert.Equal(svUse, Prefs.GetInt("svUse"));
        Assert.False(Prefs.HasKey("svScor"));
    }
}
