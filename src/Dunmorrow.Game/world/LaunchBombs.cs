using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.World;

/// <summary>Swipe-to-throw input; here the new-run reset of the weapon in hand.</summary>
public class LaunchBombs : Behaviour
{
    public static LaunchBombs? instance;

    public int resetCount;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Returns the weapon in hand to its pool (the truck died).</summary>
    public void RemoveWeapon() => NeighbourCalls.Record("LaunchBombs.RemoveWeapon");

    /// <summary>New run: the weapon in hand goes back to its pool and the next one is taken.</summary>
    public void Reset()
    {
        resetCount++;
        NeighbourCalls.Record("LaunchBombs.Reset");
    }
}
