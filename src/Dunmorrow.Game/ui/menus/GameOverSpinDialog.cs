using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>The game-over reward wheel; here the wave the current stretch of play started from.</summary>
public class GameOverSpinDialog : Behaviour
{
    public static int sessionStartWave = 1;

    public static void SetSessionStartWave(int startWave)
    {
        sessionStartWave = startWave;
        Log.Info("[REWARD_DEBUG] Session start wave set to: " + startWave.ToString(CultureInfo.InvariantCulture));
        NeighbourCalls.Record("GameOverSpinDialog.SetSessionStartWave", startWave);
    }
}
