using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Weapons;

/// <summary>The current weapon and the weapon pools; here the new-run reset.</summary>
public class GrenadeManager : Behaviour
{
    public static GrenadeManager? instance;

    public int resetCount;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Collects every weapon object that is out of its pool.</summary>
    public void Reset()
    {
        resetCount++;
        NeighbourCalls.Record("GrenadeManager.Reset");
    }
}
