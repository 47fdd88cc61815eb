using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Core;

/// <summary>
/// What every way out of the game writes: the pause screen's Quit, a closed window, Ctrl+C, SIGTERM,
/// SIGHUP and the end of a --frames run all come through <see cref="Write"/>, so the next launch finds
/// the same thing whichever it was. In order: the coins still on their popups; the progress of the
/// three mission slots; the run snapshot (a run in progress is written, a run that ended in a game
/// over is marked as holding no run); the batch; the store on the device. A run restored at start-up and not resumed keeps its
/// snapshot as it was, and so does a launch that has not started a run: a snapshot the menu has not
/// opened yet must survive for the next launch. Each step is guarded, so a failing one never keeps
/// the store from being saved.
/// </summary>
public static class QuitSave
{
    /// <param name="saveStore">False when the caller saves the store itself right after (the host's
    /// shutdown does, once every module has run).</param>
    public static void Write(bool saveStore = true)
    {
        Guard("crediting the coins on their popups", CoinManager.CreditAllPending);
        var menu = Menu.instance;
        if (EngineObject.IsAlive(menu))
        {
            Guard("saving the missions", static () =>
            {
                var missions = MissionManager.Singleton;
                if (EngineObject.IsAlive(missions)) missions!.SaveActiveMissionsProgress();
            });
            Guard("writing the run snapshot", () => WriteSnapshot(menu!));
        }
        Guard("writing the batch", static () => KeychainPrefs.ExitBatchMode());
        if (saveStore) Guard("saving the store", static () => KeychainPrefs.Save());
    }

    private static void WriteSnapshot(Menu menu)
    {
        var save = SaveGame.instance;
        if (menu.isPausedOnStart || menu.firstStart || !EngineObject.IsAlive(save)) return;
        var controller = GameController.instance;
        bool runInProgress = EngineObject.IsAlive(controller) && !controller!.isGameOverState;
        save!.Save(runInProgress);
    }

    private static void Guard(string step, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "QuitSave: " + step);
        }
    }
}
