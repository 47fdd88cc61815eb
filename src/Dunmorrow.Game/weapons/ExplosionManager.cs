using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Weapons;

/// <summary>
/// The pools of blast objects, keyed by weapon type name. It hands a free blast out (falling back to
/// "TNT", and for "TNT" to "Bomb"), places and fires it, and takes it back after the blast's
/// <see cref="Explosion.cleanupDelay"/>. Blasts are never created or destroyed in play.
/// </summary>
public class ExplosionManager : Behaviour
{
    // One wait for every routine here: its length is read when the routine yields it.
    private readonly WaitForSeconds reusedWait = new(0f);

    public const string FallbackKey = "TNT";
    public const string SecondFallbackKey = "Bomb";

    public Dictionary<string, List<Explosion>> explosionsAvail = new(StringComparer.Ordinal);
    public Dictionary<string, List<Explosion>> explosionsInUse = new(StringComparer.Ordinal);

    public static ExplosionManager? instance;

    // Reset walks a copy of each in-use list, since collecting changes the list.
    private readonly List<Explosion> collectScratch = new();

    protected override void Awake()
    {
        instance = this;
        foreach (var explosion in GetComponentsInChildren<Explosion>())
        {
            // The key follows the weapon type, whether or not the blast has set itself up yet.
            string key = GrenadeTypeNames.Of(explosion.grenadeType);
            explosion.explosionKey = key;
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

    /// <summary>A free blast of that key, else of "TNT", and for "TNT" of "Bomb"; none (with an error)
    /// when there is none.</summary>
    public Explosion? GetExplosion(string weaponName)
    {
        if (!string.IsNullOrEmpty(weaponName) && explosionsAvail.TryGetValue(weaponName, out var free) && free.Count > 0)
        {
            int pick = EngineRandom.Range(0, free.Count);
            var explosion = free[pick];
            explosionsInUse[weaponName].Add(explosion);
            free.RemoveAt(pick);
            return explosion;
        }

        if (weaponName != FallbackKey && HasFree(FallbackKey)) return GetExplosion(FallbackKey);
        if (weaponName == FallbackKey && HasFree(SecondFallbackKey)) return GetExplosion(SecondFallbackKey);
        Log.Error("No explosion found for '" + weaponName + "' and no fallbacks available!");
        return null;
    }

    private bool HasFree(string key) => explosionsAvail.TryGetValue(key, out var free) && free.Count > 0;

    /// <summary>Fires a blast the caller holds at <paramref name="pos"/>; returns its instance id, 0 for none.</summary>
    public int ExplodeOne(Explosion? explosion, Vector3 pos, float distanceFactor = 1f, float soundDelay = 0f)
    {
        if (!IsAlive(explosion))
        {
            Log.Error("ExplodeOne called with null explosion!");
            return 0;
        }

        explosion!.transform.position = pos;
        explosion.Explode(distanceFactor, soundDelay);
        StartRoutine(CollectAfterDelay(explosion));
        return explosion.GetInstanceID();
    }

    /// <summary>Takes a blast of that key (or a fallback) and fires it; 0 when there was none.</summary>
    public int ExplodeOne(Vector3 pos, string weaponName, float distanceFactor = 1f, float soundDelay = 0f)
    {
        var explosion = GetExplosion(weaponName);
        return explosion is null ? 0 : ExplodeOne(explosion, pos, distanceFactor, soundDelay);
    }

    private IEnumerator CollectAfterDelay(Explosion explosion)
    {
        if (!IsAlive(explosion)) yield break;
        yield return reusedWait.For(explosion.cleanupDelay);
        try
        {
            if (IsAlive(explosion) && IsAlive(this)) CollectExplosion(explosion);
        }
        catch (Exception ex)
        {
            Log.Error("Exception in CollectExplosion: " + ex.Message);
        }
    }

    /// <summary>Takes a blast back at once and switches its effects off.</summary>
    public void CollectExplosion(Explosion explosion)
    {
        string key = explosion.explosionKey;
        if (explosionsInUse.TryGetValue(key, out var used)) used.Remove(explosion);
        if (explosionsAvail.TryGetValue(key, out var free))
        {
            if (!free.Contains(explosion)) free.Add(explosion);
        }
        else
        {
            explosionsAvail[key] = new List<Explosion> { explosion };
            explosionsInUse.TryAdd(key, new List<Explosion>());
        }

        explosion.DeActivate();
    }

    /// <summary>Takes every handed-out blast back at once (a new run).</summary>
    public void Reset()
    {
        CallJournal.Record("ExplosionManager.Reset");
        foreach (var used in explosionsInUse.Values)
        {
            collectScratch.Clear();
            collectScratch.AddRange(used);
            foreach (var explosion in collectScratch)
            {
                if (IsAlive(explosion)) CollectExplosion(explosion);
            }
        }

        collectScratch.Clear();
    }
}
