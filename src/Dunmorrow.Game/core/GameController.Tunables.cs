namespace Dunmorrow.Game.Core;

public partial class GameController
{
    // Replaced by the remote tunables once the registry lands on this branch.
    private static float ReadComboMultiplier() => 1f;

    private static float ReadComboTimeLimit() => 1.5f;

    private static void InitializeCoinSystem() { }
}
