using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>The drawing programs the backend has. Every world program bends the world (see <see cref="WorldBend"/>).</summary>
public enum ShaderKind
{
    /// <summary>Diffuse from one directional light and point lights, ambient, fog; opaque.</summary>
    Lit,
    /// <summary>Texture times colour, fog; opaque.</summary>
    Unlit,
    /// <summary>Lit and alpha blended, drawn after the opaque world without writing depth.</summary>
    Transparent,
    /// <summary>Unlit and added to what is behind (glows, sparks, fire).</summary>
    Additive,
    /// <summary>Alpha-blended texture laid on top of a surface (scorch marks, stripes).</summary>
    Decal,
    /// <summary>Interface geometry in screen pixels.</summary>
    UI,
}

/// <summary>
/// A shader by name, plus the global shader properties every material can read ("_XBend" and friends).
/// <see cref="Find"/> knows our own names and the names older content asks for.
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> known = new(StringComparer.Ordinal);
    private static readonly ShaderGlobals fallback = new();

    private Shader(string name, ShaderKind kind)
    {
        this.name = name;
        this.kind = kind;
    }

    public string name { get; }

    public ShaderKind kind { get; }

    /// <summary>Every shader <see cref="Find"/> returns can be drawn by the desktop backend.</summary>
    public bool isSupported => true;

    public override string ToString() => name;

    /// <summary>Lets <c>material.shader = Shader.Find(name)</c> read as it does elsewhere; a shader that was
    /// not found becomes the empty name, which draws lit with a logged warning.</summary>
    public static implicit operator string(Shader? shader) => shader?.name ?? "";

    /// <summary>The shader of that name, or null when no program draws it.</summary>
    public static Shader? Find(string name)
    {
        lock (known)
        {
            if (known.TryGetValue(name, out var s)) return s;
            if (KindOf(name) is not { } kind) return null;
            s = new Shader(name, kind);
            known[name] = s;
            return s;
        }
    }

    /// <summary>Which program draws a shader name; null for names nothing draws.</summary>
    public static ShaderKind? KindOf(string? name)
    {
        switch (name)
        {
            case null or "": return null;
            case "Lit" or "Standard" or "Diffuse" or "Mobile/Diffuse" or "Legacy Shaders/Diffuse" or "Mobile/Bumped Diffuse": return ShaderKind.Lit;
            case "Unlit" or "Unlit/Texture" or "Unlit/Color" or "Mobile/Unlit" or "Mobile/Unlit (Supports Lightmap)": return ShaderKind.Unlit;
            case "Transparent" or "Transparent/Diffuse" or "Unlit/Transparent" or "Legacy Shaders/Transparent/Diffuse" or "Sprites/Default": return ShaderKind.Transparent;
            case "Additive" or "Particles/Additive" or "Mobile/Particles/Additive" or "Legacy Shaders/Particles/Additive": return ShaderKind.Additive;
            case "Decal" or "Legacy Shaders/Decal": return ShaderKind.Decal;
            case "UI" or "UI/Default": return ShaderKind.UI;
        }
        // The bending content shaders are lit with a lightmap overlay ("_LightmapTex").
        if (name.Contains("Lightmaped DOF", StringComparison.Ordinal)) return name.Contains("Unlit", StringComparison.Ordinal) ? ShaderKind.Unlit : ShaderKind.Lit;
        return null;
    }

    private static ShaderGlobals G => EngineHost.Current?.Rendering.Globals ?? fallback;

    public static void SetGlobalFloat(string property, float value) => G.SetFloat(property, value);

    public static float GetGlobalFloat(string property) => G.GetFloat(property);

    public static void SetGlobalVector(string property, Vector4 value) => G.SetVector(property, value);

    public static Vector4 GetGlobalVector(string property) => G.GetVector(property);

    public static void SetGlobalColor(string property, Color value) => G.SetVector(property, value);

    public static Color GetGlobalColor(string property) => G.GetVector(property);

    public static void SetGlobalMatrix(string property, Matrix4x4 value) => G.SetMatrix(property, value);

    public static Matrix4x4 GetGlobalMatrix(string property) => G.GetMatrix(property);

    public static void SetGlobalTexture(string property, Texture2D? value) => G.SetTexture(property, value);

    public static Texture2D? GetGlobalTexture(string property) => G.GetTexture(property);
}

/// <summary>Global shader properties of one host. Unset floats read 0, vectors zero, matrices identity.</summary>
public sealed class ShaderGlobals
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Matrix4x4> matrices = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);

    public void SetFloat(string property, float value) => floats[property] = value;

    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;

    public void SetVector(string property, Vector4 value) => vectors[property] = value;

    public Vector4 GetVector(string property) => vectors.TryGetValue(property, out var v) ? v : Vector4.Zero;

    public void SetMatrix(string property, Matrix4x4 value) => matrices[property] = value;

    public Matrix4x4 GetMatrix(string property) => matrices.TryGetValue(property, out var v) ? v : Matrix4x4.Identity;

    public void SetTexture(string property, Texture2D? value) => textures[property] = value;

    public Texture2D? GetTexture(string property) => textures.TryGetValue(property, out var v) ? v : null;

    /// <summary>The world bend ("_XBend", "_YBend", "_ZBend"); zero is flat.</summary>
    public Vector3 Bend => new(GetFloat(WorldBend.XBend), GetFloat(WorldBend.YBend), GetFloat(WorldBend.ZBend));
}
