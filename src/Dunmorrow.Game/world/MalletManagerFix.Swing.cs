using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.World;

public partial class MalletManagerFix
{
    private static readonly WaitForSeconds ReelWait = new(0.3f);

    /// <summary>A tap on the left (true) or right bear button: the bear in that slot, else the one in the
    /// centre, else nothing. Nothing while the game is paused.</summary>
    public void SwingMallet(bool left)
    {
        if (Time.timeScale == 0f) return;
        var enemies = EnemyManager.instance;
        if (!IsAlive(enemies)) return;
        var bear = left ? enemies!.leftBear : enemies!.rightBear;
        if (!IsAlive(bear)) bear = enemies.centerBear;
        if (!IsAlive(bear)) return;
        SwingMalletOnBear(bear!);
    }

    /// <summary>The same for the object of one of a bear's colliders, when that bear stands on the truck
    /// and is not dying. Always answers false.</summary>
    public bool SwingMallet(GameObject enemyObj)
    {
        var collider = IsAlive(enemyObj) ? enemyObj.GetComponent<EnemyCollider>() : null;
        var bear = collider is not null ? collider.enemyObject : null;
        if (IsAlive(bear) && bear!.reachedTruck && !bear.isDying) SwingMalletOnBear(bear);
        return false;
    }

    /// <summary>
    /// A hit on <paramref name="bear"/>: refused (false) for a bear not on the truck, dying or zapped; a
    /// bear with a hit under way takes no second one (true). Otherwise the damage routine starts (the
    /// lightning while the Thor-hammer time runs; a big mallet left loaded after that time goes back to the
    /// ordinary one first) and a free model swings over the bear's head.
    /// </summary>
    public bool SwingMalletOnBear(Enemy bear)
    {
        if (!bear.reachedTruck || bear.isDying || bear.isZapped) return false;
        if (enemiesBeingHit.Contains(bear)) return true;
        enemiesBeingHit.Add(bear);

        if (!usingSpecial) StartRoutine(ApplyEnemyDamage(bear, false));
        else if (!ThorHammerRunning())
        {
            LoadMallet(Mallet.MalletType.Default);
            StartRoutine(ApplyEnemyDamage(bear, false));
        }
        else if (!bear.isDying) StartRoutine(ThorZap(bear));

        if (malletsAvail.Count == 0)
        {
            Log.Warning("No mallet object available, just applying dmg");
            return true;
        }
        var mallet = malletsAvail[0];
        mallet.TurnOn();
        malletsAvail.RemoveAt(0);
        malletsUsed.Add(mallet);
        mallet.SwingMallet(CoinPoint(bear) + topOfEnemyOffset, swingDownTime, swingUpTime);
        return true;
    }

    private static bool ThorHammerRunning()
    {
        var ultimates = UltimateManager.instance;
        return IsAlive(ultimates) && ultimates!.thorMalletActive;
    }

    private static Vector3 CoinPoint(Enemy bear) => IsAlive(bear.coinSpawn) ? bear.coinSpawn!.position : bear.transform.position;

    /// <summary>
    /// One ordinary hit: the critical roll (a kill, with the "Critical!" popup), the bear reels as the
    /// mallet lands, and 0.3 s later the damage of <see cref="MalletDamage"/>. An ordinary hit frees the bear
    /// for the next tap at once; a critical one only once it is dealt.
    /// </summary>
    public IEnumerator ApplyEnemyDamage(Enemy enemy, bool instaKill)
    {
        if (EngineRandom.value <= CritChance)
        {
            instaKill = true;
            var hud = HudDisplay.instance;
            if (IsAlive(hud)) hud!.ShowCriticalPopup(enemy.transform.position + new Vector3(0f, 2f, 0f));
        }
        if (!instaKill) enemiesBeingHit.Remove(enemy);
        enemy.hitsSoFar++;
        for (float left = swingDownTime; left > 0f; left -= Time.deltaTime) yield return null;
        enemy.PlayTruckHitAnimation();
        yield return ReelWait;

        var enemies = EnemyManager.instance;
        int wave = IsAlive(enemies) ? enemies!.currWaveCount : 0;
        var honey = HoneyUpgradeManager.instance;
        float bonus = IsAlive(honey) ? honey!.GetGlobalDamageBonus() : 0f;
        int damage = MalletDamage(enemy.maxHealth, enemy.health, wave, bonus, instaKill);
        // A critical blow pays the bear's full coins: the coins of the bear that was hit.
        enemy.ApplySimpleDamage(GrenadeType.Mallet, damage, true, instaKill ? enemy.maxCoins : 1, false);
        if (IsAlive(enemies)) enemies!.hasMalletedBear = true;
        if (instaKill) enemiesBeingHit.Remove(enemy);
    }

    /// <summary>
    /// The damage of one blow. The share of the bear's maximum health is the mallet's base share plus the
    /// honey damage bonus, 0.03 less for every ten waves (the 0-based <paramref name="wave"/>), never below
    /// the minimum share; it is taken to the nearest point (ties to even) and at least 1. A critical blow,
    /// or one that would leave less than a point, deals the health left + 1: 20 health takes 7, 7, then 7
    /// (3 hits); 50 takes 16 (16.5 to even) four times; 99 takes 33 three times.
    /// </summary>
    public static int MalletDamage(int maxHealth, int health, int wave, float honeyBonus, bool critical)
    {
        float share = honeyBonus + GameParameters.malletDamagePercent - (wave / 10) * 0.03f;
        share = MathF.Max(share, GameParameters.malletDamageMinPercent);
        float raw = MathF.Round(share * maxHealth, MidpointRounding.ToEven);
        int blow = !(raw < 2147483647f) ? int.MaxValue : Math.Max((int)raw, 1);
        long lethal = (long)health + 1;
        if (critical || (long)health - blow < 1) return lethal > int.MaxValue ? int.MaxValue : (int)lethal;
        return blow;
    }

    /// <summary>The big mallet's blow: the bear stops punching, and half a swing later the fence's lightning
    /// kills it. Counts as a mallet kill for the missions and the store key of Thor-hammer kills.</summary>
    public IEnumerator ThorZap(Enemy enemy)
    {
        enemy.thorZapped = true;
        for (float left = swingDownTime * 0.5f; left > 0f; left -= Time.deltaTime) yield return null;
        var fence = ElectricFence.instance;
        if (IsAlive(fence)) fence!.ThorZapBear(enemy);
        Enemy.SendToMissions("OnDestroyedWith", GrenadeType.Mallet);
        var enemies = EnemyManager.instance;
        if (IsAlive(enemies)) enemies!.hasMalletedBear = true;
        enemiesBeingHit.Remove(enemy);
        KeychainPrefs.SetInt(ThorKillsKey, KeychainPrefs.GetInt(ThorKillsKey, 0) + 1);
    }
}
