namespace Dunmorrow.Engine;

/// <summary>
/// Paints sprites in code and packs them into one atlas texture. Sprites are packed in shelves
/// (<see cref="ShelfPacker"/>), tallest first, into the smallest power-of-two texture that holds
/// them, with a gap between them whose pixels repeat each sprite's edge so bilinear sampling never
/// bleeds a neighbour in.
/// A sprite whose painting fails is logged and packed blank; play goes on.
/// </summary>
public sealed class AtlasBuilder
{
    private const int MaxSize = 4096;
    private readonly List<Entry> entries = new();

    private sealed class Entry
    {
        public required string name;
        public required int width;
        public required int height;
        public required Action<SpriteCanvas> paint;
        public int left, bottom, right, top;
        public int x, y;
    }

    /// <summary>Empty pixels between sprites (half of it repeats the sprite's edge).</summary>
    public int padding { get; set; } = 2;

    public int Count => entries.Count;

    /// <summary>Adds a sprite painted by the callback onto a canvas of its size, with slicing borders.</summary>
    public AtlasBuilder Add(string name, int width, int height, Action<SpriteCanvas> paint, int borderLeft = 0, int borderBottom = 0, int borderRight = 0, int borderTop = 0)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A sprite needs a name.", nameof(name));
        ArgumentNullException.ThrowIfNull(paint);
        if (width <= 0 || height <= 0 || width > MaxSize || height > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"Sprite \"{name}\" must be between 1 and {MaxSize} pixels on each side.");
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].name != name) continue;
            Log.Warning($"AtlasBuilder: sprite \"{name}\" was added twice; the later one is kept");
            entries.RemoveAt(i);
            break;
        }
        entries.Add(new Entry
        {
            name = name,
            width = width,
            height = height,
            paint = paint,
            left = Math.Clamp(borderLeft, 0, width),
            bottom = Math.Clamp(borderBottom, 0, height),
            right = Math.Clamp(borderRight, 0, width),
            top = Math.Clamp(borderTop, 0, height),
        });
        return this;
    }

    /// <summary>Adds a sprite with the same slicing border on every side.</summary>
    public AtlasBuilder Add(string name, int width, int height, int border, Action<SpriteCanvas> paint)
        => Add(name, width, height, paint, border, border, border, border);

    /// <summary>The sprites every screen can use, all white so widgets tint them:
    /// "White", "RoundedPanel", "Button", "Circle", "Ring", "SliderBack", "SliderFill", "Thumb",
    /// "Checkmark" and "Arrow".</summary>
    public AtlasBuilder AddBaseSprites()
    {
        Add("White", 8, 8, c => c.Clear(Color.white));
        Add("RoundedPanel", 48, 48, 16, c => c.FillRoundedRect(0, 0, 48, 48, 14, Color.white));
        Add("Button", 48, 48, 16, c =>
        {
            c.FillRoundedRect(0, 0, 48, 48, 12, new Color(0.78f, 0.78f, 0.78f), Color.white);
            c.StrokeRoundedRect(1, 1, 46, 46, 11, 2, new Color(0.55f, 0.55f, 0.55f));
        });
        Add("Circle", 64, 64, c => c.FillCircle(32, 32, 31, Color.white));
        Add("Ring", 64, 64, c => c.Ring(32, 32, 28, 6, Color.white));
        Add("SliderBack", 32, 16, 8, c => c.FillRoundedRect(0, 0, 32, 16, 8, new Color(0.25f, 0.25f, 0.25f, 0.9f)));
        Add("SliderFill", 32, 16, 8, c => c.FillRoundedRect(0, 0, 32, 16, 8, Color.white));
        Add("Thumb", 32, 32, c =>
        {
            c.FillCircle(16, 16, 15, Color.white);
            c.Ring(16, 16, 13.5f, 2, new Color(0.6f, 0.6f, 0.6f));
        });
        Add("Checkmark", 32, 32, c =>
        {
            c.Line(6, 17, 13, 9, 5, Color.white);
            c.Line(13, 9, 26, 25, 5, Color.white);
        });
        Add("Arrow", 32, 32, c =>
        {
            ReadOnlySpan<System.Numerics.Vector2> tri = [new(8, 4), new(27, 16), new(8, 28)];
            c.FillPolygon(tri, Color.white);
        });
        return this;
    }

    /// <summary>Paints and packs everything into a new atlas.</summary>
    public UIAtlas Build(string atlasName)
    {
        int pad = Math.Max(0, padding);
        var order = new List<Entry>(entries);
        order.Sort(static (a, b) => b.height != a.height ? b.height.CompareTo(a.height) : b.width.CompareTo(a.width));

        int bestW = 0, bestH = 0;
        for (int w = 64; w <= MaxSize; w *= 2)
        {
            int h = PackedHeight(order, w, pad, place: false);
            if (h <= 0 || h > MaxSize) continue;
            int ph = NextPow2(h);
            if (bestW == 0 || (long)w * ph < (long)bestW * bestH || ((long)w * ph == (long)bestW * bestH && w < bestW))
            {
                bestW = w;
                bestH = ph;
            }
        }
        if (bestW == 0)
        {
            Log.Error($"AtlasBuilder: the sprites of \"{atlasName}\" do not fit a {MaxSize}x{MaxSize} texture; the atlas is empty");
            return new UIAtlas(atlasName, new Texture2D(1, 1, atlasName));
        }
        PackedHeight(order, bestW, pad, place: true);

        var texture = new Texture2D(bestW, bestH, atlasName) { wrapMode = TextureWrapMode.Clamp };
        var atlasPixels = texture.GetPixels32();
        var atlas = new UIAtlas(atlasName, texture);
        int extrude = pad == 0 ? 0 : Math.Max(1, pad / 2);
        foreach (var e in entries)
        {
            var canvas = new SpriteCanvas(e.width, e.height);
            try
            {
                e.paint(canvas);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"AtlasBuilder: painting sprite \"{e.name}\" of \"{atlasName}\"");
                canvas.Clear(Color.clear);
            }
            Blit(canvas, atlasPixels, bestW, bestH, e.x, e.y, extrude);
            atlas.Add(new UISpriteData(e.name, e.x, e.y, e.width, e.height, e.left, e.bottom, e.right, e.top));
        }
        texture.Apply();
        return atlas;
    }

    /// <summary>An atlas with only the base sprites.</summary>
    public static UIAtlas BuildBase(string name = "Base") => new AtlasBuilder().AddBaseSprites().Build(name);

    private static int PackedHeight(List<Entry> order, int atlasWidth, int pad, bool place)
    {
        var packer = new ShelfPacker(atlasWidth, padding: pad);
        foreach (var e in order)
        {
            if (!packer.TryPlace(e.width, e.height, out int x, out int y)) return -1;
            if (place)
            {
                e.x = x;
                e.y = y;
            }
        }
        return packer.usedHeight;
    }

    private static void Blit(SpriteCanvas canvas, Color32[] dst, int dstW, int dstH, int ox, int oy, int extrude)
    {
        var src = canvas.Pixels;
        for (int y = -extrude; y < canvas.height + extrude; y++)
        {
            int ty = oy + y;
            if ((uint)ty >= (uint)dstH) continue;
            int sy = Math.Clamp(y, 0, canvas.height - 1);
            for (int x = -extrude; x < canvas.width + extrude; x++)
            {
                int tx = ox + x;
                if ((uint)tx >= (uint)dstW) continue;
                int sx = Math.Clamp(x, 0, canvas.width - 1);
                dst[(ty * dstW) + tx] = src[(sy * canvas.width) + sx];
            }
        }
    }

    private static int NextPow2(int v)
    {
        int p = 1;
        while (p < v) p <<= 1;
        return p;
    }
}
