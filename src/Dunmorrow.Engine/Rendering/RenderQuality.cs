namespace Dunmorrow.Engine;

/// <summary>Quality switches of one host: the 3D pass's resolution scale and whether it runs at all.</summary>
public sealed class RenderQualityData
{
    private float scale = 1f;

    /// <summary>Share of the screen resolution the 3D pass renders at (0.25 to 1); the interface is always full size.</summary>
    public float Scale
    {
        get => scale;
        set => scale = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 1f) : 1f;
    }

    /// <summary>Off while a full-screen dialog hides the world: only the interface is drawn.</summary>
    public bool Render3D { get; set; } = true;

    /// <summary>Post effects (vignette, grading, bloom) on the 3D pass; low tiers switch them off.</summary>
    public bool PostEffects { get; set; } = true;
}

/// <summary>Game code's view of the current host's quality switches.</summary>
public static class RenderQuality
{
    private static readonly RenderQualityData fallback = new();

    private static RenderQualityData Q => EngineHost.Current?.Rendering.Quality ?? fallback;

    public static float Scale { get => Q.Scale; set => Q.Scale = value; }

    public static bool Render3D { get => Q.Render3D; set => Q.Render3D = value; }

    public static bool PostEffects { get => Q.PostEffects; set => Q.PostEffects = value; }
}
