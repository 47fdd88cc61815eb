using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Economy;

/// <summary>
/// The writes of one prestige, each with the value it replaced, so a prestige that fails part-way can
/// put every key back as it was. Keys of <see cref="KeychainPrefs"/> and of the engine's preference
/// store are told apart: in play both are one store, but they need not be.
/// </summary>
internal sealed class PrestigeJournal
{
    private enum Kind { Int, Float }

    private readonly record struct Entry(bool Keychain, string Key, Kind Kind, bool Existed, int OldInt, float OldFloat);

    private readonly List<Entry> entries = new();
    private readonly List<Action> undo = new();

    public void SetKeychainInt(string key, int value)
    {
        Remember(true, key, Kind.Int);
        KeychainPrefs.SetInt(key, value);
    }

    public void SetKeychainFloat(string key, float value)
    {
        Remember(true, key, Kind.Float);
        KeychainPrefs.SetFloat(key, value);
    }

    public void SetInt(string key, int value)
    {
        Remember(false, key, Kind.Int);
        Prefs.SetInt(key, value);
    }

    public void SetFloat(string key, float value)
    {
        Remember(false, key, Kind.Float);
        Prefs.SetFloat(key, value);
    }

    /// <summary>Remembers a key of <see cref="KeychainPrefs"/> that another call is about to write.</summary>
    public void KeepKeychainInt(string key) => Remember(true, key, Kind.Int);

    /// <summary>A step of in-memory state to run backwards if the prestige fails.</summary>
    public void OnUndo(Action action) => undo.Add(action);

    private void Remember(bool keychain, string key, Kind kind)
    {
        bool existed = keychain ? KeychainPrefs.HasKey(key) : Prefs.HasKey(key);
        int oldInt = 0;
        float oldFloat = 0f;
        if (existed && kind == Kind.Int) oldInt = keychain ? KeychainPrefs.GetInt(key, 0) : Prefs.GetInt(key, 0);
        if (existed && kind == Kind.Float) oldFloat = keychain ? KeychainPrefs.GetFloat(key, 0f) : Prefs.GetFloat(key, 0f);
        entries.Add(new Entry(keychain, key, kind, existed, oldInt, oldFloat));
    }

    /// <summary>Puts every written key back, newest first, then the in-memory steps. A key that cannot be
    /// put back is logged and the rest still are.</summary>
    public void RollBack()
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            try
            {
                if (!e.Existed)
                {
                    if (e.Keychain) KeychainPrefs.DeleteKey(e.Key);
                    else Prefs.DeleteKey(e.Key);
                }
                else if (e.Kind == Kind.Int)
                {
                    if (e.Keychain) KeychainPrefs.SetInt(e.Key, e.OldInt);
                    else Prefs.SetInt(e.Key, e.OldInt);
                }
                else if (e.Keychain) KeychainPrefs.SetFloat(e.Key, e.OldFloat);
                else Prefs.SetFloat(e.Key, e.OldFloat);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "PrestigeManager: could not put back " + e.Key);
            }
        }
        for (int i = undo.Count - 1; i >= 0; i--)
        {
            try
            {
                undo[i]();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "PrestigeManager: could not put back a reset");
            }
        }
    }
}
