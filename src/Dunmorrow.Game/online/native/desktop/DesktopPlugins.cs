using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online.Native.Desktop;

/// <summary>
/// The desktop's stand-ins for the Java classes the wrappers reach, registered with the current
/// host's native bridge: the device id is the install identifier in the data folder, going to the
/// background minimises the window, e-mail opens a "mailto:" link in the desktop's mail program, the
/// push token is empty, notifications are kept in "notifications.json" and shown in the game when due,
/// and mouse drags become the swipe recogniser's messages.
/// </summary>
public static class DesktopPlugins
{
    public static void Register()
    {
        NativeBridge.Register(new DesktopClass(NativeClasses.PalvoUtil)
            .Static("getUDID", static _ => SystemInfo.deviceUniqueIdentifier)
            .Static("backgroundRoot", static _ => Background()));
        NativeBridge.Register(new DesktopClass(NativeClasses.ZunoUtil)
            .Static("getUDID", static _ => SystemInfo.deviceUniqueIdentifier));
        NativeBridge.Register(new DesktopClass(NativeClasses.SendEmail)
            .Static("zunoSendEmail", static args =>
            {
                Application.OpenURL(DesktopClass.Arg<string>(args, 0, "zunoSendEmail"));
                return null;
            }));
        NativeBridge.Register(new DesktopClass(NativeClasses.PalvoEngineBridge)
            .Constructor(0)
            .Instance("getPushToken", static (_, _) => "")
            .Instance("getPushTokenType", static (_, _) => ""));
        NativeBridge.Register(new DesktopClass(NativeClasses.GamePlayer)
            .Field("currentActivity", static () => new DesktopObject(Activity, "window")));
        NativeBridge.Register(new DesktopClass(NativeClasses.SwipeBinding)
            .Constructor(0)
            .Instance("_swipeAddGestureRecognizer", static (_, args) =>
            {
                DesktopSwipeRecognizer.Begin(DesktopClass.Arg<string>(args, 0, "_swipeAddGestureRecognizer"), DesktopClass.Arg<string>(args, 1, "_swipeAddGestureRecognizer"));
                return null;
            })
            .Instance("_swipeRemoveGestureRecognizer", static (_, _) =>
            {
                DesktopSwipeRecognizer.End();
                return null;
            }));
        NativeBridge.Register(new DesktopClass(NativeClasses.NotificationsManager)
            .Constructor(0)
            .Instance("setNotification", static (_, args) =>
            {
                NotificationStore.AddJson(DesktopClass.Arg<string>(args, 0, "setNotification"));
                return null;
            })
            .Instance("purgeNotifications", static (_, _) =>
            {
                NotificationStore.Clear();
                return null;
            }));
        Offers.OfferWallPlugins.Register();
    }

    /// <summary>The running activity: on the desktop, the game's window.</summary>
    public static readonly DesktopClass Activity = new("android.app.Activity");

    private static bool Background()
    {
        if (Application.MinimizeWindow()) return true;
        Log.Info("AndroidUtils: there is no window to put away");
        return false;
    }
}
