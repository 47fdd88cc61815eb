using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Enemies;

public partial class Enemy
{
    private static readonly WaitForSeconds SnoreGap = new(0.8f);
    private static readonly WaitForSeconds WrenchTumbleDelay = new(0.2f);
    private static readonly WaitForSeconds WrenchCrashDelay = new(0.8f);
    private static readonly float[] RightSideYaws = [65f, 75f];
    private static readonly float[] LeftSideYaws = [115f, 105f];

    private static float GameSpeed => GameController.timeScale;

    /// <summary>A knocked-out bear turns off the road toward its own side over 0.75 s; returns how long
    /// it swerves before it dies (1.4 to 1.7 s).</summary>
    private float TurnOffTheRoad()
    {
        float yaw = RandomUtil.Rnd(transform.position.Z >= 0f ? RightSideYaws : LeftSideYaws);
        Tweens.RotateLocal(transform, new Vector3(0f, yaw, 0f), 0.75f);
        return EngineRandom.Range(1.4f, 1.7f);
    }

    /// <summary>Keeps the bear at the truck's speed for <paramref name="seconds"/> of game time.</summary>
    private IEnumerator HoldAtTruckSpeed(float seconds)
    {
        while (seconds > 0f)
        {
            speed = GameParameters.truckSpeed;
            yield return null;
            seconds -= Time.deltaTime;
        }
    }

    /// <summary>
    /// A dart put the rider to sleep: it yawns and snores, keeps pace with the truck while it nods off,
    /// and either slumps off its bike (55 %, never with riders, who fall off first) or sleeps on it;
    /// then it turns off the road and dies there with a small blast.
    /// </summary>
    public IEnumerator SleepAndSwerve()
    {
        if (isSwervingOffRoad || swervingOnOil || isDying) yield break;
        bool fallOff = EngineRandom.value < 0.55f && bearStack.Count == 0;
        isSleeping = true;
        StartRoutine("PlaySleepingSounds");
        foreach (var p in sleepParticles)
            if (EngineObject.IsAlive(p)) p.ActivateAndPlay();
        isDying = true;
        isSwervingOffRoad = true;
        var figure = myEnemyCharacter;
        float clip = EngineObject.IsAlive(figure) ? AnimUtil.PlayAnimation(figure!.anim, fallOff ? "hit3" : "hit3_2", true, 1f) : 0f;
        yield return HoldAtTruckSpeed(clip * GameSpeed * (fallOff ? 0.85f : 1f));
        if (fallOff)
        {
            foreach (var p in sleepParticles)
                if (EngineObject.IsAlive(p)) p.Deactivate();
            LoseBearStack(GrenadeType.Darts);
            if (EngineObject.IsAlive(figure)) SlumpOffTheBike(figure!);
        }
        else
        {
            if (EngineObject.IsAlive(figure)) AnimUtil.PlayAnimation(figure!.anim, "sleep", true, 1f);
            foreach (var rider in bearStack)
                if (EngineObject.IsAlive(rider) && EngineObject.IsAlive(rider.anim)) AnimUtil.PlayAnimationAtRandomFrame(rider.anim, RandomUtil.Rnd(anim_flail));
        }
        float wait = TurnOffTheRoad();
        SendToMissions("OnDestroyedWith", GrenadeType.Darts);
        isDying = false;
        SwerveAndDie(GrenadeType.Darts, wait);
        yield return WaitGame(wait);
        SmallBlast();
    }

    /// <summary>The sleeping rider falls off: limp, loose, upright where its body was, and tumbling.</summary>
    private void SlumpOffTheBike(EnemyCharacter figure)
    {
        if (anim_deathPose.Length > 0) AnimUtil.PlayAnimation(figure.anim, RandomUtil.Rnd(anim_deathPose), false, 1f);
        var t = figure.transform;
        t.SetParent(null, true);
        if (EngineObject.IsAlive(figure.partRenderer))
        {
            t.position = figure.partRenderer!.transform.position;
            t.rotation = Quaternion.Identity;
            figure.partRenderer.transform.localRotation = QuaternionExt.Euler(0f, 90f, 90f);
        }
        figure.ApplyTumble();
    }

