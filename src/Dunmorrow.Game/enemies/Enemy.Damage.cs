using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Enemies;

public partial class Enemy
{
    /// <summary>
    /// A blast. A bear standing on the truck is hurt only by the nukes, at full power. A bear on the road
    /// takes the damage of its band, measured in the ground plane from its edge (0.6 m from its centre):
    /// the full power close in (a kill there blows it apart), half in the swerve-and-die band, three
    /// tenths in the scorch-and-live band, none beyond; every band scorches it and its riders and makes
    /// a survivor swerve. A critical roll of the weapon thrown last doubles the damage.
    /// </summary>
    public void ApplyDamageFromExplosion(Grenade.ExplosionInfo? explosionInfo)
    {
        if (isDying || isHeldByBossBear) return;
        if (explosionInfo is null || !EngineObject.IsAlive(myTransform))
        {
            Log.Warning("ApplyDamageFromExplosion: Missing essential components");
            return;
        }
        var info = explosionInfo;
        var type = info.grenadeType;
        if (reachedTruck)
        {
            if (type is not (GrenadeType.Nuke or GrenadeType.BossNuke)) return;
            bool crit = RollCritical();
            int damage = Doubled(RoundedDamage(info.power), crit);
            didCriticalDamage = crit;
            ApplySimpleDamage(type, damage, false, 4, false);
            // Reported as a nuke kill (the boss's nuke too) only when it killed: a bear that shrugs the
            // nuke off was not destroyed with it.
            if (health <= 0) SendToMissions("OnDestroyedWith", GrenadeType.Nuke);
            return;
        }

        var p = myTransform!.position;
        float distance = new Vector2(p.X - info.x, p.Z - info.z).Length() - BlastBands.BearEdge;
        distanceToExplosion = distance;
        var band = BlastBands.BandAt(info, distance);
        if (band != BlastBands.Band.Explode) ScorchAll();
        if (band == BlastBands.Band.CharLive) AwardRandomCoins(false);
        if (band == BlastBands.Band.Outside)
        {
            SwerveAndLive(type, false);
            return;
        }

        float share = band switch
        {
            BlastBands.Band.Explode => 1f,
            BlastBands.Band.SwerveDie => GameParameters.percentDmgChar,
            _ => GameParameters.percentDmgSwerve,
        };
        bool critical = RollCritical();
        int dealt = Doubled(TruncatedDamage(info.power * share), critical);
        ApplySimpleDamageNoDeath(type, dealt, 0);
        didCriticalDamage = critical;

        if (health > 0)
        {
            if (band == BlastBands.Band.Explode)
            {
                ScorchAll();
                AwardRandomCoins(false);
            }
            SwerveAndLive(type, false);
            return;
        }
        SendToMissions("OnDestroyedWith", type);
        if (band != BlastBands.Band.Explode)
        {
            SwerveAndDie(type, 0f);
            return;
        }
        BlowApart(info);
    }

    /// <summary>A bear killed close to a blast flies apart: scorched, coins (a nuke's always critical),
    /// the figure and the bike thrown away from the blast, then dead.</summary>
    private void BlowApart(Grenade.ExplosionInfo info)
    {
        var type = info.grenadeType;
        ScorchAll();
        AwardRandomCoins(type is GrenadeType.Nuke or GrenadeType.BossNuke);
        running = false;
        var figure = myEnemyCharacter;
        if (isJumping && EngineObject.IsAlive(figure)) figure!.StopJump();
        var p = transform.position;
        var away = new Vector2(p.X - info.x, p.Z - info.z);
        var truck = TruckTransform();
        bool near = (truck is null ? 0f : Vector3.Distance(p, truck.position)) < minDistForFlyover;
        if (EngineObject.IsAlive(figure)) figure!.ApplyExplosion(away, near);
        if (EngineObject.IsAlive(myEnemyVehicle)) myEnemyVehicle!.ApplyExplosion(away, near);
        Kill(type, true, "");
    }

    /// <summary>The figure takes the burnt look and so does every stacked rider.</summary>
    private void ScorchAll()
    {
        if (EngineObject.IsAlive(myEnemyCharacter)) myEnemyCharacter!.UpdateDamageState(DamageState.TOAST);
        CharBearStack();
    }

