using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Weapons;

/// <summary>
/// A throwable weapon object, one of the pooled children of the weapon manager: armed and fused in the
/// player's hand, thrown, then bouncing, sticking, rolling or exploding on contact until the manager
/// takes it back. It keeps its own body, collider and audio source for its whole life.
/// </summary>
public partial class Grenade : Behaviour, IFireCarrier
{
    private const string DelayedCollectionName = "DoDelayedCollection";
    private const string FallOffTimerName = "FallOffTimer";
    private static readonly WaitForSeconds TwoSeconds = new(2f);

    // ---- what kind of weapon this is ----------------------------------------------------------

    public GrenadeManager.GrenadeType weaponType;
    public InventoryManager.ComsumableType consumableType;

    /// <summary>The type's name, set when the object is created.</summary>
    public string weaponName = "";

    /// <summary>The blast pool key, set by the manager when the weapon is prepared.</summary>
    public string explosionKey = "";

    /// <summary>Own reload time and critical chance, used until the statistics table is loaded.</summary>
    public float reloadTime = 0.7f;
    public float critChance;

    // ---- contact rules ------------------------------------------------------------------------

    /// <summary>Ground contacts an explosive weapon survives before the ground sets it off.</summary>
    public int bouncesBeforeExplode;

    /// <summary>Above 0: an explosive weapon goes off this long after its hit instead of at once.</summary>
    public float delayBeforeExplosion;

    public bool isExplosive = true;

    /// <summary>The first ground contact detaches it from the truck and kicks it up.</summary>
    public bool shouldBounce;

    /// <summary>Bear colliders deflect such a weapon off bikes.</summary>
    public bool shouldBounceOfBikes;

    /// <summary>A strong spin when thrown.</summary>
    public bool addCrazyTorque;

    /// <summary>The bounce aims at a nearby bear, and a bounced explosive weapon goes off when a bear comes close.</summary>
    public bool shouldHomeOnBounce;

    /// <summary>Splits into bomblets when it starts to fall.</summary>
    public bool isClusterBomb;

    /// <summary>Faces its direction of flight.</summary>
    public bool lookAtTrajectory;

    /// <summary>Attaches itself to what it hits.</summary>
    public bool isSticky;

    /// <summary>Set by the bear colliders when they deflect it; cleared at arming.</summary>
    public bool deflectForceApplied;

    // ---- the blast ----------------------------------------------------------------------------

    public float radiusPercentExplode = 0.2f;
    public float radiusPercentSwerveDie = 0.4f;
    public float radiusPercentCharLive = 0.8f;

    /// <summary>World units of blast radius per unit of the radius statistic.</summary>
    public static float defaultDamageRadius = 5f;

    /// <summary>Own radius statistic and damage, used until the statistics table is loaded.</summary>
    public float radiusFactor = 1f;
    public float defaultPowerFactor = 11f;

    /// <summary>A throw harder than this share of the strongest one enlarges the blast.</summary>
    public float perOfMaxThrowBeforeIncrease = 0.5f;

    /// <summary>The exponent of that enlargement; also the damage carried by the molotov hit message.</summary>
    public float distancePowerFactor = 0.7f;

    /// <summary>Seconds from the first bounce to the forced collection.</summary>
    public float waitBeforeForceCollect = 1f;

    // ---- effects and sounds -------------------------------------------------------------------

    public ParticleHelper? fuseParticlesHelper;
    public ParticleHelper? bounceParticles;

    /// <summary>The fuse variant that follows the world bend while the weapon flies.</summary>
    public ParticleHelper? BendyParticleHelper;

    /// <summary>One is played at each ground contact.</summary>
    public string[] bounceSounds = [];

    /// <summary>A fire effect of the weapon; its object is switched off when the weapon is created.</summary>
    public BurnNearObjects? burnEffect;

    // ---- per-throw state ----------------------------------------------------------------------

    /// <summary>From the throw until the fuse is stopped; the routines end when it is cleared.</summary>
    public bool isActive;

    /// <summary>Logs the long-throw enlargement of the blast.</summary>
    public bool showDebugInfo;

    public bool alreadyBounced;
    public bool exploded;
    public bool clusterSplit;

    /// <summary>Bomblets of a split.</summary>
    public int numberInCluster = 4;

    /// <summary>Ground contacts so far.</summary>
    public int bouncesSoFar;

    /// <summary>The upward impulse of the throw.</summary>
    public float yForce;

    /// <summary>Set when the manager takes the weapon back.</summary>
    public bool alreadyCollected;

    /// <summary>Contacts are ignored while it is set.</summary>
    public bool alreadyHitCollider;

