using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Core;

public partial class GameController
{
    // One wait for every routine here: its length is read when the routine yields it.
    private readonly WaitForSeconds reusedWait = new(0f);

    public const int MaxComboLevel = 10;
    private const string ComboTimerName = "ComboTimer";

    /// <summary>Where the last combo step happened, used when its object is gone by the time the bonus is paid.</summary>
    private Vector3 lastComboPosition;

    /// <summary>Counts one combo step at the dying special enemy's object and restarts the combo timer.</summary>
    public void CheckCombo(GameObject? lastCombo)
    {
        comboLevel = Math.Min(comboLevel + 1, MaxComboLevel);
        if (EngineObject.IsAlive(lastCombo)) lastComboPosition = lastCombo!.transform.position;
        StopRoutine(ComboTimerName);
        StartRoutine(ComboTimerName, lastCombo);
    }

    /// <summary>When no further step comes within the time limit, a combo above level 2 pays
    /// ComboMultiplier coins per level (truncated) at the last step's position; the level then starts over.</summary>
    private IEnumerator ComboTimer(GameObject? lastCombo)
    {
        yield return reusedWait.For(ReadComboTimeLimit());
        if (comboLevel > 2 && EngineObject.IsAlive(HudDisplay.instance))
        {
            Vector3 position = EngineObject.IsAlive(lastCombo) ? lastCombo!.transform.position : lastComboPosition;
            int amount = ComboCoins(ComboMultiplier, comboLevel);
            var coins = CoinManager.instance;
            if (EngineObject.IsAlive(coins)) coins!.DropCoinHelper(position, amount, CoinManager.DropStyle.Phys, 1f, null, 0.4f);
            HudDisplay.instance!.ShowComboPopup(position, comboLevel);
            ScorePoints(comboLevel * GameConstants.COMBO_POINTS_PER_LEVEL);
        }
        comboLevel = 0;
    }

    /// <summary>multiplier × level in single precision, truncated toward zero; saturates instead of
    /// wrapping for absurd multipliers, and a non-number pays nothing.</summary>
    internal static int ComboCoins(float multiplier, int level)
    {
        float amount = multiplier * level;
        if (float.IsNaN(amount)) return 0;
        if (amount >= 2147483647f) return int.MaxValue;
        if (amount <= -2147483648f) return int.MinValue;
        return (int)amount;
    }
}
