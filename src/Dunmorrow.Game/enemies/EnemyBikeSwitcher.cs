using Dunmorrow.Engine;

namespace Dunmorrow.Game.Enemies;

/// <summary>
/// Shows the bike model of the current world on a bear that carries one per world, and gives the seat
/// where the figure and its riders sit. Switching happens only while the bear is out of play, or at spawn.
/// </summary>
public class EnemyBikeSwitcher : Behaviour
{
    /// <summary>One world's bike: its model, its optional debris and its seat.</summary>
    [Serializable]
    public class BikeVariant
    {
        public string worldName = "";
        public GameObject? bikeObject;
        public GameObject? debrisObject;
        public Transform? mountPoint;
    }

    public BikeVariant[]? bikeVariants;

    /// <summary>The world name last asked for (empty until the first switch).</summary>
    public string currentBikeType = "";

    public BikeVariant? activeBike;

    /// <summary>Shows the variant of the world ("default", "egypt"), falling back to "default".</summary>
    public void SwitchToBike(string worldName)
    {
        if (currentBikeType == worldName && activeBike is not null) return;
        var variant = GetBikeVariant(worldName);
        if (variant is null)
        {
            Log.Warning("EnemyBikeSwitcher: No bike variant found for world '" + worldName + "', trying default");
            variant = GetBikeVariant("default");
            if (variant is null)
            {
                Log.Error("EnemyBikeSwitcher: No default bike variant found!");
                return;
            }
        }
        if (activeBike is not null) SetBikeActive(activeBike, false);
        SetBikeActive(variant, true);
        activeBike = variant;
        currentBikeType = worldName;
    }

    public BikeVariant? GetBikeVariant(string worldName)
    {
        if (bikeVariants is null)
        {
            Log.Error("EnemyBikeSwitcher: bikeVariants array is NULL");
            return null;
        }
        foreach (var v in bikeVariants)
            if (v is not null && string.Equals(v.worldName, worldName, StringComparison.OrdinalIgnoreCase)) return v;
        var names = new List<string>();
        foreach (var v in bikeVariants)
            if (v is not null) names.Add(v.worldName);
        Log.Warning("EnemyBikeSwitcher: NO MATCH FOUND for '" + worldName + "' - available variants: " + string.Join(", ", names));
        return null;
    }

    public void SetBikeActive(BikeVariant variant, bool active)
    {
        if (EngineObject.IsAlive(variant.bikeObject)) variant.bikeObject!.SetActive(active);
        else Log.Warning("EnemyBikeSwitcher: " + variant.worldName + " bike object is NULL!");
        if (EngineObject.IsAlive(variant.debrisObject)) variant.debrisObject!.SetActive(active);
        if (active) ForceDisableOtherVariants(variant.worldName);
    }

    public void ForceDisableOtherVariants(string activeWorldName)
    {
        if (bikeVariants is null) return;
        foreach (var v in bikeVariants)
        {
            if (v is null || v.worldName == activeWorldName) continue;
            if (EngineObject.IsAlive(v.bikeObject)) v.bikeObject!.SetActive(false);
            if (EngineObject.IsAlive(v.debrisObject)) v.debrisObject!.SetActive(false);
        }
    }

    /// <summary>The seat of the shown bike, or null.</summary>
    public Transform? GetActiveMount() => activeBike?.mountPoint;

    public void DisableAllVariants()
    {
        if (bikeVariants is not null)
        {
            foreach (var v in bikeVariants)
            {
                if (v is null) continue;
                if (EngineObject.IsAlive(v.bikeObject)) v.bikeObject!.SetActive(false);
                if (EngineObject.IsAlive(v.debrisObject)) v.debrisObject!.SetActive(false);
            }
        }
        activeBike = null;
        currentBikeType = "";
    }
}
