namespace Dunmorrow.Engine;

/// <summary>A number of particles emitted at once at a time of the system's cycle, optionally
/// repeated <see cref="cycleCount"/> times (0 = for the whole cycle) every <see cref="repeatInterval"/> s.</summary>
[Serializable]
public struct Burst
{
    public float time;
    public MinMaxCurve count;
    public int cycleCount;
    public float repeatInterval;

    /// <summary>Chance in [0, 1] that each repetition happens.</summary>
    public float probability;

    public Burst(float time, MinMaxCurve count, int cycleCount = 1, float repeatInterval = 0.01f)
    {
        this.time = time;
        this.count = count;
        this.cycleCount = cycleCount;
        this.repeatInterval = repeatInterval;
        probability = 1f;
    }
}
