using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.Online.Native;
using Dunmorrow.Game.Online.Offers;

namespace Dunmorrow.Game.Content.Dev;

/// <summary>
/// Developer keys for the online services that play calls on only now and then: F9 throws and
/// catches an error in the run and reports it with a scene reload, as the bear code does with its
/// caught failures (the run resumes on the pause screen after the reload); F7 starts the offer wall
/// (which nothing in the game starts) and opens it; F6 hands a notification to the notification
/// manager, due a few seconds later. DUNMORROW_DEV_OFFERWALL (any value) opens the wall at start and
/// DUNMORROW_DEV_NOTIFY (seconds) schedules a notification at start.
/// </summary>
public sealed class DevOnlineAids : Behaviour
{
    public const KeyCode ForceErrorKey = KeyCode.F9;
    public const KeyCode OfferWallKey = KeyCode.F7;
    public const KeyCode NotifyKey = KeyCode.F6;
    public const string OfferWallVariable = "DUNMORROW_DEV_OFFERWALL";
    public const string NotifyVariable = "DUNMORROW_DEV_NOTIFY";

    public bool openWallAtStart;
    public float notifyAtStart = -1f;

    private static int notificationsMade;

    protected override void Start()
    {
        if (openWallAtStart) OpenOfferWall();
        if (notifyAtStart >= 0f) ScheduleNotification(notifyAtStart);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(ForceErrorKey)) ForceCaughtError();
        if (Input.GetKeyDown(OfferWallKey)) OpenOfferWall();
        if (Input.GetKeyDown(NotifyKey)) ScheduleNotification(3f);
    }

    /// <summary>A real exception, caught where it happens and reported with a reload.</summary>
    public static void ForceCaughtError()
    {
        try
        {
            throw new InvalidOperationException("a forced error (developer key " + ForceErrorKey + ")");
        }
        catch (InvalidOperationException ex)
        {
            Log.Warning("DevOnlineAids: caught " + ex.Message + "; reporting it with a reload");
            var reporter = PushError.instance;
            if (IsAlive(reporter)) reporter!.PushErrorMessage("Developer test error: " + ex.Message + " /Stack:" + ex.StackTrace, true);
            else Log.Warning("DevOnlineAids: no error reporter in this scene");
        }
    }

    /// <summary>The wall's object by its message name, started once, then asked to show the wall.</summary>
    public static MultiWallAndroid OpenOfferWall()
    {
        var go = GameObject.Find(MultiWallAndroid.GAMEOBJECT_NAME) ?? new GameObject(MultiWallAndroid.GAMEOBJECT_NAME);
        var wall = go.GetComponent<MultiWallAndroid>() ?? go.AddComponent<MultiWallAndroid>();
        wall.Initialize();
        if (!wall.initialized) Log.Warning("DevOnlineAids: the offer wall did not start (no internet, or its plug-in is missing)");
        wall.ShowOfferwall();
        return wall;
    }

    /// <summary>One notification, due <paramref name="seconds"/> from now, through the notification binding.</summary>
    public static void ScheduleNotification(float seconds)
    {
        notificationsMade++;
        AndroidNotificationBinding.AddNotification(new AndroidNotification
        {
            notificationId = 9000 + notificationsMade,
            title = "The bears are back",
            tickerText = "Dunmorrow",
            alertBody = "Your truck is fuelled and the road is waiting. Hold them off for one more wave!",
            notifyTime = AndroidNotification.TimeOf(DateTime.UtcNow.AddSeconds(seconds)),
        });
        AndroidNotificationBinding.CommitNotifications();
        Log.Info("DevOnlineAids: a notification is due in " + seconds.ToString(CultureInfo.InvariantCulture) + " s");
    }

    public static DevOnlineAids Create(Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        var aids = new GameObject("DevOnlineAids").AddComponent<DevOnlineAids>();
        aids.openWallAtStart = !string.IsNullOrEmpty(read(OfferWallVariable));
        if (float.TryParse(read(NotifyVariable), NumberStyles.Float, CultureInfo.InvariantCulture, out float at) && float.IsFinite(at) && at >= 0f) aids.notifyAtStart = at;
        return aids;
    }
}
