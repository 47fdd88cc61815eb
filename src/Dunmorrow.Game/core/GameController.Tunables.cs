namespace Dunmorrow.Game.Core;

public partial class GameController
{
    /// <summary>Read once at start-up; later configuration changes do not reach a running process.</summary>
    private static float ReadComboMultiplier() => GameParameters.comboMultiplier;

    /// <summary>Read when each combo timer starts.</summary>
    private static float ReadComboTimeLimit() => GameParameters.comboTimeLimit;

    private static void InitializeCoinSystem() => GameParameters.InitializeCoinSystem();
}
