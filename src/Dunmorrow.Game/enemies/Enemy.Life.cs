/*
 * Carries a bear through its pooled life, from collecting its parts once to being spawned, reset
 * and put out of play again. Awake caches renderers, colliders and rigidbodies, links the parts
 * back to this bear and ends in DeActivate, so a bear stays hidden until Spawn. Spawn starts from
 * ResetState, then sets up the figure and vehicle, place, speed, riders and finally the seat on
 * the bike, each step relying on flags set by earlier ones. DeActivate undoes the visible and
 * physical part through the lists Awake filled. The knock-out and kamikaze routines read and
 * change the same state, such as isActive and isDying.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Enemies;

public partial class Enemy
{
    /// <summary>
    /// Both scratch lists are shared by all bears and used only within Awake, which clears them
    /// before and after use so that they keep no bear's parts referenced. That works only as long
    /// as one Awake finishes before the next begins.
    /// </summary>
    private static readonly List<EnemyCollider> colliderScratch = new();
    private static readonly List<EnemyVehicle> vehicleScratch = new();

    /// <summary>Health at spawn: bearStartHealth x (1 + m)^(wave index + 1) in single precision, m the
    /// rock thrower's or the regular growth, rounded half to even; 2^31 or more gives int.MaxValue.
    /// Defaults: 24, 29, 35, 41, 50 for waves 1 to 5 (22, 24, 27, 29, 32 for a rock thrower).</summary>
    public static int StartHealthFor(int waveIndex, bool rockThrower)
    {
        int b = GameParameters.bearStartHealth;
        // With a base of 20 and a growth of 0.2, wave index 2 gives 20 x 1.2^3 = 34.56, which
        // rounds to 35. The exponent is one more than the index, so even wave index 0 is already
        // scaled once.
        float m = rockThrower ? GameParameters.rockBearHealthMultiplier : GameParameters.bearHealthMultiplier;
        float h = MathF.Pow(1f + m, waveIndex + 1) * b;
        // The bound is tested before the cast because a float this large does not fit an int.
        // Writing it as a negated "less than" also sends NaN to int.MaxValue, since every
        // comparison with NaN is false.
        if (!(h < 2147483648f)) return int.MaxValue;
        return (int)MathF.Round(h, MidpointRounding.ToEven);
    }

    /// <summary>
    /// Without a live EnemyManager there is no wave to scale by, so the bear gets the plain base
    /// health. A bear with no ability component on it counts as a regular one.
    /// </summary>
    private int WaveScaledStartHealth()
    {
        var manager = EnemyManager.instance;
        if (!EngineObject.IsAlive(manager)) return GameParameters.bearStartHealth;
        var ability = GetComponent<EnemyAbility>();
        return StartHealthFor(manager!.currWaveCount, ability is not null && ability.rockThrower);
    }

    protected override void Awake()
    {
        // The static reference moves to whichever bear woke last; it does not mark a special bear.
        instance = this;
        try
        {
            myTransform = transform;
            origRot = myTransform.localRotation;
            myEnemyCharacter = GetComponentInChildren<EnemyCharacter>(true);
            myEnemyAbility = GetComponentInChildren<EnemyAbility>(true);
            myEnemyVehicle = GetComponentInChildren<EnemyVehicle>(true);
            engineSounds = GetComponent<EngineSounds>();
            // Inactive children are included, so the colliders of bike variants that are switched
            // off also lead back to this bear.
            colliderScratch.Clear();
            gameObject.GetComponentsInChildren(true, colliderScratch);
            foreach (var c in colliderScratch) c.enemyObject = this;
            colliderScratch.Clear();
            // These three lists are filled here once, without the inactive children. Spawn,
            // DeActivate and ToggleColliders work from them, so a part added to the bear later is
            // not switched by those loops.
            allChildRenderers.Clear();
            allChildRenderers.AddRange(GetComponentsInChildren<Renderer>(false));
            allChildColliders.Clear();
            allChildColliders.AddRange(GetComponentsInChildren<Collider>(false));
            allChildRigidbodies.Clear();
            allChildRigidbodies.AddRange(GetComponentsInChildren<Rigidbody>(false));
            bearStack ??= new List<EnemyExtraBikeBear>();
            IgnoreOwnParts();
            Wreckage.KeepWrecksApart();
            // This has to come after the lists are filled, because DeActivate hides and freezes
            // the bear by walking through them.
            DeActivate();
        }
        catch (Exception ex)
        {
            // A failed set-up is logged and not passed on; the bear is still left with a stack
            // list and a transform, which other methods use without a null check.
            Log.Error("Enemy " + name + ": creation failed: " + ex.Message + " " + ex.StackTrace);
            instance ??= this;
            bearStack ??= new List<EnemyExtraBikeBear>();
            myTransform ??= transform;
        }
        // Linking the vehicles stands outside the try block, so they get their owner even when the
        // set-up above failed.
        vehicleScratch.Clear();
        gameObject.GetComponentsInChildren(true, vehicleScratch);
        foreach (var v in vehicleScratch) v.enemyObject = this;
        vehicleScratch.Clear();
    }

    protected override void Start()
    {
        // The overhead health bar ("UI/BearHealthBar" or the template's own), hidden until needed;
        // it comes back to the bear through "SetUnitHUD".
        if (healthbarPrefab is not null) gameObject.AddComponent<UI.Hud.AddUnitHUD>().Init(healthbarPrefab, false);
        else if (useHealthBar) Log.Warning("Enemy " + name + ": a health bar is asked for but the template has none");
        // The bear's own audio source is registered for pausing, which needs a live SoundManager
        // by the time Start runs.
        var sound = SoundManager.instance;
        var own = GetComponent<AudioSource>();
        if (own is not null && EngineObject.IsAlive(sound)) sound!.RegisterSourceForPause(own);
    }

    protected override void OnDestroy()
    {
        // A later bear may have taken over the static reference, so only the bear it still points
        // to clears it.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// Brings a pooled bear to life at <paramref name="loc"/> with wave-scaled health and speed, its
    /// outfit, its vehicle of the current world and, with the stack roll, up to
    /// <c>maxBearsInStack</c> extra riders; <see cref="enemySpawnProg"/> records how far it got.
    /// The bear stays where it is put, however far from the truck.
    /// </summary>
    public void Spawn(Vector3 loc, EnemyManager.SpawnLocInfo spawnInfo, bool playEngineSounds, bool forceNoStack)
    {
        // ResetState goes first because it restores the wreckage and turns all parts on; the steps
        // below then set the values of the new life over it.
        ResetState();
        spawnTime = Time.time;
        // DeActivate raises this number too, so a value remembered during one life no longer
        // matches once the bear has been pooled or spawned again.
        lifeNumber++;
        var switcher = GetComponent<EnemyBikeSwitcher>();
        // The vehicle must be chosen before the set-up and the speed roll, which both work on
        // myEnemyVehicle.
        if (switcher is not null && switcher.activeBike is not null) SetActiveVehicleFrom(switcher.activeBike.bikeObject);
        // This keeps the height asked for, without the lift added below: with loc.Y at 1 and a
        // lift of 3 the bear is placed at 4 while targetPosY stays 1.
        targetPosY = loc.Y;
        // Progress climbs from 0 to 11, so after an exception the last value shows which stage was
        // reached. A crate bear stops at 9, because it takes no hats.
        enemySpawnProg = 0;
        playedJumpSound = false;
        if (EngineObject.IsAlive(shadowMap)) shadowMap!.enabled = true;

        isActive = true;
        foreach (var r in allChildRenderers)
            if (EngineObject.IsAlive(r)) r.enabled = true;
        enemySpawnProg = 1;

        foreach (var c in allChildColliders)
            if (EngineObject.IsAlive(c)) c.enabled = true;
        foreach (var rb in allChildRigidbodies)
            if (EngineObject.IsAlive(rb)) rb.isKinematic = false;
        mySpawnInfo = spawnInfo;
        PlaySounds(playEngineSounds);
        enemySpawnProg = 2;

        SetUpFigureAndVehicle();
        enemySpawnProg = 3;

        target = EngineObject.IsAlive(Truck.instance) ? Truck.instance!.transform : null;
        var position = loc;
        var road = RoadTileManager.instance;
        float lift = EngineObject.IsAlive(road) ? road!.GetCurrentSpawnHeight() : 0f;
        // The lift applies only to bears that start from a side; one with startSide 0 is placed
        // exactly at loc.
        if (lift > 0f && spawnInfo.startSide != 0)
        {
            position.Y = loc.Y + lift;
            spawnedHigh = true;
        }
        transform.position = position;
        running = true;

        distanceToExplosion = 0f;
        isDying = thorZapped = isSleeping = false;
        health = maxHealth = WaveScaledStartHealth();
        hitsSoFar = 0;
        killedWith = Weapons.GrenadeManager.GrenadeType.None;
        enemySpawnProg = 4;

        RollSpeed();
        enemySpawnProg = 5;

        // A pooled bear still carries the flags of its last life, so the approach, jump, swerve
        // and damage flags are all cleared here.
        reachedTruck = isJumping = jumpComplete = isHoldingPattern = isOnFinalApproach = false;
        isSwervingOffRoad = isZapped = isZappedToDeath = turnFinished = didCriticalDamage = false;
        if (EngineObject.IsAlive(myEnemyCharacter)) myEnemyCharacter!.isBurning = false;
        attacksMade = invulnerableHits = 0;
        // BuildStack reads isCarryingCrate to refuse riders and hats, so this must be set before
        // it is called.
        isCarryingCrate = isCrateBear;
        damageFrequencyCurr = waitBeforeAttack;
        timeCloseToTruck = 0f;
        finishedSpawning = true;
        enemySpawnProg = 6;

        var sound = SoundManager.instance;
        if (EngineObject.IsAlive(sound)) sound!.PlaySoundFromResourcesDelayed(sound_tires, enemyCharacterSounds, 0.5f, true, 1f, true);
        startTurnAtOffset = EngineRandom.Range(0f, 0.99999f);
        useZTarget = spawnInfo.targetZ;
        if (spawnInfo.startSide != 0)
        {
            // A side starter faces across the road toward Z = 0: at Z = -12 it gets yaw 0, at Z =
            // 12 yaw 180. It still has to turn, whereas the other case starts at yaw 90, along the
            // road, and is marked as already turned.
            transform.localEulerAngles = new Vector3(0f, position.Z < 0f ? 0f : 180f, 0f);
            alreadyRotatedToTruck = false;
        }
        else
        {
            transform.localEulerAngles = new Vector3(0f, 90f, 0f);
            alreadyRotatedToTruck = true;
        }
        enemySpawnProg = 7;

        framesUntilSpecialIdle = EngineRandom.Range(100, 200);
        // About one bear in ten plays an entrance animation before its run; the routine is started
        // only when the object is active in the hierarchy.
        if (EngineRandom.value < 0.1f && gameObject.activeInHierarchy) StartRoutine(Play1Then2(anim_enter, anim_run, 0.7f));

        BuildStack(forceNoStack);
        // A figure that slumped off its bike in an earlier life has no parent any more. It is
        // brought back under the bear first, so it still belongs to it if the next call finds no
        // mount to seat it on.
        EnsureBearParenting();
        AttachBearToActiveBike();
    }

    /// <summary>Truck speed plus the bear's random extra, between minSpeed and the manager's current top;
    /// a speedy bear 10 more; a crate bear keeps only the minimum over the truck.</summary>
    private void RollSpeed()
    {
        float min = GameParameters.minSpeed;
        var manager = EnemyManager.instance;
        float top = EngineObject.IsAlive(manager) ? manager!.currMaxSpeed : GameParameters.maxSpeed;
        // With a truck speed of 20, a minimum of 2, a top of 10 and a roll of 0.5, the speed is 20
        // + 2 + 4 = 26, or 36 for a speedy bear.
        speed = GameParameters.truckSpeed + min + EngineRandom.value * (top - min);
        if (myEnemyAbility is not null)
        {
            if (myEnemyAbility.speedy) speed += 10f;
            // The scale is written for every bear with an ability, not just tiny ones, so a pooled
            // bear does not keep the half size of an earlier life.
            transform.localScale = Vector3.One * (myEnemyAbility.tiny ? 0.5f : 1f);
        }
        // The rolled speed is stored before the crate case below, so a crate bear's origSpeed
        // keeps the roll while its speed drops to the minimum.
        origSpeed = speed;
        if (isCrateBear)
        {
            speed = GameParameters.truckSpeed + min;
            var crate = EngineObject.IsAlive(myEnemyVehicle) ? myEnemyVehicle!.crateAccessory : null;
            if (EngineObject.IsAlive(crate)) crate!.transform.localScale = Vector3.One * (2f / 3f);
        }
        else if (EngineObject.IsAlive(myEnemyCharacter))
        {
            myEnemyCharacter!.transform.localScale = Vector3.One;
        }
    }

    private void SetUpFigureAndVehicle()
    {
        // An exception here is reported and swallowed, so Spawn carries on with whatever was set
        // up until then.
        try
        {
            var figure = myEnemyCharacter;
            if (EngineObject.IsAlive(figure))
            {
                if (!isCrateBear) figure!.PutOnOutfit();
                figure!.OnSpawn();
                figure.UpdateDamageState(DamageState.HEALTHY);
                // Starting at a random frame keeps bears that spawn together from running in step.
                AnimUtil.PlayAnimationAtRandomFrame(figure.anim, RandomUtil.Rnd(anim_run));
                figure.enemyObject = this;
            }
            var vehicle = myEnemyVehicle;
            if (EngineObject.IsAlive(vehicle))
            {
                vehicle!.OnSpawn();
                if (vehicle.anim is not null) AnimUtil.PlayAnimationAtRandomFrame(vehicle.anim, RandomUtil.Rnd(anim_run));
                vehicle.enemyObject = this;
            }
        }
        catch (Exception ex)
        {
            BearErrorReport.Send(BearErrorReport.Describe(ex), BearErrorReport.NullRefSwitch);
        }
    }

    /// <summary>
    /// Riders and hats have separate try blocks, so a failure while stacking is reported and the
    /// hats are still handed out.
    /// </summary>
    private void BuildStack(bool forceNoStack)
    {
        try
        {
            enemySpawnProg = 8;
            if (bearStack is null)
            {
                BearErrorReport.Send("bearStack was null during Spawn, creating new list", BearErrorReport.NullRefSwitch);
                bearStack = new List<EnemyExtraBikeBear>();
            }
            if (EngineRandom.value < GameParameters.chanceOfBearStack)
            {
                if (isCarryingCrate)
                {
                    enemySpawnProg = 9;
                    return;
                }
                if (!isThrowBear && !forceNoStack)
                {
                    // The upper bound is exclusive, hence the + 1: a maximum of 3 gives 1, 2 or 3
                    // riders. The count is only a target, since AddRider adds nothing when the
                    // pool has no bear to give.
                    int count = EngineRandom.Range(1, GameParameters.maxBearsInStack + 1);
                    for (int i = 0; i < count; i++) AddRider();
                }
            }
        }
        catch (Exception ex)
        {
            BearErrorReport.Send(BearErrorReport.Describe(ex) + "/Vector_map error in bear stacking", BearErrorReport.NullRefSwitch);
        }

        try
        {
            enemySpawnProg = 9;
            if (isCarryingCrate) return;
            foreach (var rider in bearStack!)
                if (EngineObject.IsAlive(rider)) rider.GrabHatFromPool();
            enemySpawnProg = 10;
            if (EngineObject.IsAlive(myEnemyCharacter)) myEnemyCharacter!.GrabHatFromPool();
            enemySpawnProg = 11;
        }
        catch (Exception ex)
        {
            BearErrorReport.Send("Error in hat grabbing: " + ex.Message + " /Stack:" + ex.StackTrace, BearErrorReport.NullRefSwitch);
        }
    }

    private void AddRider()
    {
        EnemyExtraBikeBear? rider;
        try
        {
            var pool = HatPool.instance;
            rider = EngineObject.IsAlive(pool) ? pool!.GetExtraBear() : null;
        }
        catch (Exception ex)
        {
            BearErrorReport.Send("Error getting bear from HatPool: " + ex.Message + " /Stack:" + ex.StackTrace, BearErrorReport.NullRefSwitch);
            return;
        }
        if (rider is null) return;
        try
        {
            // Each rider sits on the last one in the list, and the first on the bear's own figure,
            // so list order is the order from bottom to top.
            EnemyCharacter below = bearStack.Count > 0 ? bearStack[^1] : myEnemyCharacter!;
            rider.Activate(below);
            // The rider joins the list only after Activate succeeds, so one that throws there
            // never becomes the seat for the next.
            bearStack.Add(rider);
            AnimUtil.PlayAnimationAtRandomFrame(rider.anim, RandomUtil.Rnd(anim_run));
        }
        catch (Exception ex)
        {
            BearErrorReport.Send("Error activating bear in stack: " + ex.Message + " /Stack:" + ex.StackTrace, BearErrorReport.NullRefSwitch);
        }
    }

    /// <summary>Every collider of the bear, the inactive bike variants' included.</summary>
    private readonly List<Collider> ownColliders = new();

    /// <summary>The bear's colliders while it lies dead (see <see cref="Wreckage"/>).</summary>
    private readonly Wreckage wreckage = new();

    /// <summary>The parts of one bear never collide with each other: a dead bear's figure and bike come
    /// loose overlapping, and solid overlapping bodies would fly apart at absurd speeds.</summary>
    private void IgnoreOwnParts()
    {
        // Each pair is visited once, so 4 colliders make 6 calls. Inactive variants are included,
        // and the list is kept because IgnoreRider pairs it with a rider's colliders.
        ownColliders.Clear();
        gameObject.GetComponentsInChildren(true, ownColliders);
        for (int i = 0; i < ownColliders.Count; i++)
            for (int k = i + 1; k < ownColliders.Count; k++) Physics.IgnoreCollision(ownColliders[i], ownColliders[k]);
    }

    /// <summary>A stacked rider and the bear it rides do not collide (or, taken off it, do again).</summary>
    public void IgnoreRider(EnemyExtraBikeBear rider, bool ignore)
    {
        foreach (var mine in ownColliders)
        {
            // The list dates from Awake, so colliders destroyed since then are skipped.
            if (!EngineObject.IsAlive(mine)) continue;
            foreach (var theirs in rider.myColliders)
                if (EngineObject.IsAlive(theirs)) Physics.IgnoreCollision(mine, theirs, ignore);
        }
    }

    /// <summary>Alive again: full wave-scaled health, every collider and renderer under the bear on.</summary>
    public void ResetState()
    {
        isDying = false;
        isActive = true;
        wreckage.Restore();
        // Health is worked out anew from the current wave, so a bear reused in a later wave comes
        // back stronger.
        health = maxHealth = WaveScaledStartHealth();
        // Every spawn of every bear comes here: the lists are kept for the next one.
        gameObject.GetComponentsInChildren(true, revivedColliders);
        // Unlike the cached lists, this search covers inactive children, so a bike variant
        // switched on later already has its colliders enabled.
        foreach (var c in revivedColliders) c.enabled = true;
        revivedColliders.Clear();
        gameObject.GetComponentsInChildren(true, revivedRenderers);
        foreach (var r in revivedRenderers) r.enabled = true;
        revivedRenderers.Clear();
    }

    private readonly List<Collider> revivedColliders = new();
    private readonly List<Renderer> revivedRenderers = new();

    /// <summary>The pooled state: out of play, hidden, without collisions, kinematic.</summary>
    public void DeActivate()
    {
        // The game object itself is not switched off here, so running routines have to notice the
        // end through isActive, as the snoring loop in PlaySleepingSounds does.
        isHoldingPattern = isOnFinalApproach = isHoldingPatternTimeTracked = isAvoiding = isSmoothAvoiding = false;
        stuckRecoveryAttempts = 0;
        lastPositionTime = 0f;
        lastPosition = null;
        cleanupStarted = false;
        deathTime = 0f;
        running = false;
        currentDiffusionTarget = Vector3.Zero;
        isActive = false;
        lifeNumber++;
        foreach (var r in allChildRenderers)
            if (EngineObject.IsAlive(r)) r.enabled = false;
        foreach (var c in allChildColliders)
            if (EngineObject.IsAlive(c)) c.enabled = false;
        // Kinematic bodies are not moved by forces or gravity, so the hidden bear stays put until
        // Spawn releases them.
        foreach (var rb in allChildRigidbodies)
            if (EngineObject.IsAlive(rb)) rb.isKinematic = true;
    }

    public void ToggleColliders(bool toggle)
    {
        // The head collider is switched by name, whether or not the cached list holds it.
        if (EngineObject.IsAlive(headCollider)) headCollider!.enabled = toggle;
        foreach (var c in allChildColliders)
            if (EngineObject.IsAlive(c)) c.enabled = toggle;
    }

    /// <summary>A rock thrower's place behind the truck: 16 m, give or take 6.</summary>
    public void InitializeRockThrowerHoverDistance() => rockThrowerHoverDistance = 16f + EngineRandom.Range(-6f, 6f);

    /// <summary>
    /// Returns the last value rolled by InitializeRockThrowerHoverDistance, which lies between 10
    /// and 22 m; reading it does not roll again.
    /// </summary>
    public float GetRockThrowerHoverDistance() => rockThrowerHoverDistance;

    /// <summary>The bike is rolling: not dying, holding, on the truck or paused by the menus.</summary>
    public bool IsVehicleMoving()
    {
        if (isDying || isHoldingPattern || reachedTruck) return false;
        var manager = EnemyManager.instance;
        // Without a live manager nothing can pause the bears, so the bike counts as moving.
        return !(EngineObject.IsAlive(manager) && manager!.pauseBearMovement);
    }

    public void PlaySounds(bool playEngineSounds)
    {
        var sound = SoundManager.instance;
        // Nothing starts when sound is turned off. StopSounds makes no such check, so it also
        // silences a bear after the setting has changed.
        if (!playEngineSounds || !EngineObject.IsAlive(sound) || !sound!.SoundEnabled()) return;
        if (EngineObject.IsAlive(engineSounds)) engineSounds!.Activate();
        else GetComponent<AudioSource>()?.Play();
    }

    public void StopSounds()
    {
        if (EngineObject.IsAlive(engineSounds)) engineSounds!.Deactivate();
        else GetComponent<AudioSource>()?.Stop();
    }

    /// <summary>The vehicle inside the given bike object becomes this bear's.</summary>
    public void SetActiveVehicleFrom(GameObject? activeBikeRoot)
    {
        if (!EngineObject.IsAlive(activeBikeRoot)) return;
        var vehicle = activeBikeRoot!.GetComponentInChildren<EnemyVehicle>(true);
        // When the bike object holds no vehicle, the bear keeps the one it had.
        if (vehicle is null) return;
        myEnemyVehicle = vehicle;
        vehicle.enemyObject = this;
    }

    /// <summary>Puts the figure back under the bear (keeping its world pose) when it was left elsewhere.</summary>
    public void EnsureBearParenting()
    {
        if (!EngineObject.IsAlive(myEnemyCharacter)) return;
        var t = myEnemyCharacter!.transform;
        if (t.parent != transform) t.SetParent(transform, true);
    }

    /// <summary>Seats the figure on the active bike: 0.65 below the mount point, upright, unit scale.</summary>
    public void AttachBearToActiveBike()
    {
        var switcher = GetComponent<EnemyBikeSwitcher>();
        if (!EngineObject.IsAlive(myEnemyCharacter) || !EngineObject.IsAlive(myEnemyVehicle) || switcher is null) return;
        var mount = switcher.GetActiveMount();
        if (!EngineObject.IsAlive(mount)) return;
        var t = myEnemyCharacter!.transform;
        // The old world pose is dropped on purpose, as the three local values below define the
        // seat completely.
        t.SetParent(mount, false);
        t.localPosition = new Vector3(0f, -0.65f, 0f);
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
    }

    /// <summary>The health-bar builder's answer: the bar object and its slider.</summary>
    public void SetUnitHUD(GameObject unitHUD)
    {
        myUnitHUD = unitHUD;
        // A missing bar object also clears the slider, and CleanUpUI then has nothing to hide.
        healthBar = EngineObject.IsAlive(unitHUD) ? unitHUD.GetComponentInChildren<UISlider>(true) : null;
    }

    /// <summary>Hides the health bar before pooling.</summary>
    public void CleanUpUI()
    {
        if (!EngineObject.IsAlive(healthBar)) return;
        // The bar is only hidden; both references stay, so it can be shown again in the bear's
        // next life.
        if (EngineObject.IsAlive(myUnitHUD)) myUnitHUD!.SetActive(false);
    }
}
