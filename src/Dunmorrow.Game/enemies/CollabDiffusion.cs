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

    /// <summary>Objects the grid was told to forget, most recent last.</summary>
    public readonly List<GameObject> removedAgents = new();

    /// <summary>The grid forgets an object that chased or was chased (a collected weapon).</summary>
    public void RemovePursuingAgent(GameObject p)
    {
        if (removedAgents.Count >= 64) removedAgents.RemoveAt(0);
        removedAgents.Add(p);
    }

    /// <summary>Forgets every pursuer and clears the scent cells.</summary>
    public void Reset()
    {
        resetCount++;
        NeighbourCalls.Record("CollabDiffusion.Reset");
    }
}
