namespace Dunmorrow.Engine;

/// <summary>Darkened screen edges.</summary>
public struct VignetteSettings
{
    /// <summary>How much of the effect applies (0 = off).</summary>
    public float weight;
    /// <summary>Darkening at the corners, 0..1.</summary>
    public float intensity;
    /// <summary>Width of the fade from the clear centre to the dark edge, 0.01..1.</summary>
    public float smoothness;
    public Color color;
}

/// <summary>Exposure, contrast, saturation and a colour filter.</summary>
public struct ColorGradingSettings
{
    public float weight;
    /// <summary>In stops: +1 doubles the brightness.</summary>
    public float exposure;
    /// <summary>-1..1; 0 leaves contrast alone.</summary>
    public float contrast;
    /// <summary>-1 (grey) .. 1 (twice as colourful); 0 leaves colour alone.</summary>
    public float saturation;
    /// <summary>Multiplies the image; white leaves it alone.</summary>
    public Color colorFilter;
}

/// <summary>Glow around bright parts of the picture.</summary>
public struct BloomSettings
{
    public float weight;
    /// <summary>Brightness (0..1 of the picture) above which pixels glow.</summary>
    public float threshold;
    /// <summary>How strongly the glow is added.</summary>
    public float intensity;
}

/// <summary>One look: vignette, grading and bloom values, blended by volume weights.</summary>
public struct PostEffectSettings
{
    public VignetteSettings vignette;
    public ColorGradingSettings grading;
    public BloomSettings bloom;

    /// <summary>Everything off: the picture as the 3D pass drew it.</summary>
    public static PostEffectSettings Neutral => new()
    {
        vignette = new VignetteSettings { weight = 0, intensity = 0, smoothness = 0.5f, color = Color.black },
        grading = new ColorGradingSettings { weight = 0, exposure = 0, contrast = 0, saturation = 0, colorFilter = Color.white },
        bloom = new BloomSettings { weight = 0, threshold = 0.8f, intensity = 0 },
    };

    public readonly bool AnyActive => vignette.weight * vignette.intensity > 1e-4f || grading.weight > 1e-4f || bloom.weight * bloom.intensity > 1e-4f;

    public static PostEffectSettings Lerp(in PostEffectSettings a, in PostEffectSettings b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var r = new PostEffectSettings();
        r.vignette.weight = Mathf.Lerp(a.vignette.weight, b.vignette.weight, t);
        r.vignette.intensity = Mathf.Lerp(a.vignette.intensity, b.vignette.intensity, t);
        r.vignette.smoothness = Mathf.Lerp(a.vignette.smoothness, b.vignette.smoothness, t);
        r.vignette.color = Color.Lerp(a.vignette.color, b.vignette.color, t);
        r.grading.weight = Mathf.Lerp(a.grading.weight, b.grading.weight, t);
        r.grading.exposure = Mathf.Lerp(a.grading.exposure, b.grading.exposure, t);
        r.grading.contrast = Mathf.Lerp(a.grading.contrast, b.grading.contrast, t);
        r.grading.saturation = Mathf.Lerp(a.grading.saturation, b.grading.saturation, t);
        r.grading.colorFilter = Color.Lerp(a.grading.colorFilter, b.grading.colorFilter, t);
        r.bloom.weight = Mathf.Lerp(a.bloom.weight, b.bloom.weight, t);
        r.bloom.threshold = Mathf.Lerp(a.bloom.threshold, b.bloom.threshold, t);
        r.bloom.intensity = Mathf.Lerp(a.bloom.intensity, b.bloom.intensity, t);
        return r;
    }
}

/// <summary>A named look that volumes refer to (shared, like a material).</summary>
public sealed class PostEffectProfile : IAsset
{
    public PostEffectProfile(string name = "") => this.name = name;

    public string name { get; set; }

    public PostEffectSettings settings = PostEffectSettings.Neutral;
}

/// <summary>
/// Applies a profile to the picture with a weight (0..1). Volumes blend in priority order (then in the
/// order they were enabled): starting from the neutral look, each one moves the look toward its
/// profile by its weight, so two volumes with weights w and 1-w cross-fade between their profiles.
/// </summary>
public sealed class PostEffectVolume : Behaviour
{
    public PostEffectProfile? profile;
    public float weight = 1f;
    public int priority;

    protected internal override void OnEnable() => EngineHost.Current?.Rendering.AddPostVolume(this);

    protected internal override void OnDisable() => EngineHost.Current?.Rendering.RemovePostVolume(this);

    protected internal override void OnDestroy() => EngineHost.Current?.Rendering.RemovePostVolume(this);

    /// <summary>The look of these volumes together (in the order given, lower priority first).</summary>
    public static PostEffectSettings Blend(IReadOnlyList<PostEffectVolume> volumes)
    {
        var result = PostEffectSettings.Neutral;
        int done = 0, count = volumes.Count;
        long last = long.MinValue;
        // Stable selection by priority without sorting (or allocating) the caller's list.
        while (done < count)
        {
            long next = long.MaxValue;
            for (int i = 0; i < count; i++)
            {
                int p = volumes[i].priority;
                if (p > last && p < next) next = p;
            }
            for (int i = 0; i < count; i++)
            {
                var v = volumes[i];
                if (v.priority != next) continue;
                done++;
                if (v.profile is null || !(v.weight > 0f)) continue;
                result = PostEffectSettings.Lerp(result, v.profile.settings, v.weight);
            }
            last = next;
        }
        return result;
    }
}
