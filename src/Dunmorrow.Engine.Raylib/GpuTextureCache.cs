/*
 * Turns an engine texture into a raylib texture that can be bound for drawing. Get sends textures
 * backed by a render target to the shared GpuRenderTargets and keeps entries of its own only for
 * the others, keyed by object identity. For those it creates, refills or reuses the GPU copy, then
 * brings filter and wrap up to date. Sweep and Dispose free these copies but leave the render
 * targets alone, and both need the GL context to be open still.
 */
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Dunmorrow.Engine.Raylib;

/// <summary>
/// GPU copies of engine textures, uploaded on first use and again when their Version changes. No
/// mipmaps: measured under software GL they cost about 3 ms a frame on the showroom's tiled road.
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private sealed class Entry
    {
        public RlTexture texture;
        public int version;
        public int lastUsedFrame;
        public FilterMode filter;
        public TextureWrapMode wrap;
    }

    private readonly Dictionary<Texture2D, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> scratch = new();
    private readonly GpuRenderTargets targets;

    public GpuTextureCache(GpuRenderTargets targets) => this.targets = targets;

    /// <summary>The GPU texture; raylib's 1x1 white texture when none is given.</summary>
    public RlTexture Get(Texture2D? texture, int frame)
    {
        if (texture is null || texture.IsUnloaded) return White;
        // The lookup also marks the target as used in this frame, which keeps it from being swept
        // as idle. White stands in when no target can be had.
        if (texture.renderTarget is { } rt) return targets.Colour(rt, frame) ?? White;
        if (!entries.TryGetValue(texture, out var e))
        {
            e = new Entry { version = int.MinValue };
            entries[texture] = e;
        }
        e.lastUsedFrame = frame;
        // A GL texture keeps the size it was made with here, so a new size needs a new texture;
        // changed pixels at the same size are written in place, keeping the id.
        if (e.texture.Id == 0 || e.texture.Width != texture.width || e.texture.Height != texture.height)
        {
            if (e.texture.Id != 0) Rl.UnloadTexture(e.texture);
            e.texture = Create(texture);
            e.version = texture.Version;
            // A new GL texture has none of the settings applied earlier. This impossible filter
            // value makes the check below set both filter and wrap.
            e.filter = (FilterMode)(-1);
        }
        else if (e.version != texture.Version)
        {
            fixed (Color32* px = texture.GetPixels32()) Rl.UpdateTexture(e.texture, px);
            e.version = texture.Version;
        }
        if (e.filter != texture.filterMode || e.wrap != texture.wrapMode)
        {
            Rl.SetTextureFilter(e.texture, texture.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Rl.SetTextureWrap(e.texture, texture.wrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
            e.filter = texture.filterMode;
            e.wrap = texture.wrapMode;
        }
        return e.texture;
    }

    /// <summary>
    /// This texture belongs to raylib and is not entered in the cache, so it is not unloaded here.
    /// </summary>
    public static RlTexture White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private static RlTexture Create(Texture2D src)
    {
        var px = src.GetPixels32();
        RlTexture t;
        fixed (Color32* p = px)
        {
            uint id = Rlgl.LoadTexture(p, src.width, src.height, PixelFormat.UncompressedR8G8B8A8, 1);
            t = new RlTexture { Id = id, Width = src.width, Height = src.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        src.NativeHandle = t.Id;
        return t;
    }

    /// <summary>
    /// The age test is strict: a copy last used exactly unusedFrames ago stays for one more frame.
    /// </summary>
    public void Sweep(int frame, int unusedFrames)
    {
        scratch.Clear();
        foreach (var kv in entries)
            if (kv.Key.IsUnloaded || frame - kv.Value.lastUsedFrame > unusedFrames) scratch.Add(kv.Key);
        foreach (var t in scratch)
        {
            var e = entries[t];
            if (e.texture.Id != 0) Rl.UnloadTexture(e.texture);
            entries.Remove(t);
            t.NativeHandle = 0;
        }
    }

    public void Dispose()
    {
        foreach (var kv in entries)
        {
            if (kv.Value.texture.Id != 0) Rl.UnloadTexture(kv.Value.texture);
            kv.Key.NativeHandle = 0;
        }
        entries.Clear();
    }
}
