/*
 * Delivers the ad service's callbacks apart from the calls that cause them. Queue appends a record
 * to pending, and Tick ends with RaisePending, which moves the records to raising and fires the
 * matching event on Interstitial or Rewarded. Guard serves the initialisation callback, which Tick
 * runs directly instead of queueing.
 */
namespace Dunmorrow.Engine;

public sealed partial class LocalAdService
{
    private enum PendingKind { Loaded, LoadFailed, Displayed, Clicked, RevenuePaid, Reward, Hidden, DisplayFailed }

    /// <summary>
    /// Text holds the error of a failure or the label of a reward and is null otherwise; Amount
    /// matters only for Reward.
    /// </summary>
    private readonly record struct Pending(AdKind Kind, PendingKind What, string Unit, string? Text, int Amount);

    private void Queue(AdKind kind, PendingKind what, string unit, string? text, int amount = 0) => pending.Add(new Pending(kind, what, unit, text, amount));

    /// <summary>Raises what is queued, in order. A handler may load or show again: what that queues waits
    /// for the next frame, as a network's answer would. One failing handler does not stop the others.</summary>
    private void RaisePending()
    {
        if (pending.Count == 0) return;
        // The records are copied out and pending emptied before any handler runs, because a
        // handler that calls Load or Show may add to pending, and adding to a list while foreach
        // walks it throws.
        raising.Clear();
        raising.AddRange(pending);
        pending.Clear();
        foreach (var p in raising)
        {
            var events = p.Kind == AdKind.Interstitial ? Interstitial : Rewarded;
            try
            {
                switch (p.What)
                {
                    case PendingKind.Loaded: events.RaiseLoaded(p.Unit); break;
                    case PendingKind.LoadFailed: events.RaiseLoadFailed(p.Unit, p.Text ?? ""); break;
                    case PendingKind.Displayed: events.RaiseDisplayed(p.Unit); break;
                    case PendingKind.Clicked: events.RaiseClicked(p.Unit); break;
                    case PendingKind.RevenuePaid: events.RaiseRevenuePaid(p.Unit); break;
                    case PendingKind.Reward: events.RaiseReceivedReward(p.Unit, p.Text ?? "", p.Amount); break;
                    case PendingKind.Hidden: events.RaiseHidden(p.Unit); break;
                    case PendingKind.DisplayFailed: events.RaiseDisplayFailed(p.Unit, p.Text ?? ""); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "LocalAdService: " + p.What + " handler of " + p.Unit);
            }
        }
        raising.Clear();
    }

    /// <summary>
    /// A null action does nothing. An exception is logged here so that Tick still goes on to the
    /// loads and the advert.
    /// </summary>
    private static void Guard(Action? action, string what)
    {
        try
        {
            action?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "LocalAdService: " + what + " handler");
        }
    }
}
