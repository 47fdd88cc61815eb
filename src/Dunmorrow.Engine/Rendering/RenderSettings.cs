namespace Dunmorrow.Engine;

public enum FogMode
{
    Linear,
    Exponential,
    ExponentialSquared,
}

/// <summary>Fog and ambient light of the scene being drawn; one set per host.</summary>
public sealed class RenderSettingsData
{
    public bool fog;
    public Color fogColor = new(0.72f, 0.8f, 0.9f, 1f);
    public FogMode fogMode = FogMode.Linear;
    public float fogDensity = 0.01f;
    public float fogStartDistance = 60f;
    public float fogEndDistance = 300f;
    public Color ambientLight = new(0.35f, 0.37f, 0.42f, 1f);

    /// <summary>How much of the fog colour covers a point this far from the camera (0 = none, 1 = all).</summary>
    public float FogAmount(float distance)
    {
        if (!fog) return 0f;
        float visible = fogMode switch
        {
            FogMode.Linear => fogEndDistance > fogStartDistance ? (fogEndDistance - distance) / (fogEndDistance - fogStartDistance) : distance < fogEndDistance ? 1f : 0f,
            FogMode.Exponential => MathF.Exp(-fogDensity * distance),
            _ => MathF.Exp(-(fogDensity * distance) * (fogDensity * distance)),
        };
        return 1f - Math.Clamp(visible, 0f, 1f);
    }
}

/// <summary>Game code's view of the current host's fog and ambient light.</summary>
public static class RenderSettings
{
    private static readonly RenderSettingsData fallback = new();

    private static RenderSettingsData S => EngineHost.Current?.Rendering.Settings ?? fallback;

    public static bool fog { get => S.fog; set => S.fog = value; }

    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }

    public static FogMode fogMode { get => S.fogMode; set => S.fogMode = value; }

    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }

    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }

    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }

    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
}
