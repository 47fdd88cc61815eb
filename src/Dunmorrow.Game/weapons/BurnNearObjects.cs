using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Weapons;

/// <summary>
/// A fire source: it finds the <see cref="Burnable"/> objects within its radius, sends each the message
/// "OnNapalm" with its <see cref="burnData"/> and shows flames at their burn points. The flames come from
/// a small pool made when the source is created. A source carried by a flaming weapon spreads its burn
/// every frame while the weapon flies. Every burnt object gets its message even when no flame is free:
/// only the flames are skipped then.
/// </summary>
public partial class BurnNearObjects : Behaviour
{
    // One wait for every routine here: its length is read when the routine yields it.
    private readonly WaitForSeconds reusedWait = new(0f);

    /// <summary>The name every flame object carries; a burn point with a child of this name is burning.</summary>
    public static string fireName = "burnParticles";

    // A found flame is restarted at most this often, so a source that spreads every frame keeps its
    // flames burning instead of restarting (and so silencing) them each frame.
    private const float RestartInterval = 0.5f;
    private const float CleanupPollSeconds = 0.5f;
    private const int CleanupPollsAtMost = 60;
    private const int OverlapCapacity = 128;

    public float radius = 10f;
    public BurnData burnData = new();

    /// <summary>The weapon that carries this source (an <see cref="IFireCarrier"/>), if any.</summary>
    public Behaviour? grenade;

    /// <summary>The colliders found by the last spread; the first <see cref="colliderCount"/> are current.</summary>
    [NonSerialized] public Collider[] _colliders = new Collider[OverlapCapacity];
    [NonSerialized] public int colliderCount;

    public ParticleHelper? burningPrefab;
    public int burningParticlesToCache = 7;
    [NonSerialized] public List<ParticleHelper> availBurningParticles = new();
    [NonSerialized] public List<ParticleHelper> usedBurningParticles = new();
    public bool useCustomRotation;
    public Vector3 localEuler;

    /// <summary>The burn point the next flame is attached to; the last one used.</summary>
    [NonSerialized] public Transform? cached_transf;

    // When each burning flame last (re)started, and whether its clean-up routine is running.
    private readonly Dictionary<ParticleHelper, float> flameStarted = new();
    private readonly List<ParticleHelper> foundFlames = new();

    protected override void Awake()
    {
        for (int i = 0; i < burningParticlesToCache; i++)
        {
            if (!IsAlive(burningPrefab)) break;
            var flame = Instantiate(burningPrefab!, transform.position, transform.rotation, transform);
            flame.gameObject.name = fireName;
            if (useCustomRotation) flame.transform.localEulerAngles = localEuler;
            availBurningParticles.Add(flame);
        }
    }

    protected override void OnEnable()
    {
        foreach (var flame in availBurningParticles)
        {
            if (IsAlive(flame)) SetActiveRecursively(flame.gameObject, false);
        }

        try
        {
            if (grenade is IFireCarrier carrier && IsAlive(grenade) && carrier.TryGetFirePower(out float power)) burnData.DPS = 0.1f * power;
        }
        catch (Exception ex)
        {
            Log.Warning("[FIRE_UPGRADE] Error updating burn data: " + ex.Message);
        }
    }

    protected override void Update()
    {
        if (burnData.isNapalm || !IsAlive(grenade) || grenade is not IFireCarrier carrier || !carrier.IsFireActive) return;
        Spread(quietWhenNothingToDo: true);
    }

    /// <summary>Burns every <see cref="Burnable"/> within <see cref="radius"/> of the source.</summary>
    public void SpreadBurn() => Spread(quietWhenNothingToDo: false);

