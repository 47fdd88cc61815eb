namespace Dunmorrow.Engine;

/// <summary>
/// Builds the interface of a frame: the backend clears one <see cref="UiDrawList"/> per frame and asks
/// every registered source, in registration order, to add to it. Sizes are the window's pixels;
/// UI coordinates have the origin at the top left.
/// </summary>
public interface IUiDrawSource
{
    void Build(UiDrawList list, int screenWidth, int screenHeight);
}

/// <summary>
/// What the renderer draws and how, per host: renderers, lights, billboard sources (particles),
/// interface sources, post-effect volumes, fog and ambient light, global shader properties and the
/// quality switches. Components register themselves while active; a headless host just keeps the lists.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<IBillboardSource> billboardSources = new();
    private readonly List<Renderer> renderers = new(256);
    private readonly List<Light> lights = new();
    private readonly List<IUiDrawSource> uiSources = new();
    private readonly List<PostEffectVolume> postVolumes = new();

    public IReadOnlyList<IBillboardSource> BillboardSources => billboardSources;

    /// <summary>Enabled renderers on active objects, in no particular order.</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>Enabled lights on active objects.</summary>
    public IReadOnlyList<Light> Lights => lights;

    public IReadOnlyList<IUiDrawSource> UiSources => uiSources;

    /// <summary>Enabled post-effect volumes in the order they were enabled.</summary>
    public IReadOnlyList<PostEffectVolume> PostVolumes => postVolumes;

    public RenderSettingsData Settings { get; } = new();

    public ShaderGlobals Globals { get; } = new();

    public RenderQualityData Quality { get; } = new();

    /// <summary>The GPU the backend draws with (empty on a headless host).</summary>
    public GraphicsDeviceInfo Device { get; } = new();

    /// <summary>Measures text the way it will be drawn; the desktop backend installs its font here.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new FixedAdvanceTextMeasurer();

    public void Add(IBillboardSource source)
    {
        if (!billboardSources.Contains(source)) billboardSources.Add(source);
    }

    public void Remove(IBillboardSource source) => billboardSources.Remove(source);

    public void AddUiSource(IUiDrawSource source)
    {
        if (!uiSources.Contains(source)) uiSources.Add(source);
    }

    public void RemoveUiSource(IUiDrawSource source) => uiSources.Remove(source);

    internal void AddRenderer(Renderer r)
    {
        if (r.registry is not null) return;
        r.registry = this;
        r.registryIndex = renderers.Count;
        renderers.Add(r);
    }

    internal void RemoveRenderer(Renderer r)
    {
        if (r.registry != this) return;
        int i = r.registryIndex, last = renderers.Count - 1;
        if (i != last)
        {
            var moved = renderers[last];
            renderers[i] = moved;
            moved.registryIndex = i;
        }
        renderers.RemoveAt(last);
        r.registry = null;
        r.registryIndex = -1;
    }

    internal void AddLight(Light light)
    {
        if (!lights.Contains(light)) lights.Add(light);
    }

    internal void RemoveLight(Light light) => lights.Remove(light);

    internal void AddPostVolume(PostEffectVolume v)
    {
        if (!postVolumes.Contains(v)) postVolumes.Add(v);
    }

    internal void RemovePostVolume(PostEffectVolume v) => postVolumes.Remove(v);

    /// <summary>The blended post-effect look of the enabled volumes.</summary>
    public PostEffectSettings EvaluatePostEffects() => PostEffectVolume.Blend(postVolumes);
}
