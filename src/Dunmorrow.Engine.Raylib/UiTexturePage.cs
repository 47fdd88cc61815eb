using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Dunmorrow.Engine.Raylib;

/// <summary>
/// One big GPU texture that holds what the interface draws most: the font's glyphs at every size and
/// a white block for plain colour (placed for good, at the top), then each sprite atlas or picture
/// (clamped, filtered) the interface draws, while there is room (<see cref="TexturePagePlacer"/>
/// decides where, and which textures make way when the page is full); so most of an interface draws
/// from a single texture in a few runs. Each texture placed is surrounded by copies of its edge
/// pixels, so bilinear sampling at its border never picks up a neighbour; a texture whose pixels
/// change is copied again. A texture without a place, and whatever repeats, filters by point or lives
/// on the GPU alone (render targets), draws from its own texture.
/// </summary>
internal sealed unsafe class UiTexturePage : IUiTextureSlots, IDisposable
{
    public const int Width = 2048;
    public const int Height = 4096;

    /// <summary>Edge pixels repeated round every texture placed.</summary>
    private const int Extrude = 2;

    /// <summary>The widest thing <see cref="Place"/> takes.</summary>
    public const int MaxPlaceWidth = Width - (4 * Extrude);

    private readonly ShelfPacker fixedPacker = new(Width, Height, Extrude);
    private TexturePagePlacer? placer;
    private readonly GpuTextureCache textures;
    private readonly RlTexture page;
    private readonly UiTextureSlot white;
    private Color32[] buffer = [];
    private int frame;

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
    public int TexturesInPage => placer?.Count ?? 0;

    /// <summary>Starts a frame: textures that found no room get their turn.</summary>
    public void BeginFrame(int frameNumber)
    {
        frame = frameNumber;
        placer?.BeginFrame(frameNumber);
    }

    public UiTextureSlot Slot(Texture2D? texture)
    {
        if (texture is null || texture.IsUnloaded) return white;
        if (!Fits(texture)) return UiTextureSlot.Whole((int)textures.Get(texture, frame).Id);
        if (placer is null)
        {
            // Everything placed for good (the glyphs) is placed before the first texture.
            placer = new TexturePagePlacer(Width, Height, fixedPacker.usedHeight, Extrude);
            placer.Placed += (t, x, y) => Upload(t.GetPixels32(), t.width, t.height, x, y);
            placer.BeginFrame(frame);
        }
        if (!placer.TryGet(texture, out int px, out int py, out bool changed)) return UiTextureSlot.Whole((int)textures.Get(texture, frame).Id);
        if (changed) Upload(texture.GetPixels32(), texture.width, texture.height, px, py);
        return SlotAt(px, py, texture.width, texture.height);
    }

    private static bool Fits(Texture2D t) =>
        !t.isRenderTarget && t.wrapMode == TextureWrapMode.Clamp && t.filterMode == FilterMode.Bilinear
        && t.width <= MaxPlaceWidth && t.height <= Height / 2 && t.GetPixels32().Length == t.width * t.height;

    /// <summary>Copies pixels (rows from the first, as stored) into the page for good (glyphs); the slot
    /// that maps 0..1 onto them, or null when there is no room. Only before the first texture is drawn.</summary>
    public UiTextureSlot? Place(ReadOnlySpan<Color32> pixels, int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (placer is not null) throw new InvalidOperationException("Lasting places are made before the interface draws its first texture.");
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
            var source = pixels.Slice(Math.Clamp(row - Extrude, 0, height - 1) * width, width);
            var target = buffer.AsSpan(row * w, w);
            source.CopyTo(target[Extrude..]);
            target[..Extrude].Fill(source[0]);
            target[(Extrude + width)..].Fill(source[width - 1]);
        }
        fixed (Color32* p = buffer) Rlgl.UpdateTexture(page.Id, x - Extrude, y - Extrude, w, h, PixelFormat.UncompressedR8G8B8A8, p);
    }

    public void Dispose()
    {
        if (page.Id != 0) Rl.UnloadTexture(page);
    }
}
