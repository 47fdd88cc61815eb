using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Weapons;

/// <summary>The electric fence; here its new-run reset.</summary>
public class ElectricFence : Behaviour
{
    public static ElectricFence? instance;

    public bool isActive;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Deactivate() => isActive = false;

    /// <summary>The fence ultimate ends (the truck died).</summary>
    public void DeactivateFromUltimateSystem()
    {
        isActive = false;
        NeighbourCalls.Record("ElectricFence.DeactivateFromUltimateSystem");
    }

    /// <summary>New run: the fence is switched off when there is one.</summary>
    public static void Reset()
    {
        NeighbourCalls.Record("ElectricFence.Reset");
        if (EngineObject.IsAlive(instance)) instance!.Deactivate();
    }
}
