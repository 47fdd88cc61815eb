using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Enemies;

public partial class Enemy
{
    /// <summary>The screams of the current burn; a new contact while it runs starts no second one.</summary>
    private Routine? fireScreams;

    /// <summary>Fire reached the bear: it starts burning unless held by the boss, dying, on the truck or fire-proof.</summary>
    public void OnNapalm(BurnNearObjects.BurnData? burnData)
    {
        if (burnData is null)
        {
            Log.Warning("[FIRE_SAFETY] burnData is null in Enemy.OnNapalm");
            return;
        }
        if (isHeldByBossBear || isDying || reachedTruck || (EngineObject.IsAlive(myEnemyAbility) && myEnemyAbility!.fireResist)) return;
        var figure = myEnemyCharacter;
        if (!EngineObject.IsAlive(figure))
        {
            Log.Warning("[FIRE_SAFETY] myEnemyCharacter is null or destroyed in Enemy.OnNapalm");
            return;
        }
        try
        {
            figure!.OnNapalm(burnData);
        }
        catch (Exception ex)
        {
            Log.Error("[FIRE_SAFETY] Error delegating OnNapalm to EnemyCharacter: " + ex.Message);
        }
    }

    /// <summary>The figure caught fire (or was set alight again): the screams start unless this burn's
    /// screams already run, so a bear walking through flames screams with one voice.</summary>
    internal void StartFireScreams()
    {
        if (fireScreams is { IsDone: false } || !gameObject.activeInHierarchy) return;
        fireScreams = StartRoutine("FireScreams");
    }

    /// <summary>
    /// A tick of fire damage, which may kill: the hat may fly off; a fire death starts the death sequence,
    /// whose coins fall because the bear burns (a mallet kill counts as the first mallet hit); a survivor
    /// flinches, or on the truck winces.
    /// </summary>
    public int ApplyFireDamage(GrenadeType type, int dmg, bool fromMallet, int coinsAwarded, bool shouldDropCoins, bool trackUltimate)
    {
        if (isDying || isHeldByBossBear) return health;
        var figure = myEnemyCharacter;
        if (EngineRandom.value < 0.5f && EngineObject.IsAlive(figure)) figure!.DropHat();
        int h = ApplyFireDamageNoDeath(type, dmg, coinsAwarded, shouldDropCoins, true);
        if (h <= 0)
        {
            if (fromMallet)
            {
                if (EngineObject.IsAlive(figure)) AnimUtil.StopAnimations(figure!.anim);
                if (EngineObject.IsAlive(MissionManager.Singleton)) SendToMissions("OnDestroyedWith", GrenadeType.Mallet);
                var manager = EnemyManager.instance;
                if (EngineObject.IsAlive(manager)) manager!.hasMalletedBear = true;
                else Log.Warning("[FIRE_SAFETY] EnemyManager.instance is null in ApplyFireDamage");
            }
            PlayDeathSequence(type, false, false, false);
        }
        else if (!reachedTruck)
        {
            if (!isJumping && !isDying && !isSwervingOffRoad && gameObject.activeInHierarchy)
                StartRoutine(Play1Then2(anim_wrenchHit, anim_run, EngineRandom.Range(0f, 0.2f)));
        }
        else if (EngineObject.IsAlive(figure))
        {
            figure!.UpdateFaceAndRevert(EnemyCharacter.FaceExpression.Hit, 1f);
        }
        return h;
    }

    /// <summary>
    /// Fire damage without the death: a carried crate blows up; a bear not yet burning loses its top
    /// rider (riders never soak up fire); the health drops; a survivor may drop coins and, unless
    /// burning, cries out. Fire damage always charges the ultimate meter.
    /// </summary>
    public int ApplyFireDamageNoDeath(GrenadeType type, int dmg, int coinsAwarded, bool shouldDropCoins, bool trackUltimate)
    {
        if (isHeldByBossBear) return health;
        if (isCarryingCrate) BlowUpCrate(0f);
        bool burning = IsBurning;
        if (!burning) LoseTopBear(type);
        if (dmg < 0) dmg = 0;
        int before = health;
        health = health > dmg ? health - dmg : 0;
        if (health <= 0)
        {
            health = 0;
            if (EngineObject.IsAlive(myEnemyCharacter)) myEnemyCharacter!.UntriggerColliders();
        }
        else
        {
            if (shouldDropCoins)
            {
                if (coinsAwarded <= 0) AwardRandomCoins(false);
                else DropCoins(coinsAwarded, CoinManager.DropStyle.Script, 0.5f);
            }
            if (!burning) PlayHitSound();
        }
        ShowHealth();
        if (trackUltimate) ChargeUltimate(type, Math.Min(dmg, before), dmg);
        return health;
    }

    /// <summary>
    /// Screams while the bear burns: one random scream, then its length and a random part of
    /// <see cref="FireSoundDelay"/>, until the burn is over or the bear dies (at most 1000 screams).
    /// </summary>
    public IEnumerator FireScreams()
    {
        for (int pass = 1; ; pass++)
        {
            if (pass >= 1000)
            {
                Log.Warning("[FIRE_SAFETY] FireScreams reached its safety limit on " + name);
                yield break;
            }
            var sound = SoundManager.instance;
            if (!EngineObject.IsAlive(this) || !EngineObject.IsAlive(sound) || !EngineObject.IsAlive(fireScreamAudioSource) || sound_fire is not { Length: > 0 })
            {
                Log.Warning("[FIRE_SAFETY] FireScreams is missing the bear, the sound manager, its audio source or its clips");
                yield break;
            }
            if (isDying || !IsBurning) yield break;
            float wait;
            try
            {
                float length = sound!.PlaySoundFromResources(sound_fire, fireScreamAudioSource, false, 1f, true, false, 1f);
                wait = (length > 0f ? length : 1f) + EngineRandom.Range(0f, 1f) * FireSoundDelay;
            }
            catch (Exception ex)
            {
                Log.Error("[FIRE_SAFETY] Error playing fire scream sound: " + ex.Message);
                wait = 1f + EngineRandom.Range(0f, 1f) * FireSoundDelay;
            }
            while (wait > 0f)
            {
                wait -= Time.deltaTime;
                yield return null;
            }
        }
    }

    /// <summary>The screams end and the bear stops burning (it jumps or is thrown onto the truck).</summary>
    public void StopFirescreams()
    {
        try
        {
            StopRoutine("FireScreams");
            fireScreams = null;
            if (EngineObject.IsAlive(myEnemyCharacter)) myEnemyCharacter!.isBurning = false;
            else Log.Warning("[FIRE_SAFETY] myEnemyCharacter is null in StopFirescreams");
        }
        catch (Exception ex)
        {
            Log.Error("[FIRE_SAFETY] Error in StopFirescreams: " + ex.Message);
        }
    }

    /// <summary>One scream (the electric fence's zap).</summary>
    public void PlayOneFireScream()
    {
        var sound = SoundManager.instance;
        if (EngineObject.IsAlive(sound) && sound_fire.Length > 0) sound!.PlaySoundFromResources(sound_fire, fireScreamAudioSource, false, 1f, true, false, 1f);
    }
}
