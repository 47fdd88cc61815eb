using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Enemies;

/// <summary>
/// On a thrown rock: a bear it touches on its way (other than its thrower) takes 7 damage and the rock
/// stops and falls. Bears that are dying, out of play, jumping or on the truck are not hurt.
/// </summary>
public class RockCollisionHandler : Behaviour
{
    /// <summary>Called when the rock hits a bear collider (besides the thrower's own handling).</summary>
    public Action? onRockHit;

    public Enemy? throwerEnemy;

    /// <summary>The figure that threw it; told when the rock stops.</summary>
    public EnemyCharacter? thrower;

    /// <summary>The template the rock was made from (the rock pool sorts spares by it).</summary>
    public GameObject? template;

    public const int RockHitDamage = 7;

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.collider;
        if (other is null || !(other.CompareTag(ContactTags.Enemy) || other.CompareTag(ContactTags.EnemyVehicle))) return;
        var bear = other.GetComponentInParent<Enemy>(true) ?? other.GetComponent<EnemyCollider>()?.enemyObject;
        if (bear is not null && ReferenceEquals(bear, throwerEnemy)) return;
        if (bear is null || bear.isDying || !bear.isActive)
        {
            Hit();
            return;
        }
        if (bear.isJumping || bear.reachedTruck)
        {
            // Rocks are aimed at the truck, where the boarded bears stand: meeting one is part of play,
            // not a failure, so it is only traced.
            UtilScript.Log("Rock hit enemy " + bear.name + " but enemy is jumping/reached truck, skipping damage");
            Hit();
            return;
        }
        if (!EngineObject.IsAlive(Truck.instance))
        {
            Log.Error("Rock hit enemy " + bear.name + " but critical references are null (transform or Truck.instance), skipping damage");
            Hit();
            return;
        }
        bear.ApplySimpleDamage(GrenadeManager.GrenadeType.Rock, RockHitDamage, false, 0, false);
        bear.PlayHitSound();
        if (bear.health <= 0) Enemy.SendToMissions("OnDestroyedWith", GrenadeManager.GrenadeType.Rock);
        Hit();
    }

    private void Hit()
    {
        if (EngineObject.IsAlive(thrower)) thrower!.OnRockHitSomething(gameObject);
        onRockHit?.Invoke();
    }
}
