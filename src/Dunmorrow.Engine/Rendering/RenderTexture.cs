namespace Dunmorrow.Engine;

/// <summary>
/// A picture a camera draws into (see <see cref="Camera.targetTexture"/>) instead of the screen, e.g. a
/// 3D preview inside a menu. Its <see cref="texture"/> can be used like any texture, by materials and
/// by the interface; like every engine texture, row 0 is the bottom, so v = 0 is its lower edge.
/// The backend makes the GPU copy on first use; <see cref="Release"/> gives it back.
/// </summary>
public sealed class RenderTexture : IAsset, IUnloadable
{
    public RenderTexture(int width, int height, int depth = 16, string name = "")
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"Render texture sizes must be 1 to 8192 (got {width}x{height}).");
        this.width = width;
        this.height = height;
        this.depth = depth;
        this.name = name;
        texture = new Texture2D(this);
    }

    public int width { get; }

    public int height { get; }

    /// <summary>Bits of depth buffer (0 for none); the desktop backend always gives a depth buffer.</summary>
    public int depth { get; }

    public string name { get; set; }

    /// <summary>Keep the depth as a texture that post effects can read (the depth of field), instead of
    /// a buffer only the drawing uses.</summary>
    public bool readableDepth { get; set; }

    /// <summary>The colour, to put on materials or interface quads.</summary>
    public Texture2D texture { get; }

    public FilterMode filterMode
    {
        get => texture.filterMode;
        set => texture.filterMode = value;
    }

    public bool IsUnloaded { get; private set; }

    /// <summary>Whether the GPU copy exists (set by the backend).</summary>
    public bool IsCreated => texture.NativeHandle != 0;

    /// <summary>Gives the GPU copy back; the texture draws nothing afterwards.</summary>
    public void Release() => IsUnloaded = true;

    public void OnUnloaded() => IsUnloaded = true;
}
