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
    private string shaderName = "";
    private int queue = 2000;
    private int batchVersion = -1;
    private int batchHash;
    private ShaderKind batchKind;
    private bool batchKindKnown;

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
    public string shader
    {
        get => shaderName;
        set
        {
            shaderName = value;
            Version++;
        }
    }

    public int renderQueue
    {
        get => queue;
        set
        {
            queue = value;
            Version++;
        }
    }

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

    /// <summary>The bend amounts this material is drawn with: its own "_XBend", "_YBend" and "_ZBend"
    /// where it holds them, the global ones for the others.</summary>
    public Vector3 BendOr(Vector3 global) => new(
        floats.TryGetValue(WorldBend.XBend, out var x) ? x : global.X,
        floats.TryGetValue(WorldBend.YBend, out var y) ? y : global.Y,
        floats.TryGetValue(WorldBend.ZBend, out var z) ? z : global.Z);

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

    /// <summary>The program that draws this material; unknown shader names draw lit.</summary>
    internal ShaderKind Kind
    {
        get
        {
            RefreshBatchKey();
            return batchKind;
        }
    }

    /// <summary>Whether the shader name is one a program draws.</summary>
    internal bool KindKnown
    {
        get
        {
            RefreshBatchKey();
            return batchKindKnown;
        }
    }

    /// <summary>Equal for materials that can share one instanced draw (see <see cref="BatchCompatible"/>).</summary>
    internal int BatchHash
    {
        get
        {
            RefreshBatchKey();
            return batchHash;
        }
    }

    /// <summary>
    /// Two materials draw in one batch when everything but "_Color" matches: shader, queue, floats,
    /// other colours, textures, texture offsets and scales, matrices. The colour travels per instance,
    /// so per-renderer copies that only change their tint still share a draw call.
    /// </summary>
    internal static bool BatchCompatible(Material a, Material b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a.BatchHash != b.BatchHash || a.shaderName != b.shaderName || a.queue != b.queue) return false;
        if (a.floats.Count != b.floats.Count || a.textures.Count != b.textures.Count || a.matrices.Count != b.matrices.Count
            || a.textureTransforms.Count != b.textureTransforms.Count) return false;
        foreach (var kv in a.floats)
            if (!b.floats.TryGetValue(kv.Key, out var v) || v != kv.Value) return false;
        foreach (var kv in a.textures)
            if (!b.textures.TryGetValue(kv.Key, out var v) || !ReferenceEquals(v, kv.Value)) return false;
        foreach (var kv in a.matrices)
            if (!b.matrices.TryGetValue(kv.Key, out var v) || v != kv.Value) return false;
        foreach (var kv in a.textureTransforms)
            if (!b.textureTransforms.TryGetValue(kv.Key, out var v) || v != kv.Value) return false;
        int aColors = 0;
        foreach (var kv in a.colors)
        {
            if (kv.Key == "_Color") continue;
            aColors++;
            if (!b.colors.TryGetValue(kv.Key, out var v) || v != kv.Value) return false;
        }
        int bColors = b.colors.Count - (b.colors.ContainsKey("_Color") ? 1 : 0);
        return aColors == bColors;
    }

    private void RefreshBatchKey()
    {
        if (batchVersion == Version) return;
        batchVersion = Version;
        var kind = Shader.KindOf(shaderName);
        batchKindKnown = kind.HasValue;
        batchKind = kind ?? ShaderKind.Lit;
        // Order-independent sums: equal contents give equal hashes whatever the insertion order.
        int h = StringComparer.Ordinal.GetHashCode(shaderName) * 31 + queue;
        foreach (var kv in floats) h += HashCode.Combine(kv.Key, kv.Value);
        foreach (var kv in textures) h += HashCode.Combine(kv.Key, kv.Value is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(kv.Value));
        foreach (var kv in textureTransforms) h += HashCode.Combine(kv.Key, kv.Value.offset, kv.Value.scale);
        foreach (var kv in matrices) h += HashCode.Combine(kv.Key, kv.Value);
        foreach (var kv in colors)
            if (kv.Key != "_Color") h += HashCode.Combine(kv.Key, kv.Value);
        batchHash = h;
    }
}
