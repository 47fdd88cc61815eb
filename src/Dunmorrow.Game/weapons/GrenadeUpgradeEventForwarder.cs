using Dunmorrow.Engine;

namespace Dunmorrow.Game.Weapons;

/// <summary>Passes the mission message "OnDestroyedWith" that reaches its object on to the per-weapon
/// upgrade manager.</summary>
public sealed class GrenadeUpgradeEventForwarder : Behaviour
{
    public GrenadeUpgradeManager? grenadeUpgradeManager;

    protected override void Start() => grenadeUpgradeManager = GrenadeUpgradeManager.instance;

    public void OnDestroyedWith(GrenadeManager.GrenadeType type)
    {
        if (IsAlive(grenadeUpgradeManager)) grenadeUpgradeManager!.BearKilled(type);
    }
}
