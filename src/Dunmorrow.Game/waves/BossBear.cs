using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Waves;

/// <summary>
/// The giant bear of the boss waves. It comes up behind the truck and stays there for the rest of its
/// appearance; it does not attack the truck itself but picks on-foot bears out of the enemy manager's
/// throw pool and tosses them onto the truck, where they take a slot and punch like any bear. While it
/// cannot throw, it taunts. Its health shows on the boss bar; its death pays coins, gems and is
/// reported; at the run's end it banks the run's distance into the lifetime distance.
/// <para>
/// Its repeating taunt and throw calls belong to one appearance: they are cancelled whenever the boss
/// stops (death, parking, a reset), so appearances never pile up calls of their own.
/// </para>
/// </summary>
public partial class BossBear : GiantBear
{
    public const string HealthKey = "BossHlthParam";
    public static string BOSS_HEALTH_PARAM = HealthKey;
    public static string BOSS_TIMES_APPEARED_PARAM = "BossTimesAppearedParam";
    public static string BOSS_TIMES_HIT_PARAM = "BossTimesHitParam";
    public const string KilledEvent = "BossBearKilled";
    public const string TossClip = "giant_teddyToss";

    /// <summary>Test switch: the next frame clears it and spawns the boss.</summary>
    public bool spawnBoss;

    /// <summary>A taunt clip runs.</summary>
    public bool isTaunting;

    protected override void Awake()
    {
        base.Awake();
        hitPoints = startHitPoints = GameParameters.bossBearHealth;
    }

    protected override void Start()
    {
        base.Start();
        var truck = Truck.instance;
        var bend = EngineObject.IsAlive(truck) ? truck!.GetComponent<TurningManager>() : null;
        if (bend is not null && EngineObject.IsAlive(bearRenderer)) bend.AddBendyMat(bearRenderer!.sharedMaterial);
        AddSpineMixing();
    }

    protected override IEnumerable<string> UpperBodyClips()
    {
        foreach (var clip in base.UpperBodyClips()) yield return clip;
        yield return TossClip;
    }

    protected override void Update()
    {
        if (!spawnBoss) return;
        spawnBoss = false;
        Spawn();
    }

    /// <summary>The run cycle, and the repeating taunt (first after 2.5 to 3.5 s, then every 8 to 13 s) and
    /// throw (first after 2 to 10 s, then every 4 to 10 s); the calls of an earlier appearance are gone.</summary>
    public override void StartAnimations()
    {
        PlayIdle();
        CancelRepeatingCalls();
        InvokeRepeating(nameof(TauntAnimation), EngineRandom.Range(2.5f, 3.5f), EngineRandom.Range(8f, 13f));
        InvokeRepeating(nameof(ThrowAnimation), EngineRandom.Range(2f, 10f), EngineRandom.Range(4f, 10f));
    }

    /// <summary>The clips stop, the repeating calls end with them, and a bear still in the hand goes back to its pool.</summary>
    public override void StopAnimations()
    {
        AnimUtil.StopAnimations(anim);
        CancelRepeatingCalls();
        ReturnHeldBear();
    }

    protected override void OnDisable() => CancelRepeatingCalls();

    private void CancelRepeatingCalls()
    {
        CancelInvoke(nameof(TauntAnimation));
        CancelInvoke(nameof(ThrowAnimation));
        CancelInvoke(nameof(EndTaunt));
    }

