using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Enemies;

/// <summary>The pursuit grid that steers bears toward the truck.</summary>
public class CollabDiffusion : Behaviour
{
    public static CollabDiffusion? instance;

    /// <summary>How often the grid was cleared for a new run.</summary>
    public int resetCount;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Forgets every pursuer and clears the scent cells.</summary>
    public void Reset()
    {
        resetCount++;
        NeighbourCalls.Record("CollabDiffusion.Reset");
    }
}
