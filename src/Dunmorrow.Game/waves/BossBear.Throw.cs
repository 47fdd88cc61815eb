using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;

namespace Dunmorrow.Game.Waves;

/// <summary>
/// The boss's throw: the toss clip starts when a truck slot is free; at its pick-up event a bear from
/// the throw pool appears in the hand (no collisions, its own layer), at its release event the bear
/// flies onto the truck and takes a slot. A bear is only ever thrown at a free slot: when the slots
/// filled up while it was in the hand, it goes back to its pool instead.
/// </summary>
public partial class BossBear
{
    public const string HeldLayerName = "BossHeld";

    /// <summary>The hand: a held bear is parented here.</summary>
    public Transform? ThrowSpawn;

    private Enemy? heldEnemy;
    private int heldEnemyOriginalLayer = -1;
    private readonly Dictionary<Transform, int> heldEnemyChildOriginalLayers = new();
    private bool isBearBeingHeld;
    private bool isThrowing;

    /// <summary>The figure of a bear in the hand is half as big again.</summary>
    public const float HeldFigureScale = 1.5f;

    public Enemy? HeldEnemy => heldEnemy;
    public bool IsThrowing => isThrowing;
    public bool IsBearBeingHeld => isBearBeingHeld;

    /// <summary>Starts the toss clip when the boss is free to throw, a slot is free and it has the clip.</summary>
    public void ThrowAnimation()
    {
        if (!isActive || isDead || isThrowing) return;
        var enemies = EnemyManager.instance;
        if (!EngineObject.IsAlive(enemies) || !enemies!.IsTruckZAvailable()) return;
        var state = EngineObject.IsAlive(anim) ? anim![TossClip] : null;
        if (state is null) return;
        isThrowing = true;
        state.speed = 0.8f;
        state.time = 0f;
        anim!.Blend(TossClip, 100f, 0.3f);
    }

    /// <summary>The pick-up event: the first bear of the throw pool, fresh and without abilities, sits in the hand.</summary>
    public void SpawnBearInHand()
    {
        var enemies = EnemyManager.instance;
        if (!isActive || isDead || heldEnemy is not null || !EngineObject.IsAlive(enemies) || enemies!.throwEnemyAvail.Count == 0)
        {
            isThrowing = false;
            return;
        }
        try
        {
            var bear = enemies.throwEnemyAvail[0];
            if (!EngineObject.IsAlive(bear) || !EngineObject.IsAlive(bear.myEnemyCharacter) || !EngineObject.IsAlive(bear.myEnemyAbility))
            {
                enemies.throwEnemyAvail.RemoveAt(0);
                isThrowing = false;
                return;
            }
            enemies.throwEnemyAvail.RemoveAt(0);
            enemies.throwEnemyUsed.Add(bear);
            heldEnemy = bear;
            var info = enemies.GetSpawnInfo();
            bear.myEnemyAbility!.Roll(0, true);
            var hand = EngineObject.IsAlive(ThrowSpawn) ? ThrowSpawn! : transform;
            bear.transform.SetParent(hand, true);
            bear.Spawn(hand.position, info, false, true);
            bear.running = false;
            bear.isThrowBear = true;
            bear.isHeldByBossBear = true;
            MoveToHeldLayer(bear);
            bear.ToggleColliders(false);
            foreach (var sleep in bear.sleepParticles)
                if (EngineObject.IsAlive(sleep)) sleep.Deactivate();
            bear.transform.localPosition = Vector3.Zero;
            bear.transform.localRotation = Quaternion.Identity;
            bear.myEnemyCharacter!.transform.localScale = Vector3.One * HeldFigureScale;
            bear.myEnemyCharacter.ChangeHatSize();
            isBearBeingHeld = true;
        }
        catch (Exception ex)
        {
            Log.Error("[BOSS_THROW] Error in SpawnBearInHand: " + ex.Message);
            isThrowing = false;
            heldEnemy = null;
        }
    }

