using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Enemies;

public partial class Enemy
{
    private static readonly WaitForSeconds ShortSwerveStep = new(0.1f);
    private static readonly WaitForSeconds SwerveDieBeat = new(0.2f);

    public void Kill(GrenadeType type) => Kill(type, true, "");

    /// <summary>
    /// The one point where a bear becomes dead, once per life: what health it had left charges the
    /// ultimate meter; it stops, drops off the tailgate if it hung there, gives up its rock, its grid
    /// place and its slot, takes the burnt look when <paramref name="exploded"/>, stops every routine and
    /// lets go of its figure; its riders are knocked off. A kamikaze that dies away from the truck blows
    /// up a moment later. The dead-bear safety check starts after the routines were stopped.
    /// </summary>
    public void Kill(GrenadeType type, bool exploded, string animToPlay)
    {
        if (isDying || isHeldByBossBear) return;
        var ultimates = UltimateManager.instance;
        if (EngineObject.IsAlive(ultimates) && !IsUltimateDamageType(type))
        {
            try
            {
                ultimates!.AddDamage(health);
            }
            catch (Exception ex)
            {
                Log.Warning("Error tracking ultimate kill damage: " + ex.Message);
            }
        }
        running = false;
        isDying = true;
        isJumping = false;
        killedWith = type;
        DropOffTailGate();
        deathTime = Time.time;
        wreckage.Wreck(ownColliders);
        var figure = myEnemyCharacter;
        if (EngineObject.IsAlive(figure))
        {
            figure!.CancelInvoke("ThrowAnimation");
            figure.CleanupRock();
            figure.UntriggerColliders();
        }
        RemoveEnemyFromWave();
        if (exploded)
        {
            if (EngineObject.IsAlive(figure)) figure!.UpdateDamageState(DamageState.TOAST);
            if (EngineObject.IsAlive(myEnemyVehicle)) myEnemyVehicle!.UpdateDamageState(DamageState.TOAST);
        }
        if (EngineObject.IsAlive(healthBar)) healthBar!.value = 0f;
        StopAllRoutines();
        fireScreams = null;
        StartDeadBearSafetyCheck();
        if (gameObject.activeInHierarchy)
        {
            if (IsKamikaze && !myEnemyAbility!.myItemActivated && !reachedTruck) StartRoutine(KamikazeDeathExplosion());
            StartRoutine(UnparentCharacter(exploded ? 0.1f : 1.5f, false));
        }
        if (!exploded && EngineObject.IsAlive(figure))
        {
            AnimUtil.PlayAnimationAtRandomFrame(figure!.anim, string.IsNullOrEmpty(animToPlay) ? RandomUtil.Rnd(anim_death) : animToPlay);
            var sound = SoundManager.instance;
            if (!figure.isBurning && EngineObject.IsAlive(sound)) sound!.PlaySoundFromResources(sound_death, enemyCharacterSounds, true, 1f, true, false, 1f);
        }
        foreach (var rider in bearStack)
            if (EngineObject.IsAlive(rider) && rider.gameObject.activeSelf) rider.KnockOff();

        var enemies = EnemyManager.instance;
        if (EngineObject.IsAlive(enemies)) enemies!.bearsKilled++;
        Content.Scenes.RunSummary.BearsKilled++;
    }

    /// <summary>A bear left hanging on the tailgate (a jump finished by force) falls off it.</summary>
    private void DropOffTailGate()
    {
        var truck = Truck.instance;
        var gate = EngineObject.IsAlive(truck) ? truck!.tailGate : null;
        if (!EngineObject.IsAlive(gate) || !transform.IsChildOf(gate!)) return;
        Log.Info("Enemy " + name + " died on the tailgate; it falls off");
        transform.SetParent(null, true);
        if (EngineObject.IsAlive(myEnemyCharacter)) myEnemyCharacter!.StopJump();
        foreach (var rb in allChildRigidbodies)
        {
            if (!EngineObject.IsAlive(rb)) continue;
            rb.isKinematic = false;
            rb.useGravity = true;
        }
    }

