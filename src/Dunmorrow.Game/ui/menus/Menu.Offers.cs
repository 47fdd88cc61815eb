using Dunmorrow.Game.UI.Hud;

namespace Dunmorrow.Game.UI.Menus;

public partial class Menu
{
    /// <summary>The in-game coin video offer, restarted with each run.</summary>
    public CoinMultiplier? coinMultiplier;

    /// <summary>The in-game gem video offer, restarted with each run.</summary>
    public GemReward? gemReward;

    /// <summary>Restarts the in-game video offers for the run that is starting.</summary>
    public void ActivateOffers()
    {
        if (IsAlive(coinMultiplier)) coinMultiplier!.Activate();
        if (IsAlive(gemReward)) gemReward!.Activate();
    }
}