    /// <summary>
    /// The bookkeeping of one hit, without the death: a carried crate blows up; stacked riders soak the
    /// hit first, one per share of the health before it; the rest comes off the health; coins fall and
    /// the bear cries out when it lives; the health bar and the ultimate meter follow. Damage is taken
    /// as 0 to int.MaxValue, so no hit can wrap the health around or heal.
    /// </summary>
    public int ApplySimpleDamageNoDeath(GrenadeType type, int dmg, int coinsAwarded)
    {
        if (isHeldByBossBear) return health;
        if (isCarryingCrate) BlowUpCrate(0f);
        if (dmg < 0) dmg = 0;
        int before = health;
        bool burning = IsBurning;
        if (!burning && bearStack.Count > 0)
        {
            int share = (int)MathF.Round(health * GameParameters.stackedBearHealthMultiplier, MidpointRounding.ToEven);
            while (dmg >= 1 && bearStack.Count > 0)
            {
                LoseTopBear(type);
                if (coinsAwarded > 0) DropCoins(coinsAwarded >= 4 ? coinsAwarded / 2 : 1, CoinManager.DropStyle.Script, 0.5f);
                dmg -= share;
            }
            if (dmg < 0) dmg = 0;
        }
        health = health > dmg ? health - dmg : 0;
        if (health < 1)
        {
            health = 0;
            if (EngineObject.IsAlive(myEnemyCharacter)) myEnemyCharacter!.UntriggerColliders();
        }
        else
        {
            if (coinsAwarded < 1) AwardRandomCoins(false);
            else DropCoins(coinsAwarded, CoinManager.DropStyle.Script, 0.5f);
            if (!burning) PlayHitSound();
        }
        ShowHealth();
        ChargeUltimate(type, Math.Min(dmg, before), dmg);
        return health;
    }

    /// <summary>A plain hit that may kill: the hat may fly off; a kill starts the death sequence with coins
    /// (a mallet kill stops the figure and counts as the first mallet hit); a survivor flinches.</summary>
    public int ApplySimpleDamage(GrenadeType type, int dmg, bool fromMallet, int coinsAwarded, bool fromNuke)
    {
        if (isDying || isHeldByBossBear) return health;
        var figure = myEnemyCharacter;
        if (EngineRandom.value < 0.5f && EngineObject.IsAlive(figure)) figure!.DropHat();
        int h = ApplySimpleDamageNoDeath(type, dmg, coinsAwarded);
        if (h <= 0)
        {
            if (fromMallet) MalletKill(figure);
            PlayDeathSequence(type, false, true, false);
        }
        else if (reachedTruck)
        {
            if (EngineObject.IsAlive(figure)) figure!.UpdateFaceAndRevert(EnemyCharacter.FaceExpression.Hit, 1f);
        }
        else if (!isJumping && !isDying && !isSwervingOffRoad && gameObject.activeInHierarchy)
        {
            StartRoutine(Play1Then2(anim_wrenchHit, anim_run, EngineRandom.Range(0f, 0.2f)));
        }
        return h;
    }

    private void MalletKill(EnemyCharacter? figure)
    {
        if (EngineObject.IsAlive(figure)) AnimUtil.StopAnimations(figure!.anim);
        SendToMissions("OnDestroyedWith", GrenadeType.Mallet);
        var manager = EnemyManager.instance;
        if (EngineObject.IsAlive(manager)) manager!.hasMalletedBear = true;
    }

    /// <summary>A wrench to the head: always fatal, a swerve and the slump of the wrench death.</summary>
    public void HitByNonExploding(GrenadeType type)
    {
        if (isDying || isHeldByBossBear) return;
        AwardRandomCoins(false);
        SendToMissions("OnDestroyedWith", GrenadeType.Wrench);
        SwerveAndLive(type, false);
        Kill(type, true, "death4");
        if (gameObject.activeInHierarchy) StartRoutine(PlayWrenchDeath());
        isOnFinalApproach = false;
    }

    /// <summary>A Molotov bottle that struck the bear itself: the Molotov's blast power when there is a
    /// record of it, else the damage it brought.</summary>
    public void ApplyMolotovHit(float dmg)
    {
        if (isDying || isHeldByBossBear) return;
        var manager = GrenadeManager.instance;
        var record = EngineObject.IsAlive(manager) ? manager!.GetExplosionInfoForType(GrenadeType.Molotov) : null;
        if (record is not null) dmg = record.power;
        ApplySimpleDamage(GrenadeType.Molotov, TruncatedDamage(dmg), false, 1, false);
    }

