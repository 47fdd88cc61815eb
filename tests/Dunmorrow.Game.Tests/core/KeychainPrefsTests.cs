/*
 * Checks the batch layer that KeychainPrefs puts in front of the preference store. In batch mode
 * integer writes collect in memory and are read back from there, while floats and strings go
 * straight to the store. A value can thus sit in three places: the batch, the in-memory store read
 * through Prefs, and the file on disk, and the tests look at each separately. Leaving batch mode
 * copies the batch to the store; only a save or a shutdown brings it to disk.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Scenes;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.Core;

public sealed class KeychainPrefsTests : IDisposable
{
    private readonly CoreHost t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Builds a new store from the data folder on each call, so it shows what was really written to
    /// disk and not what Prefs holds in memory.
    /// </summary>
    private PreferenceStore OnDisk() => new(t.Host.DataFolder);

    [Fact]
    public void BatchedIntsAreReadBackWhileTheStoreKeepsItsOldValue()
    {
        Prefs.SetInt("kills", 1);
        KeychainPrefs.EnterBatchMode();
        KeychainPrefs.SetInt("kills", 5);
        KeychainPrefs.SetInt("fresh", 7);

        // The batch wins over the store while batch mode lasts: the caller sees 5 although the
        // store still says 1.
        Assert.Equal(5, KeychainPrefs.GetInt("kills", 0));
        Assert.Equal(1, Prefs.GetInt("kills"));
        // A key that exists only in the batch counts as present for KeychainPrefs, though the
        // store does not know it yet.
        Assert.True(KeychainPrefs.HasKey("fresh"));
        Assert.False(Prefs.HasKey("fresh"));

        KeychainPrefs.ExitBatchMode();
        Assert.False(KeychainPrefs.InBatchMode);
        Assert.Equal(0, KeychainPrefs.BatchedCount);
        Assert.Equal(5, Prefs.GetInt("kills"));
        Assert.Equal(7, Prefs.GetInt("fresh"));
        // Leaving batch mode is a map-to-store copy, not a write to the device.
        Assert.False(File.Exists(Path.Combine(t.Host.DataFolder, PreferenceStore.FileName)));

        // Outside batch mode reads go to the store.
        Prefs.SetInt("kills", 9);
        Assert.Equal(9, KeychainPrefs.GetInt("kills"));
    }

    /// <summary>
    /// Only integers are batched, so the count stays 0 and both values can be read from the store
    /// without leaving batch mode.
    /// </summary>
    [Fact]
    public void FloatsAndTextsReachTheStoreAtOnceInBatchMode()
    {
        KeychainPrefs.EnterBatchMode();
        KeychainPrefs.SetFloat("BossHlthParam", 0.5f);
        KeychainPrefs.SetString("svTerr", "Desert");
        Assert.Equal(0.5f, Prefs.GetFloat("BossHlthParam"));
        Assert.Equal("Desert", Prefs.GetString("svTerr"));
        Assert.Equal(0, KeychainPrefs.BatchedCount);
    }

    public enum SaveRoute { KeychainSave, SaveEvenIfInBatch, EngineStoreSave }

    [Theory]
    [InlineData(SaveRoute.KeychainSave)]       // the achievements' and the leaderboard's saves
    [InlineData(SaveRoute.SaveEvenIfInBatch)]  // the snapshot written when the app goes to the background
    [InlineData(SaveRoute.EngineStoreSave)]    // the wave record's and a download's saves on the engine store
    public void EverySaveCarriesTheBatchAndPlayStaysInBatchMode(SaveRoute route)
    {
        GameInstaller.Install(t.Host);
        KeychainPrefs.EnterBatchMode();
        KeychainPrefs.SetInt("Coins", 1268);
        KeychainPrefs.SetInt("svWave", 4);

        switch (route)
        {
            case SaveRoute.KeychainSave: KeychainPrefs.Save(); break;
            case SaveRoute.SaveEvenIfInBatch: KeychainPrefs.SaveEvenIfInBatch(); break;
            // This route goes through the engine store and not through KeychainPrefs, yet the
            // batched integers must reach the disk all the same.
            default: Prefs.Save(); break;
        }

        Assert.Equal(1268, OnDisk().GetInt("Coins"));
        Assert.Equal(4, OnDisk().GetInt("svWave"));
        // Saving empties the batch but must not end batch mode, or later integer writes would
        // silently go straight to the store.
        Assert.True(KeychainPrefs.InBatchMode);
        Assert.Equal(0, KeychainPrefs.BatchedCount);
        // Play goes on batching: the next write stays in memory until the next save.
        KeychainPrefs.SetInt("Coins", 1300);
        Assert.Equal(1268, Prefs.GetInt("Coins"));
        Assert.Equal(1300, KeychainPrefs.GetInt("Coins"));

        // Outside batch mode the same save must work too, and must not switch batch mode on as a
        // side effect.
        KeychainPrefs.ExitBatchMode();
        KeychainPrefs.SetInt("svWave", 6);
        KeychainPrefs.SaveEvenIfInBatch();
        Assert.False(KeychainPrefs.InBatchMode);
        Assert.Equal(6, OnDisk().GetInt("svWave"));
    }

    [Fact]
    public void ShuttingTheGameDownPutsTheBatchOnTheDevice()
    {
        // The game's install adds the shutdown step, once however often it runs.
        GameInstaller.Install(t.Host);
        GameInstaller.Install(t.Host);
        KeychainPrefs.EnterBatchMode();
        KeychainPrefs.SetInt("Coins", 1000);
        KeychainPrefs.SetInt(Truck.GaveStartCoinsKey, 1);

        // No save is called before this, so the values can only reach the disk through the
        // shutdown itself.
        t.Host.Shutdown();

        Assert.False(KeychainPrefs.InBatchMode);
        Assert.Equal(1000, OnDisk().GetInt("Coins"));
        Assert.Equal(1, OnDisk().GetInt(Truck.GaveStartCoinsKey));
        Assert.Single(t.Host.Modules.OfType<KeychainPrefsQuit>());
    }

    /// <summary>
    /// A delete has to clear both the batch and the store. If the batched 5 survived, leaving batch
    /// mode would write the deleted key back.
    /// </summary>
    [Theory]
    [InlineData("DeleteKey")]
    [InlineData("DeleteAll")]
    public void DeletedKeysNeverComeBackFromTheBatch(string how)
    {
        Prefs.SetInt("kills", 1);
        KeychainPrefs.EnterBatchMode();
        KeychainPrefs.SetInt("kills", 5);
        if (how == "DeleteKey") KeychainPrefs.DeleteKey("kills");
        else KeychainPrefs.DeleteAll();

        // The default -1 comes back, so neither the batched 5 nor the stored 1 is found any more.
        Assert.Equal(-1, KeychainPrefs.GetInt("kills", -1));
        Assert.False(KeychainPrefs.HasKey("kills"));
        KeychainPrefs.ExitBatchMode();
        Assert.False(Prefs.HasKey("kills"));
    }

    [Fact]
    public void AbsentKeysGiveTheDefaults()
    {
        Assert.Equal("", KeychainPrefs.GetString("none"));
        Assert.Equal(0f, KeychainPrefs.GetFloat("none"));
        Assert.Equal(0, KeychainPrefs.GetInt("none"));
        Assert.Equal("x", KeychainPrefs.GetString("none", "x"));
        Assert.Equal(2.5f, KeychainPrefs.GetFloat("none", 2.5f));
        Assert.Equal(3, KeychainPrefs.GetInt("none", 3));
    }

    [Fact]
    public void AFailedFlushKeepsTheBatchForTheNextExit()
    {
        var store = new RecordingStore();
        KeychainPrefs.Store = store;
        KeychainPrefs.EnterBatchMode();
        KeychainPrefs.SetInt("a", 1);
        KeychainPrefs.SetInt("b", 2);
        // Set only after both writes were batched, so the failure strikes during the flush, and
        // for b alone.
        store.Fault = (op, key) => op == "SetInt" && key == "b" ? new IOException("disk gone") : null;

        Assert.Throws<IOException>(KeychainPrefs.ExitBatchMode);
        // Batch mode ends even though the flush threw, but both entries remain, so nothing is lost
        // and the flush can be repeated.
        Assert.False(KeychainPrefs.InBatchMode);
        Assert.Equal(2, KeychainPrefs.BatchedCount);

        store.Fault = null;
        // Batch mode is already off here; the call still flushes what was left over from the
        // failed attempt.
        KeychainPrefs.ExitBatchMode();
        Assert.Equal(0, KeychainPrefs.BatchedCount);
        Assert.Equal(2, Prefs.GetInt("b"));
    }

    [Fact]
    public void AFailedSaveInBatchModeStillLeavesPlayInBatchMode()
    {
        // Only the write to disk fails; copying the integers into the store works, which is why a
        // is found there at the end.
        var store = new RecordingStore { Fault = (op, _) => op == "Save" ? new IOException("read-only") : null };
        KeychainPrefs.Store = store;
        KeychainPrefs.EnterBatchMode();
        KeychainPrefs.SetInt("a", 1);
        Assert.Throws<IOException>(KeychainPrefs.SaveEvenIfInBatch);
        // Batch mode must be restored on the exception path as well as after a successful save.
        Assert.True(KeychainPrefs.InBatchMode);
        Assert.Equal(1, Prefs.GetInt("a"));
    }
}
