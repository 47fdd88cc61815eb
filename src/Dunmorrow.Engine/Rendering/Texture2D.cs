namespace Dunmorrow.Engine;

public enum FilterMode
{
    Point,
    Bilinear,
}

public enum TextureWrapMode
{
    Repeat,
    Clamp,
}

/// <summary>A texture made in code: CPU pixels (row 0 at the bottom) that the renderer uploads when
/// <see cref="Version"/> changes.</summary>
public sealed class Texture2D : IAsset, IUnloadable
{
    private Color32[] pixels;

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture sizes must be positive.");
        this.width = width;
        this.height = height;
        this.name = name;
        pixels = new Color32[width * height];
    }

    /// <summary>The colour of a render target: drawn by the GPU, so it has no CPU pixels.</summary>
    internal Texture2D(RenderTexture owner)
    {
        width = owner.width;
        height = owner.height;
        name = owner.name;
        pixels = [];
        renderTarget = owner;
        wrapMode = TextureWrapMode.Clamp;
    }

    internal readonly RenderTexture? renderTarget;

    /// <summary>True for the colour of a <see cref="RenderTexture"/>: its pixels live on the GPU only.</summary>
    public bool isRenderTarget => renderTarget is not null;

    public string name { get; set; }
    public int width { get; }
    public int height { get; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>Bumped by every pixel change so the renderer knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Set by the backend: its handle for this texture; 0 when not uploaded.</summary>
    public uint NativeHandle { get; set; }

    public bool IsUnloaded { get; private set; }

    public Color32[] GetPixels32() => pixels;

    public void SetPixels32(Color32[] values)
    {
        if (values.Length != pixels.Length) throw new ArgumentException("Pixel count does not match the texture size.", nameof(values));
        pixels = values;
    }

    public void SetPixel(int x, int y, Color c) => pixels[y * width + x] = c;

    public Color GetPixel(int x, int y) => pixels.Length == 0 ? Color.clear : pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];

    /// <summary>Marks the pixels changed.</summary>
    public void Apply() => Version++;

    public void OnUnloaded() => IsUnloaded = true;
}