    /// <summary>
    /// A new appearance: the base spawn (the rest follows even when it refuses), the world's dressing, its
    /// counters, full health and an unscorched look; a taunt cut short last time does not linger.
    /// </summary>
    public override void Spawn()
    {
        base.Spawn();
        ChooseWorldDressing();
        GetBossOutfit();
        numExtraBears = 0;
        hasGivenRubyReward = false;
        isJumping = false;
        isTaunting = false;
        KeychainPrefs.SetInt("numBossBearsSeen", KeychainPrefs.GetInt("numBossBearsSeen", 0) + 1);
        KeychainPrefs.SetInt("lastBossBearDistance", KeychainPrefs.GetInt("lifetimeDistance", 0) + RunDistance());
        hitPoints = startHitPoints;
        timesAppeared = KeychainPrefs.GetInt(BOSS_TIMES_APPEARED_PARAM, 0) + 1;
        timesHit = KeychainPrefs.GetInt(BOSS_TIMES_HIT_PARAM, 0);
        if (hitPoints >= ScorchShare * startHitPoints) ClearScorch();
    }

    public override void OnActivated() => ShowHealthBar(HealthKey);

    /// <summary>The run's distance joins the lifetime distance (the truck's death calls this once).</summary>
    public override void AddDistance() => KeychainPrefs.SetInt("lifetimeDistance", KeychainPrefs.GetInt("lifetimeDistance", 0) + RunDistance());

    /// <summary>
    /// A killing blow while a bear is in the hand first puts that bear back in its pool; then every hit
    /// counts, the base's damage, the flinch and the scorch.
    /// </summary>
    public override void Hit(int dmg, bool forceCrit)
    {
        if (isThrowing && heldEnemy is not null && (long)hitPoints - dmg <= 0) ReturnHeldBear();
        timesHit++;
        base.Hit(dmg, forceCrit);
        PlayDamageAnim();
        ScorchWhenLow();
    }

    public override void PlayDamageAnim()
    {
        if (!EngineObject.IsAlive(anim) || anim!.IsPlaying(TauntClip)) return;
        MiniBossBear.Flinch(anim);
    }

    /// <summary>One taunt, only while the boss cannot throw (no free slot or no bear to throw).</summary>
    public void TauntAnimation()
    {
        if (!isActive || isDead || isJumping || isThrowing || isTaunting) return;
        var enemies = EnemyManager.instance;
        if (EngineObject.IsAlive(enemies) && enemies!.IsTruckZAvailable() && enemies.throwEnemyAvail.Count > 0) return;
        if (!EngineObject.IsAlive(anim) || taunt_animations.Length == 0) return;
        string clip = RandomUtil.Rnd(taunt_animations);
        var state = anim![clip];
        if (state is null) return;
        isTaunting = true;
        state.speed = 0.8f;
        state.time = 0f;
        anim.Blend(clip, 100f, 0.3f);
        PlayEntranceSounds();
        Invoke(nameof(EndTaunt), state.length / 0.8f);
    }

    public void EndTaunt() => isTaunting = false;

    /// <summary>The death: its cry, the gems once, the fall, the kill counted and reported, the stored bar
    /// and counters reset; every pending call ends, then a late camera shake.</summary>
    public override void PlayDeathAnimations()
    {
        var sound = SoundManager.instance;
        if (EngineObject.IsAlive(sound))
            sound!.PlaySoundFromResources(soundBearDie, HornSource, false, EngineObject.IsAlive(HornSource) ? HornSource!.volume : 1f, false, false, VoicePitch);
        GiveGemReward(GameParameters.bossRubiesRewarded);
        ReturnHeldBear();
        if (EngineObject.IsAlive(anim) && anim![DeathClip] is not null) anim.CrossFade(DeathClip);
        KeychainPrefs.SetInt("numBossBearsKilled", KeychainPrefs.GetInt("numBossBearsKilled", 0) + 1);
        StatsTracking.logEvent(KilledEvent, [("TimesAppeared", AppearedBucket(timesAppeared)), ("TimesHit", HitBucket(timesHit))]);
        KeychainPrefs.SetFloat(BOSS_HEALTH_PARAM, 1f);
        KeychainPrefs.SetInt(BOSS_TIMES_APPEARED_PARAM, 0);
        KeychainPrefs.SetInt(BOSS_TIMES_HIT_PARAM, 0);
        CancelInvoke();
        Invoke(nameof(DeathCameraShake), 0.5f);
    }
}
