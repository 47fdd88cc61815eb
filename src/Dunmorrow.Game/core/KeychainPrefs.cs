using Dunmorrow.Engine;

namespace Dunmorrow.Game.Core;

/// <summary>
/// The game's persistence facade over the key-value store. In batch mode integer writes stay in
/// memory (a map update instead of a store write, for the counters play bumps many times a minute)
/// until <see cref="ExitBatchMode"/>; floats and texts always go to the store at once. Every save to
/// the device carries the batch with it (batch mode goes on with an empty batch), whichever code
/// asks for the save: what is on the disk is never older than the last save the game made, so a
/// crash or a power cut loses at most what was earned since. Main thread only.
/// </summary>
public static class KeychainPrefs
{
    private static readonly Dictionary<string, int> batchedIntPrefs = new(StringComparer.Ordinal);
    private static bool _inBatchMode;
    private static IKeychainStore store = EnginePrefsStore.Instance;

    /// <summary>The storage underneath; the engine's preference store unless replaced.</summary>
    public static IKeychainStore Store
    {
        get => store;
        set => store = value ?? EnginePrefsStore.Instance;
    }

    public static bool InBatchMode => _inBatchMode;

    /// <summary>Integer writes waiting in the batch.</summary>
    public static int BatchedCount => batchedIntPrefs.Count;

    public static int GetInt(string key) => GetInt(key, 0);

    public static int GetInt(string key, int defaultValue)
    {
        if (_inBatchMode && batchedIntPrefs.TryGetValue(key, out int batched)) return batched;
        return store.GetInt(key, defaultValue);
    }

    public static void SetInt(string key, int value)
    {
        if (_inBatchMode) batchedIntPrefs[key] = value;
        else store.SetInt(key, value);
    }

    public static float GetFloat(string key) => store.GetFloat(key, 0f);

    public static float GetFloat(string key, float defaultValue) => store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => store.SetFloat(key, value);

    public static string GetString(string key) => store.GetString(key, "");

    public static string GetString(string key, string defaultValue) => store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => store.SetString(key, value);

    public static bool HasKey(string key)
    {
        if (_inBatchMode && batchedIntPrefs.ContainsKey(key)) return true;
        return store.HasKey(key);
    }

    /// <summary>Removes the key from the store and from the batch, so a batched value cannot bring it
    /// back when batch mode ends.</summary>
    public static void DeleteKey(string key)
    {
        store.DeleteKey(key);
        batchedIntPrefs.Remove(key);
    }

    /// <summary>Removes every key from the store, empties the batch and clears the protected storage:
    /// the member token lives there, and a cleared store must not leave a signed-in account behind.</summary>
    public static void DeleteAll()
    {
        store.DeleteAll();
        batchedIntPrefs.Clear();
        if (EngineHost.Current is not null) ProtectedStorage.DeleteAll();
    }

    /// <summary>Writes the store to the device, the batched integers with it; batch mode stays as it
    /// was, with an empty batch.</summary>
    public static void Save()
    {
        CarryBatchIntoStore();
        store.Save();
    }

    public static void EnterBatchMode() => _inBatchMode = true;

    /// <summary>Leaves batch mode and writes every batched integer to the store (not to the device).
    /// When a write throws, the batch keeps its values for the next exit.</summary>
    public static void ExitBatchMode()
    {
        _inBatchMode = false;
        CarryBatchIntoStore();
    }

    /// <summary>Puts everything written so far on the device; batch mode stays as it was, with an empty
    /// batch. The same as <see cref="Save"/>, which carries the batch too; the callers that must not
    /// leave anything behind say so by name.</summary>
    public static void SaveEvenIfInBatch() => Save();

    /// <summary>Writes the batched integers to the store (not to the device) and empties the batch;
    /// batch mode is left as it is. The engine's store calls it before each write to the device, so a
    /// save made straight on the engine store (the wave record, a download's signature) carries the
    /// batch too. When a write throws, the batch keeps its values for the next try.</summary>
    public static void CarryBatchIntoStore()
    {
        if (batchedIntPrefs.Count == 0) return;
        foreach (var pair in batchedIntPrefs) store.SetInt(pair.Key, pair.Value);
        batchedIntPrefs.Clear();
    }

    /// <summary>Back to a fresh process: no batch, the engine store.</summary>
    internal static void ResetForTests()
    {
        _inBatchMode = false;
        batchedIntPrefs.Clear();
        store = EnginePrefsStore.Instance;
    }
}
