using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Waves;

/// <summary>
/// What the mini-boss and the boss share: a giant bear on foot, dressed for its world with a hat, a neck
/// accessory and a texture, roaring at a low pitch with a camera shake, grunting when hit (and now and
/// then losing its hat), scorched below two thirds of its health, showing the boss health bar, and
/// handing out a gem reward once per appearance when it dies.
/// </summary>
public abstract class GiantBear : CoinGoblin
{
    public const string IdleClip = "giant_idleEdit";
    public const string TauntClip = "giant_idle3";
    public const string HitClip = "giant_hit1";
    public const string SidestepClip = "giant_sidestep";
    public const string DeathClip = "giant_death";

    /// <summary>Share of the start health below which the giant looks scorched.</summary>
    public const float ScorchShare = 0.67f;

    /// <summary>The giants speak an octave and more below a regular bear.</summary>
    public const float VoicePitch = 0.45f;

    /// <summary>The model's clip player.</summary>
    public Animation? anim;

    public string[] soundBearEntrance = ["Sounds/Game/SndGame_bear_roar2", "Sounds/Game/SndGame_bear_die1"];
    public string[] sound_damage = ["Sounds/Game/SndGame_bear_grunt1", "Sounds/Game/SndGame_bear_grunt2", "Sounds/Game/SndGame_bear_grunt3"];
    public string soundBearDie = "Sounds/Game/SndGame_bear_die2";
    public string[] taunt_animations = [TauntClip, "giant_attack"];

    protected Transform? myHat;
    protected Transform? myNeckAccessory;
    public Transform? bearHeadLocator;
    public Transform? bearNeckLocator;

    /// <summary>The renderer whose material carries the world's texture and the scorch.</summary>
    public Renderer? bearRenderer;

    public HatPool.HatType forestHat;
    public HatPool.HatType egyptHat;
    public string forestTexture = "";
    public string egyptTexture = "";
    protected HatPool.HatType hatToUse;
    public HatPool.HatType necklaceToUse;
    protected string textureToUse = "";
    protected HatPool? hatPool;

    /// <summary>Taunt, hit and side-step clips move only this bone and those below it.</summary>
    public Transform? spineTransform;

    /// <summary>The scorched look set below <see cref="ScorchShare"/> of the start health.</summary>
    public Texture2D? scorchLightmap;

    protected bool hasGivenRubyReward;

    /// <summary>While set on a giant on the road, no special takes damage.</summary>
    public bool isJumping;

    protected int timesAppeared;
    protected int timesHit;

    private static readonly WaitForSeconds HatBack = new(5f);

    public int TimesAppeared => timesAppeared;
    public int TimesHit => timesHit;
    public Transform? Hat => myHat;
    public Transform? NeckAccessory => myNeckAccessory;

    protected override bool JumpingNow => isJumping;

    /// <summary>The clips whose bones stop at the spine, so the legs keep running under them.</summary>
    protected virtual IEnumerable<string> UpperBodyClips()
    {
        foreach (var t in taunt_animations) yield return t;
        yield return HitClip;
        yield return SidestepClip;
    }

    protected void AddSpineMixing()
    {
        if (!EngineObject.IsAlive(anim) || !EngineObject.IsAlive(spineTransform)) return;
        foreach (var clip in UpperBodyClips())
        {
            var state = anim![clip];
            if (state is null) continue;
            state.RemoveMixingTransform(spineTransform!);
            state.AddMixingTransform(spineTransform!);
        }
    }

    /// <summary>The run cycle the giant keeps up beside the truck.</summary>
    protected void PlayIdle()
    {
        if (EngineObject.IsAlive(anim) && anim![IdleClip] is not null) AnimUtil.PlayAnimation(anim, IdleClip, false, 1.4f);
    }

    /// <summary>The giant's look: the material of <see cref="bearRenderer"/>, which the rest of its body
    /// shares (the scene gives each giant a material of its own).</summary>
    public Material? Look => EngineObject.IsAlive(bearRenderer) ? bearRenderer!.sharedMaterial : null;

    // ---- dressing -------------------------------------------------------------------------------------

