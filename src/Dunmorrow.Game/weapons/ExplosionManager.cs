using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Weapons;

/// <summary>The pools of blast effects; here the new-run reset.</summary>
public class ExplosionManager : Behaviour
{
    public static ExplosionManager? instance;

    public int resetCount;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Takes every handed-out blast object back at once.</summary>
    public void Reset()
    {
        resetCount++;
        NeighbourCalls.Record("ExplosionManager.Reset");
    }
}
