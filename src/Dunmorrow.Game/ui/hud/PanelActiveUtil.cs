using System.Collections;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// Tells the widgets below a panel when that panel is shown or hidden: true at the end of the frame
/// in which its object was enabled, false at once when it is disabled. While a report is pending
/// further changes are not reported.
/// </summary>
public sealed class PanelActiveUtil : Behaviour
{
    private static readonly Action<bool> Nobody = static _ => { };

    /// <summary>Never empty, so it can always be invoked.</summary>
    public Action<bool> observers = Nobody;

    public bool sendingNotification;

    protected override void OnEnable()
    {
        if (sendingNotification) return;
        sendingNotification = true;
        StartRoutine(NotifyAtEndOfFrame());
    }

    protected override void OnDisable()
    {
        if (sendingNotification)
        {
            // The pending report's routine ends with the object; without this no later change would
            // ever be reported.
            sendingNotification = false;
            return;
        }

        sendingNotification = true;
        Notify();
    }

    private IEnumerator NotifyAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        Notify();
    }

    private void Notify()
    {
        sendingNotification = false;
        observers(gameObject.activeSelf);
    }

    /// <summary>Adds the callback (once) to the nearest notifier on the object or above it.</summary>
    public static void AddObserver(GameObject target, Action<bool> observer)
    {
        var util = target.GetComponentInParent<PanelActiveUtil>(true);
        if (util is null)
        {
            Log.Error("Unable to find PanelActiveUtil in parents");
            return;
        }

        util.observers = (util.observers - observer ?? Nobody) + observer;
    }

    /// <summary>Removes the callback from the nearest notifier; nothing when there is none.</summary>
    public static void RemoveObserver(GameObject target, Action<bool> observer)
    {
        var util = target.GetComponentInParent<PanelActiveUtil>(true);
        if (util is not null) util.observers = util.observers - observer ?? Nobody;
    }
}