    // A flaming weapon spreads every frame: meeting nothing, or having every flame busy, is the usual
    // state of its flight and not worth a log line per frame.
    private void Spread(bool quietWhenNothingToDo)
    {
        try
        {
            colliderCount = Physics.OverlapSphereNonAlloc(transform.position, radius, _colliders, Physics.AllLayers, QueryTriggerInteraction.Collide);
            if (colliderCount == 0)
            {
                if (!quietWhenNothingToDo) Log.Warning("[FIRE_SAFETY] OverlapSphere returned null or empty colliders");
                return;
            }

            if (availBurningParticles.Count == 0 && !quietWhenNothingToDo) Log.Warning("[FIRE_SAFETY] Out of burn particles");
            for (int i = 0; i < colliderCount; i++)
            {
                var hit = _colliders[i];
                try
                {
                    if (!IsAlive(hit) || !IsAlive(hit.gameObject))
                    {
                        Log.Warning("[FIRE_SAFETY] Null or destroyed collider detected");
                        continue;
                    }

                    var burnable = hit.gameObject.GetComponent<Burnable>();
                    if (burnable is not null) BurnBurnable(burnable, quietWhenNothingToDo);
                }
                catch (Exception ex)
                {
                    Log.Error("[FIRE_SAFETY] Error accessing collider component: " + ex.Message);
                }
            }
        }
        catch (Exception ex)
        {
            Log.Error("[FIRE_SAFETY] Critical error in SpreadBurn: " + ex.Message + "\nStack: " + ex.StackTrace);
        }
    }

    /// <summary>Burns one object; false when it is not <see cref="Burnable"/> (nothing is sent then).</summary>
    public bool BurnSingleObject(GameObject? go)
    {
        if (!IsAlive(go)) return false;
        var burnable = go!.GetComponent<Burnable>();
        if (burnable is null) return false;
        BurnBurnable(burnable, false);
        return true;
    }

    /// <summary>Sends the burn to the object and shows its flames: found flames restart, an object that
    /// is not burning yet takes free flames at its burn points.</summary>
    public void BurnBurnable(Burnable? b) => BurnBurnable(b, false);

    private void BurnBurnable(Burnable? b, bool quiet)
    {
        try
        {
            if (!IsAlive(b) || !IsAlive(b!.gameObject))
            {
                Log.Warning("[FIRE_SAFETY] Burnable object is null or destroyed");
                return;
            }

            foundFlames.Clear();
            var points = b.burnPoints;
            if (points is null)
            {
                Log.Warning("[FIRE_SAFETY] Burnable has null burnPoints");
            }
            else
            {
                foreach (var point in points)
                {
                    if (IsAlive(point)) CollectFlame(point, foundFlames);
                }
            }

            if (points is not { Length: > 0 }) CollectFlame(b.transform, foundFlames);

            b.gameObject.SendMessage("OnNapalm", burnData, SendMessageOptions.DontRequireReceiver);

            if (foundFlames.Count == 0)
            {
                StartFlames(b, points, quiet);
            }
            else
            {
                if (!quiet) Log.Info("[FIRE_SAFETY] Already on fire, restarting existing particles safely");
                foreach (var flame in foundFlames) RestartFlame(flame);
            }
        }
        catch (Exception ex)
        {
            Log.Error("[FIRE_SAFETY] Critical error in BurnBurnable: " + ex.Message + "\nStack: " + ex.StackTrace);
        }
        finally
        {
            foundFlames.Clear();
        }
    }

    private void StartFlames(Burnable b, Transform[]? points, bool quiet)
    {
        if (points is { Length: > 0 })
        {
            foreach (var point in points)
            {
                if (!IsAlive(point))
                {
                    Log.Warning("[FIRE_SAFETY] Null transform in burn locations");
                    continue;
                }

                cached_transf = point;
                PlayBurnParticles(b, point.localPosition, quiet);
            }

            return;
        }

        // An object without burn points burns at its own origin.
        cached_transf = b.transform;
        PlayBurnParticles(b, Vector3.Zero, quiet);
    }

    private void RestartFlame(ParticleHelper flame)
    {
        try
        {
            if (!IsAlive(flame) || !IsAlive(flame.gameObject)) return;
            float now = Time.time;
            if (flameStarted.TryGetValue(flame, out float started) && now - started < RestartInterval) return;
            StartFlame(flame);
            flameStarted[flame] = now;
        }
        catch (Exception ex)
        {
            Log.Error("[FIRE_SAFETY] Error restarting existing burn particle: " + ex.Message);
        }
    }

    /// <summary>Takes the first free flame, hangs it at <see cref="cached_transf"/> at the local position
    /// and plays it once; it returns to the pool when it has burnt out.</summary>
    public void PlayBurnParticles(Burnable? b, Vector3 location) => PlayBurnParticles(b, location, false);

