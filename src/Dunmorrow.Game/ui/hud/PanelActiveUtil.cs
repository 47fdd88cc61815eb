using System.Collections;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// Tells observers when its panel is shown (at the end of that frame, once the panel has laid out) or
/// hidden (at once). While a notification is pending, further shows and hides are not reported.
/// A panel hidden in the same frame it was shown loses the pending report of the show (its routine
/// ends with the panel), so the hide is reported instead and later changes are reported again.
/// </summary>
public class PanelActiveUtil : Behaviour
{
    private static readonly Action<bool> Nothing = static _ => { };

    /// <summary>The observers; starts as a no-op, so invoking it never needs a test.</summary>
    public Action<bool> observers = Nothing;

    /// <summary>A notification is pending or being sent.</summary>
    public bool sendingNotification;

    private Routine? pending;

    /// <summary>Adds the callback to the nearest notifier on the object or its ancestors, once.</summary>
    public static void AddObserver(GameObject obj, Action<bool> callback)
    {
        var util = obj.GetComponentInParent<PanelActiveUtil>(true);
        if (util is null)
        {
            Log.Error("Unable to find PanelActiveUtil in parents");
            return;
        }
        util.observers = (util.observers - callback ?? Nothing) + callback;
    }

    public static void RemoveObserver(GameObject obj, Action<bool> callback)
    {
        var util = obj.GetComponentInParent<PanelActiveUtil>(true);
        if (util is not null) util.observers = util.observers - callback ?? Nothing;
    }

    protected override void OnEnable()
    {
        if (sendingNotification) return;
        sendingNotification = true;
        pending = StartRoutine(NotifyAtEndOfFrame());
    }

    protected override void OnDisable()
    {
        if (sendingNotification)
        {
            if (pending is null) return; // being sent right now
            // Shown and hidden in one frame: the show's report will never come.
            StopRoutine(pending);
            pending = null;
        }
        sendingNotification = true;
        Notify(false);
    }

    private IEnumerator NotifyAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        pending = null;
        Notify(isActiveAndEnabled);
    }

    private void Notify(bool visible)
    {
        sendingNotification = false;
        (observers ?? Nothing)(visible);
    }
}