    /// <summary>This weapon's one blast record, refilled at every blast.</summary>
    public readonly ExplosionInfo explosionInfo = new();

    /// <summary>The first contact has happened.</summary>
    public bool hasHitSomething;

    /// <summary>Played at the first contact and when a bale bursts.</summary>
    public ParticleHelper? hitParticles;

    /// <summary>Bears already damaged by the current blast.</summary>
    public readonly List<Enemies.Enemy> enemiesAlreadyHit = new();

    /// <summary>The weapon's coin-upgrade entry, or none.</summary>
    public UpgradeManager.GrenadeUpgradeData? upgradeData;

    /// <summary>The flight trail, started by the thrower and stopped at collection.</summary>
    public ParticleHelper? Trail;

    /// <summary>Flies with the bend-following fuse variant.</summary>
    public bool doMatSwtich;

    /// <summary>Hits on the armoured coin truck and on vehicles.</summary>
    public string[] rhinoHitSounds = [];

    /// <summary>Hits on bears.</summary>
    public string[] enemyHitSounds = [];

    /// <summary>Rotation angles in the hand.</summary>
    public Vector3 initialAngle;

    public string fuseLoopPath = "";
    public AudioClip? fuseClip;

    /// <summary>The sticking effect: a sound source and an animation.</summary>
    public AudioSource? secondarySource;
    public Animation? animOnHit;

    /// <summary>The model per upgrade level.</summary>
    public List<Mesh> upgradeMeshes = new();

    public MeshFilter? myMeshFilter;
    public Renderer[] renderers = [];

    /// <summary>Gives the model a random tint at every arming, when the weapon has one.</summary>
    public ColourizeMesh? meshColourizer;

    /// <summary>The split velocities of a cluster bomb.</summary>
    public float[] clusterBombZForcesAll = [-3f, -2.25f, -1.5f, -0.75f, 0f, 0.75f, 1.5f, 2.25f, 3f];
    public float[] clusterBombXForces = [-1.5f, 0f, 1.5f];
    public readonly List<float> clusterBombZForcesAvail = new(9);

    /// <summary>The blast was set off by the armoured coin truck.</summary>
    public bool coinGoblinHit;

    /// <summary>Bears a bale has hit.</summary>
    public readonly List<int> enemyIdsHit = new();

    /// <summary>A delayed blast is pending; every contact is ignored meanwhile.</summary>
    public bool delayingExplosion;

    private Rigidbody? body;
    private Collider? ownCollider;
    private AudioSource? ownSource;
    private FirebaseRemoteConfigService.ConfigChangedDelegate? configHandler;
    private EngineHost? owner;

    /// <summary>The weapon's own rigid body.</summary>
    public Rigidbody? Body => body;

    /// <summary>The weapon's own collider.</summary>
    public Collider? OwnCollider => ownCollider;

    // ---- lifecycle ----------------------------------------------------------------------------

    protected override void Awake()
    {
        myMeshFilter = GetComponentInChildren<MeshFilter>(true);
        renderers = GetComponentsInChildren<Renderer>(true);
        weaponName = GrenadeManager.NameOf(weaponType);
        body = GetComponent<Rigidbody>();
        ownCollider = GetComponent<Collider>();
        ownSource = GetComponent<AudioSource>();
        if (ownSource is { clip: { } clip }) fuseLoopPath = "Sounds/Game/" + clip.name;
        if (EngineObject.IsAlive(burnEffect)) burnEffect!.gameObject.SetActive(false);
        if (body is not null) body.isKinematic = true;
        meshColourizer = GetComponent<ColourizeMesh>();
    }

    protected override void Start()
    {
        owner = EngineHost.Current;
        configHandler = OnConfigChanged;
        FirebaseRemoteConfigService.ConfigChangedEvent += configHandler;
        LoadRemoteConfigValues();
        StartRoutine(LoadRemoteConfigValuesLater());
        upgradeData = FetchUpgradeData();
        var sound = SoundManager.instance;
        if (ownSource is not null && EngineObject.IsAlive(sound)) sound!.RegisterSourceForPause(ownSource);
        if (EngineObject.IsAlive(Trail))
        {
            SetActiveRecursively(Trail!.gameObject, true);
            Trail.Deactivate();
        }
        if (ownSource is not null && fuseClip is null && fuseLoopPath.Length > 0)
        {
            fuseClip = Resources.Load<AudioClip>(fuseLoopPath);
            ownSource.loop = true;
            ownSource.clip = fuseClip;
        }
    }

    protected override void OnDisable() => StopFuse();

    protected override void OnDestroy()
    {
        if (configHandler is not null) FirebaseRemoteConfigService.ConfigChangedEvent -= configHandler;
        configHandler = null;
    }

