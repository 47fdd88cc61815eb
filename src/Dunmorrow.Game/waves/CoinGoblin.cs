using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Waves;

/// <summary>
/// The base of the special enemies: the armoured coin truck is this class itself, the mini-boss and the
/// boss derive from it. Each is one object of the game scene, parked out of sight under the player's
/// truck and reused for every appearance. Spawned, it waits for a crossroads to pass, slides in from
/// the side road, drives up behind the truck and keeps station there; the coin truck then pulls out,
/// overtakes and leaves. It takes damage from every weapon, and on death pays coins, reports the kill,
/// blows up and is parked again. Presentation goes through virtual operations the giants replace.
/// <para>
/// Rules that depend on the kind of special (the coin multiplier, the kill reported, the hover time,
/// the health bar) look at this object itself, never at the special spawned last: two specials can be
/// on the road together (a wreck still burning out while the next one arrives).
/// </para>
/// </summary>
public partial class CoinGoblin : Behaviour
{
    public static CoinGoblin? activeInstance;
    public static CoinGoblin? truckInstance;
    public static CoinGoblin? bossInstance;
    public static CoinGoblin? miniInstance;

    public const string Tag = ContactTags.CoinGoblin;
    public const string WreckTag = ContactTags.EnemyVehicle;
    public const string LightmapProperty = "_LightmapTex";

    // ---- sound ----------------------------------------------------------------------------------------

    public AudioSource? HornSource;
    public AudioSource? ExplodeSource;
    public AudioSource? SquealSource;
    public AudioSource? RhinoDeathSource;
    public AudioSource? PiecesAudioSource;

    public string[] RhinoDamageSounds = ["Sounds/Game/SndGame_rhino_hit1", "Sounds/Game/SndGame_rhino_hit2", "Sounds/Game/SndGame_rhino_hit3"];
    public string[] TruckDamageSounds = ["Sounds/Game/SndGame_truck_destroy1", "Sounds/Game/SndGame_truck_destroy2", "Sounds/Game/SndGame_truck_destroy3"];
    public string[] BearEjectSound = ["Sounds/Game/SndGame_bear_die3"];

    // ---- driving --------------------------------------------------------------------------------------

    /// <summary>Speed above the truck's.</summary>
    public float speedDiff = 3f;

    /// <summary>Driving speed, set at spawn.</summary>
    public float speed;

    public int hitPoints;
    public int startHitPoints;

    /// <summary>Where coins drop.</summary>
    public Transform? coinSpawn;
    public ParticleHelper? coinParticles;

    /// <summary>Entry points in the player truck's frame, one side road each.</summary>
    public Vector3 spawnPoint1 = new(-15f, 0.7f, 13f);
    public Vector3 spawnPoint2 = new(-15f, 0.7f, -13f);

    /// <summary>The end of the approach, relative to the truck.</summary>
    public Vector3 firstTargetPoint = new(-9f, 0.7f, 0f);

    /// <summary>The end of the hover zone, and the two exit lanes (their z).</summary>
    public Vector3 besideTruckTargetPoint1 = new(10f, 0.7f, -3.5f);
    public Vector3 besideTruckTargetPoint2 = new(10f, 0.7f, 3.5f);

    /// <summary>Where a passing special leaves.</summary>
    public Vector3 pastTruckTargetPoint1 = new(20f, 0.7f, -3.5f);
    public Vector3 pastTruckTargetPoint2 = new(20f, 0.7f, 3.5f);

    /// <summary>The exit pair drawn at spawn; until a first spawn, the first pair, so a special put on the
    /// road some other way still holds station instead of counting as gone.</summary>
    public Vector3 besideTruckTargetPoint = new(10f, 0.7f, -3.5f);
    public Vector3 pastTruckTargetPoint = new(20f, 0.7f, -3.5f);
    public Vector3 spawnPoint;
    public Vector3 spawnOffset;

    /// <summary>The z the special eases toward.</summary>
    public float swerveOffset;

    /// <summary>Sideways size of a hit swerve.</summary>
    public float swerveAmount = 2.6f;

    /// <summary>On the road, from the entry until it is parked again.</summary>
    public bool isActive;

    /// <summary>Spawned, waiting for its crossroads.</summary>
    public bool isWaiting;

    /// <summary>Killed; the wreck may still be on the road (then <see cref="isActive"/> stays set).</summary>
    public bool isDead;