    /// <summary>
    /// The release event: the bear leaves the hand with its layers and colliders back and flies onto the
    /// free slot it is given. With no slot free any more it goes back to its pool: a bear never lands
    /// without a real slot.
    /// </summary>
    public void LetGoOfBear()
    {
        var bear = heldEnemy;
        heldEnemy = null;
        if (bear is null)
        {
            isThrowing = false;
            return;
        }
        try
        {
            if (EngineObject.IsAlive(bear) && EngineObject.IsAlive(bear.gameObject))
            {
                // Out of the hand and back among the manager's bears, where every bear it made lives.
                var manager = EnemyManager.instance;
                bear.transform.SetParent(EngineObject.IsAlive(manager) ? manager!.transform : null, true);
                bear.isHeldByBossBear = false;
                bear.running = true;
                bear.isJumping = true;
                RestoreLayers(bear);
                bear.ToggleColliders(true);
                foreach (var c in bear.GetComponentsInChildren<Collider>(true))
                {
                    if (c.GetComponent<EnemyCollider>() is null) continue;
                    c.enabled = true;
                    c.isTrigger = true;
                }
                var enemies = EnemyManager.instance;
                if (EngineObject.IsAlive(enemies))
                {
                    if (enemies!.IsTruckZAvailable())
                    {
                        bear.truckZ = enemies.GetAvailableTruckZ(bear);
                        bear.StartRoutine("FlyToTruck");
                    }
                    else
                    {
                        UtilScript.Log("BossBear: both truck slots were taken while " + bear.name + " was in the hand; it goes back to its pool");
                        bear.isJumping = false;
                        enemies.PutBackInPool(bear);
                    }
                }
            }
        }
        catch (Exception ex)
        {
            Log.Error("[BOSS_THROW] Error in LetGoOfBear: " + ex.Message);
        }
        isThrowing = false;
        isBearBeingHeld = false;
    }

    /// <summary>
    /// A bear still in the hand when the throw cannot finish (a killing blow, the death, the boss parked)
    /// goes back to its pool, out of play, with its layers back; the hand is empty after.
    /// </summary>
    private void ReturnHeldBear()
    {
        var bear = heldEnemy;
        if (bear is null) return;
        heldEnemy = null;
        isThrowing = false;
        isBearBeingHeld = false;
        try
        {
            if (!EngineObject.IsAlive(bear)) return;
            bear.isHeldByBossBear = false;
            RestoreLayers(bear);
            var enemies = EnemyManager.instance;
            if (EngineObject.IsAlive(enemies))
            {
                bear.transform.SetParent(enemies!.transform, true);
                enemies.PutBackInPool(bear);
            }
            else bear.DeActivate();
        }
        catch (Exception ex)
        {
            Log.Warning("[BOSS_THROW] Error cleaning up held enemy: " + ex.Message);
        }
    }

    /// <summary>The bear and everything below it go on the "BossHeld" layer (when the scene has one), each old layer kept.</summary>
    private void MoveToHeldLayer(Enemy bear)
    {
        heldEnemyOriginalLayer = -1;
        heldEnemyChildOriginalLayers.Clear();
        heldEnemyOriginalLayer = bear.gameObject.layer;
        int held = Layers.NameToLayer(HeldLayerName);
        if (held < 0) return;
        foreach (var t in bear.GetComponentsInChildren<Transform>(true))
        {
            heldEnemyChildOriginalLayers[t] = t.gameObject.layer;
            t.gameObject.layer = held;
        }
    }

    private void RestoreLayers(Enemy bear)
    {
        if (heldEnemyOriginalLayer < 0) return;
        bear.gameObject.layer = heldEnemyOriginalLayer;
        foreach (var (t, layer) in heldEnemyChildOriginalLayers)
            if (EngineObject.IsAlive(t)) t.gameObject.layer = layer;
        heldEnemyOriginalLayer = -1;
        heldEnemyChildOriginalLayers.Clear();
    }
}
