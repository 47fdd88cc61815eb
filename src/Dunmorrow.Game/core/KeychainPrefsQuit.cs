using Dunmorrow.Engine;

namespace Dunmorrow.Game.Core;

/// <summary>
/// Leaves the store's batch mode when the host shuts down. The host saves its preference store right
/// after the modules' shutdown, so the integers a run kept in the batch (a new install's start coins,
/// "GaveStartCoins", the TNT tutorial count, ...) reach the device however the game ends: window
/// closed, frames run out, a quit request or a signal. Without it they die with the process unless the
/// run ended in a game over.
/// </summary>
public sealed class KeychainPrefsQuit : IEngineModule
{
    /// <summary>Adds the module once per host.</summary>
    public static void InstallOn(EngineHost host)
    {
        if (host.GetModule<KeychainPrefsQuit>() is null) host.AddModule(new KeychainPrefsQuit());
    }

    public void Shutdown(EngineHost host)
    {
        if (KeychainPrefs.InBatchMode || KeychainPrefs.BatchedCount > 0) KeychainPrefs.ExitBatchMode();
    }
}