    /// <summary>The hat and texture of the current terrain's world: Egypt's pair there, the forest's anywhere else.</summary>
    protected void ChooseWorldDressing()
    {
        var road = RoadTileManager.instance;
        bool egypt = EngineObject.IsAlive(road) && road!.GetCurrTerrainWorldType() == TerrainInfo.WorldType.Egypt;
        hatToUse = egypt ? egyptHat : forestHat;
        textureToUse = egypt ? egyptTexture : forestTexture;
    }

    /// <summary>Returns what the giant wears to the pool, then puts on the chosen hat, the neck accessory and the texture.</summary>
    public void GetBossOutfit()
    {
        if (!EngineObject.IsAlive(hatPool)) hatPool = HatPool.instance;
        ReturnAccessory(ref myHat);
        ReturnAccessory(ref myNeckAccessory);
        var pool = hatPool;
        if (EngineObject.IsAlive(pool))
        {
            myHat = hatToUse == HatPool.HatType.None ? null : pool!.GetSpecificHat(hatToUse);
            if (myHat is not null && EngineObject.IsAlive(bearHeadLocator))
            {
                myHat.SetParent(bearHeadLocator, false);
                myHat.localPosition = Vector3.Zero;
                myHat.localRotation = QuaternionExt.Euler(0f, 0f, 270f);
                myHat.localScale = Vector3.One;
                var col = myHat.GetComponent<Collider>();
                if (col is not null) col.enabled = false;
                var rb = myHat.GetComponent<Rigidbody>();
                if (rb is not null) rb.isKinematic = true;
                myHat.gameObject.SetActive(true);
            }
            myNeckAccessory = necklaceToUse == HatPool.HatType.None ? null : pool!.GetSpecificHat(necklaceToUse);
            if (myNeckAccessory is not null && EngineObject.IsAlive(bearNeckLocator))
            {
                myNeckAccessory.SetParent(bearNeckLocator, false);
                myNeckAccessory.localPosition = Vector3.Zero;
                myNeckAccessory.localRotation = Quaternion.Identity;
                myNeckAccessory.localScale = Vector3.One;
                myNeckAccessory.gameObject.SetActive(true);
            }
        }
        if (!EngineObject.IsAlive(bearRenderer)) return;
        var tex = textureToUse.Length == 0 ? null : Resources.Load<Texture2D>("Textures/" + textureToUse);
        if (tex is null)
        {
            Log.Error("Failed to load outfit texture - " + textureToUse);
            var enemies = EnemyManager.instance;
            tex = EngineObject.IsAlive(enemies) ? enemies!.defaultTeddyTex : null;
        }
        var look = Look;
        if (look is not null) look.mainTexture = tex;
    }

    /// <summary>An accessory goes home under the pool (position 0, scale 1, kinematic) and is forgotten.</summary>
    protected void ReturnAccessory(ref Transform? accessory)
    {
        if (accessory is null) return;
        var item = accessory;
        accessory = null;
        if (!EngineObject.IsAlive(item)) return;
        var pool = EngineObject.IsAlive(hatPool) ? hatPool : HatPool.instance;
        if (!EngineObject.IsAlive(pool)) return;
        item.SetParent(pool!.transform, false);
        item.localPosition = Vector3.Zero;
        item.localScale = Vector3.One;
        var rb = item.GetComponent<Rigidbody>();
        if (rb is not null) rb.isKinematic = true;
        pool.ReturnHat(item);
    }

    /// <summary>The hat is knocked off and tumbles; it stays the giant's until a routine returns it 5 s later.</summary>
    protected void DropHat()
    {
        var hat = myHat;
        if (!EngineObject.IsAlive(hat)) return;
        var rb = hat!.GetComponent<Rigidbody>();
        if (rb is null) return;
        hat.SetParent(null, true);
        rb.isKinematic = false;
        rb.detectCollisions = true;
        var col = hat.GetComponent<Collider>();
        if (col is not null) col.enabled = true;
        rb.AddForce(new Vector3(0f, EngineRandom.Range(200, 400), EngineRandom.Range(-100, 100)));
        if (gameObject.activeInHierarchy) StartRoutine(ReturnDroppedHat());
    }

    private IEnumerator ReturnDroppedHat()
    {
        yield return HatBack;
        ReturnAccessory(ref myHat);
    }

