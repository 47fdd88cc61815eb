using Dunmorrow.Engine;

namespace Dunmorrow.Game.Core;

/// <summary>
/// Ties the key-value store to the host. Every save of the engine's store carries the batch (so a
/// save made straight on the engine store, such as the wave record's, leaves nothing behind), and
/// shutting the host down writes what the pause screen's Quit writes (<see cref="QuitSave"/>): the
/// missions, the run snapshot and the batch. The host saves its store right after the modules'
/// shutdown, so the run in progress reaches the device however the game ends: window closed,
/// frames run out, a quit request or a signal.
/// </summary>
public sealed class KeychainPrefsQuit : IEngineModule
{
    /// <summary>Adds the module once per host.</summary>
    public static void InstallOn(EngineHost host)
    {
        if (host.GetModule<KeychainPrefsQuit>() is not null) return;
        host.AddModule(new KeychainPrefsQuit());
        host.Prefs.Saving += KeychainPrefs.CarryBatchIntoStore;
    }

    /// <summary>The host saves the engine's store right after this; a store of another kind is saved here.</summary>
    public void Shutdown(EngineHost host) => QuitSave.Write(saveStore: !ReferenceEquals(KeychainPrefs.Store, EnginePrefsStore.Instance));
}
