using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// A shader name plus named properties. Renderers share a material unless they ask for their own
/// instance. Property writes bump <see cref="Version"/> so batches can refresh.
/// </summary>
public sealed class Material : IAsset
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Matrix4x4> matrices = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Vector2 offset, Vector2 scale)> textureTransforms = new(StringComparer.Ordinal);
    private static int nextId = 1;

    public Material(string shaderName, string name = "")
    {
        shader = shaderName;
        this.name = name.Length > 0 ? name : shaderName;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>A copy with its own properties (what a renderer's own instance starts from).</summary>
    public Material(Material source)
    {
        shader = source.shader;
        name = source.name + " (Instance)";
        renderQueue = source.renderQueue;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        foreach (var kv in source.matrices) matrices[kv.Key] = kv.Value;
        foreach (var kv in source.textureTransforms) textureTransforms[kv.Key] = kv.Value;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>Unique per material object; batches group by it.</summary>
    public int Id { get; }

    public string name { get; set; }

    /// <summary>Shader name: "Lit", "Unlit", "Transparent", "Additive", "Decal", "UI" or a name the backend maps.</summary>
    public string shader { get; set; }

    public int renderQueue { get; set; } = 2000;

    public int Version { get; private set; }

    public Color color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public Texture2D? mainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    public Vector2 mainTextureOffset
    {
        get => GetTextureOffset("_MainTex");
        set => SetTextureOffset("_MainTex", value);
    }

    public Vector2 mainTextureScale
    {
        get => GetTextureScale("_MainTex");
        set => SetTextureScale("_MainTex", value);
    }

    public bool HasProperty(string property)
        => floats.ContainsKey(property) || colors.ContainsKey(property) || textures.ContainsKey(property) || matrices.ContainsKey(property);

    public void SetFloat(string property, float value)
    {
        floats[property] = value;
        Version++;
    }

    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;

    public void SetColor(string property, Color value)
    {
        colors[property] = value;
        Version++;
    }

    public Color GetColor(string property) => colors.TryGetValue(property, out var v) ? v : Color.white;

    public void SetTexture(string property, Texture2D? value)
    {
        textures[property] = value;
        Version++;
    }

    public Texture2D? GetTexture(string property) => textures.TryGetValue(property, out var v) ? v : null;

    public void SetMatrix(string property, Matrix4x4 value)
    {
        matrices[property] = value;
        Version++;
    }

    public Matrix4x4 GetMatrix(string property) => matrices.TryGetValue(property, out var v) ? v : Matrix4x4.Identity;

    public void SetTextureOffset(string property, Vector2 offset)
    {
        var cur = textureTransforms.TryGetValue(property, out var t) ? t : (Vector2.Zero, Vector2.One);
        textureTransforms[property] = (offset, cur.Item2);
        Version++;
    }

    public Vector2 GetTextureOffset(string property) => textureTransforms.TryGetValue(property, out var t) ? t.offset : Vector2.Zero;

    public void SetTextureScale(string property, Vector2 scale)
    {
        var cur = textureTransforms.TryGetValue(property, out var t) ? t : (Vector2.Zero, Vector2.One);
        textureTransforms[property] = (cur.Item1, scale);
        Version++;
    }

    public Vector2 GetTextureScale(string property) => textureTransforms.TryGetValue(property, out var t) ? t.scale : Vector2.One;

    public IReadOnlyDictionary<string, float> Floats => floats;

    public IReadOnlyDictionary<string, Color> Colors => colors;

    public IReadOnlyDictionary<string, Texture2D?> Textures => textures;

    public IReadOnlyDictionary<string, Matrix4x4> Matrices => matrices;
}
