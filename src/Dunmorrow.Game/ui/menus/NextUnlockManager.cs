using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>The next-unlock preview of the pause and game-over screens; here the two calls the menu makes.</summary>
public class NextUnlockManager : Behaviour
{
    public void UpdateValues() => NeighbourCalls.Record("NextUnlockManager.UpdateValues");

    public void RetroactiveGemCheck() => NeighbourCalls.Record("NextUnlockManager.RetroactiveGemCheck");
}
