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
    /// Fire reached the figure: it starts burning for the contact's burn time (already burning, the time
    /// left becomes the contact's), the figure and its riders flail and the bear screams. Bears held by
    /// the boss, dying, on the truck or fire-proof do not burn.
    /// </summary>
    public void OnNapalm(BurnNearObjects.BurnData? burnData)
    {
        if (burnData is null)
        {
            Log.Warning("[FIRE_SAFETY] burnData is null in EnemyCharacter.OnNapalm");
            return;
        }
        var bear = enemyObject;
        if (EngineObject.IsAlive(bear) && (bear!.isHeldByBossBear || bear.isDying || bear.reachedTruck
            || (EngineObject.IsAlive(bear.myEnemyAbility) && bear.myEnemyAbility!.fireResist)))
        {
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
        else bear!.StartFireScreams();
    }

    /// <summary>
    /// Burning in ticks of 0.2 s, one at once, while burn time is left (the contact's: a 5 s burn has 26
    /// ticks): the burn adds up dps x 0.2 a tick and whole points are dealt as they gather (with 2.5 a
    /// second a point lands every second tick). One tick in 300 is a critical fire hit worth a fresh
    /// bear's health, with its coins and the "Critical!" popup; it leaves the gathered fraction alone.
    /// </summary>
    public IEnumerator FireDamageOverTime(GrenadeManager.GrenadeType type, float dps)
    {
        var bear = enemyObject;
        if (!EngineObject.IsAlive(this) || !EngineObject.IsAlive(bear) || bear!.isHeldByBossBear) yield break;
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
            if (cumulative >= 1f)
            {
                if (EngineRandom.value <= chance)
                {
                    bear.ApplyFireDamage(type, GameParameters.bearStartHealth, false, CriticalFireCoins(), true, true);
                    var hud = UI.Hud.Hud.instance;
                    if (EngineObject.IsAlive(hud)) hud!.ShowCriticalPopup(transform.position + new System.Numerics.Vector3(0f, 1.5f, 0f));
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

    /// <summary>The coins of a critical fire hit: the critical amount for the last coin roll, which is
    /// none after a coinless roll and never less than that roll pays a normal hit.</summary>
    public static int CriticalFireCoins()
    {
        int outcome = GameParameters.GetLastCoinDropOutcome();
        var manager = EnemyManager.instance;
        int wave = EngineObject.IsAlive(manager) ? manager!.currWaveCount : 0;
        return Enemy.CriticalCoins(outcome, wave, GameParameters.CoinsForRoll(wave, outcome));
    }
}
