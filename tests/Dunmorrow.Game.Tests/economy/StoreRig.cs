/*
 * Stands between KeychainPrefs and the engine's own store so that tests can watch and disturb
 * storage. Calls pass through to the inner store, so values written there before Install stay
 * readable. A test calls Install, may name a key to refuse, acts, and then reads Saves.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Tests.Economy;

/// <summary>The engine's store underneath <see cref="KeychainPrefs"/>, counting saves and failing the
/// writes of one key on demand.</summary>
internal sealed class CountingStore : IKeychainStore
{
    private readonly IKeychainStore inner = EnginePrefsStore.Instance;

    public int Saves { get; private set; }

    /// <summary>Writes of this key throw, as a broken storage would.</summary>
    public string? failWritesOf;

    /// <summary>
    /// Replaces the static KeychainPrefs.Store; saves made before this call are not counted.
    /// </summary>
    public static CountingStore Install()
    {
        var s = new CountingStore();
        KeychainPrefs.Store = s;
        return s;
    }

    private void Check(string key)
    {
        // Throws before the inner store is touched, so a refused key keeps its old value. Reads,
        // deletes and Save are not checked.
        if (key == failWritesOf) throw new IOException("storage refused " + key);
    }

    public int GetInt(string key, int defaultValue) => inner.GetInt(key, defaultValue);
    public void SetInt(string key, int value) { Check(key); inner.SetInt(key, value); }
    public float GetFloat(string key, float defaultValue) => inner.GetFloat(key, defaultValue);
    public void SetFloat(string key, float value) { Check(key); inner.SetFloat(key, value); }
    public string GetString(string key, string defaultValue) => inner.GetString(key, defaultValue);
    public void SetString(string key, string value) { Check(key); inner.SetString(key, value); }
    public bool HasKey(string key) => inner.HasKey(key);
    public void DeleteKey(string key) => inner.DeleteKey(key);
    public void DeleteAll() => inner.DeleteAll();
    public void Save()
    {
        // Counted first, so a save that throws in the inner store counts too.
        Saves++;
        inner.Save();
    }
}
