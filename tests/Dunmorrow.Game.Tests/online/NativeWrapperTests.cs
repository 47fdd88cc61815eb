/*
 * Tests the Android-style wrappers while desktop handlers stand behind the native bridge. Start
 * builds a rig and registers those handlers; a test then calls a wrapper and reads the effect from
 * the log, a file, a recorder or the toast. Failures are produced by unregistering a class or by
 * setting the bridge's Fault hook, which picks the exception for a member. Notifications pass from
 * the binding's list through a commit into the store, where the toast finds them once they are
 * due. Swipes and gamepads come from a scripted input source.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Online.Native;
using Dunmorrow.Game.Online.Native.Desktop;

namespace Dunmorrow.Game.Tests.Online;

/// <summary>The plug-in wrappers over the desktop's handlers.</summary>
public sealed class NativeWrapperTests
{
    /// <summary>
    /// Registration comes after the rig is built, and the caller disposes the rig.
    /// </summary>
    private static ServicesRig Start()
    {
        var rig = new ServicesRig();
        DesktopPlugins.Register();
        return rig;
    }

    [Fact]
    public void The_wrappers_answer_with_the_desktops_facts_and_release_every_object()
    {
        using var rig = Start();
        int minimised = 0;
        // Counts the call and returns true, since the count is above zero by then.
        rig.Host.Application.WindowMinimizer = () => ++minimised > 0;

        string installId = SystemInfo.deviceUniqueIdentifier;
        Assert.Equal(installId, AndroidUtils.GetUDID());
        Assert.Equal(installId, AndroidUDID.getUDID());
        Assert.Equal(installId, File.ReadAllText(rig.PathOf(DesktopDeviceInfo.IdentifierFile)).Trim());
        // Empty tokens are a proper answer here, not a failure: the check at the end finds no
        // warning in the log.
        Assert.Equal(("", ""), (AndroidUtils.GetCGMToken(), AndroidUtils.getPushTokenType()));
        AndroidUtils.BackgroundGame();
        Assert.Equal(1, minimised);
        Assert.Equal(0, NativeBridge.LiveObjects);
        Assert.Empty(rig.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_missing_handler_is_said_once_and_answers_empty_and_the_test_switch_passes_the_exception_on_after_the_release()
    {
        using var rig = Start();
        NativeBridge.Unregister(NativeClasses.PalvoUtil);
        // Two kinds of failure are set up: the unregistered class makes getUDID fail as not found,
        // while getPushToken throws an exception of its own.
        NativeBridge.Fault = (type, member) => member == "getPushToken" ? new InvalidOperationException("plug-in crashed") : null;

        Assert.Equal("", AndroidUtils.GetUDID());
        Assert.Equal("", AndroidUtils.GetUDID());
        Assert.Equal("", AndroidUtils.GetCGMToken());
        // Three failing calls leave two warnings, because the second getUDID failure is not logged
        // again.
        Assert.Equal(2, rig.Log.Messages(LogLevel.Warning).Count);      // once per class and method
        Assert.StartsWith("AndroidUtils: com.palvo.services.util.PalvoUtil.getUDID failed (Class not found", rig.Log.Messages(LogLevel.Warning)[0]);

        NativeCall.ThrowOnFailure = true;
        Assert.Throws<NativeBridgeException>(() => AndroidUtils.GetUDID());
        Assert.Equal("plug-in crashed", Assert.Throws<InvalidOperationException>(() => AndroidUtils.GetCGMToken()).Message);
        // The count is read after calls that threw, so the wrappers must release their objects on
        // that path as well.
        Assert.Equal(0, NativeBridge.LiveObjects);
    }

    /// <summary>
    /// The refused rows include a raw line break and its encoded form %0A, either of which could
    /// add a Bcc header to the mail. Others lack an address, a name before the @ or a dot in the
    /// host, or use another scheme. The scheme's letter case does not matter.
    /// </summary>
    [Theory]
    [InlineData("mailto:help@dunmorrow.example", true)]
    [InlineData("mailto:help@dunmorrow.example?subject=Lost%20coins&body=Hi", true)]
    [InlineData("mailto:a@one.example,b@two.example", false)]   // one address only
    [InlineData("MAILTO:help@dunmorrow.example", true)]
    [InlineData("mailto:", false)]
    [InlineData("mailto:?subject=x", false)]
    [InlineData("mailto:not an address", false)]
    [InlineData("mailto:help@dunmorrow.example\r\nBcc: everyone@else.example", false)]
    [InlineData("mailto:help%40dunmorrow.example%0ABcc:x@y.example", false)]
    [InlineData("mailto:@dunmorrow.example", false)]
    [InlineData("mailto:help@localhost", false)]
    [InlineData("https://dunmorrow.example/help", false)]
    [InlineData("file:///etc/passwd", false)]
    public void Only_a_well_formed_mailto_link_reaches_the_mail_program(string link, bool opened)
    {
        using var rig = Start();
        var opener = new RecordingUrlOpener();
        rig.Host.Application.UrlOpener = opener;
        AndroidUtils.DispatchMailto(link);
        Assert.Equal(opened, opener.Opened.Count == 1);
        // A refused link must leave a warning and an accepted one must not, so a link is never
        // dropped silently.
        Assert.Equal(!opened, rig.Log.Messages(LogLevel.Warning).Any(m => m.Contains("not a well-formed mailto: link", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Makes a notification due the given number of seconds from now; a negative number makes it
    /// due already.
    /// </summary>
    private static AndroidNotification Note(int id, string title, double inSeconds) => new()
    {
        notificationId = id,
        title = title,
        tickerText = "Dunmorrow",
        alertBody = "Come back",
        notifyTime = AndroidNotification.TimeOf(DateTime.UtcNow.AddSeconds(inSeconds)),
    };

    [Fact]
    public void Committed_notifications_are_kept_as_json_and_the_list_starts_afresh_only_when_the_manager_took_them()
    {
        using var rig = Start();
        AndroidNotificationBinding.AddNotification(Note(1, "First", 60));
        AndroidNotificationBinding.AddNotification(Note(2, "Second", 120));
        // Only the hand-over to the manager fails, so the commit has to keep both entries for a
        // later try.
        NativeBridge.Fault = (_, member) => member == "setNotification" ? new IOException("storage full") : null;
        AndroidNotificationBinding.CommitNotifications();
        Assert.Equal(2, AndroidNotificationBinding.androidNotifications.Count);   // nothing lost

        NativeBridge.Fault = null;
        AndroidNotificationBinding.CommitNotifications();
        Assert.Empty(AndroidNotificationBinding.androidNotifications);
        var stored = (List<object?>)Json.Parse(File.ReadAllText(rig.PathOf(NotificationStore.FileName)))!;
        var first = (Dictionary<string, object?>)stored[0]!;
        // The keys are sorted before the comparison, so the order in which they were written does
        // not matter.
        Assert.Equal(["alertBody", "notificationId", "notifyTime", "tickerText", "title"], first.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("First", first["title"]);

        AndroidNotificationBinding.AddNotification(Note(2, "Second again", 30));   // the same id replaces
        AndroidNotificationBinding.CommitNotifications();
        // The new entry takes the place of the old id 2. It is due after 30 seconds, before First
        // at 60, yet stands second, so the list is not ordered by due time.
        Assert.Equal(["First", "Second again"], NotificationStore.Pending.Select(n => n.title));

        AndroidNotificationBinding.PurgeNotifications();
        Assert.Empty(NotificationStore.Pending);
        // A purge leaves an empty JSON array on disk instead of deleting the file.
        Assert.Equal("[]", File.ReadAllText(rig.PathOf(NotificationStore.FileName)));
    }

    [Fact]
    public void A_due_notification_shows_as_a_toast_and_leaves_the_store_and_a_later_one_waits()
    {
        using var rig = Start();
        var toast = NotificationToast.Ensure();
        AndroidNotificationBinding.AddNotification(Note(1, "Later", 3600));
        AndroidNotificationBinding.AddNotification(Note(2, "Due", -1));
        AndroidNotificationBinding.CommitNotifications();

        rig.Seconds(1.1);                                   // the store is looked at once a second
        Assert.Equal("Due", toast.showing?.title);
        Assert.Equal(["Later"], NotificationStore.Pending.Select(n => n.title));
        Assert.Contains("NotificationToast: Due", rig.Log.Messages(LogLevel.Info));
        // The extra second leaves time for the toast to slide away after its hold.
        rig.Seconds(NotificationToast.HoldSeconds + 1);     // slid away, nothing else due
        Assert.Null(toast.showing);
    }

    [Fact]
    public void The_toasts_check_once_a_second_with_nothing_due_allocates_nothing()
    {
        using var rig = Start();
        NotificationToast.Ensure();
        AndroidNotificationBinding.AddNotification(Note(1, "Later", 3600));
        AndroidNotificationBinding.CommitNotifications();
        // One look at the store runs before the measuring, so that one-time allocations are not
        // counted.
        rig.Seconds(1.1);
        long fewest = long.MaxValue;
        for (int pass = 0; pass < 3; pass++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.Seconds(1.0);                               // one look at the store each
            // The lowest of three passes counts: a stray allocation in one pass is forgiven, but
            // one made at every look would show in all three. The counter covers this thread only.
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(["Later"], NotificationStore.Pending.Select(n => n.title));
        Assert.Equal(0, fewest);
    }

    [Fact]
    public void A_notification_file_that_cannot_be_read_is_set_aside()
    {
        using var rig = Start();
        File.WriteAllText(rig.PathOf(NotificationStore.FileName), "{ not json");
        // Reading Pending is what loads the file, so the damage is found and the file renamed
        // here.
        Assert.Empty(NotificationStore.Pending);
        Assert.True(File.Exists(rig.PathOf(NotificationStore.FileName + ".bad")));
        Assert.Single(rig.Log.Messages(LogLevel.Warning));
    }

    public sealed class SwipeListener : Behaviour
    {
        public readonly List<string> heard = new();

        /// <summary>
        /// Called by name through the string given to addGestureRecognizer, so renaming the method
        /// means changing that string too.
        /// </summary>
        public void OnSwipe(string direction) => heard.Add(direction);
    }

    [Fact]
    public void Mouse_drags_become_the_swipe_messages_by_name_until_the_recogniser_is_removed()
    {
        using var rig = Start();
        var input = new ScriptedInputSource(1280, 720);
        rig.Host.AddModule(new InputModule(input));
        var listener = ServicesRig.Add<SwipeListener>("SwipeTarget");
        AndroidSwipeBinding.addGestureRecognizer("SwipeTarget", "OnSwipe");

        void Drag(Vector2 from, Vector2 to)
        {
            // Swipe runs first, as part of the argument, and returns the frames the drag needs.
            // The further frames let the recogniser see the release and send its message.
            rig.Frames(1 + input.Swipe(from, to, 6));
            rig.Frames(2);
        }

        Drag(new(640, 200), new(640, 500));                 // up (y grows upward)
        // This drag goes 300 to the left and 20 up, and the larger movement decides the direction.
        Drag(new(900, 400), new(600, 420));                 // left
        Drag(new(640, 400), new(660, 410));                 // too short
        AndroidSwipeBinding.removeGestureRecognizer();
        rig.Frames(1);
        // At 400 long this drag would be heard if the recogniser were still there, so its absence
        // from the list proves the removal.
        Drag(new(640, 500), new(640, 100));

        Assert.Equal(["up", "left"], listener.heard);
        Assert.Null(DesktopSwipeRecognizer.Current);
    }

    [Fact]
    public void The_gamepad_holder_notes_the_connected_gamepads_and_stays_unassigned()
    {
        using var rig = Start();
        var input = new ScriptedInputSource(1280, 720);
        rig.Host.AddModule(new InputModule(input));
        // The pad is connected before the component is added, so it is there to be found at
        // start-up.
        input.ConnectGamepad("Pad One");
        rig.Frames(1);
        var pad = ServicesRig.Add<InputAndroidGamepad>("Gamepad");
        Assert.True(pad.joystickConnected);
        Assert.Contains("Gamepad::Name:: Pad One", rig.Log.Messages(LogLevel.Info));
        Assert.Null(InputAndroidGamepad.instance);

        pad.dpadStateDigital = InputAndroidGamepad.D_PAD_STATE.LEFT;
        Assert.Equal(InputAndroidGamepad.D_PAD_STATE.LEFT, pad.getDpad());
        pad.dpadStateAnalog = InputAndroidGamepad.D_PAD_STATE.UP_RIGHT;
        // The digital state is still LEFT, so this shows that the analog state takes precedence;
        // the check before it shows the digital one used while the analog is untouched.
        Assert.Equal(InputAndroidGamepad.D_PAD_STATE.UP_RIGHT, pad.getDpad());   // the analog one when it says something
    }
}
