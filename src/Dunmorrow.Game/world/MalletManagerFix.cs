using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.World;

/// <summary>The mallet; here its new-run reset.</summary>
public class MalletManagerFix : Behaviour
{
    public static MalletManagerFix? instance;

    public int resetCount;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Loads the default mallet again (the truck died or the big mallet's time is over).</summary>
    public void UseDefaultMallet() => NeighbourCalls.Record("MalletManagerFix.UseDefaultMallet");

    /// <summary>New run: when the manager exists the default mallet is loaded again.</summary>
    public static void Reset()
    {
        NeighbourCalls.Record("MalletManagerFix.Reset");
        if (EngineObject.IsAlive(instance)) instance!.resetCount++;
    }
}