    /// <summary>The bear leaves the wave: the pursuit grid forgets it and a held truck slot is given back.</summary>
    public void RemoveEnemyFromWave()
    {
        LeaveGrid();
        isDying = true;
        if ((reachedTruck || isOnFinalApproach) && truckZ < 1000f)
        {
            var manager = EnemyManager.instance;
            if (EngineObject.IsAlive(manager)) manager!.ReleaseTruckZ(this);
            truckZ = 1001f;
        }
    }

    /// <summary>
    /// The death with its show: coins (always when asked, else only for a burning bear), the figure
    /// tumbles off, the kill, and, unless the bear stood on the truck, the bike crashes: a grenade or
    /// cluster kill always blows it up, a bale or rock never does, anything else by the bike's own chance.
    /// </summary>
    public void PlayDeathSequence(GrenadeType type, bool haybaleTrip, bool awardCoins, bool forceCrit)
    {
        if (isDying) return;
        var figure = myEnemyCharacter;
        if (isJumping && EngineObject.IsAlive(figure)) figure!.StopJump();
        if (awardCoins || IsBurning) AwardRandomCoins(forceCrit);
        running = false;
        if (EngineObject.IsAlive(figure))
        {
            figure!.ApplyTumble(new Vector3(450f, 5f, PickTumble()));
            if (!awardCoins && isZappedToDeath) figure.ApplyForce(new Vector3(-800f, 700f, 0f));
        }
        Kill(type, true, "");
        if (jumpComplete) return;
        if (EngineObject.IsAlive(figure)) figure!.transform.SetParent(null, true);
        var vehicle = myEnemyVehicle;
        if (!EngineObject.IsAlive(vehicle) || alreadyCrashedBike) return;
        alreadyCrashedBike = true;
        switch (type)
        {
            case GrenadeType.Grenade or GrenadeType.Cluster or GrenadeType.ClusterSplit: vehicle!.CrashVehicle(1f); break;
            case GrenadeType.Haybale or GrenadeType.FlameBale or GrenadeType.Rock: vehicle!.CrashVehicle(0f); break;
            default: vehicle!.CrashVehicle(); break;
        }
    }

    private float PickTumble() => zTumbleImpulses.Count == 0 ? 0f : zTumbleImpulses[EngineRandom.Range(0, zTumbleImpulses.Count)];

    /// <summary>
    /// A hit the bear survives: a carried crate blows up, the tyres squeal, the bike wobbles, the figure
    /// reels and the top rider falls off. A bear with riders swerves without the figure's reel.
    /// </summary>
    public void SwerveAndLive(GrenadeType type, bool alsoSlowDown)
    {
        if (isDying || isHeldByBossBear) return;
        try
        {
            if (isCarryingCrate || VehicleCrate() is not null) BlowUpCrate(0f);
        }
        catch (Exception ex)
        {
            Log.Error("Error handling crate in SwerveAndLive: " + ex.Message);
        }
        if (bearStack.Count > 0)
        {
            SwerveAndLiveNoHitAnim(type, alsoSlowDown);
            return;
        }
        if (isJumping || isDying || isThrowBear) return;
        SwerveSound("SwerveAndLive");
        SwerveVehicle("SwerveAndLive");
        try
        {
            var figure = myEnemyCharacter;
            float wait = 0f;
            if (EngineObject.IsAlive(figure) && EngineObject.IsAlive(figure!.anim) && anim_gotHit.Length > 0)
                wait = AnimUtil.PlayAnimation(figure.anim, anim_gotHit, true);
            if (gameObject.activeInHierarchy) StartRoutine(SwerveAndLiveRoutine(alsoSlowDown, wait));
        }
        catch (Exception ex)
        {
            Log.Error("Error starting SwerveAndLiveRoutine in SwerveAndLive: " + ex.Message);
        }
        try
        {
            LoseTopBear(type);
        }
        catch (Exception ex)
        {
            Log.Error("Error in LoseTopBear during SwerveAndLive: " + ex.Message);
        }
    }

