using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.Weapons;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Waves;

public partial class CoinGoblin
{
    public const float DefaultCleanupSeconds = 3.5f;

    private static readonly WaitForSeconds WreckTagDelay = new(0.1f);

    /// <summary>Reacts to the health after damage (the first argument is not used): coins and breakage
    /// while the special lives, its death once it has none left; the health bar last.</summary>
    public void CheckHitPoints(int dmg, bool forceCrit, bool shouldDropCoins)
    {
        if (hitPoints > 0) SurvivedHit(shouldDropCoins);
        else if (!isDead) Die(forceCrit);
        UpdateHealthUI();
    }

    /// <summary>
    /// The coins of a kill: a roll of <see cref="GameParameters.coinsOnRhinoExplodeRoll"/> (its last,
    /// largest outcome on a forced critical), times the wave number and the coin multiplier (at least
    /// 0.1), rounded half to even; then times the kind's multiplier, rounded again. Wave index 9, a roll
    /// of 25 and a multiplier of 1 make 250; the coin truck's 3 make 750.
    /// </summary>
    public static int KillCoins(int roll, int lastOutcome, bool forceCrit, int waveIndex, float coinMultiplier, float kindMultiplier)
    {
        int baseCoins = forceCrit ? lastOutcome : roll;
        float c = MathF.Round(MathF.Max(coinMultiplier, 0.1f) * Math.Max(waveIndex + 1, 1) * baseCoins, MidpointRounding.ToEven);
        return ToInt(MathF.Round(c * kindMultiplier, MidpointRounding.ToEven));
    }

    /// <summary>The coin multiplier of this special's kind (1 for an object in no slot).</summary>
    public float KindCoinMultiplier()
    {
        if (IsMiniBoss) return GameParameters.coinGoblinMiniMultiplier;
        if (IsCoinTruck) return GameParameters.coinGoblinTruckMultiplier;
        if (IsBoss) return GameParameters.coinGoblinBossMultiplier;
        return 1f;
    }

    /// <summary>
    /// The death: the kill's coins at <see cref="coinSpawn"/>, the kill reported (the coin truck as Rhino,
    /// the boss as Boss, then the driver and every rider still aboard as bears), the combo counted, the
    /// blast, and the wreck routine; off the pursuit grid.
    /// </summary>
    private void Die(bool forceCrit)
    {
        var table = GameParameters.coinsOnRhinoExplodeRoll;
        int roll = table.Roll();
        int last = table.GetLastOutcome();
        var enemies = EnemyManager.instance;
        int wave = EngineObject.IsAlive(enemies) ? enemies!.currWaveCount : 0;
        int baseCoins = forceCrit ? last : roll;
        int total = KillCoins(roll, last, forceCrit, wave, GameParameters.coinMultiplier, KindCoinMultiplier());

        Vector3 at;
        if (EngineObject.IsAlive(coinSpawn)) at = coinSpawn!.position;
        else
        {
            Log.Warning("[COINGOBLIN_DEATH] coinSpawn is NULL! Using myTransform.position instead");
            at = transform.position;
        }
        var hud = HudDisplay.instance;
        if (baseCoins == last && EngineObject.IsAlive(hud)) hud!.ShowCriticalPopup(at + new Vector3(0f, 0.5f, 0f));
        var coins = CoinManager.instance;
        if (EngineObject.IsAlive(coins)) coins!.DropCoinHelper(at, total, CoinManager.DropStyle.Particles, 1f, HornSource, 1.1f);
        else Log.Error("[COINGOBLIN_DEATH] CoinManager.instance is NULL! Cannot drop coins");

        if (IsCoinTruck) Enemy.SendToMissions("OnDestroyed", DestroyedMission.EnemyType.Rhino);
        else if (IsBoss) Enemy.SendToMissions("OnDestroyed", DestroyedMission.EnemyType.Boss);
        if (gameObject.activeInHierarchy) StartRoutine(SendKillMessages(numExtraBears, lastHitWith));

        var controller = GameController.instance;
        if (EngineObject.IsAlive(controller)) controller!.CheckCombo(gameObject);
        if (IsCoinTruck) StatsTracking.logEvent(EscapeEvent, "Killed", "Yes");

        isDead = true;
        var blasts = ExplosionManager.instance;
        if (EngineObject.IsAlive(blasts)) blasts!.ExplodeOne(transform.position, "Cluster", 1.5f, 0f);
        SetHitColliders(false);
        foreach (var dust in DirtParticles)
            if (EngineObject.IsAlive(dust)) dust.Deactivate();
        if (gameObject.activeInHierarchy) StartRoutine(DoExplosion());
        var grid = CollabDiffusion.instance;
        if (EngineObject.IsAlive(grid)) grid!.RemovePursuingAgent(gameObject);
    }

    /// <summary>One kill pair per frame for the driver and each rider still aboard.</summary>
    private static IEnumerator SendKillMessages(int extraBears, GrenadeManager.GrenadeType weapon)
    {
        for (int k = extraBears; k >= 0; k--)
        {
            Enemy.SendToMissions("OnDestroyed", DestroyedMission.EnemyType.Bear);
            Enemy.SendToMissions("OnDestroyedWith", weapon);
            yield return null;
        }
    }

    /// <summary>
    /// The wreck: the shadow goes, the death animations and sounds play, the breakable models fly apart
    /// (the coin truck's vehicle only in its shown variant, and the rest of it sinks out of view), the body
    /// is tagged as wreckage, and after the clean-up time the special is parked.
    /// </summary>
    public IEnumerator DoExplosion()
    {
        if (EngineObject.IsAlive(Shadow))
        {
            Shadow!.enabled = false;
            Shadow.gameObject.SetActive(false);
        }
        PlayDeathAnimations();
        PlayDeathSounds();
        foreach (var exploder in rhinoExploders)
            if (EngineObject.IsAlive(exploder)) exploder.Explode();

        float cleanup = EngineObject.IsAlive(truckExploder) ? truckExploder!.timeBeforeCleanup : DefaultCleanupSeconds;
        if (!IsBoss && !IsMiniBoss && EngineObject.IsAlive(truckExploder)) cleanup = ExplodeShownVariant(truckExploder!);

        yield return WreckTagDelay;
        if (EngineObject.IsAlive(truckMain)) truckMain!.tag = WreckTag;
        float left = cleanup;
        while (left > 0f)
        {
            left -= Time.deltaTime;
            yield return null;
        }
        Deactivate();
    }

    private static int ToInt(float value)
    {
        if (float.IsNaN(value) || value <= 0f) return 0;
        return value >= 2147483647f ? int.MaxValue : (int)value;
    }
}
