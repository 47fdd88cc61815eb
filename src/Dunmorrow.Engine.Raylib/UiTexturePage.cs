using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Dunmorrow.Engine.Raylib;

/// <summary>
/// One big GPU texture that holds what the interface draws most: the font's glyphs at every size and
/// a white block for plain colour (placed once, at the top), then each sprite atlas or picture
/// (clamped, filtered) the interface draws, while there is room; so most of an interface draws from
/// a single texture in a few runs. Each texture placed is surrounded by copies of its edge pixels, so
/// bilinear sampling at its border never picks up a neighbour; a texture whose pixels change is
/// copied again. When a texture finds no room, the textures part of the page is packed again at the
/// start of the next frame with only those drawn in the last <see cref="StaleFrames"/> frames (the
/// splash's pictures make way for the menu's atlas); until then, and whenever it still does not fit,
/// it draws from its own texture, as does whatever repeats, filters by point or lives on the GPU
/// alone (render targets).
/// </summary>
internal sealed unsafe class UiTexturePage : IUiTextureSlots, IDisposable
{
    public const int Width = 2048;
    public const int Height = 4096;

    /// <summary>Edge pixels repeated round every texture placed.</summary>
    private const int Extrude = 2;

    /// <summary>The widest thing <see cref="Place"/> takes.</summary>
    public const int MaxPlaceWidth = Width - (4 * Extrude);

    /// <summary>Frames a texture may go undrawn before it may lose its place to another.</summary>
    public const int StaleFrames = 120;

    /// <summary>Frames between two tries to find room for a texture that did not fit.</summary>
    private const int RetryFrames = 30;

    private sealed class Entry
    {
        public bool fits;
        public bool inPage;
        public bool told;
        public int x, y;
        public int version;
        public int lastUsed;
        public int retryAt;
        public UiTextureSlot slot;
    }

    private readonly Dictionary<Texture2D, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> waiting = new();
    private readonly List<Texture2D> scratch = new();
    private readonly ShelfPacker fixedPacker = new(Width, Height, Extrude);
    private ShelfPacker? texturePacker;
    private int texturesTop;
    private readonly GpuTextureCache textures;
    private readonly RlTexture page;
    private readonly UiTextureSlot white;
    private Color32[] buffer = [];
    private int frame;

    private static readonly Comparison<Texture2D> tallestFirst = static (a, b) => b.height != a.height ? b.height.CompareTo(a.height) : b.width.CompareTo(a.width);

