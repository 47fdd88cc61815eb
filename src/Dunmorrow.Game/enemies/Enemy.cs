using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Enemies;

/// <summary>
/// One regular bear: a pooled object made of a figure (<see cref="EnemyCharacter"/>) riding a vehicle
/// (<see cref="EnemyVehicle"/>), optionally with extra riders stacked behind it, an ability and hit
/// colliders. The enemy manager creates bears from their templates, keeps them in pools and brings
/// one to life with <see cref="Spawn"/>. A bear's state is the combination of its flags: pooled,
/// approach, holding, final approach, jump, on truck, hover, alongside, dying. The crate bear
/// (<see cref="isCrateBear"/>) and the boss's throw bear (<see cref="isThrowBear"/>) share the component.
/// </summary>
public partial class Enemy : Behaviour
{
    /// <summary>The scorched look of a figure.</summary>
    public enum DamageState { HEALTHY = 0, DAMAGED = 1, TOAST = 2 }

    /// <summary>What a crate bear carries.</summary>
    public enum CrateType { Standard = 0, Medical = 1 }

    public const int MAX_STUCK_RECOVERY_ATTEMPTS = 3;
    public const float DEAD_BEAR_CLEANUP_DELAY = 10.0f;
    public const float MAX_Z_BOUNDARY = 7.5f;
    public const float SAFE_Z_BOUNDARY = 6.5f;

    /// <summary>The bear created last; other code reads the name tables and <see cref="maxCoins"/> through it.</summary>
    public static Enemy? instance;

    /// <summary>How far the latest <see cref="Spawn"/> got, 0 to 11 (the no-bears report sends it).</summary>
    public static int enemySpawnProg;

    // Kind and crate.
    public bool bombsCauseInstantDeath;
    public bool isCrateBear;
    public bool isThrowBear;
    public List<Renderer> subObjRenderer = new();
    public CrateType crateType;
    public bool isCarryingCrate;

    // Health, hits and damage bookkeeping.
    public int hitsSoFar;
    public int health = 20;
    public int maxHealth = 20;
    public int maxCoins = 3;
    public float minDistForFlyover = 15f;
    public int invulnerableHits;
    public int attacksMade;
    public float distanceToExplosion;
    public DamageState currentDamageState;
    public List<Enemy> enemiesAlreadyHit = new();
    public List<float> zTumbleImpulses = new() { 160f, -160f, 80f, -80f, 0f };
    public bool didCriticalDamage;

    // Approach, slot and boarding.
    public float startTurnToTruckAt = 9f;
    public float durationTurnToTruck = 0.5f;
    public bool turnFinished;
    public float holdingPatternAt = 10f;
    public float howCloseBeforeJump = 3f;
    public float lockToTruckXOffset = 0.8f;
    public float lockToTruckY = 1.12f;
    public float rockThrowerHoverDistance = 16f;
    public bool isHoldingPattern;
    public bool isOnFinalApproach;
    public float holdingPatternX;
    public float holdingPatternStartTime;
    public bool isHoldingPatternTimeTracked;
    public float speed;
    public float origSpeed;
    public int points;
    public float waitBeforeAttackAnim = 0.6f;
    public float damageFrequencyMin = 1.3f;
    public float damageFrequencyMax = 1.95f;
    public float damageFrequencyCurr = 0.8f;
    public float waitBeforeAttack = 1.6f;
    public float truckZ = 1001f;
    public float timeCloseToTruck;
    public Transform? target;
    public bool running;
    public bool reachedTruck;
    public bool isJumping;
    public bool jumpComplete;
    public bool isDying;
    public bool thorZapped;
    public bool isSleeping;

    // Unit health bar.
    public bool useHealthBar;
    public GameObject? healthbarPrefab;
    public GameObject? myUnitHUD;
    public UISlider? healthBar;

    // Parts, sounds and presentation.
    public Quaternion origRot = Quaternion.Identity;
    public EnemyCharacter? myEnemyCharacter;
    public EnemyVehicle? myEnemyVehicle;
    public Transform? myTransform;
    public EnemyAbility? myEnemyAbility;
    public bool finishedSpawning;
    public EnemyManager.SpawnLocInfo? mySpawnInfo;
    public AudioSource? enemyCharacterSounds;
    public AudioSource? enemyBikeSounds;
    public List<Vector2> offsetsToBlock = new();
    public Transform? coinSpawn;
    public AudioSource? fireScreamAudioSource;
    public float FireSoundDelay = 1f;
    public List<Renderer> allChildRenderers = new();
    public List<Collider> allChildColliders = new();
    public List<Rigidbody> allChildRigidbodies = new();
    public bool isActive;
    public EngineSounds? engineSounds;
    public SphereCollider? headCollider;
    public List<EnemyExtraBikeBear> bearStack = new();
    public AudioSource? idleSoundSource;
    public List<ParticleHelper> sleepParticles = new();
    public bool swervingOnOil;
    public bool isSwervingOffRoad;
    public bool alreadyCrashedBike;
    public Animation? anim;

    /// <summary>The blob shadow under the bear, switched on at each spawn.</summary>
    public Renderer? shadowMap;

    // Steering state.
    public float useZTarget;
    public bool isZapped;
    public bool isZappedToDeath;
    public bool isHeldByBossBear;
    public int framesUntilSpecialIdle;
    public bool spawnedHigh;
    public float targetPosY;
    public float startTurnAtOffset;
    public bool alreadyRotatedToTruck;
    public Vector3 currentDiffusionTarget;
    public Vector3 lastDiffusionTarget;
    public int diffusionCheckEveryFrames = 3;
    public int framesSinceDiffusionCheck;
    public float menuXPosOffset;

    /// <summary>Truck x minus bear x, refreshed each frame (positive while behind the truck).</summary>
    public float xDistToTruck = 100f;

    public bool isAvoiding;
    public bool isSmoothAvoiding;
    public Vector3 avoidVector;
    public float zSpeed = 1.3f;
    public int framesSinceEyeCheck;
    public int framesBetweenEyeCheck = 50;
    public float useSpeed;
    public bool playedJumpSound;

    // Stuck tracking and clean-up.
    public Vector3? lastPosition;
    public float lastPositionTime;
    public float positionCheckInterval = 0.5f;
    public float lastPositionCheck;
    public float stuckThreshold = 0.1f;
    public float stuckTimeThreshold = 3f;
    public int stuckRecoveryAttempts;
    public float deathTime;
    public bool cleanupStarted;
    public float spawnTime;

    /// <summary>The weapon type that killed the bear, None while it lives.</summary>
    public GrenadeManager.GrenadeType killedWith = GrenadeManager.GrenadeType.None;

    /// <summary>Game seconds since the last spawn.</summary>
    public float TimeSinceSpawn => Time.time - spawnTime;
}
