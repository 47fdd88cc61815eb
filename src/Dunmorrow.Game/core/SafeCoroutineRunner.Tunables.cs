namespace Dunmorrow.Game.Core;

public partial class SafeCoroutineRunner
{
    /// <summary>Parses the wave table's bear counts once now, so the first wave does not pay for it.</summary>
    private static void PrepareTunables()
    {
        if (GameParameters.numBearsPerWaveScript is { } counts) _ = counts.Value;
    }

    private static bool TunablesPresent() => GameParameters.numBearsPerWaveScript is not null;
}
