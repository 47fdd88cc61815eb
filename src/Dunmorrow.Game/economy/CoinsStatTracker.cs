using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Economy;

/// <summary>Measures the coins earned per minute of play.</summary>
public class CoinsStatTracker : Behaviour
{
    public static CoinsStatTracker? instance;

    public bool isTracking = true;
    public int trackingsEnded;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Closes the play-time measurement of the run.</summary>
    public void EndTracking()
    {
        isTracking = false;
        trackingsEnded++;
        NeighbourCalls.Record("CoinsStatTracker.EndTracking");
    }
}