    /// <summary>The scorched look once the health is below two thirds (in single precision: 536 of 800 is not).</summary>
    protected void ScorchWhenLow()
    {
        float limit = ScorchShare * startHitPoints;
        if (hitPoints < limit) Look?.SetTexture(LightmapProperty, scorchLightmap);
    }

    protected void ClearScorch()
    {
        Look?.SetTexture(LightmapProperty, null);
    }

    // ---- voice, shake, bar, reward --------------------------------------------------------------------

    /// <summary>A roar at the giant's pitch and a short camera shake.</summary>
    public override void PlayEntranceSounds()
    {
        var sound = SoundManager.instance;
        if (EngineObject.IsAlive(sound))
            sound!.PlaySoundFromResources(soundBearEntrance, HornSource, false, EngineObject.IsAlive(HornSource) ? HornSource!.volume : 1f, false, false, VoicePitch);
        DeathCameraShake();
    }

    public void DeathCameraShake()
    {
        var truck = Truck.instance;
        var shake = EngineObject.IsAlive(truck) ? truck!.cameraShake : null;
        if (EngineObject.IsAlive(shake)) shake!.QuickShake(0.4f);
    }

    /// <summary>A grunt unless the giant is still voicing something; a tenth of the time the hat flies.</summary>
    public override void PlayDamageSounds()
    {
        var sound = SoundManager.instance;
        if (EngineObject.IsAlive(sound) && !(EngineObject.IsAlive(HornSource) && HornSource!.isPlaying))
            sound!.PlaySoundFromResources(sound_damage, HornSource, false, 1f, false, false, VoicePitch);
        if (EngineRandom.value < 0.1f) DropHat();
    }

    public override void PlayDamageParticles() { }

    public override void DeactivateDamageParticles() { }

    public override void DoSwerve() { }

    public override void PlayDeathSounds() { }

    public override void UpdateHealthUI()
    {
        var hud = HudDisplay.instance;
        if (EngineObject.IsAlive(hud)) hud!.SetBossBearHealthBar(startHitPoints > 0 ? (float)hitPoints / startHitPoints : 0f);
    }

    /// <summary>The boss bar at the stored share (1 by default), shown.</summary>
    protected static void ShowHealthBar(string key)
    {
        var hud = HudDisplay.instance;
        if (!EngineObject.IsAlive(hud)) return;
        hud!.SetBossBearHealthBar(KeychainPrefs.GetFloat(key, 1f));
        hud.ToggleBossBearHealthBar(true);
    }

    /// <summary>Once per appearance: the gems fly from the giant to the counter and are granted.</summary>
    protected void GiveGemReward(int gems)
    {
        if (hasGivenRubyReward)
        {
            Log.Info(name + ": the death reward of this appearance was already handed out");
            return;
        }
        hasGivenRubyReward = true;
        var hud = HudDisplay.instance;
        var popup = EngineObject.IsAlive(hud) ? hud!.cratePopup : null;
        if (EngineObject.IsAlive(popup))
            popup!.Move3DObjNoCrate(GrenadeManager.GrenadeType.Bucks, false, gems, transform.position, false, InventoryManager.ComsumableType.Bucks);
    }

    /// <summary>Whole metres of the run so far.</summary>
    protected static int RunDistance()
    {
        var controller = GameController.instance;
        return EngineObject.IsAlive(controller) ? controller!.distance : 0;
    }

    // ---- analytics buckets ----------------------------------------------------------------------------

    /// <summary>"TimesAppeared": the number below 5, "5+" from 5 on.</summary>
    public static string AppearedBucket(int times) => times < 5 ? times.ToString(System.Globalization.CultureInfo.InvariantCulture) : "5+";

    /// <summary>"TimesHit" in the ranges 1-5 (0 too), 6-10, 11-20, 21-40, 41-60, 61-99, 100+.</summary>
    public static string HitBucket(int times) => times switch
    {
        < 6 => "1-5",
        <= 10 => "6-10",
        <= 20 => "11-20",
        <= 40 => "21-40",
        <= 60 => "41-60",
        < 100 => "61-99",
        _ => "100+",
    };
}
