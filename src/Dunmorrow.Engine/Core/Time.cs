using System.Diagnostics;

namespace Dunmorrow.Engine;

/// <summary>Where real time comes from: a stopwatch in play, a hand-stepped clock in tests and headless runs.</summary>
public interface IClock
{
    /// <summary>Real seconds since the clock was created.</summary>
    double Now { get; }
}

public sealed class RealClock : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();

    public double Now => watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told to. The host advances it by <see cref="FrameSeconds"/>
/// before each frame unless the caller gives a frame length.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    /// <summary>Real seconds per frame when frames are stepped without an explicit length (60 Hz).</summary>
    public double FrameSeconds { get; set; } = 1.0 / 60.0;

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        Now += seconds;
    }
}

/// <summary>The engine's time: scaled game time, unscaled time, real time, the fixed step and frames.</summary>
public sealed class TimeState
{
    private float scale = 1f;

    public float time { get; internal set; }
    public float deltaTime { get; internal set; }
    public float unscaledTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public float realtimeSinceStartup { get; internal set; }
    public double realtimeSinceStartupAsDouble { get; internal set; }
    public float fixedTime { get; internal set; }
    public float fixedDeltaTime { get; set; } = 0.05f;
    public float maximumDeltaTime { get; set; } = 1f / 3f;
    public int maxFixedStepsPerFrame { get; set; } = 5;
    public int frameCount { get; internal set; }
    public bool inFixedTimeStep { get; internal set; }
    public float timeSinceLevelLoad => time - levelLoadTime;

    internal float levelLoadTime;
    internal float fixedAccumulator;
    internal float frameDeltaScaled;

    public float timeScale
    {
        get => scale;
        set => scale = float.IsFinite(value) && value >= 0f ? value : 0f;
    }

    internal void OnLevelLoaded() => levelLoadTime = time;
}

/// <summary>Game code's view of the current host's time (main thread only: each read names itself
/// when the thread check catches it elsewhere).</summary>
public static class Time
{
    private static TimeState T(string call) => EngineHost.RequireMain(call).Time;

    public static float time => T("Time.time").time;
    /// <summary>Scaled frame time, at most <see cref="maximumDeltaTime"/> times the scale; inside
    /// FixedUpdate it is the fixed step.</summary>
    public static float deltaTime
    {
        get
        {
            var t = T("Time.deltaTime");
            return t.inFixedTimeStep ? t.fixedDeltaTime : t.deltaTime;
        }
    }
    public static float unscaledTime => T("Time.unscaledTime").unscaledTime;
    /// <summary>Real seconds the frame took, however long that was.</summary>
    public static float unscaledDeltaTime => T("Time.unscaledDeltaTime").unscaledDeltaTime;
    public static float realtimeSinceStartup => T("Time.realtimeSinceStartup").realtimeSinceStartup;
    public static double realtimeSinceStartupAsDouble => T("Time.realtimeSinceStartupAsDouble").realtimeSinceStartupAsDouble;
    public static float fixedTime => T("Time.fixedTime").fixedTime;
    public static int frameCount => T("Time.frameCount").frameCount;
    public static float timeSinceLevelLoad => T("Time.timeSinceLevelLoad").timeSinceLevelLoad;
    public static bool inFixedTimeStep => T("Time.inFixedTimeStep").inFixedTimeStep;

    public static float timeScale
    {
        get => T("Time.timeScale").timeScale;
        set => T("Time.timeScale").timeScale = value;
    }

    public static float fixedDeltaTime
    {
        get => T("Time.fixedDeltaTime").fixedDeltaTime;
        set
        {
            var t = T("Time.fixedDeltaTime");
            if (value > 0f) t.fixedDeltaTime = value;
        }
    }

    public static float maximumDeltaTime
    {
        get => T("Time.maximumDeltaTime").maximumDeltaTime;
        set => T("Time.maximumDeltaTime").maximumDeltaTime = value;
    }
}
