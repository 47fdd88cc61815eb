using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.World;

/// <summary>
/// One road tile: where it joins its predecessor (<see cref="startPoint"/>) and its successor
/// (<see cref="endPoint"/>), the pool it belongs to, and its life on the road: placed on the end,
/// shown, watched until it has fallen far enough behind the player, then handed back to the road.
/// </summary>
public class RoadCollider : Behaviour
{
    public const string DEFAULT = "default";

    /// <summary>The terrain whose pool the tile belongs to.</summary>
    public string terrainName = DEFAULT;

    public GameObject? startPoint;
    public GameObject? endPoint;

    /// <summary>Goes back to the available tiles when removed; false for special tiles.</summary>
    public bool isPooled = true;

    public bool addTrees;
    public bool isStarterTile;
    public bool isIntersection;
    public bool isTransition;

    public RoadTileManager? manager;
    public GameObject? playerObject;

    /// <summary>The layer "GroundPhysx" that a tile on the road is on.</summary>
    public int groundLayer;

    /// <summary>The renderers of the tile and its active descendants, cached when the tile is created.</summary>
    public Renderer[] renderers = [];

    private static readonly WaitForSeconds RemovalCheckInterval = new(0.5f);
    private Routine? removalWatch;

    protected override void Awake()
    {
        groundLayer = LayerMask.NameToLayer("GroundPhysx");
        renderers = GetComponentsInChildren<Renderer>();
        if (!name.Contains("Starter", StringComparison.Ordinal)) EnableRenderers(false);
    }

    /// <summary>Places the tile so that its start point meets the end point of <paramref name="previous"/>,
    /// puts it on the ground layer, shows it and starts watching for its removal.</summary>
    public void AddToRoad(RoadCollider previous, bool isFirstTunnel)
    {
        var local = EngineObject.IsAlive(startPoint) ? startPoint!.transform.localPosition : Vector3.Zero;
        var position = previous.GetEndPoint() - local;
        if (isFirstTunnel && EngineObject.IsAlive(manager) && EngineObject.IsAlive(manager!.lastScene))
            position.X += manager.lastScene!.firstTunnelXOffset;
        transform.position = position;
        if (groundLayer >= 0) UtilScript.SetLayerRecursively(gameObject, groundLayer);
        EnableRenderers(true);
        StartRemovalWatch();
    }

    /// <summary>World position where the next tile joins this one.</summary>
    public Vector3 GetEndPoint() => EngineObject.IsAlive(endPoint) ? endPoint!.transform.position : transform.position;

    /// <summary>Shows or hides the tile. Renderers with the engine's placeholder material stay as they
    /// are, and so do the ones marked to vanish on the Low tier while Low is in force.</summary>
    public void EnableRenderers(bool on)
    {
        bool high = QualitySet.currentQuality == QualitySet.QualityVal.High;
        foreach (var r in renderers)
        {
            if (!EngineObject.IsAlive(r)) continue;
            if (r.sharedMaterial is { name: "Default-Diffuse" }) continue;
            if (!high && r.GetComponent<RemoveForLowQty>() is not null) continue;
            r.enabled = on;
        }
    }

    /// <summary>(Re)starts the one removal watch of this tile.</summary>
    public void StartRemovalWatch()
    {
        StopRemovalWatch();
        if (!gameObject.activeInHierarchy) return;
        removalWatch = StartRoutine(CheckForRemoval());
    }

    /// <summary>Stops the removal watch; a tile taken off the road is no longer watched.</summary>
    public void StopRemovalWatch()
    {
        var watch = removalWatch;
        removalWatch = null;
        watch?.Stop();
    }

    /// <summary>Every half game second: once the tile is <see cref="RoadTileManager.distancePastCarB4Remove"/>
    /// behind the player it goes back to the road and hides.</summary>
    public IEnumerator CheckForRemoval()
    {
        while (true)
        {
            if (IsDestroyed) yield break;
            if (EngineObject.IsAlive(manager) && EngineObject.IsAlive(playerObject)
                && transform.position.X <= playerObject!.transform.position.X - manager!.distancePastCarB4Remove)
            {
                removalWatch = null;
                manager.RemoveTile(this);
                EnableRenderers(false);
                yield break;
            }
            yield return RemovalCheckInterval;
        }
    }

    /// <summary>Stops the tile's routines and destroys its object.</summary>
    public void Kill()
    {
        removalWatch = null;
        StopAllRoutines();
        Destroy(gameObject);
    }
}
