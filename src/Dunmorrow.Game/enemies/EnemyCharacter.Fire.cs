using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Enemies;

public partial class EnemyCharacter
{
    private static readonly WaitForSeconds FireTick = new(0.2f);

    /// <summary>
    /// Fire reached the figure: it starts burning (or, already burning, its burn time is renewed), and
    /// the figure and its riders flail. Bears held by the boss, dying, on the truck or fire-proof do not burn.
    /// </summary>
    public void OnNapalm(BurnNearObjects.BurnData burnData)
    {
        var bear = enemyObject;
        if (EngineObject.IsAlive(bear) && (bear!.isHeldByBossBear || bear.isDying || bear.reachedTruck
            || (EngineObject.IsAlive(bear.myEnemyAbility) && bear.myEnemyAbility!.fireResist)))
        {
            UtilScript.Log("[FIRE_DEBUG] " + name + " does not burn now");
            return;
        }
        burnTime = burnData.BurnTime;
        if (!isBurning && gameObject.activeInHierarchy)
            StartRoutine(FireDamageOverTime(burnData.isNapalm ? GrenadeManager.GrenadeType.Molotov : GrenadeManager.GrenadeType.FlameBale, burnData.DPS));
        burnFromNapalm = burnData.isNapalm;
        var names = Enemy.instance;
        if (anim is null || names is null)
        {
            Log.Warning("[FIRE_SAFETY] Missing anim or Enemy.instance in OnNapalm");
        }
        else
        {
            AnimUtil.PlayAnimationAtRandomFrame(anim, RandomUtil.Rnd(names.anim_flail));
            if (EngineObject.IsAlive(bear))
            {
                foreach (var rider in bear!.bearStack)
                    if (EngineObject.IsAlive(rider) && rider.anim is not null) AnimUtil.PlayAnimationAtRandomFrame(rider.anim, RandomUtil.Rnd(names.anim_flail));
            }
        }
        if (!EngineObject.IsAlive(bear)) Log.Warning("[FIRE_SAFETY] enemyObject is null, cannot start FireScreams");
    }

    /// <summary>
    /// Burning in ticks of 0.2 s: the burn adds up dps x 0.2 a tick and whole points are dealt as they
    /// gather (with 2 a second the first point lands at the third tick). One tick in 300 is a critical
    /// fire hit worth a fresh bear's health.
    /// </summary>
    public IEnumerator FireDamageOverTime(GrenadeManager.GrenadeType type, float dps)
    {
        var bear = enemyObject;
        if (!EngineObject.IsAlive(this) || !EngineObject.IsAlive(bear) || bear!.isHeldByBossBear) yield break;
        burnTime = 5f;
        isBurning = true;
        float cumulative = 0f;
        while (burnTime > 0f)
        {
            if (!EngineObject.IsAlive(this) || !EngineObject.IsAlive(bear)) yield break;
            if (bear!.isDying || bear.reachedTruck || bear.isHeldByBossBear)
            {
                isBurning = false;
                yield break;
            }
            cumulative += dps * 0.2f;
            burnTime -= 0.2f;
            UtilScript.Log("[FIRE_DEBUG] burn tick");
            if (cumulative >= 1f)
            {
                if (EngineRandom.value <= chance)
                {
                    // A fresh bear's health; the display's "Critical!" popup joins once the display has it.
                    bear.ApplyFireDamage(type, GameParameters.bearStartHealth, false, CriticalFireCoins(), true, true);
                }
                else
                {
                    int damage = (int)MathF.Floor(cumulative);
                    bear.ApplyFireDamage(type, damage, false, 0, false, false);
                    cumulative -= damage;
                }
                if (bear.health <= 0)
                {
                    isBurning = false;
                    yield break;
                }
            }
            yield return FireTick;
        }
        isBurning = false;
    }

    /// <summary>The coins of a critical fire hit: none after a coinless coin roll, else the wave's share
    /// of the last roll times ln(coin multiplier), at least 1.</summary>
    public static int CriticalFireCoins()
    {
        int outcome = GameParameters.GetLastCoinDropOutcome();
        if (outcome == 0) return 0;
        var manager = EnemyManager.instance;
        int wave = EngineObject.IsAlive(manager) ? manager!.currWaveCount : 0;
        float value = MathF.Max(1f, MathF.Max(wave + 1, 1) * outcome * MathF.Log(MathF.Max(GameParameters.coinMultiplier, 1f)));
        return (int)MathF.Round(value, MidpointRounding.ToEven);
    }
}
