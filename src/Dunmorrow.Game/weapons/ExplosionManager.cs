using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Weapons;

/// <summary>The pools of blast effects by key (a weapon type's name), built from the effects under the
/// manager; a key without a free effect falls back to "TNT", and "TNT" to "Bomb".</summary>
public class ExplosionManager : Behaviour
{
    public static ExplosionManager? instance;

    public readonly Dictionary<string, List<Explosion>> explosionsAvail = new(StringComparer.Ordinal);
    public readonly Dictionary<string, List<Explosion>> explosionsInUse = new(StringComparer.Ordinal);

    public int resetCount;

    protected override void Awake()
    {
        instance = this;
        foreach (var explosion in GetComponentsInChildren<Explosion>())
        {
            string key = explosion.grenadeType.ToString();
            if (!explosionsAvail.TryGetValue(key, out var free))
            {
                free = new List<Explosion>();
                explosionsAvail[key] = free;
                explosionsInUse[key] = new List<Explosion>();
            }
            free.Add(explosion);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Hands out a free effect of the key, or of its fallback; none when there is neither.</summary>
    public Explosion? GetExplosion(string weaponName)
    {
        if (!string.IsNullOrEmpty(weaponName) && explosionsAvail.TryGetValue(weaponName, out var free) && free.Count > 0)
        {
            var explosion = free[EngineRandom.Range(0, free.Count)];
            free.Remove(explosion);
            explosionsInUse[weaponName].Add(explosion);
            return explosion;
        }
        if (weaponName != "TNT" && HasFree("TNT")) return GetExplosion("TNT");
        if (weaponName == "TNT" && HasFree("Bomb")) return GetExplosion("Bomb");
        Log.Error("No explosion found for '" + weaponName + "' and no fallbacks available!");
        return null;
    }

    /// <summary>Fires an effect the caller holds at <paramref name="pos"/>; returns its instance id, 0 without one.</summary>
    public int ExplodeOne(Explosion? explosion, Vector3 pos, float distanceFactor = 1f, float soundDelay = 0f)
    {
        if (explosion is null)
        {
            Log.Error("ExplodeOne called with null explosion!");
            return 0;
        }
        explosion.transform.position = pos;
        explosion.Explode(distanceFactor, soundDelay);
        StartRoutine(CollectLater(explosion));
        return explosion.GetInstanceID();
    }

    public int ExplodeOne(Vector3 pos, string weaponName, float distanceFactor = 1f, float soundDelay = 0f)
    {
        var explosion = GetExplosion(weaponName);
        return explosion is null ? 0 : ExplodeOne(explosion, pos, distanceFactor, soundDelay);
    }

    /// <summary>Takes an effect back at once.</summary>
    public void CollectExplosion(Explosion explosion)
    {
        string key = explosion.explosionKey;
        if (explosionsInUse.TryGetValue(key, out var used)) used.Remove(explosion);
        if (explosionsAvail.TryGetValue(key, out var free) && !free.Contains(explosion)) free.Add(explosion);
        explosion.DeActivate();
    }

    /// <summary>Takes every handed-out blast object back at once.</summary>
    public void Reset()
    {
        resetCount++;
        NeighbourCalls.Record("ExplosionManager.Reset");
        foreach (var used in explosionsInUse.Values)
            foreach (var explosion in used.ToArray()) CollectExplosion(explosion);
    }

    private bool HasFree(string key) => explosionsAvail.TryGetValue(key, out var free) && free.Count > 0;

    private IEnumerator CollectLater(Explosion explosion)
    {
        yield return new WaitForSeconds(explosion.cleanupDelay);
        if (EngineObject.IsAlive(explosion)) CollectExplosion(explosion);
    }
}