    /// <summary>The swerve without the figure's reel (a bear with riders, a dart or rock off the bike).</summary>
    public void SwerveAndLiveNoHitAnim(GrenadeType type, bool alsoSlowDown)
    {
        if (!EngineObject.IsAlive(this) || !isActive || isDying || isJumping || isThrowBear) return;
        SwerveSound("SwerveAndLiveNoHitAnim");
        SwerveVehicle("SwerveAndLiveNoHitAnim");
        try
        {
            if (gameObject.activeInHierarchy) StartRoutine(SwerveAndLiveRoutine(alsoSlowDown, 0f));
        }
        catch (Exception ex)
        {
            Log.Error("Error starting SwerveAndLiveRoutine in SwerveAndLiveNoHitAnim: " + ex.Message);
        }
        try
        {
            LoseTopBear(type);
        }
        catch (Exception ex)
        {
            Log.Error("Error in LoseTopBear during SwerveAndLiveNoHitAnim: " + ex.Message);
        }
    }

    private void SwerveSound(string from)
    {
        try
        {
            var sound = SoundManager.instance;
            if (EngineObject.IsAlive(sound)) sound!.PlaySoundFromResources(sound_tires, enemyBikeSounds, true, 1f, true, false, 1f);
        }
        catch (Exception ex)
        {
            Log.Error("Error playing sound in " + from + ": " + ex.Message);
        }
    }

    private void SwerveVehicle(string from)
    {
        try
        {
            var vehicle = myEnemyVehicle;
            if (EngineObject.IsAlive(vehicle) && EngineObject.IsAlive(vehicle!.anim) && vehicle.gameObject.activeInHierarchy)
                vehicle.StartRoutine(AnimUtil.Anim1ThenAnim2(vehicle.anim, anim_swerve, anim_run, 0f));
        }
        catch (Exception ex)
        {
            Log.Error("Error animating vehicle in " + from + ": " + ex.Message);
        }
    }

    /// <summary>
    /// After a swerve the bear rides on: slowed, it drops 2 m/s below its rolled speed (0.5 at least) and
    /// climbs back in ten steps of 0.2 a tenth of a second apart, then has its rolled speed again; the
    /// figure and the bike return to riding once the reel is over.
    /// </summary>
    public IEnumerator SwerveAndLiveRoutine(bool alsoSlowDown, float wait)
    {
        float saved = origSpeed;
        if (alsoSlowDown)
        {
            speed = MathF.Max(origSpeed - 2f, 0.5f);
            for (float climbed = 0f; climbed < 2f - 1e-4f; climbed += 0.2f)
            {
                speed += 0.2f;
                yield return ShortSwerveStep;
                if (Gone || isDying) yield break;
            }
            if (wait > 0f) yield return WaitGame(wait * 0.3f);
        }
        else if (wait > 0f)
        {
            yield return WaitGame(wait * (EngineObject.IsAlive(GameController.instance) ? GameController.timeScale : 1f));
        }
        if (Gone || isDying) yield break;
        try
        {
            if (alsoSlowDown) speed = saved;
            if (reachedTruck || isJumping || isSwervingOffRoad || isThrowBear) yield break;
            var vehicle = myEnemyVehicle;
            if (EngineObject.IsAlive(vehicle) && EngineObject.IsAlive(vehicle!.anim)) AnimUtil.PlayAnimation(vehicle.anim, anim_run, true);
            var figure = myEnemyCharacter;
            if (EngineObject.IsAlive(figure) && EngineObject.IsAlive(figure!.anim)) AnimUtil.PlayAnimation(figure.anim, anim_run, true);
        }
        catch (Exception ex)
        {
            Log.Error("Error in SwerveAndLiveRoutine: " + ex.Message);
            if (alsoSlowDown) speed = saved;
        }
    }

    /// <summary>A swerve that ends in death: a carried crate blows up 2 s later and the bear swerves off.</summary>
    public void SwerveAndDie(GrenadeType type, float wait)
    {
        if (isDying || isHeldByBossBear) return;
        if (VehicleCrate() is not null) BlowUpCrate(2f);
        if (gameObject.activeInHierarchy) StartRoutine(SwerveAndDieRoutine(type, wait));
    }

