using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Weapons;

/// <summary>
/// One pooled blast of one weapon type: its particle effects, a random blast sound, an optional fire
/// spread, camera shake and scorch decal. The explosion manager hands it out, fires it and takes it back
/// <see cref="cleanupDelay"/> seconds later.
/// </summary>
public class Explosion : Behaviour
{
    // One wait for every routine here: its length is read when the routine yields it.
    private readonly WaitForSeconds reusedWait = new(0f);

    private const float DecalDelay = 0.08f;
    private const float DecalResetTime = 3f;
    private static readonly object ShakeSeconds = 1.5f;

    public GrenadeManager.GrenadeType grenadeType;

    /// <summary>The pool key: the name of <see cref="grenadeType"/>.</summary>
    public string explosionKey = "";

    public string[] sounds_explosion =
    [
        "Sounds/Game/SndGame_explosion_close1",
        "Sounds/Game/SndGame_explosion_close2",
        "Sounds/Game/SndGame_explosion_close3",
        "Sounds/Game/SndGame_explosion_close4",
        "Sounds/Game/SndGame_explosion_close5",
    ];

    public bool cacheSounds = true;
    public float mySize = 10f;
    public ParticleHelper[]? particles;

    /// <summary>Applied once to the start size of every child particle system when the object is created.</summary>
    public float tweakSize = 1f;

    [NonSerialized] public BurnNearObjects? napalmEffect;
    [NonSerialized] public Dictionary<ParticleSystem, float> origSizeMap = new();
    [NonSerialized] public ParticleSystem[] subSystems = [];
    public bool isActive;
    public bool moveWhileActive;
    public float ratioOfTruckSpeed = 0.5f;
    public bool shakesCamera;
    public bool castsExplosionDecal;
    public float cleanupDelay = 4f;
    [NonSerialized] public GrenadeUpgrade? grenadeUpgrade;

    private AudioSource? audioSource;

    protected override void Awake()
    {
        explosionKey = GrenadeTypeNames.Of(grenadeType);
        napalmEffect = GetComponent<BurnNearObjects>();
        audioSource = GetComponent<AudioSource>();
        subSystems = GetComponentsInChildren<ParticleSystem>();
        foreach (var ps in subSystems) ps.main.startSize = ps.main.startSizeMultiplier * tweakSize;
        foreach (var ps in subSystems) origSizeMap[ps] = ps.main.startSizeMultiplier;
    }

    protected override void Start()
    {
        var upgrades = GrenadeUpgradeManager.instance;
        if (IsAlive(upgrades)) grenadeUpgrade = upgrades!.GetGrenadeUpgrade(grenadeType);
    }

    protected override void Update()
    {
        if (!isActive || !moveWhileActive) return;
        var p = transform.position;
        p.X += GameParameters.truckSpeed * ratioOfTruckSpeed * Time.deltaTime;
        transform.position = p;
    }

    /// <summary>Plays the blast: decal, particles at the weapon's visual radius times
    /// <paramref name="scaleSize"/>, a sound (after <paramref name="soundDelay"/> seconds when above 0),
    /// the fire spread and the camera shake.</summary>
    public virtual void Explode(float scaleSize = 1f, float soundDelay = 0f)
    {
        if (castsExplosionDecal) StartRoutine(CastDecal());
        isActive = true;
        float m = grenadeUpgrade?.GetVisualRadiusMultiplier() ?? 1f;
        ScaleSize(m * scaleSize);

        var sound = SoundManager.instance;
        if (IsAlive(sound))
        {
            if (soundDelay > 0f) sound!.PlaySoundFromResourcesDelayed(sounds_explosion, audioSource, soundDelay, cacheSounds, 1f, true);
            else sound!.PlaySoundFromResources(sounds_explosion, audioSource, cacheSounds, 1f, true, false, 1f);
        }

        if (particles is not null)
        {
            foreach (var effect in particles)
            {
                if (IsAlive(effect)) effect.ActivateAndPlay();
            }
        }

        if (IsAlive(napalmEffect)) napalmEffect!.SpreadBurn();
        var truck = Truck.instance;
        if (shakesCamera && IsAlive(truck)) truck!.gameObject.SendMessage("QuickShake", ShakeSeconds, SendMessageOptions.DontRequireReceiver);
    }

    /// <summary>Every child particle system's start size becomes its size after creation times s.</summary>
    public virtual void ScaleSize(float s)
    {
        foreach (var ps in subSystems)
        {
            if (IsAlive(ps) && origSizeMap.TryGetValue(ps, out float size)) ps.main.startSize = size * s;
        }
    }

    public virtual void SetSizeX(float s) => mySize = s;

    public virtual float GetSize() => mySize;

    /// <summary>Ends the blast: no more drift, every effect off.</summary>
    public void DeActivate()
    {
        isActive = false;
        if (particles is null) return;
        foreach (var effect in particles)
        {
            if (IsAlive(effect)) effect.Deactivate();
        }
    }

    /// <summary>Leaves a scorch mark where the blast is a moment after it went off.</summary>
    public IEnumerator CastDecal()
    {
        yield return reusedWait.For(DecalDelay);
        try
        {
            var pool = DecalPool.instance;
            if (IsAlive(pool)) pool!.SetDecal(transform.position, DecalResetTime);
        }
        catch (Exception ex)
        {
            Log.Error("Explosion.CastDecal() failed: " + ex.Message + "\nStack: " + ex.StackTrace);
        }
    }
}
