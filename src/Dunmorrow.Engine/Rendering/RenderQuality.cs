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

    /// <summary>The bloom and depth-of-field chain a camera effect asks for; none draws the scene
    /// with the volumes' look alone.</summary>
    public PostChain? Chain { get; set; }
}

/// <summary>
/// A render-texture bloom and depth-of-field chain run on the 3D picture. The world's cameras draw
/// into <see cref="cameraBuffer"/> (its size, not the screen's, is the scene's resolution); the
/// picture is blurred into the material's "_BlurTexA" (half the capture width) and "_BlurTexB" (a
/// quarter), their bright parts are combined into "_BlurTexD", and the final pass draws the picture to
/// the screen with that bloom, a depth of field around "_DepthFar" (opened by "_DOFApature") and the
/// volumes' grading and vignette. The cheap variant only copies the bright parts into "_BlurTexD" and
/// has no depth of field. The global floats "_BloomCutoff" and "_BloomStrength" set the bloom.
/// </summary>
public sealed class PostChain
{
    public PostChain(RenderTexture cameraBuffer, Material material)
    {
        this.cameraBuffer = cameraBuffer;
        this.material = material;
    }

    /// <summary>What the world is drawn into (it keeps a depth texture for the depth of field).</summary>
    public RenderTexture cameraBuffer { get; }

    /// <summary>Carries the blur buffers as "_BlurTexA", "_BlurTexB" and "_BlurTexD".</summary>
    public Material material { get; }

    /// <summary>A plain copy of the picture at the capture size, blurred from instead of the camera buffer
    /// (used when the camera buffer has the screen's size); none blurs from the camera buffer.</summary>
    public RenderTexture? captureCopy;

    /// <summary>The single-pass variant: bright parts into "_BlurTexD" only, no depth of field.</summary>
    public bool cheap;

    /// <summary>The final pass runs this frame (the screen's camera found everything it needs).</summary>
    public bool present = true;
}

/// <summary>Game code's view of the current host's quality switches.</summary>
public static class RenderQuality
{
    private static readonly RenderQualityData fallback = new();

    private static RenderQualityData Q => EngineHost.Current?.Rendering.Quality ?? fallback;

    public static float Scale { get => Q.Scale; set => Q.Scale = value; }

    public static bool Render3D { get => Q.Render3D; set => Q.Render3D = value; }

    public static bool PostEffects { get => Q.PostEffects; set => Q.PostEffects = value; }

    public static PostChain? Chain { get => Q.Chain; set => Q.Chain = value; }
}