    /// <summary>A weapon left behind by an engine that has shut down (tests run many in turn) stops
    /// listening instead of reading the table for the next one.</summary>
    private void OnConfigChanged()
    {
        if (!EngineObject.IsAlive(this) || !ReferenceEquals(owner, EngineHost.Current))
        {
            if (configHandler is not null) FirebaseRemoteConfigService.ConfigChangedEvent -= configHandler;
            configHandler = null;
            return;
        }
        LoadRemoteConfigValues();
    }

    private IEnumerator LoadRemoteConfigValuesLater()
    {
        yield return TwoSeconds;
        LoadRemoteConfigValues();
    }

    private UpgradeManager.GrenadeUpgradeData? FetchUpgradeData() => UpgradeManager.Lookup(GetUpgradeWeaponType(weaponType));

    /// <summary>The type whose coin-upgrade entry a weapon uses: bomblets use the bomb's, the burning bale the bale's.</summary>
    public static GrenadeManager.GrenadeType GetUpgradeWeaponType(GrenadeManager.GrenadeType weaponType) => weaponType switch
    {
        GrenadeManager.GrenadeType.Cluster => GrenadeManager.GrenadeType.Bomb,
        GrenadeManager.GrenadeType.FlameBale => GrenadeManager.GrenadeType.Haybale,
        _ => weaponType,
    };

    // ---- showing, arming, the fuse -----------------------------------------------------------

    /// <summary>Every renderer and the collider on or off; the object itself stays active.</summary>
    public void SetActive(bool actv)
    {
        foreach (var r in renderers)
            if (EngineObject.IsAlive(r)) r.enabled = actv;
        if (EngineObject.IsAlive(ownCollider)) ownCollider!.enabled = actv;
    }

    /// <summary>Resets the per-throw state; the manager calls it when it prepares or drops the weapon.</summary>
    public void ArmBomb()
    {
        if (weaponType == GrenadeManager.GrenadeType.Grenade)
        {
            var sound = SoundManager.instance;
            if (EngineObject.IsAlive(sound)) sound!.PlaySoundFromResourcesDelayed("Sounds/Game/SndGame_grenade_pin", ownSource, 0.1f, true, 1f, true);
        }
        CancelInvoke(DelayedCollectionName);
        alreadyCollected = false;
        alreadyHitCollider = false;
        alreadyBounced = false;
        exploded = false;
        clusterSplit = false;
        hasHitSomething = false;
        deflectForceApplied = false;
        delayingExplosion = false;
        bouncesSoFar = 0;
        enemyIdsHit.Clear();
        if (EngineObject.IsAlive(hitParticles))
        {
            hitParticles!.transform.SetParent(transform, false);
            hitParticles.transform.localPosition = Vector3.Zero;
        }
        if (EngineObject.IsAlive(meshColourizer)) meshColourizer!.ColourMeshRandomly();
    }

    public void StartFuse()
    {
        EnableSounds(true);
        if (!EngineObject.IsAlive(fuseParticlesHelper)) return;
        if (doMatSwtich && EngineObject.IsAlive(BendyParticleHelper)) BendyParticleHelper!.Deactivate();
        fuseParticlesHelper!.ActivateAndPlay();
    }

    public void StopFuse()
    {
        isActive = false;
        if (EngineObject.IsAlive(fuseParticlesHelper)) fuseParticlesHelper!.Deactivate();
        if (EngineObject.IsAlive(BendyParticleHelper)) BendyParticleHelper!.Deactivate();
        EnableSounds(false);
    }

    /// <summary>The fuse loop on (only during a run with sound switched on) or off.</summary>
    public void EnableSounds(bool enabl)
    {
        if (!EngineObject.IsAlive(ownSource)) return;
        if (enabl)
        {
            var menu = Menu.instance;
            var sound = SoundManager.instance;
            bool inRun = EngineObject.IsAlive(menu) && menu!.isInGame;
            bool soundOn = EngineObject.IsAlive(sound) && sound!.SoundEnabled();
            if (fuseClip is null || !inRun || !soundOn) return;
            ownSource!.clip = fuseClip;
            ownSource.loop = true;
            ownSource.Play();
            return;
        }
        if (gameObject.activeInHierarchy && ownSource!.isPlaying) ownSource.Stop();
    }

    /// <summary>Shows the model of the current upgrade level (level 1 shows the second model when there are several).</summary>
    public void UpdateMesh()
    {
        upgradeData ??= FetchUpgradeData();
        if (upgradeData is null) return;
        if (upgradeMeshes.Count == 0 || !EngineObject.IsAlive(myMeshFilter)) return;
        int index = Math.Clamp(upgradeData.currentLevel, 0, upgradeMeshes.Count - 1);
        myMeshFilter!.sharedMesh = upgradeMeshes[index];
    }

