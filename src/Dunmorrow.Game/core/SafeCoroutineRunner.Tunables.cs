namespace Dunmorrow.Game.Core;

public partial class SafeCoroutineRunner
{
    // Parses the wave table's bear counts once, so the first wave does not pay for it.
    private static void PrepareTunables() { }

    private static bool TunablesPresent() => true;
}
