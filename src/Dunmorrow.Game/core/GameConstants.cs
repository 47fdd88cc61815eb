namespace Dunmorrow.Game.Core;

/// <summary>Switches and fixed values the whole game shares.</summary>
public static partial class GameConstants
{
    /// <summary>Verbose logging through UtilScript; on in every build.</summary>
    public static bool VERBOSE_DEBUGGING = true;
}
