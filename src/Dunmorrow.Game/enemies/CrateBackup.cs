using Dunmorrow.Engine;

namespace Dunmorrow.Game.Enemies;

/// <summary>
/// A spare hit zone on a sidecar bike: a thrown weapon that strikes it counts as a bullseye on the
/// bike's crate. The vehicle switches it on at each spawn and off before pooling.
/// </summary>
public class CrateBackup : Behaviour
{
    /// <summary>The carrying bear.</summary>
    public Enemy? enemyObj;

    protected override void Awake() => gameObject.SetActive(false);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision?.collider is null || !EnemyCrate.IsThrownWeapon(collision.gameObject)) return;
        if (!EngineObject.IsAlive(enemyObj) || !enemyObj!.isActive) return;
        var crate = enemyObj.myEnemyVehicle?.enemyCrate;
        if (EngineObject.IsAlive(crate)) crate!.HandleDirectHit();
    }
}