    /// <summary>Half-width of the lane band in which the approach starts.</summary>
    public float startTurnToTruckAt = 3f;

    /// <summary>Turning time at the entry, seconds.</summary>
    public float durationTurnToTruck = 0.45f;

    public bool isHovering;
    public bool isDoneHovering;

    /// <summary>Truck x minus own x, kept during the hover; the giants move it.</summary>
    public float hoverXOffset;

    /// <summary>The parking pose under the truck (local).</summary>
    public Vector3 initPos;
    public Quaternion initRot = Quaternion.Identity;

    // ---- model ----------------------------------------------------------------------------------------

    public ModelExploder? truckExploder;
    public ModelExploder[] rhinoExploders = [];
    public Animation? truckAnimation;
    public Animation? driverAnimation;
    public Animation? riderAnimation;
    public Animation? topRiderAnimation;

    /// <summary>The riders' mount, shown with the vehicle variant.</summary>
    public GameObject? bearMount;

    public string anim_damage = "damage1";
    public string anim_death = "death";
    public string anim_idle = "idle";
    public string anim_driver = "brinks1_idle";
    public string anim_rider = "idle";
    public string anim_topRider = "shotgunIdle";

    /// <summary>Extra pursuit-grid cells blocked around the special.</summary>
    public List<Vector2> blockOffsetSquares = new() { new(1f, 0f), new(-1f, 0f), new(1f, -1f), new(0f, -1f), new(-1f, -1f) };

    /// <summary>The vehicle body; its tag turns to the wreck's while the wreck burns out.</summary>
    public GameObject? truckMain;

    /// <summary>Parent of the hit colliders.</summary>
    public GameObject? rhinoColliderParent;

    public Collider[] myColliders = [];
    public Collider? myCollider;
    public Rigidbody? myRigidbody;
    public Renderer[] allChildRenderers = [];
    public Collider[] allChildColliders = [];
    public Rigidbody[] allChildRigidbodies = [];

    /// <summary>Blob shadow, may be absent.</summary>
    public Renderer? Shadow;

    /// <summary>Damage smoke.</summary>
    public ParticleHelper? blackSmoke;

    /// <summary>Dust while driving.</summary>
    public ParticleHelper[] DirtParticles = [];

    /// <summary>The weapon of the last hit; reported with the kills.</summary>
    public GrenadeManager.GrenadeType lastHitWith = GrenadeManager.GrenadeType.Wrench;

    public string soundSqueal = "Sounds/Game/SndGame_armor_truck_tire_squeal";
    public string soundDie = "Sounds/Game/SndGame_bear_truck_die";
    public string soundHorn = "Sounds/Game/SndGame_armor_truck_horn";
    public string soundExplode = "Sounds/Game/SndGame_armor_truck_explode";

    /// <summary>Materials that take the scorch textures below half health.</summary>
    public Material? truckMaterial;
    public Material[] bearMaterials = [];
    public Texture2D? scorchVehicle;
    public Texture2D? scorchBear;

    /// <summary>Parts that break off under damage (a name with "teddy" is a rider), and those still on.</summary>
    public Transform[] fallOffPieces = [];
    public List<Transform> currFallOffPieces = new();

    /// <summary>Riders besides the driver still on board.</summary>
    public int numExtraBears;

    /// <summary>The vehicle's full breakable part list, saved while the wreck explodes only the shown variant.</summary>
    public List<ModelExploder.SerializableModelPart>? originalExploderParts;

    /// <summary>0 to 3, drawn at the entry: how far into the lanes the slide-in goes.</summary>
    public int startTurnAtOffset;

    /// <summary>Approach finished; (giants) hover forced; special has left.</summary>
    public bool doneA;
    public bool doneB;
    public bool doneC;

    /// <summary>The heading (degrees about the vertical) the special turns toward.</summary>
    public float targetRot = 90f;

    /// <summary>The last weapon that hit without exploding (remembered for a second).</summary>
    public Grenade? lastGrenade;

    /// <summary>The last explosion that hit; -1 for none.</summary>
    public int lastExplosionId = -1;

    public bool isBurning;
    public float burnTime;
    public bool isBeingBurnedByNapalm;

    public int HitPoints
    {
        get => hitPoints;
        set => hitPoints = value;
    }

    public int StartHitPoints
    {
        get => startHitPoints;
        set => startHitPoints = value;
    }

