namespace Dunmorrow.Engine;

/// <summary>Tints each particle by its age (0 at birth, 1 at death), times its start colour.</summary>
public sealed class ColorOverLifetimeModule
{
    public bool enabled { get; set; }

    public MinMaxGradient color { get; set; } = new Gradient();

    internal void CopyFrom(ColorOverLifetimeModule s)
    {
        enabled = s.enabled;
        color = s.color.Clone();
    }
}

/// <summary>Scales each particle's start size by its age (0 at birth, 1 at death).</summary>
public sealed class SizeOverLifetimeModule
{
    public bool enabled { get; set; }

    public MinMaxCurve size { get; set; } = new(1f, AnimationCurve.Linear(0f, 1f, 1f, 1f));

    internal void CopyFrom(SizeOverLifetimeModule s)
    {
        enabled = s.enabled;
        size = s.size.Clone();
    }
}

/// <summary>A velocity added to each particle's own by its age, in local or world axes.</summary>
public sealed class VelocityOverLifetimeModule
{
    public bool enabled { get; set; }

    public MinMaxCurve x { get; set; } = 0f;

    public MinMaxCurve y { get; set; } = 0f;

    public MinMaxCurve z { get; set; } = 0f;

    public ParticleSystemSimulationSpace space { get; set; } = ParticleSystemSimulationSpace.Local;

    internal void CopyFrom(VelocityOverLifetimeModule s)
    {
        enabled = s.enabled;
        x = s.x.Clone();
        y = s.y.Clone();
        z = s.z.Clone();
        space = s.space;
    }
}
