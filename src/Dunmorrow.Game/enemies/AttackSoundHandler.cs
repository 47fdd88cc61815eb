using Dunmorrow.Engine;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Enemies;

/// <summary>
/// On a bear's figure: the punch clip's events land the punch on the truck (with its thud and the
/// truck's sparks on the side the bear stands), the throw clip's make and release the rock. A dying
/// bear, one zapped by the big mallet, and every bear while bear movement is paused do not punch.
/// </summary>
public class AttackSoundHandler : AnimationSoundHandler
{
    public EnemyCharacter? myEnemyCharacter;

    private readonly string[] sound_bear_attack = ["Sounds/Game/SndGame_truck_hit1", "Sounds/Game/SndGame_truck_hit1", "Sounds/Game/SndGame_truck_hit1"];

    private Enemy? Bear => EngineObject.IsAlive(myEnemyCharacter) ? myEnemyCharacter!.enemyObject : null;

    private static bool Stunned(Enemy bear) => bear.isDying || bear.thorZapped;

    public void OnAttackAnimation()
    {
        var manager = EnemyManager.instance;
        if (EngineObject.IsAlive(manager) && manager!.pauseBearMovement) return;
        var bear = Bear;
        if (!EngineObject.IsAlive(bear) || Stunned(bear!)) return;
        PlayOne(sound_bear_attack);
        bear!.AttackFromAnimEvent();
    }

    public void AttackTruckParticle()
    {
        var bear = Bear;
        if (!EngineObject.IsAlive(bear) || Stunned(bear!)) return;
        var truck = Truck.instance;
        if (EngineObject.IsAlive(truck)) truck!.PlayDamageParticles(myEnemyCharacter!.transform.localPosition.X < 0f);
    }

    public void CreateRock()
    {
        if (EngineObject.IsAlive(myEnemyCharacter)) myEnemyCharacter!.SpawnRockInHand();
    }

    public void ThrowRock()
    {
        if (EngineObject.IsAlive(myEnemyCharacter)) myEnemyCharacter!.ThrowRockAtTruck();
    }
}
