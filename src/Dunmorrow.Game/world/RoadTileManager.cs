using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.World;

/// <summary>
/// The endless road. Every tile object is made once, when a scene's tiles load, and then moves between
/// the available list, the road and back: the next tile is laid on the end whenever the player comes
/// within <see cref="buildAheadDistance"/> of the newest one, and a tile goes back once it has fallen
/// <see cref="distancePastCarB4Remove"/> behind. The road also answers what enemies, spawning and the
/// bend ask about the ground the truck is on.
/// </summary>
public partial class RoadTileManager : Behaviour
{
    public const string DefaultSceneName = "default";

    /// <summary>Tiles of the current terrain that may be laid next.</summary>
    public List<RoadCollider> roadTilesAvail = new();

    /// <summary>The tiles on the road, oldest first.</summary>
    public List<RoadCollider> roadTilesActive = new();

    /// <summary>The sky background behind the world (set in the scene) and the texture now on it.</summary>
    public Material? skyBackgroundMat;
    public Texture2D? bgTexture;

    /// <summary>The primary and secondary post-effect volumes (set in the scene).</summary>
    public PostEffectVolume? volume;
    public PostEffectVolume? secondaryVolume;
    public float transitionTime = 2f;
    public bool transitionInProgress;

    /// <summary>A terrain switch has been allowed.</summary>
    public bool useDifferentTiles;

    /// <summary>The current terrain's intersection tile; none before the first switch of a scene.</summary>
    public RoadCollider? intersectionTile;

    public RoadCollider? defaultTransitionTile;
    public RoadCollider? egyptTransitionTile;
    public RoadCollider? defaultTunnelTile;
    public RoadCollider? egyptTunnelTile;

    /// <summary>The cover placed on the first tile of a new world, or none.</summary>
    public GameObject? transitionTileCoverPrefab;

    /// <summary>The tile every reset starts from.</summary>
    public RoadCollider? starterTile;

    /// <summary>The object whose x drives building and removal (the truck; set in the scene).</summary>
    public GameObject? playerObject;

    public static RoadTileManager? instance;

    public RoadCollider? lastAddedTile;
    public RoadCollider? secondLastAddedTile;

    /// <summary>The terrain most recently switched to; empty before the first switch.</summary>
    public string lastTerrainName = "";

    /// <summary>The scene whose tiles are loaded.</summary>
    public string lastSceneName = "";
    public SceneInfo? lastScene;

    /// <summary>World x of the newest tile.</summary>
    public float xOfLastTileAdded;

    public float buildAheadDistance = 20f;
    public float distancePastCarB4Remove = 240f;

    public string currentTerrainName = "default";

    public Dictionary<string, List<RoadCollider>> tilePoolsDictionary = new(StringComparer.Ordinal);
    public Dictionary<string, TerrainInfo> terrainInfoDictionary = new(StringComparer.Ordinal);
    public Dictionary<string, SceneInfo> sceneInfoDictionary = new(StringComparer.Ordinal);

    /// <summary>The scene in force; the menus read it.</summary>
    public string currentScene = DefaultSceneName;

    /// <summary>The layer "Ignore" that pooled and removed tiles are on.</summary>
    public int ignoreLayer;

    /// <summary>Names of the loaded scene's terrains, and a shuffled copy that terrain switches draw from.</summary>
    public string[] terrains = ["corn", "tunnel", "cliff", "canyon", "default"];
    public List<string> terrainsAvail = new();

    /// <summary>The world bend on the truck, which bends the tiles' materials.</summary>
    public TurningManager? turnMgr;

    private static readonly WaitForSeconds BuildCheckInterval = new(0.1f);

    protected override void Awake()
    {
        if (!EngineObject.IsAlive(instance)) instance = this;
        ignoreLayer = LayerMask.NameToLayer("Ignore");
        if (EngineObject.IsAlive(secondaryVolume)) secondaryVolume!.weight = 0f;
        currentScene = DefaultSceneName;
        KeychainPrefs.SetString(SaveGame.sceneParam, DefaultSceneName);
    }

    protected override void Start()
    {
        if (!EngineObject.IsAlive(playerObject)) Log.Error("NEED A PLAYER OBJECT ASSIGNED TO ROADTILEMANAGER");
        var truck = Truck.instance;
        if (EngineObject.IsAlive(truck)) turnMgr = truck!.GetComponent<TurningManager>();
        foreach (var scene in GetComponentsInChildren<SceneInfo>(true))
            sceneInfoDictionary.TryAdd(scene.sceneName, scene);
        SetScene(DefaultSceneName);
        StartRoutine(CheckForNewTile());
        var current = GetCurrentSceneInfoSafe();
        if (current is not null) RenderSettings.fogColor = current.fogColor;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Every 0.1 game seconds, from the first check on: one tile is laid when the player has come
    /// within <see cref="buildAheadDistance"/> of the newest tile.</summary>
    public IEnumerator CheckForNewTile()
    {
        while (true)
        {
            if (EngineObject.IsAlive(playerObject) && EngineObject.IsAlive(lastAddedTile)
                && playerObject!.transform.position.X > xOfLastTileAdded - buildAheadDistance)
            {
                AddNextTile(null, false);
            }
            yield return BuildCheckInterval;
        }
    }

    /// <summary>x of the newest tile minus x of the truck; positive infinity when either is missing.</summary>
    public float NextTileXDistFromTruck()
    {
        var truck = Truck.instance;
        if (!EngineObject.IsAlive(lastAddedTile) || !EngineObject.IsAlive(truck)) return float.PositiveInfinity;
        return lastAddedTile!.transform.position.X - truck!.transform.position.X;
    }
}
