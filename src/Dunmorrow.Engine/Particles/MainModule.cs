namespace Dunmorrow.Engine;

/// <summary>The settings every particle system has: cycle, start values, space, limits, stop action.</summary>
public sealed class MainModule
{
    private float durationValue = 5f;
    private int maxParticlesValue = 1000;

    /// <summary>Seconds of one emission cycle.</summary>
    public float duration
    {
        get => durationValue;
        set => durationValue = float.IsFinite(value) && value > 0.05f ? value : 0.05f;
    }

    public bool loop { get; set; } = true;

    /// <summary>Seconds between Play and the first emission (drawn at each Play).</summary>
    public MinMaxCurve startDelay { get; set; } = 0f;

    public MinMaxCurve startLifetime { get; set; } = 5f;

    public MinMaxCurve startSpeed { get; set; } = 5f;

    public MinMaxCurve startSize { get; set; } = 1f;

    /// <summary>Degrees about the view axis.</summary>
    public MinMaxCurve startRotation { get; set; } = 0f;

    public MinMaxGradient startColor { get; set; } = Color.white;

    /// <summary>Share of <see cref="ParticleSystem.Gravity"/> that pulls on the particles.</summary>
    public float gravityModifier { get; set; }

    public ParticleSystemSimulationSpace simulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;

    /// <summary>Multiplies the scaled frame time of this system.</summary>
    public float simulationSpeed { get; set; } = 1f;

    /// <summary>Live particles at most; emission beyond it is dropped. Particle memory is sized by it.</summary>
    public int maxParticles
    {
        get => maxParticlesValue;
        set => maxParticlesValue = Math.Clamp(value, 0, 1_000_000);
    }

    public bool playOnAwake { get; set; } = true;

    public ParticleSystemStopAction stopAction { get; set; } = ParticleSystemStopAction.None;

    /// <summary>Scales the start size: the constant itself in constant mode.</summary>
    public float startSizeMultiplier
    {
        get => startSize.Scalar;
        set
        {
            var v = startSize;
            v.Scalar = value;
            startSize = v;
        }
    }

    public float startSpeedMultiplier
    {
        get => startSpeed.Scalar;
        set
        {
            var v = startSpeed;
            v.Scalar = value;
            startSpeed = v;
        }
    }

    public float startLifetimeMultiplier
    {
        get => startLifetime.Scalar;
        set
        {
            var v = startLifetime;
            v.Scalar = value;
            startLifetime = v;
        }
    }

    internal void CopyFrom(MainModule s)
    {
        durationValue = s.durationValue;
        loop = s.loop;
        startDelay = s.startDelay.Clone();
        startLifetime = s.startLifetime.Clone();
        startSpeed = s.startSpeed.Clone();
        startSize = s.startSize.Clone();
        startRotation = s.startRotation.Clone();
        startColor = s.startColor.Clone();
        gravityModifier = s.gravityModifier;
        simulationSpace = s.simulationSpace;
        simulationSpeed = s.simulationSpeed;
        maxParticlesValue = s.maxParticlesValue;
        playOnAwake = s.playOnAwake;
        stopAction = s.stopAction;
    }
}