    /// <summary>
    /// The coins of one hit or kill: the wave's coin roll, or on a critical one (forced, or the weapon's
    /// chance plus the base chance) the critical amount with the "Critical!" popup; a money-bags bear pays
    /// ten times, and 10 for nothing. Nothing before the player has tapped to play.
    /// </summary>
    public void AwardRandomCoins(bool forceCrit)
    {
        if (Singleton<LoadingScript>.GetInstance is not { continueLoading: true }) return;
        int wave = WaveIndex();
        int normal = GameParameters.GetCoinsOnEnemy(wave);
        int critical = CriticalCoins(GameParameters.GetLastCoinDropOutcome(), wave, normal);
        float chance = WeaponCritChance();
        bool isCritical = forceCrit || (chance > 0f && EngineRandom.value < chance + GameParameters.baseCritChance);
        int amount = normal;
        if (isCritical)
        {
            amount = critical;
            didCriticalDamage = true;
            var hud = HudDisplay.instance;
            if (EngineObject.IsAlive(hud)) hud!.ShowCriticalPopup(CoinPoint() + new Vector3(0f, 0.5f, 0f));
        }
        if (IsMoneyBags) amount = amount == 0 ? 10 : amount * 10;
        if (amount > 0) DropCoins(amount, CoinManager.DropStyle.Phys, 1f, applyMoneyBags: false);
    }

    /// <summary>
    /// The coins of a critical hit for a coin roll in the 0-based wave: none for a coinless roll, else
    /// max(1, (wave + 1) x roll x ln(coin multiplier)) rounded half to even, and never fewer than the
    /// same roll pays a normal hit (<paramref name="normal"/>): with the multiplier at 1 the logarithm
    /// alone would make every critical hit pay a single coin.
    /// </summary>
    public static int CriticalCoins(int roll, int wave, int normal)
    {
        if (roll == 0) return 0;
        float x = MathF.Max(wave + 1, 1) * roll * MathF.Log(MathF.Max(GameParameters.coinMultiplier, 1f));
        int amount = Math.Max(1, (int)MathF.Round(x, MidpointRounding.ToEven));
        return Math.Max(amount, normal);
    }

    /// <summary>Damage of the nukes, the electric fence and the big mallet leaves the ultimate meter alone.</summary>
    public static bool IsUltimateDamageType(GrenadeType type)
    {
        if (type is GrenadeType.Nuke or GrenadeType.ElecFence or GrenadeType.BossNuke) return true;
        if (type != GrenadeType.Mallet) return false;
        var mallet = MalletManagerFix.instance;
        return EngineObject.IsAlive(mallet) && mallet!.currMalletType == Mallet.MalletType.Big;
    }

    /// <summary>One random hurt sound, unless the bear burns (then it screams instead).</summary>
    public void PlayHitSound()
    {
        if (IsBurning) return;
        var sound = SoundManager.instance;
        if (EngineObject.IsAlive(sound) && sound_hurt.Length > 0) sound!.PlaySoundFromResources(sound_hurt, enemyCharacterSounds, true, 1f, true, false, 1f);
    }

    /// <summary>A bear on the truck hit by the mallet reels, then punches on.</summary>
    public void PlayTruckHitAnimation()
    {
        try
        {
            var figure = myEnemyCharacter;
            if (!EngineObject.IsAlive(figure) || !EngineObject.IsAlive(figure!.anim) || !figure.gameObject.activeInHierarchy) return;
            figure.StartRoutine(AnimUtil.Anim1ThenAnim2(figure.anim, anim_hit, anim_attack, 0f));
        }
        catch (Exception ex)
        {
            BearErrorReport.Send("Error in PlayTruckHitAnimation: " + ex.Message + " /Stack:" + ex.StackTrace, BearErrorReport.NullRefSwitch);
        }
    }

