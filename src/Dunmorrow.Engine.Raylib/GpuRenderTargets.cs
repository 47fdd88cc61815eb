using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Dunmorrow.Engine.Raylib;

/// <summary>GPU render targets behind engine <see cref="RenderTexture"/>s, made on first use.</summary>
internal sealed class GpuRenderTargets : IDisposable
{
    private sealed class Entry
    {
        public RenderTexture2D target;
        public int lastUsedFrame;
        public FilterMode filter = (FilterMode)(-1);
    }

    private readonly Dictionary<RenderTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<RenderTexture> scratch = new();

    /// <summary>The target to draw into; false for a released render texture.</summary>
    public bool TryGet(RenderTexture rt, int frame, out RenderTexture2D target)
    {
        target = default;
        if (rt.IsUnloaded) return false;
        if (!entries.TryGetValue(rt, out var e))
        {
            e = new Entry { target = rt.readableDepth ? LoadWithDepthTexture(rt.width, rt.height) : Rl.LoadRenderTexture(rt.width, rt.height) };
            entries[rt] = e;
            Rl.SetTextureWrap(e.target.Texture, TextureWrap.Clamp);
            rt.texture.NativeHandle = e.target.Texture.Id;
            // A new target holds garbage until a camera draws it; start it transparent.
            Rl.BeginTextureMode(e.target);
            Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Rl.EndTextureMode();
        }
        e.lastUsedFrame = frame;
        if (e.filter != rt.filterMode)
        {
            Rl.SetTextureFilter(e.target.Texture, rt.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            e.filter = rt.filterMode;
        }
        target = e.target;
        return target.Id != 0;
    }

    /// <summary>A colour target whose depth is a texture (raylib's own targets keep depth in a buffer
    /// that nothing can sample), for post effects that read the depth.</summary>
    private static unsafe RenderTexture2D LoadWithDepthTexture(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        Rlgl.EnableFramebuffer(fbo);
        uint colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        uint depth = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Log.Warning("Renderer: a render target with a depth texture could not be made; drawing without it");
            Rlgl.UnloadFramebuffer(fbo);
            return Rl.LoadRenderTexture(width, height);
        }
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new RlTexture { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new RlTexture { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR32 },
        };
    }

    /// <summary>The colour texture of a render target for sampling; null when it cannot be had.</summary>
    public RlTexture? Colour(RenderTexture rt, int frame) => TryGet(rt, frame, out var t) ? t.Texture : null;

    public void Sweep(int frame, int unusedFrames)
    {
        scratch.Clear();
        foreach (var kv in entries)
            if (kv.Key.IsUnloaded || frame - kv.Value.lastUsedFrame > unusedFrames) scratch.Add(kv.Key);
        foreach (var rt in scratch)
        {
            Rl.UnloadRenderTexture(entries[rt].target);
            entries.Remove(rt);
            rt.texture.NativeHandle = 0;
        }
    }

    public void Dispose()
    {
        foreach (var kv in entries)
        {
            Rl.UnloadRenderTexture(kv.Value.target);
            kv.Key.texture.NativeHandle = 0;
        }
        entries.Clear();
    }
}
