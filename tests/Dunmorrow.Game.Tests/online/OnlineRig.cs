/*
 * Clears the account client's static state both before a headless host is built and after it is
 * disposed, so tests sharing a process do not see each other's instances.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.Tests.Online;

/// <summary>A headless host with the account client's statics at process start, no account server,
/// and a log capture.</summary>
internal sealed class OnlineRig : IDisposable
{
    public readonly GameTestHost Game;
    public readonly LogCapture Log = new();

    public OnlineRig(string? dataFolder = null)
    {
        // Done here as well as on disposal, since code that ran earlier without this rig may have
        // left the statics set.
        ResetStatics();
        Game = new GameTestHost(dataFolder: dataFolder);
    }

    public EngineHost Host => Game.Host;

    public void Frames(int n = 1) => Game.Frames(n);

    public static T Add<T>(string name) where T : Component, new() => new GameObject(name).AddComponent<T>();

    public FanClubController Client() => Add<FanClubController>("FanClubController");

    public void Dispose()
    {
        Log.Dispose();
        Game.Dispose();
        // Comes after the host is gone, so whatever its teardown leaves in the statics is cleared
        // too.
        ResetStatics();
    }

    private static void ResetStatics()
    {
        KeychainPrefs.ResetForTests();
        FanClubController.ResetServerForTests();
        FanClubController.MessageBox = null!;
        FanClubController.instance = null;
        UpgradeManager.instance = null;
        HoneyUpgradeManager.instance = null;
    }
}
