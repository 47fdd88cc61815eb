using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Enemies;

public partial class Enemy
{
    public const float KamikazeRadius = 18f;
    public const float KamikazePower = 30f;

    /// <summary>The colliders the bear's own blast reached (grown to the largest blast).</summary>
    private Collider[] kamikazeBuffer = new Collider[BlastOverlap.InitialSize];

    /// <summary>
    /// The bear's own TNT goes off, once per life: on the truck it hurts the truck; the bear dies, and
    /// every bear within 18 m is hit once by a blast of power 30 (the blast's record goes by message to
    /// anything else in range).
    /// </summary>
    public void DoKamikaze()
    {
        var ability = myEnemyAbility;
        if (!EngineObject.IsAlive(ability) || ability!.myItemActivated) return;
        if (reachedTruck && !isDying)
        {
            var truck = Truck.instance;
            int damage = GameParameters.GetScaledDamage(GameParameters.bearTNTDMG, WaveIndex(), GameParameters.bearHealthMultiplier, GameParameters.tntBearAttackMultiplier);
            if (EngineObject.IsAlive(truck)) truck!.TakeDamage(damage);
        }
        PlayDeathSequence(GrenadeType.TNT, false, false, false);

        var blasts = ExplosionManager.instance;
        var effect = EngineObject.IsAlive(blasts) ? blasts!.GetExplosion("TNT") : null;
        var prop = EngineObject.IsAlive(ability.TNT) ? ability.TNT!.transform.position : transform.position;
        var record = new Grenade.ExplosionInfo
        {
            x = prop.X,
            z = prop.Z,
            radius = KamikazeRadius,
            power = KamikazePower,
            radiusPercentExplode = 0.7f,
            radiusPercentSwerveDie = 1f,
            radiusPercentCharLive = 1f,
            explosionId = effect is null ? 0 : effect.GetInstanceID(),
            grenadeType = GrenadeType.TNT,
        };
        enemiesAlreadyHit.Clear();
        int n = BlastOverlap.Collect(transform.position, KamikazeRadius, ref kamikazeBuffer);
        for (int i = 0; i < n; i++)
        {
            var c = kamikazeBuffer[i];
            kamikazeBuffer[i] = null!;
            if (!EngineObject.IsAlive(c)) continue;
            var part = c.GetComponent<EnemyPart>();
            var bear = part is null ? null : part.enemyObject;
            if (!EngineObject.IsAlive(bear))
            {
                c.gameObject.SendMessage("ApplyDamageFromExplosion", record);
                continue;
            }
            if (enemiesAlreadyHit.Contains(bear!)) continue;
            enemiesAlreadyHit.Add(bear!);
            bear!.ApplyDamageFromExplosion(record);
        }
        if (EngineObject.IsAlive(blasts)) blasts!.ExplodeOne(effect, prop, 1.5f, 0f);
        if (EngineObject.IsAlive(ability.TNT)) ability.TNT!.SetActive(false);
        if (EngineObject.IsAlive(myEnemyCharacter)) myEnemyCharacter!.UpdateDamageState(DamageState.TOAST);
        ability.myItemActivated = true;
    }

    private float FuseWait(float burning, string failure)
    {
        try
        {
            return EngineObject.IsAlive(myEnemyCharacter) && myEnemyCharacter!.isBurning ? burning : 1f;
        }
        catch (Exception ex)
        {
            Log.Error(failure + ex.Message);
            return 1f;
        }
    }

    /// <summary>A kamikaze killed away from the truck blows up a second later (half a second when burning).</summary>
    public IEnumerator KamikazeDeathExplosion()
    {
        yield return WaitGame(FuseWait(0.5f, "Error checking burning state: "));
        try
        {
            var ability = myEnemyAbility;
            if (EngineObject.IsAlive(this) && gameObject.activeInHierarchy && isActive && EngineObject.IsAlive(ability) && ability!.kamikaze && !ability.myItemActivated)
                DoKamikaze();
        }
        catch (Exception ex)
        {
            Log.Error("Error in KamikazeDeathExplosion: " + ex.Message);
        }
    }

    /// <summary>A kamikaze on the truck goes off a second later (a quarter of a second when burning).</summary>
    public IEnumerator WaitThenExplode()
    {
        yield return WaitGame(FuseWait(0.25f, "Error checking burning state in WaitThenExplode: "));
        try
        {
            if (EngineObject.IsAlive(this) && gameObject.activeInHierarchy && isActive && !isDying) DoKamikaze();
        }
        catch (Exception ex)
        {
            Log.Error("Error in WaitThenExplode: " + ex.Message);
        }
    }
}