    /// <summary>A yawn, then a snore every 0.8 s while the bear is in play.</summary>
    public IEnumerator PlaySleepingSounds()
    {
        var sound = SoundManager.instance;
        float yawn = EngineObject.IsAlive(sound) ? sound!.PlaySoundFromResources(sound_bear_yawn, fireScreamAudioSource, true, 1f, true, false, 1f) : 0f;
        yield return WaitGame(yawn + 0.3f);
        while (isActive)
        {
            sound = SoundManager.instance;
            if (EngineObject.IsAlive(sound)) sound!.PlaySoundFromResources(sound_bear_snore, fireScreamAudioSource, true, 1f, true, false, 1f);
            yield return SnoreGap;
        }
    }

    /// <summary>
    /// A plunger stuck to the face: the riders tumble off, the bear staggers blind at the truck's pace,
    /// turns off the road, the plunger springs off and the bear dies with a small blast. A bear in its
    /// jump just dies.
    /// </summary>
    public IEnumerator DoPlungerFaceDeath(Transform plungerTransform)
    {
        if (isSwervingOffRoad || swervingOnOil || isDying) yield break;
        if (isJumping)
        {
            PlayDeathSequence(GrenadeType.Plunger, false, true, false);
            yield break;
        }
        isDying = true;
        isSwervingOffRoad = true;
        LoseBearStack(GrenadeType.Plunger);
        var figure = myEnemyCharacter;
        var plungerBody = EngineObject.IsAlive(plungerTransform) ? plungerTransform.GetComponent<Rigidbody>() : null;
        if (EngineObject.IsAlive(plungerTransform) && EngineObject.IsAlive(figure) && EngineObject.IsAlive(figure!.plungerLocator))
        {
            plungerTransform.SetParent(figure.plungerLocator, false);
            plungerTransform.localRotation = Quaternion.Identity;
            plungerTransform.localPosition = Vector3.Zero;
            if (plungerBody is not null) plungerBody.isKinematic = true;
        }
        float clip = EngineObject.IsAlive(figure) ? AnimUtil.PlayAnimation(figure!.anim, "hit4", true, 1f) : 0f;
        yield return HoldAtTruckSpeed(clip * 0.4f * GameSpeed);
        float wait = TurnOffTheRoad();
        SendToMissions("OnDestroyedWith", GrenadeType.Plunger);
        isDying = false;
        SwerveAndDie(GrenadeType.Plunger, wait);
        yield return HoldAtTruckSpeed(clip * 0.45f * GameSpeed);
        if (EngineObject.IsAlive(plungerTransform))
        {
            plungerTransform.SetParent(null, true);
            if (plungerBody is not null)
            {
                plungerBody.isKinematic = false;
                plungerBody.AddForce(new Vector3(0f, 50f, 0f), ForceMode.Impulse);
            }
        }
        yield return WaitGame(clip * 0.15f * GameSpeed);
        figure = myEnemyCharacter;
        if (EngineObject.IsAlive(figure) && EngineObject.IsAlive(figure!.anim)) AnimUtil.PlayAnimation(figure.anim, RandomUtil.Rnd(anim_flail), true, 1f);
        SmallBlast();
    }

    /// <summary>After a wrench to the head: a cry, the figure tumbles off, and the bike crashes a moment later.</summary>
    public IEnumerator PlayWrenchDeath()
    {
        var sound = SoundManager.instance;
        if (!IsBurning && EngineObject.IsAlive(sound)) sound!.PlaySoundFromResources(sound_hurt, enemyCharacterSounds, true, 1f, true, false, 1f);
        yield return WrenchTumbleDelay;
        var figure = myEnemyCharacter;
        if (EngineObject.IsAlive(figure)) figure!.ApplyTumble(new Vector3(450f, 5f, PickTumble()));
        var truck = TruckTransform();
        if (truck is not null && transform.position.X > truck.position.X - holdingPatternAt) speed = GameParameters.truckSpeed;
        yield return WrenchCrashDelay;
        if (EngineObject.IsAlive(myEnemyVehicle) && !alreadyCrashedBike)
        {
            alreadyCrashedBike = true;
            myEnemyVehicle!.CrashVehicle(0f);
        }
        running = false;
    }

    /// <summary>The oil slick's and the burn's swerve: it has no effect.</summary>
    public IEnumerator SwerveOnNapalm(bool realNapalm)
    {
        yield break;
    }

    private void SmallBlast()
    {
        var blasts = ExplosionManager.instance;
        if (EngineObject.IsAlive(blasts)) blasts!.ExplodeOne(transform.position, "TNT", 1f, 0f);
    }
}