    private void PlayBurnParticles(Burnable? b, Vector3 location, bool quiet)
    {
        try
        {
            if (availBurningParticles.Count == 0)
            {
                if (!quiet) Log.Warning("[FIRE_SAFETY] No available burning particles");
                return;
            }

            if (!IsAlive(b) || !IsAlive(b!.gameObject))
            {
                Log.Warning("[FIRE_SAFETY] Burnable object is null or destroyed");
                return;
            }

            var flame = availBurningParticles[0];
            if (!IsAlive(flame) || !IsAlive(flame.gameObject))
            {
                Log.Error("[FIRE_SAFETY] Particle helper is null or destroyed");
                availBurningParticles.RemoveAt(0);
                return;
            }

            availBurningParticles.RemoveAt(0);
            usedBurningParticles.Add(flame);
            SetActiveRecursively(flame.gameObject, true);
            if (IsAlive(cached_transf))
            {
                flame.transform.SetParent(cached_transf);
            }
            else
            {
                Log.Warning("[FIRE_SAFETY] cached_transf is null, using transform as parent");
                flame.transform.SetParent(transform);
            }

            flame.transform.localPosition = location;
            StartFlame(flame);
            bool known = flameStarted.ContainsKey(flame);
            flameStarted[flame] = Time.time;
            if (!known) StartRoutine(CleanupFire(flame));
        }
        catch (Exception ex)
        {
            Log.Error("[FIRE_SAFETY] Critical error in PlayBurnParticles: " + ex.Message + "\nStack: " + ex.StackTrace);
        }
    }

    // Plays the flame once from its start: its own pending hide is dropped first, so a restarted flame
    // burns its whole duration again.
    private static void StartFlame(ParticleHelper flame)
    {
        flame.StopAllRoutines();
        if (IsAlive(flame.topLevelParticles)) flame.topLevelParticles!.Stop(true, ParticleSystemStopBehavior.StopEmitting);
        flame.ActivateAndPlay();
        if (IsAlive(flame.topLevelParticles)) flame.topLevelParticles!.main.loop = false;
        else Log.Warning("[FIRE_SAFETY] ParticleSystem component not found on particle helper");
    }

    /// <summary>Waits until the flame has burnt out (at most 30 s past its duration since its last
    /// start), then takes it back into the pool under the source.</summary>
    public IEnumerator CleanupFire(ParticleHelper? flame)
    {
        if (!IsAlive(flame) || !IsAlive(flame!.gameObject))
        {
            Log.Warning("[FIRE_SAFETY] Particles object is null during cleanup");
            yield break;
        }

        float duration = flame.duration;
        yield return reusedWait.For(duration);
        int polls = 0;
        while (IsAlive(flame) && (flame.isPlaying || Time.time < StartedAt(flame) + duration))
        {
            if (polls++ >= CleanupPollsAtMost)
            {
                Log.Warning("[FIRE_SAFETY] Particle cleanup timeout - forcing cleanup");
                break;
            }

            yield return reusedWait.For(CleanupPollSeconds);
        }

        flameStarted.Remove(flame);
        if (!IsAlive(flame) || !IsAlive(flame.gameObject))
        {
            Log.Warning("[FIRE_SAFETY] Particles destroyed during cleanup wait");
            usedBurningParticles.Remove(flame);
            yield break;
        }

        if (!availBurningParticles.Contains(flame)) availBurningParticles.Add(flame);
        usedBurningParticles.Remove(flame);
        try
        {
            flame.Deactivate();
        }
        catch (Exception ex)
        {
            Log.Error("[FIRE_SAFETY] Error deactivating particles: " + ex.Message);
        }

        if (IsAlive(this) && IsAlive(flame.gameObject))
        {
            flame.transform.SetParent(transform);
            SetActiveRecursively(flame.gameObject, false);
        }
    }

    private float StartedAt(ParticleHelper flame) => flameStarted.TryGetValue(flame, out float t) ? t : float.NegativeInfinity;

    private static void CollectFlame(Transform point, List<ParticleHelper> found)
    {
        for (int i = 0; i < point.childCount; i++)
        {
            var child = point.GetChild(i);
            if (!string.Equals(child.gameObject.name, fireName, StringComparison.Ordinal)) continue;
            var helper = child.gameObject.GetComponent<ParticleHelper>();
            if (helper is not null && !found.Contains(helper)) found.Add(helper);
        }
    }

    private static void SetActiveRecursively(GameObject go, bool active)
    {
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) SetActiveRecursively(t.GetChild(i).gameObject, active);
        go.SetActive(active);
    }
}
