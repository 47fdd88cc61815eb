using Dunmorrow.Engine;

namespace Dunmorrow.Game.Core;

/// <summary>
/// The storage under <see cref="KeychainPrefs"/>: one key space of ints, floats and texts that can be
/// written to the device. Any operation may throw when the storage is broken; the facade lets that
/// reach its caller.
/// </summary>
public interface IKeychainStore
{
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    void Save();
}

/// <summary>The engine's preference store of the running host.</summary>
public sealed class EnginePrefsStore : IKeychainStore
{
    public static readonly EnginePrefsStore Instance = new();

    public int GetInt(string key, int defaultValue) => Prefs.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => Prefs.SetInt(key, value);
    public float GetFloat(string key, float defaultValue) => Prefs.GetFloat(key, defaultValue);
    public void SetFloat(string key, float value) => Prefs.SetFloat(key, value);
    public string GetString(string key, string defaultValue) => Prefs.GetString(key, defaultValue);
    public void SetString(string key, string value) => Prefs.SetString(key, value);
    public bool HasKey(string key) => Prefs.HasKey(key);
    public void DeleteKey(string key) => Prefs.DeleteKey(key);
    public void DeleteAll() => Prefs.DeleteAll();
    public void Save() => Prefs.Save();
}