    /// <summary>A weapon stuck to the bear is about to go off: the bear and its riders flail.</summary>
    public void StartFlail()
    {
        try
        {
            var figure = myEnemyCharacter;
            if (EngineObject.IsAlive(figure) && EngineObject.IsAlive(figure!.anim)) AnimUtil.PlayAnimationAtRandomFrame(figure.anim, RandomUtil.Rnd(anim_flail));
            foreach (var rider in bearStack)
                if (EngineObject.IsAlive(rider) && EngineObject.IsAlive(rider.anim)) AnimUtil.PlayAnimationAtRandomFrame(rider.anim, RandomUtil.Rnd(anim_flail));
        }
        catch (Exception ex)
        {
            BearErrorReport.Send("Error in StartFlail: " + ex.Message + " /Stack:" + ex.StackTrace + " /Vector_map error", BearErrorReport.NullRefSwitch);
        }
    }

    // ---- helpers ----------------------------------------------------------------------------------

    private bool IsBurning => EngineObject.IsAlive(myEnemyCharacter) && myEnemyCharacter!.isBurning;

    private bool IsMoneyBags => EngineObject.IsAlive(myEnemyAbility) && myEnemyAbility!.moneyBags;

    private Vector3 CoinPoint() => EngineObject.IsAlive(coinSpawn) ? coinSpawn!.position : transform.position;

    private void DropCoins(int amount, CoinManager.DropStyle style, float scale, bool applyMoneyBags = true)
    {
        if (applyMoneyBags && IsMoneyBags) amount *= 10;
        var coins = CoinManager.instance;
        if (amount > 0 && EngineObject.IsAlive(coins)) coins!.DropCoinHelper(CoinPoint(), amount, style, scale, null, 0.4f);
    }

    /// <summary>The health bar shows the health left of the bear's own (wave-scaled) maximum.</summary>
    private void ShowHealth()
    {
        if (EngineObject.IsAlive(healthBar)) healthBar!.value = maxHealth > 0 ? (float)health / maxHealth : 0f;
    }

    /// <summary>Damage that took health charges the ultimate meter, capped at the health the bear had;
    /// not from the ultimates themselves.</summary>
    private void ChargeUltimate(GrenadeType type, int taken, int dmg)
    {
        if (taken <= 0 || IsUltimateDamageType(type)) return;
        var ultimates = UltimateManager.instance;
        if (!EngineObject.IsAlive(ultimates)) return;
        try
        {
            long cap = (long)dmg + health;
            ultimates!.AddDamageWithCap(taken, cap > int.MaxValue ? int.MaxValue : (int)cap, GetComponent<CoinGoblin>() is not null);
        }
        catch (Exception ex)
        {
            Log.Warning("Error tracking ultimate damage: " + ex.Message);
        }
    }

    /// <summary>Broadcasts a mission message on the mission manager's object (no receiver required).</summary>
    internal static void SendToMissions<T>(string message, T argument)
    {
        var missions = MissionManager.Singleton;
        if (EngineObject.IsAlive(missions)) missions!.BroadcastMessage(message, argument);
    }

    private void BlowUpCrate(float wait)
    {
        var crate = VehicleCrate();
        if (crate is not null) crate.BlowUpCrateDelayed(wait);
    }

    private EnemyCrate? VehicleCrate()
    {
        var vehicle = myEnemyVehicle;
        if (!EngineObject.IsAlive(vehicle) || !EngineObject.IsAlive(vehicle!.crateAccessory)) return null;
        return vehicle.crateAccessory!.GetComponent<EnemyCrate>();
    }

    /// <summary>Whole points of a share of a blast's power, truncated toward zero and held within 0 to int.MaxValue.</summary>
    public static int TruncatedDamage(float value)
    {
        if (float.IsNaN(value) || value <= 0f) return 0;
        return value >= 2147483647f ? int.MaxValue : (int)value;
    }

    private static int RoundedDamage(float value) => TruncatedDamage(MathF.Round(value, MidpointRounding.ToEven));

    private static int Doubled(int damage, bool critical) => !critical ? damage : damage > int.MaxValue / 2 ? int.MaxValue : damage * 2;

    private static float WeaponCritChance()
    {
        var manager = GrenadeManager.instance;
        var thrown = EngineObject.IsAlive(manager) ? manager!.lastThrown : null;
        return EngineObject.IsAlive(thrown) ? thrown!.UpgradedCritChance : 0f;
    }

    private static bool RollCritical()
    {
        float chance = WeaponCritChance();
        return chance > 0f && EngineRandom.value < chance;
    }
}
