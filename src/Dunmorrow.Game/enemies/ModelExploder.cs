using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Enemies;

/// <summary>
/// A model that flies apart and is put back together: every piece below it that has a collider and a
/// rigid body is recorded once; an explosion sets the pieces loose with impulses and spins (triggers
/// for 0.2 s, then solid), and after <see cref="timeBeforeCleanup"/> the model is rebuilt so its pooled
/// owner can use it again. Debris-only models stay hidden except between an explosion and its rebuild.
/// </summary>
public class ModelExploder : Behaviour
{
    /// <summary>One recorded piece and where it belongs.</summary>
    [Serializable]
    public class SerializableModelPart
    {
        public Transform? partTransform;
        public Transform? origParent;
        public Vector3 localPosition;
        public Quaternion localRotation;
        public Vector3 localScale = Vector3.One;
        public Rigidbody? rb;
        public Collider? col;
    }

    public bool isJustDebris = true;
    public GameObject? nonExplodingModel;
    public Animation? animToStop;
    private Renderer[] renderers = [];
    public List<SerializableModelPart> modelParts = new();
    public float timeBeforeCleanup = 3.5f;
    public float maxXForce = 1f, maxYForce = 1f, maxZForce = 1f;
    private float minxForce = 5f;
    public float maxXTorque = 10f, maxYTorque = 10f, maxZTorque = 10f;
    private float torquemin = 35f;
    private float[] xForces = [0.7f, 1f];
    private float[] zForces = [-1f, -0.7f, 0.7f, 1f];
    private float[] yForces = [0.5f, 0.75f, 1f];
    public bool TEST_EXPLOSION;

    private static readonly WaitForSeconds SolidAfter = new(0.2f);
    private static readonly WaitForSeconds TestBeat = new(2f);
    private static readonly WaitForEndOfFrame EndOfFrame = new();
    private static readonly List<Collider> colliderScratch = new();

    public IReadOnlyList<Renderer> Renderers => renderers;

    protected override void Awake()
    {
        renderers = GetComponentsInChildren<Renderer>(true);
        modelParts = new List<SerializableModelPart>();
        colliderScratch.Clear();
        gameObject.GetComponentsInChildren(true, colliderScratch);
        foreach (var col in colliderScratch)
        {
            var rb = col.GetComponent<Rigidbody>();
            if (rb is null) continue;
            var t = col.transform;
            modelParts.Add(new SerializableModelPart
            {
                partTransform = t,
                origParent = t.parent,
                localPosition = t.localPosition,
                localRotation = t.localRotation,
                localScale = t.localScale,
                rb = rb,
                col = col,
            });
            rb.isKinematic = true;
            rb.detectCollisions = false;
            col.enabled = false;
            if (isJustDebris) t.gameObject.SetActive(false);
        }
        colliderScratch.Clear();
        if (isJustDebris) SetRenderers(false);
        if (TEST_EXPLOSION) StartRoutine(TestLoop());
    }

    /// <summary>Throws every piece and, while this object is active, spins them and schedules the
    /// rebuild. Returns the seconds until the rebuild.</summary>
    public float Explode()
    {
        if (EngineObject.IsAlive(animToStop))
        {
            animToStop!.Stop();
            animToStop.Rewind();
        }
        float speedFactor = GameParameters.truckSpeed / Truck.defaultSpeed;
        SetRenderers(true);
        bool active = gameObject.activeInHierarchy;
        foreach (var part in modelParts)
        {
            var t = part.partTransform;
            if (!EngineObject.IsAlive(t)) continue;
            t!.gameObject.SetActive(true);
            if (EngineObject.IsAlive(part.col))
            {
                part.col!.isTrigger = true;
                part.col.enabled = true;
            }
            t.SetParent(null, true);
            if (!EngineObject.IsAlive(part.rb))
            {
                UtilScript.Log("ModelExploder: piece " + t.name + " has no rigid body");
                continue;
            }
            var rb = part.rb!;
            rb.isKinematic = false;
            rb.detectCollisions = true;
            rb.AddForce(ImpulseFor(speedFactor, Pick(xForces), Pick(yForces), Pick(zForces)), ForceMode.Impulse);
            if (active)
            {
                StartRoutine(Spin(rb));
                StartRoutine(MakeSolid());
            }
        }
        if (active) StartRoutine(RebuildLater());
        return timeBeforeCleanup;
    }

    /// <summary>The impulse of one piece: along the road the base plus the speed share, up and sideways by the picks.</summary>
    public Vector3 ImpulseFor(float speedFactor, float xPick, float yPick, float zPick)
        => new(minxForce + speedFactor * xPick * maxXForce, yPick * maxYForce, zPick * maxZForce);

    /// <summary>Every piece back under its parent at its recorded pose, kinematic and without collider.</summary>
    public void Reconstruct()
    {
        if (EngineObject.IsAlive(animToStop)) animToStop!.Play();
        foreach (var part in modelParts)
        {
            if (EngineObject.IsAlive(part.rb)) part.rb!.isKinematic = true;
            var t = part.partTransform;
            if (!EngineObject.IsAlive(t)) continue;
            if (isJustDebris) t!.gameObject.SetActive(false);
            if (EngineObject.IsAlive(part.col)) part.col!.enabled = false;
            t!.SetParent(part.origParent, false);
            t.localPosition = part.localPosition;
            t.localRotation = part.localRotation;
            // A piece thrown off keeps its world size; under a scaled parent it must get its own back.
            t.localScale = part.localScale;
        }
        if (isJustDebris) SetRenderers(false);
    }

    /// <summary>Every piece kinematic and colliding, its collider off (before a part tumbles).</summary>
    public void DisableColliders()
    {
        foreach (var part in modelParts)
        {
            if (EngineObject.IsAlive(part.rb))
            {
                part.rb!.isKinematic = true;
                part.rb.detectCollisions = true;
            }
            if (EngineObject.IsAlive(part.col)) part.col!.enabled = false;
        }
    }

    public void EnableRenderers() => SetRenderers(true);

    private void SetRenderers(bool on)
    {
        foreach (var r in renderers)
            if (EngineObject.IsAlive(r)) r.enabled = on;
    }

    private IEnumerator Spin(Rigidbody rb)
    {
        yield return EndOfFrame;
        if (!EngineObject.IsAlive(rb)) yield break;
        rb.AddTorque(new Vector3(SpinAxis(maxXTorque), SpinAxis(maxYTorque), SpinAxis(maxZTorque)));
    }

    /// <summary>A spin of at least <see cref="torquemin"/> either way, up to that plus the axis' range.</summary>
    private float SpinAxis(float max)
    {
        float u = EngineRandom.Range(-max, max);
        return u >= 0f ? u + torquemin : u - torquemin;
    }

    private IEnumerator MakeSolid()
    {
        yield return SolidAfter;
        foreach (var part in modelParts)
            if (EngineObject.IsAlive(part.col)) part.col!.isTrigger = false;
    }

    private IEnumerator RebuildLater()
    {
        float left = timeBeforeCleanup;
        while (left > 0f)
        {
            left -= Time.deltaTime;
            yield return null;
        }
        Reconstruct();
    }

    private IEnumerator TestLoop()
    {
        while (true)
        {
            yield return TestBeat;
            Explode();
            yield return TestBeat;
            Reconstruct();
        }
    }

    private static float Pick(float[] values) => values[EngineRandom.Range(0, values.Length)];
}
