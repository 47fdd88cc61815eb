using Dunmorrow.Engine;

namespace Dunmorrow.Game.Core;

/// <summary>The store platform this build is for, and the device family the engine reports.</summary>
public sealed class GamePlatform : Behaviour
{
    public static string app_platform = GameConstants.PLATFORM_GOOGLE;

    /// <summary>True when the engine says the game runs on an iPhone; the desktop says "Google".</summary>
    public static bool IsIPhone => Application.platform == GameConstants.PLATFORM_IOS;
}
