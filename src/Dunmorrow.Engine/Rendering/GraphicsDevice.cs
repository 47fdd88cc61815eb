namespace Dunmorrow.Engine;

/// <summary>
/// What the GPU driver says about itself: the renderer's name, its vendor and the version text, as
/// GL reports them (glGetString of GL_RENDERER, GL_VENDOR and GL_VERSION). The window backend fills
/// them when it opens; a headless host reports none, and tests set whatever device they play.
/// </summary>
public sealed class GraphicsDeviceInfo
{
    /// <summary>The renderer's name ("Mesa Intel(R) UHD Graphics 620", "llvmpipe (LLVM 15.0.7, 256 bits)").</summary>
    public string name { get; set; } = "";

    /// <summary>The driver's vendor ("Intel", "Mesa", "NVIDIA Corporation").</summary>
    public string vendor { get; set; } = "";

    /// <summary>The GL version text ("4.5 (Core Profile) Mesa 23.2.1").</summary>
    public string version { get; set; } = "";

    /// <summary>Whether the backend has reported a device (headless hosts never do).</summary>
    public bool known => name.Length > 0 || vendor.Length > 0 || version.Length > 0;

    /// <summary>
    /// A rasteriser that runs on the processor (Mesa's llvmpipe, softpipe and swrast, SwiftShader, the
    /// software renderers of other systems). Frames drawn this way cost far more than on any GPU.
    /// </summary>
    public bool isSoftwareRenderer
    {
        get
        {
            foreach (var word in SoftwareWords)
                if (name.Contains(word, StringComparison.OrdinalIgnoreCase)) return true;
            return false;
        }
    }

    private static readonly string[] SoftwareWords =
        ["llvmpipe", "softpipe", "swrast", "software", "swiftshader", "basic render"];
}

/// <summary>Game code's view of the current host's graphics device.</summary>
public static class GraphicsDevice
{
    private static readonly GraphicsDeviceInfo none = new();

    private static GraphicsDeviceInfo D => EngineHost.Current?.Rendering.Device ?? none;

    public static string name => D.name;

    public static string vendor => D.vendor;

    public static string version => D.version;

    public static bool known => D.known;

    public static bool isSoftwareRenderer => D.isSoftwareRenderer;
}