    /// <summary>
    /// Swerves for <paramref name="wait"/> and dies. Where the terrain is raised or bears may not leave
    /// on the bear's side (spawn origin none, or the other side only) it goes as soon as it is more than
    /// 5 m across the road; then the tyres squeal, the bike wobbles, and after 0.2 s the death.
    /// </summary>
    public IEnumerator SwerveAndDieRoutine(GrenadeType type, float wait)
    {
        var road = RoadTileManager.instance;
        var origin = EngineObject.IsAlive(road) ? road!.GetCurrTerrainSpawnOrigin() : TerrainInfo.SpawnOrigin.NONE;
        float height = EngineObject.IsAlive(road) ? road!.GetCurrentSpawnHeight() : 0f;
        float z = transform.position.Z;
        bool early = height > 0.1f || origin == TerrainInfo.SpawnOrigin.NONE
            || (origin == TerrainInfo.SpawnOrigin.LEFT_ONLY && z > 0f) || (origin == TerrainInfo.SpawnOrigin.RIGHT_ONLY && z <= 0f);
        if (early)
        {
            float left = wait;
            while (left > 0f && MathF.Abs(transform.position.Z) <= 5f)
            {
                yield return null;
                if (Gone || isDying) yield break;
                left -= Time.deltaTime;
            }
        }
        else
        {
            float count = 0f;
            while (count < wait)
            {
                yield return null;
                if (Gone || isDying) yield break;
                count += Time.deltaTime;
            }
        }
        if (Gone || isDying) yield break;
        SwerveSound("SwerveAndDieRoutine");
        var vehicle = myEnemyVehicle;
        if (EngineObject.IsAlive(vehicle) && EngineObject.IsAlive(vehicle!.anim)) AnimUtil.PlayAnimation(vehicle.anim, anim_swerve, true);
        yield return SwerveDieBeat;
        if (Gone || isDying) yield break;
        SetRideHeight();
        PlayDeathSequence(type, false, true, false);
    }

    /// <summary>The bear is put at the height bears ride at (its own without an enemy manager).</summary>
    private void SetRideHeight()
    {
        var manager = EnemyManager.instance;
        if (!EngineObject.IsAlive(manager)) return;
        var p = transform.position;
        transform.position = new Vector3(p.X, manager!.spawnEnemyY, p.Z);
    }

    /// <summary>A bale under the bike trips it: a death with coins, reported to the missions.</summary>
    public void HaybaleTripDeath(GrenadeType grenadeType)
    {
        if (isDying) return;
        if (VehicleCrate() is not null) BlowUpCrate(2f);
        SwerveSound("HaybaleTripDeath");
        var vehicle = myEnemyVehicle;
        if (EngineObject.IsAlive(vehicle) && EngineObject.IsAlive(vehicle!.anim)) AnimUtil.PlayAnimation(vehicle.anim, anim_swerve, true);
        SetRideHeight();
        SendToMissions("OnDestroyedWith", grenadeType);
        PlayDeathSequence(grenadeType, false, true, false);
    }

    /// <summary>After <paramref name="wait"/> the figure lets go of what held it and is put back under the
    /// bear, where it lies where it fell.</summary>
    public IEnumerator UnparentCharacter(float wait, bool crashBikeAtEnd)
    {
        yield return WaitGame(wait);
        var figure = myEnemyCharacter;
        if (!EngineObject.IsAlive(figure)) yield break;
        figure!.transform.SetParent(null, true);
        EnsureBearParenting();
        if (crashBikeAtEnd && EngineObject.IsAlive(myEnemyVehicle)) myEnemyVehicle!.CrashVehicle();
    }

    /// <summary>Waits <paramref name="seconds"/> of game time without making a wait object.</summary>
    private static IEnumerator WaitGame(float seconds)
    {
        while (seconds > 0f)
        {
            yield return null;
            seconds -= Time.deltaTime;
        }
    }
}
