using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.World;

/// <summary>
/// The player's vehicle. It drives along +x at the tunable speed, owns the hit points and their
/// maximum, takes damage from bears, blasts and fire, heals when repaired, counts the distance
/// travelled and plays the death that ends a run. Its body carries what others hang things on: the
/// tailgate (bears and the model), the spawn point of the weapon in hand and the camera rig.
/// </summary>
public partial class Truck : Behaviour
{
    /// <summary>The speed against which bear-part explosion impulses are scaled.</summary>
    public static float defaultSpeed = 25f;

    /// <summary>Current hit points; never below 0 after a hit.</summary>
    public int health;

    public Transform? grenadeSpawnPoint;

    /// <summary>Whether blasts hurt the truck.</summary>
    public bool takesGrenadeDamage;

    public static Truck? instance;

    /// <summary>The idle shakes of the camera under the truck.</summary>
    public SmoothShake2[] cameraTweens = [];

    public ParticleHelper? deathExplosion;

    /// <summary>The model's body renderer, as its <see cref="TruckModelPrefab"/> reports it.</summary>
    public Renderer? truckRenderer;

    public Transform myTransform = null!;

    /// <summary>From the lethal hit until the next <see cref="ResetHealth"/>.</summary>
    public bool playingDeath;

    /// <summary>Game time of the last <see cref="HealToMax"/>.</summary>
    public float timeOfLastRepair = -1f;

    /// <summary>Parent of the truck model and of the bears standing on the truck.</summary>
    public Transform? tailGate;

    public ParticleHelper? repairParticles;
    public ParticleHelper? damageParticlesLeft;
    public ParticleHelper? damageParticlesRight;

    public CameraShake? cameraShake;

    /// <summary>The instantiated truck model.</summary>
    public GameObject? truckModelParent;

    /// <summary>The sky dome whose material shows the scene's sky.</summary>
    public Renderer? skybox;

    private Vector3 startPosition;
    private Vector3 truckModelPos = new(0f, -0.25f, 2.25f);
    private Vector3 truckModelScale = new(1.85f, 1.7f, 1.7f);
    private float currentSpeed = 25f;
    private AudioSource? engineSource;
    private readonly FirebaseRemoteConfigService.ConfigChangedDelegate onConfigChanged;

    public Truck() => onConfigChanged = ReadSpeed;

    /// <summary>Where the truck stood when it was created; a new run starts there.</summary>
    public Vector3 StartPosition => startPosition;

    /// <summary>Units per game second, from the tunable truck speed.</summary>
    public float CurrentSpeed => currentSpeed;

    protected override void Awake()
    {
        instance = this;
        myTransform = transform;
        startPosition = myTransform.position;
        cameraTweens = GetComponentsInChildren<SmoothShake2>();
        engineSource = GetComponent<AudioSource>();
        boxedIncrement = distanceScoreIncrements;
        ReadSpeed();
        FirebaseRemoteConfigService.ConfigChangedEvent += onConfigChanged;
    }

    protected override void OnDestroy()
    {
        FirebaseRemoteConfigService.ConfigChangedEvent -= onConfigChanged;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        LogStartDiagnostics();
        var sound = SoundManager.instance;
        if (EngineObject.IsAlive(sound) && !sound!.SoundEnabled() && EngineObject.IsAlive(engineSource)) engineSource!.Stop();
        ResetHealth();
        StartRoutine(ShowHealthOnceEveryoneStarted());
        SetupTruckModel();
        SetupSkybox();
        if (IsFirstGame() && !KeychainPrefs.HasKey(GaveStartCoinsKey)) StartRoutine(AssignStartCoins());
    }

    /// <summary>Drives on along the road; nothing else moves the truck.</summary>
    protected override void Update()
    {
        var p = myTransform.position;
        p.X += currentSpeed * Time.deltaTime;
        myTransform.position = p;
    }

    /// <summary>The remote speed is read when it changes, not on every frame.</summary>
    private void ReadSpeed() => currentSpeed = GameParameters.truckSpeed;

    public Transform? GetTailGateObject() => tailGate;

    /// <summary>Shakes the camera rig for <paramref name="dur"/> seconds of game time.</summary>
    public void QuickShake(float dur)
    {
        if (EngineObject.IsAlive(cameraShake)) cameraShake!.QuickShake(dur);
    }

    /// <summary>Sparks on the side a bear hits.</summary>
    public void PlayDamageParticles(bool right)
    {
        var effect = right ? damageParticlesRight : damageParticlesLeft;
        if (EngineObject.IsAlive(effect)) effect!.ActivateAndPlay();
    }

    /// <summary>Plays or stops the engine loop.</summary>
    public void EnableSounds(bool enabl)
    {
        if (!EngineObject.IsAlive(engineSource)) return;
        if (enabl)
        {
            if (!engineSource!.isPlaying) engineSource.Play();
        }
        else engineSource!.Stop();
    }
}
