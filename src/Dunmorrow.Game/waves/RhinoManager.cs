using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Waves;

/// <summary>
/// Keeps one copy of the armoured-truck model, made once from <see cref="unifiedTruckPrefab"/> and parked
/// out of sight, showing the vehicle variant of the current world; it is brought up to date at start, after
/// a world is chosen and on every terrain switch of the road.
/// </summary>
public class RhinoManager : Behaviour
{
    public static RhinoManager? instance;

    /// <summary>The armoured-truck model with one vehicle variant per world (scene data).</summary>
    public GameObject? unifiedTruckPrefab;

    /// <summary>The copy made from it, created once.</summary>
    public GameObject? currentTruckInstance;

    public EnemyBikeSwitcher? truckSwitcher;

    private static readonly Vector3 OutOfSight = new(0f, -1000f, 0f);

    protected override void Awake() => instance = this;

    protected override void Start() => UpdateArmoredTruck();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Shows the current world's variant (the copy is made the first time).</summary>
    public void UpdateArmoredTruck()
    {
        if (gameObject.activeInHierarchy) StartRoutine(UpdateArmoredTruckRoutine());
    }

    public IEnumerator UpdateArmoredTruckRoutine()
    {
        string world;
        var road = RoadTileManager.instance;
        if (EngineObject.IsAlive(road)) world = EnemyManager.CurrentWorldVariant();
        else
        {
            Log.Error("RhinoManager: RoadTileManager.instance is NULL!");
            world = "default";
        }

        if (!EngineObject.IsAlive(currentTruckInstance))
        {
            if (unifiedTruckPrefab is null)
            {
                Log.Error("RhinoManager: unifiedTruckPrefab is not assigned!");
                yield break;
            }
            currentTruckInstance = Instantiate(unifiedTruckPrefab, Vector3.Zero, Quaternion.Identity, transform);
            currentTruckInstance.transform.localPosition = OutOfSight;
            truckSwitcher = currentTruckInstance.GetComponentInChildren<EnemyBikeSwitcher>(true);
            if (truckSwitcher is not null) truckSwitcher.DisableAllVariants();
            else Log.Error("RhinoManager: EnemyBikeSwitcher component NOT FOUND on truck instance!");
        }

        if (truckSwitcher is not null) truckSwitcher.SwitchToBike(world);
        else Log.Error("RhinoManager: truckSwitcher is null - cannot switch variants!");
        yield return null;
    }
}