    public UiTexturePage(GpuTextureCache textures)
    {
        this.textures = textures;
        uint id = Rlgl.LoadTexture(null, Width, Height, PixelFormat.UncompressedR8G8B8A8, 1);
        page = new RlTexture { Id = id, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rl.SetTextureFilter(page, TextureFilter.Bilinear);
        Rl.SetTextureWrap(page, TextureWrap.Clamp);
        // Plain colour samples the middle of a white block, well away from its neighbours.
        const int block = 4;
        var pixels = new Color32[block * block];
        Array.Fill(pixels, new Color32(255, 255, 255, 255));
        white = Place(pixels, block, block, out _, out _) is { } at
            ? new UiTextureSlot(Texture, at.offset + (at.scale * 0.5f), Vector2.Zero)
            : UiTextureSlot.Whole((int)GpuTextureCache.White.Id);
    }

    /// <summary>The page's GPU handle.</summary>
    public int Texture => (int)page.Id;

    public RlTexture Gpu => page;

    /// <summary>Textures in the page now (the glyphs and the white block not counted).</summary>
    public int TexturesInPage { get; private set; }

    /// <summary>Starts a frame: textures that found no room get their turn (see the summary).</summary>
    public void BeginFrame(int frameNumber)
    {
        frame = frameNumber;
        if (waiting.Count == 0) return;
        bool repack = false;
        for (int i = waiting.Count - 1; i >= 0; i--)
        {
            var t = waiting[i];
            var e = entries[t];
            if (t.IsUnloaded || frame - e.lastUsed > StaleFrames)
            {
                waiting.RemoveAt(i);
                continue;
            }
            if (frame < e.retryAt) continue;
            if (TryPlace(t, e)) waiting.RemoveAt(i);
            else
            {
                e.retryAt = frame + RetryFrames;
                repack |= AnyStale();
            }
        }
        if (repack) Repack();
    }

    public UiTextureSlot Slot(Texture2D? texture)
    {
        if (texture is null || texture.IsUnloaded) return white;
        if (!entries.TryGetValue(texture, out var e))
        {
            e = new Entry { fits = Fits(texture) };
            entries[texture] = e;
            if (e.fits && !TryPlace(texture, e))
            {
                // Its turn comes at the start of the next frame, when no run of this one can point at a moved texture.
                e.retryAt = frame + 1;
                waiting.Add(texture);
            }
        }
        e.lastUsed = frame;
        if (!e.inPage) return UiTextureSlot.Whole((int)textures.Get(texture, frame).Id);
        if (e.version != texture.Version)
        {
            Upload(texture.GetPixels32(), texture.width, texture.height, e.x, e.y);
            e.version = texture.Version;
        }
        return e.slot;
    }

    private static bool Fits(Texture2D t) =>
        !t.isRenderTarget && t.wrapMode == TextureWrapMode.Clamp && t.filterMode == FilterMode.Bilinear
        && t.width <= MaxPlaceWidth && t.height <= Height / 2 && t.GetPixels32().Length == t.width * t.height;

    private bool AnyStale()
    {
        foreach (var (t, e) in entries)
            if (e.inPage && (t.IsUnloaded || frame - e.lastUsed > StaleFrames)) return true;
        return false;
    }

    private bool TryPlace(Texture2D t, Entry e)
    {
        if (texturePacker is null)
        {
            // Everything placed for good (the glyphs) is placed before the first texture.
            texturesTop = fixedPacker.usedHeight;
            texturePacker = new ShelfPacker(Width, Height - texturesTop, Extrude);
        }
        if (!texturePacker.TryPlace(t.width + (2 * Extrude), t.height + (2 * Extrude), out int px, out int py)) return false;
        e.inPage = true;
        e.x = px + Extrude;
        e.y = texturesTop + py + Extrude;
        e.version = t.Version;
        e.slot = SlotAt(e.x, e.y, t.width, t.height);
        Upload(t.GetPixels32(), t.width, t.height, e.x, e.y);
        TexturesInPage++;
        return true;
    }

    /// <summary>The textures part of the page packed again, tallest first, with the textures drawn in
    /// the last <see cref="StaleFrames"/> frames; the others are forgotten (and come back the same way
    /// when drawn again), so the page holds no reference to textures long gone.</summary>
    private void Repack()
    {
        scratch.Clear();
        foreach (var (t, e) in entries)
            if (t.IsUnloaded || frame - e.lastUsed > StaleFrames) scratch.Add(t);
        foreach (var t in scratch)
        {
            entries.Remove(t);
            waiting.Remove(t);
        }
        scratch.Clear();
        foreach (var (t, e) in entries)
        {
            e.inPage = false;
            if (e.fits) scratch.Add(t);
        }
        scratch.Sort(tallestFirst);
        texturePacker = null;
        TexturesInPage = 0;
        waiting.Clear();
        foreach (var t in scratch)
        {
            var e = entries[t];
            if (TryPlace(t, e)) continue;
            e.retryAt = frame + RetryFrames;
            waiting.Add(t);
            if (e.told) continue;
            e.told = true;
            Log.Info($"Renderer: no room for \"{t.name}\" ({t.width}x{t.height}) in the interface's texture page; it draws from its own texture");
        }
        scratch.Clear();
    }

    /// <summary>Copies pixels (rows from the first, as stored) into the page for good (glyphs); the slot
    /// that maps 0..1 onto them, or null when there is no room. Only before the first texture is drawn.</summary>
    public UiTextureSlot? Place(ReadOnlySpan<Color32> pixels, int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (texturePacker is not null) throw new InvalidOperationException("Lasting places are made before the interface draws its first texture.");
        if (page.Id == 0 || width > MaxPlaceWidth || !fixedPacker.TryPlace(width + (2 * Extrude), height + (2 * Extrude), out int px, out int py)) return null;
        x = px + Extrude;
        y = py + Extrude;
        Upload(pixels, width, height, x, y);
        return SlotAt(x, y, width, height);
    }

    private UiTextureSlot SlotAt(int x, int y, int width, int height) =>
        new(Texture, new Vector2((float)x / Width, (float)y / Height), new Vector2((float)width / Width, (float)height / Height));

    /// <summary>The pixels at (x, y) with their edges repeated <see cref="Extrude"/> pixels outwards.</summary>
    private void Upload(ReadOnlySpan<Color32> pixels, int width, int height, int x, int y)
    {
        int w = width + (2 * Extrude), h = height + (2 * Extrude);
        if (buffer.Length < w * h) buffer = new Color32[w * h];
        for (int row = 0; row < h; row++)
        {
            int sy = Math.Clamp(row - Extrude, 0, height - 1);
            for (int col = 0; col < w; col++)
                buffer[(row * w) + col] = pixels[(sy * width) + Math.Clamp(col - Extrude, 0, width - 1)];
        }
        fixed (Color32* p = buffer) Rlgl.UpdateTexture(page.Id, x - Extrude, y - Extrude, w, h, PixelFormat.UncompressedR8G8B8A8, p);
    }

    public void Dispose()
    {
        if (page.Id != 0) Rl.UnloadTexture(page);
    }
}
