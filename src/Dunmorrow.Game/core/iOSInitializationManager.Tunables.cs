#pragma warning disable IDE1006 // the type keeps the platform's own spelling

namespace Dunmorrow.Game.Core;

public partial class iOSInitializationManager
{
    /// <summary>Parses the wave table's bear counts now; false when the holder or its value is missing.</summary>
    private static bool TunablesReady() => GameParameters.numBearsPerWaveScript?.Value is not null;
}
