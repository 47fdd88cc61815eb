/*
 * Holds a particle system's emission settings: a rate curve and an array of bursts. SetBursts and
 * GetBursts copy the array, while Bursts hands the live one to code in the assembly. CopyFrom
 * gives the module curves of its own.
 */
namespace Dunmorrow.Engine;

/// <summary>How many particles a playing system emits: a rate per second over its cycle and bursts.</summary>
public sealed class EmissionModule
{
    private Burst[] bursts = [];

    public bool enabled { get; set; } = true;

    /// <summary>Particles per second, over the normalised cycle time.</summary>
    public MinMaxCurve rateOverTime { get; set; } = 10f;

    public float rateOverTimeMultiplier
    {
        get => rateOverTime.Scalar;
        set
        {
            // The property returns a copy of the MinMaxCurve struct, so the changed copy has to be
            // stored back.
            var v = rateOverTime;
            v.Scalar = value;
            rateOverTime = v;
        }
    }

    public int burstCount => bursts.Length;

    internal Burst[] Bursts => bursts;

    public void SetBursts(params Burst[]? value) => bursts = value is null ? [] : (Burst[])value.Clone();

    public Burst[] GetBursts() => (Burst[])bursts.Clone();

    public Burst GetBurst(int index) => bursts[index];

    public void SetBurst(int index, Burst burst) => bursts[index] = burst;

    internal void CopyFrom(EmissionModule s)
    {
        enabled = s.enabled;
        rateOverTime = s.rateOverTime.Clone();
        bursts = new Burst[s.bursts.Length];
        for (int i = 0; i < bursts.Length; i++)
        {
            // This struct copy still shares its curve objects with the source, hence the separate
            // Clone of count.
            bursts[i] = s.bursts[i];
            bursts[i].count = s.bursts[i].count.Clone();
        }
    }
}
