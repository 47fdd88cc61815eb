namespace Dunmorrow.Game.Online.Native;

/// <summary>The Java classes of the two native plug-ins (the maker's and the Palvo service's) and of
/// the engine's player, as the wrappers reach them.</summary>
public static class NativeClasses
{
    public const string PalvoUtil = "com.palvo.services.util.PalvoUtil";
    public const string SendEmail = "com.palvo.services.util.ZUNOSendEmail";
    public const string PalvoEngineBridge = "com.palvo.services.EngineBridge";
    public const string NotificationsManager = "com.palvo.services.notifications.QXNNotificationsManager";
    public const string ZunoUtil = "com.vantrel.zuno.util.ZUNOUtil";
    public const string SwipeBinding = "com.vantrel.zuno.swipe.ZUNOSwipeBinding";
    public const string CurrencyManager = "com.vantrel.currency.CurrencyManager";
    public const string WallManager = "com.vantrel.offers.WallManager";

    /// <summary>The engine's player class, whose static field "currentActivity" is the running activity.</summary>
    public const string GamePlayer = "com.dunmorrow.engine.GamePlayer";
}
