/*
 * Simulates up to 160 sparks in parallel arrays, where index i in velocity, age, life and quads is
 * the same spark and the slots from 0 to live - 1 are in use. Update counts down to the next
 * Burst, which appends sparks, then moves, fades and removes them. The renderer, joined in
 * OnEnable and left in OnDisable, can read the used slots through Billboards.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Showroom;

/// <summary>
/// A burst of sparks every few seconds, drawn as camera-facing quads (stands in for the particle
/// systems). Fixed arrays: nothing is allocated while it plays.
/// </summary>
public sealed class ShowroomSparks : Behaviour, IBillboardSource
{
    /// <summary>
    /// With the default values at most two bursts overlap at normal frame rates, since no spark
    /// outlives 1.8 seconds: 2 * 70 = 140 fits. Larger settings are cut short by Burst, not by an
    /// error.
    /// </summary>
    private const int Capacity = 160;
    public float interval = 1.2f;
    public int burst = 70;
    private readonly Vector3[] velocity = new Vector3[Capacity];
    private readonly float[] age = new float[Capacity];
    private readonly float[] life = new float[Capacity];
    private readonly Billboard[] quads = new Billboard[Capacity];
    private int live;
    /// <summary>
    /// Starts at zero, so the first Update already fires a burst.
    /// </summary>
    private float untilNext;
    private Material? material;

    public Material? BillboardMaterial => material;

    public int Layer => gameObject.layer;

    public bool BillboardsVisible => live > 0;

    /// <summary>
    /// A view of the array, not a copy: the next Update changes what it shows.
    /// </summary>
    public ReadOnlySpan<Billboard> Billboards => quads.AsSpan(0, live);

    protected override void Awake()
    {
        material = new Material("Additive", "Sparks")
        {
            mainTexture = ProceduralTextures.SoftCircle(64, Color.white, 0.15f, "Spark"),
            color = new Color(1f, 0.8f, 0.5f, 1f),
        };
    }

    protected override void OnEnable() => EngineHost.Current?.Rendering.Add(this);

    protected override void OnDisable() => EngineHost.Current?.Rendering.Remove(this);

    protected override void Update()
    {
        float dt = Time.deltaTime;
        untilNext -= dt;
        if (untilNext <= 0f)
        {
            untilNext = interval;
            Burst();
        }
        var gravity = new Vector3(0, -6f, 0);
        for (int i = 0; i < live; i++)
        {
            age[i] += dt;
            if (age[i] >= life[i])
            {
                // Removes by moving the last live spark into this slot, then steps i back so the
                // moved one is handled too. With 3 live and slot 1 expired, slot 2 moves to 1 and
                // live becomes 2. A new per-spark array must be copied here as well.
                live--;
                velocity[i] = velocity[live];
                age[i] = age[live];
                life[i] = life[live];
                quads[i] = quads[live];
                i--;
                continue;
            }
            velocity[i] += gravity * dt;
            ref var q = ref quads[i];
            q.position += velocity[i] * dt;
            // k runs from 0 at birth to 1 at death; halfway the size is 0.33 and the alpha 0.35.
            float k = age[i] / life[i];
            q.size = 0.5f * (1f - k) + 0.08f;
            q.rotation += 90f * dt;
            q.color = new Color(1f, 0.75f - 0.45f * k, 0.3f - 0.25f * k, 0.7f * (1f - k));
        }
    }

    private void Burst()
    {
        var origin = transform.position;
        for (int n = 0; n < burst && live < Capacity; n++)
        {
            int i = live++;
            var dir = EngineRandom.insideUnitSphere;
            // Folding y upwards and adding 0.6 sends each spark up and keeps the vector from being
            // zero, which Normalize could not handle.
            dir.Y = MathF.Abs(dir.Y) + 0.6f;
            velocity[i] = Vector3.Normalize(dir) * EngineRandom.Range(3f, 7.5f);
            age[i] = 0;
            life[i] = EngineRandom.Range(0.9f, 1.8f);
            quads[i] = new Billboard { position = origin, size = 0.35f, rotation = EngineRandom.Range(0f, 360f), color = Color.white };
        }
    }
}
