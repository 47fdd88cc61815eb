namespace Dunmorrow.Game.Core;

public static partial class GameConstants
{
    public const string PLATFORM_IOS = "iOS";
    public const string PLATFORM_GOOGLE = "Google";
    public const string versionNumber = "1.3";

    /// <summary>The product folder on the content server.</summary>
    public const string bucketFolder = "Dunmorrow";

    /// <summary>What a new install starts with.</summary>
    public const int START_COINS_AMOUNT = 0;
    public const int START_TNT_AMOUNT = 100;

    /// <summary>Points for every metre the truck travels in a run.</summary>
    public const int POINTS_PER_METER = 1;

    /// <summary>Points for each level of a combo that pays a bonus.</summary>
    public const int COMBO_POINTS_PER_LEVEL = 10;

    /// <summary>The store platform this build is for.</summary>
    public static string app_platform => GamePlatform.app_platform;
}
