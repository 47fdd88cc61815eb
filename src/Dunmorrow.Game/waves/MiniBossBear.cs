using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Waves;

/// <summary>
/// The giant bear of the mini-boss waves. It comes up behind the truck like every special and stays
/// there, dressed for its world, taunting now and then; meanwhile it runs its approach-and-attack cycle
/// against the truck (see the Approach and Moves parts). Its health shows on the boss bar; its death
/// pays the kill's coins (by the base) and its gems, and is reported.
/// </summary>
public partial class MiniBossBear : GiantBear
{
    public const string HealthKey = "MiniBossHlthParam";
    public static string MINI_BOSS_HEALTH_PARAM = HealthKey;
    public static string MINI_BOSS_TIMES_APPEARED_PARAM = "MiniBossTimesAppearedParam";
    public static string MINI_BOSS_TIMES_HIT_PARAM = "MiniBossTimesHitParam";
    public const string KilledEvent = "MiniBossBearKilled";
    public const string AttackClip = "MiniBossAttack";
    public const string KickupClip = "MiniBossKickup";

    /// <summary>Test switch: the next frame clears it and spawns the mini-boss.</summary>
    public bool spawnMiniBoss;

    protected override void Awake()
    {
        base.Awake();
        hitPoints = startHitPoints = GameParameters.miniBossBearHealth;
    }

    protected override void Start()
    {
        base.Start();
        cachedRigidbody = GetComponent<Rigidbody>();
        RegisterBend();
        AddSpineMixing();
    }

    /// <summary>The giant's look bends with the world like every bear.</summary>
    protected void RegisterBend()
    {
        var truck = Truck.instance;
        var bend = EngineObject.IsAlive(truck) ? truck!.GetComponent<TurningManager>() : null;
        if (bend is not null && EngineObject.IsAlive(bearRenderer)) bend.AddBendyMat(bearRenderer!.sharedMaterial);
    }

    public override void StartAnimations()
    {
        PlayIdle();
        if (gameObject.activeInHierarchy) StartRoutine(TauntRoutine());
    }

    public override void StopAnimations() => AnimUtil.StopAnimations(anim);

    /// <summary>
    /// A new appearance: the cycle is reset, the base spawn runs (the rest follows even when it refuses),
    /// the giant dresses for the world, its counters move on, the cycle starts, and a second taunt routine
    /// joins the one the activation started.
    /// </summary>
    public override void Spawn()
    {
        PreSpawnReset();
        base.Spawn();
        ChooseWorldDressing();
        GetBossOutfit();
        numExtraBears = 0;
        hasGivenRubyReward = false;
        isJumping = false;
        KeychainPrefs.SetInt("numMiniBossBearsSeen", KeychainPrefs.GetInt("numMiniBossBearsSeen", 0) + 1);
        KeychainPrefs.SetInt("lastMiniBossBearsSeenBonusCount", KeychainPrefs.GetInt("lastMiniBossBearsSeenBonusCount", 0) + 1);
        KeychainPrefs.SetInt("lastMiniBossBearDistance", KeychainPrefs.GetInt("lifetimeDistance", 0) + RunDistance());
        timesAppeared++;
        InitializeCycle();
        PlayIdle();
        AddSpineMixing();
        if (gameObject.activeInHierarchy) StartRoutine(TauntRoutine());
    }

    public override void OnActivated() => ShowHealthBar(HealthKey);

    public override bool CanSpawn() => false;

    /// <summary>The lifetime distance grows by the run's; only the boss's copy is called in play.</summary>
    public override void AddDistance() => KeychainPrefs.SetInt("lifetimeDistance", KeychainPrefs.GetInt("lifetimeDistance", 0) + RunDistance());

    /// <summary>Every hit counts; a hit during the first move in or the return from a knock-back puts the
    /// next approach off; then the base's damage, the flinch and the scorch.</summary>
    public override void Hit(int dmg, bool forceCrit)
    {
        timesHit++;
        if (!isAttacking && (isInInitialTransition || isInReturnTransition)) nextApproachTime = Time.time + CooldownDraw();
        base.Hit(dmg, forceCrit);
        PlayDamageAnim();
        ScorchWhenLow();
    }

    /// <summary>The additive flinch, unless it is attacking or in its chest-pounding taunt.</summary>
    public override void PlayDamageAnim()
    {
        if (isAttacking || !EngineObject.IsAlive(anim) || anim!.IsPlaying(TauntClip)) return;
        Flinch(anim);
    }

    internal static void Flinch(Animation anim)
    {
        var state = anim[HitClip];
        if (state is null) return;
        state.blendMode = AnimationBlendMode.Additive;
        state.time = 0f;
        anim.Blend(HitClip, 1f, 0f);
    }

    /// <summary>The death: its cry, the gems once, the fall and a late shake, the kill counted and reported,
    /// the stored bar and counters reset, the cycle cleared.</summary>
    public override void PlayDeathAnimations()
    {
        var sound = SoundManager.instance;
        if (EngineObject.IsAlive(sound))
            sound!.PlaySoundFromResources(soundBearDie, HornSource, false, EngineObject.IsAlive(HornSource) ? HornSource!.volume : 1f, false, false, VoicePitch);
        GiveGemReward(GameParameters.miniBossRubiesRewarded);
        if (EngineObject.IsAlive(anim) && anim![DeathClip] is not null) anim.CrossFade(DeathClip);
        Invoke(nameof(DeathCameraShake), 0.5f);
        KeychainPrefs.SetInt("numMiniBossBearsKilled", KeychainPrefs.GetInt("numMiniBossBearsKilled", 0) + 1);
        StatsTracking.logEvent(KilledEvent, [("TimesAppeared", AppearedBucket(timesAppeared)), ("TimesHit", HitBucket(timesHit))]);
        KeychainPrefs.SetFloat(MINI_BOSS_HEALTH_PARAM, 1f);
        KeychainPrefs.SetInt(MINI_BOSS_TIMES_APPEARED_PARAM, 0);
        KeychainPrefs.SetInt(MINI_BOSS_TIMES_HIT_PARAM, 0);
        CleanUpAtDeath();
    }

    /// <summary>
    /// The taunts of one routine: the first after 2.5 to 3.5 s, then every 8 to 13 s (drawn once). A giant
    /// still waiting for its crossroads counts as in its appearance; the routine ends for good once the
    /// giant is parked, dead or gone.
    /// </summary>
    private IEnumerator TauntRoutine()
    {
        float wait = EngineRandom.Range(2.5f, 3.5f);
        float every = EngineRandom.Range(8f, 13f);
        while (true)
        {
            while (wait > 0f)
            {
                wait -= Time.deltaTime;
                yield return null;
            }
            if (!EngineObject.IsAlive(this) || !gameObject.activeInHierarchy || (!isActive && !isWaiting) || isDead) yield break;
            TauntAnimation();
            wait = every;
        }
    }

    /// <summary>One taunt, unless it is busy with the truck or the next approach is less than 2 s away.</summary>
    public void TauntAnimation()
    {
        if (!isActive || isApproaching || isAttacking || isCloseHovering || Time.time >= nextApproachTime - 2f) return;
        if (!EngineObject.IsAlive(anim) || taunt_animations.Length == 0) return;
        string clip = RandomUtil.Rnd(taunt_animations);
        var state = anim![clip];
        if (state is null) return;
        state.speed = 0.65f;
        state.time = 0f;
        anim.Blend(clip, 100f, 0.3f);
        PlayEntranceSounds();
    }
}