    // ---- a carried fire -----------------------------------------------------------------------

    public bool IsFireActive => isActive;

    /// <summary>The full power of the manager's blast record for this weapon's type.</summary>
    public bool TryGetFirePower(out float power)
    {
        var manager = GrenadeManager.instance;
        var record = EngineObject.IsAlive(manager) ? manager!.GetExplosionInfoForType(weaponType) : null;
        power = record?.power ?? 0f;
        return record is not null;
    }

    // ---- the throw ----------------------------------------------------------------------------

    /// <summary>A random spin, one frame later.</summary>
    public void AddTorque()
    {
        if (!gameObject.activeInHierarchy) return;
        StartRoutine(AddTorqueDelayed());
    }

    private IEnumerator AddTorqueDelayed()
    {
        yield return null;
        try
        {
            if (!EngineObject.IsAlive(this) || !gameObject.activeInHierarchy || body is null) yield break;
            var torque = addCrazyTorque
                ? new Vector3(EngineRandom.Range(-1000, 10000), -55000f, 1f)
                : new Vector3(EngineRandom.Range(-10, 10), EngineRandom.Range(-10, 10), 4f);
            body.AddTorque(torque, ForceMode.Force);
        }
        catch (Exception ex)
        {
            Log.Error("AddTorqueDelayed: Failed for " + GrenadeManager.NameOf(weaponType) + ": " + ex.Message);
        }
    }

    /// <summary>The thrower let go of the weapon with this upward impulse.</summary>
    public void LaunchedWithYForce(float yForce)
    {
        try
        {
            var manager = GrenadeManager.instance;
            if (EngineObject.IsAlive(manager))
            {
                if (manager!.countThrown >= 999999)
                {
                    Log.Warning("[GRENADE_SAFETY] countThrown reached maximum limit - resetting to prevent overflow");
                    manager.countThrown = 1;
                }
                else manager.countThrown++;
                manager.lastThrown = this;
            }
            else Log.Error("[GRENADE_SAFETY] GrenadeManager.instance is null in LaunchedWithYForce");
        }
        catch (Exception ex)
        {
            Log.Error("[GRENADE_SAFETY] Exception in countThrown increment: " + ex.Message);
        }
        if (doMatSwtich && EngineObject.IsAlive(BendyParticleHelper))
        {
            BendyParticleHelper!.ActivateAndPlay();
            if (EngineObject.IsAlive(fuseParticlesHelper)) fuseParticlesHelper!.Deactivate();
        }
        this.yForce = yForce;
        isActive = true;
    }

    // ---- every frame --------------------------------------------------------------------------

    protected override void Update()
    {
        try
        {
            var manager = GrenadeManager.instance;
            if (!EngineObject.IsAlive(manager)) return;
            if (transform.position.Y < -10f)
            {
                manager!.CollectGrenade(this);
                return;
            }
            if (isClusterBomb && !clusterSplit && body is not null && body.velocity.Y < -0.1f)
            {
                clusterSplit = true;
                SplitBomb();
            }
            else if (shouldHomeOnBounce && bouncesSoFar >= 1 && isExplosive && !exploded && EnemyClose())
            {
                ApplyExplosions(true);
            }
            if (isActive && lookAtTrajectory && !hasHitSomething && body is not null)
            {
                var v = body.velocity;
                if (v != Vector3.Zero) transform.rotation = QuaternionExt.LookRotation(v);
            }
        }
        catch (Exception ex)
        {
            Log.Error("Grenade " + GrenadeManager.NameOf(weaponType) + ": update failed: " + ex.Message + "\n" + ex.StackTrace);
        }
    }

    /// <summary>A collider tagged "Enemy" within the inner band of the weapon's blast.</summary>
    private bool EnemyClose()
    {
        float r = defaultDamageRadius * UpgradedRadiusFactor * radiusPercentExplode * 0.8f;
        if (!(r > 0f)) return false;
        int n = BlastOverlap.Collect(transform.position, r, ref overlapBuffer);
        var buffer = overlapBuffer;
        bool found = false;
        for (int i = 0; i < n; i++)
        {
            if (!found && EngineObject.IsAlive(buffer[i]) && buffer[i].CompareTag(ContactTags.Enemy)) found = true;
            buffer[i] = null!;
        }
        return found;
    }

    private static void SetActiveRecursively(GameObject go, bool active)
    {
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) SetActiveRecursively(t.GetChild(i).gameObject, active);
        go.SetActive(active);
    }
}