    /// <summary>This object is the coin truck (the base kind, in its slot).</summary>
    public bool IsCoinTruck => ReferenceEquals(this, truckInstance);

    public bool IsBoss => ReferenceEquals(this, bossInstance);

    public bool IsMiniBoss => ReferenceEquals(this, miniInstance);

    // ---- engine hooks ---------------------------------------------------------------------------------

    /// <summary>Takes the slot its name asks for with its base health, hides the hit colliders and the
    /// breakable models' colliders, remembers the parking pose and everything below, and hides itself.</summary>
    protected override void Awake()
    {
        TakeSlot();
        startHitPoints = hitPoints;

        myRigidbody = GetComponent<Rigidbody>();
        myCollider = GetComponent<Collider>();
        if (myRigidbody is not null) myRigidbody.detectCollisions = false;
        myColliders = EngineObject.IsAlive(rhinoColliderParent) ? rhinoColliderParent!.GetComponentsInChildren<Collider>(true) : [];
        SetHitColliders(false);
        if (EngineObject.IsAlive(truckExploder)) truckExploder!.DisableColliders();
        foreach (var exploder in rhinoExploders)
            if (EngineObject.IsAlive(exploder)) exploder.DisableColliders();

        initPos = transform.localPosition;
        initRot = transform.localRotation;
        allChildRenderers = GetComponentsInChildren<Renderer>(true);
        allChildColliders = GetComponentsInChildren<Collider>(true);
        allChildRigidbodies = GetComponentsInChildren<Rigidbody>(true);
        SetActive(false);
    }

    /// <summary>Rides parked under the player's truck, and its own sound pauses with the game.</summary>
    protected override void Start()
    {
        var truck = Truck.instance;
        if (EngineObject.IsAlive(truck) && transform.parent != truck!.transform)
        {
            transform.SetParent(truck.transform, false);
            transform.localPosition = initPos;
            transform.localRotation = initRot;
        }
        var own = GetComponent<AudioSource>();
        var sound = SoundManager.instance;
        if (own is not null && EngineObject.IsAlive(sound)) sound!.RegisterSourceForPause(own);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(activeInstance, this)) activeInstance = null;
        if (ReferenceEquals(truckInstance, this)) truckInstance = null;
        if (ReferenceEquals(bossInstance, this)) bossInstance = null;
        if (ReferenceEquals(miniInstance, this)) miniInstance = null;
    }

    /// <summary>A name with "Mini" is the mini-boss, else one with "Boss" the boss, else the coin truck.</summary>
    private void TakeSlot()
    {
        string n = name ?? "";
        if (n.Contains("Mini", StringComparison.Ordinal))
        {
            Replace(ref miniInstance);
            hitPoints = GameParameters.miniBossBearHealth;
        }
        else if (n.Contains("Boss", StringComparison.Ordinal))
        {
            Replace(ref bossInstance);
            hitPoints = GameParameters.bossBearHealth;
        }
        else
        {
            Replace(ref truckInstance);
            hitPoints = GameParameters.truckBearStartHealth;
        }
    }

    private void Replace(ref CoinGoblin? slot)
    {
        if (slot is not null && !ReferenceEquals(slot, this))
            Log.Info("CoinGoblin: " + name + " takes the slot of " + (EngineObject.IsAlive(slot) ? slot.name : "a destroyed special"));
        slot = this;
    }

    // ---- virtual operations (the coin truck's versions; the giants replace most) ----------------------

    /// <summary>When the special enters the road; nothing for the coin truck.</summary>
    public virtual void OnActivated() { }

    /// <summary>Never called; kept as the hook the kinds share.</summary>
    public virtual void DoExit() { }

    /// <summary>Once by the truck's death sequence on the boss slot's object; nothing for the coin truck.</summary>
    public virtual void AddDistance() { }

    /// <summary>Whether the enemy manager's start-up may pick this special.</summary>
    public virtual bool CanSpawn() => true;

    /// <summary>After every damage; the coin truck has no health bar.</summary>
    public virtual void UpdateHealthUI() { }

    private void SetHitColliders(bool on)
    {
        foreach (var c in myColliders)
            if (EngineObject.IsAlive(c)) c.enabled = on;
        if (EngineObject.IsAlive(myCollider)) myCollider!.enabled = on;
    }

    protected static string Bool(bool value) => value ? "True" : "False";
}
