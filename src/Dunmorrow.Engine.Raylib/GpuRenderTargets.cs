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
            e = new Entry { target = Rl.LoadRenderTexture(rt.width, rt.height) };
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
