namespace Dunmorrow.Engine;

/// <summary>
/// Where textures go in a region of a shared texture page, shelf by shelf, each with
/// <see cref="border"/> pixels round it. A texture seen for the first time is placed at once when
/// there is room; when there is none it waits and tries again at the start of the next frame (then
/// every <see cref="RetryFrames"/> frames); when it still finds none and a texture in the page has not
/// been asked for in <see cref="StaleFrames"/> frames, the region is packed again, tallest first, with
/// only the textures asked for lately; the others are forgotten (and placed again the same way when
/// asked for again), so the placer holds no reference to textures long gone. A texture is only ever
/// moved at the start of a frame, never between two asks of one frame. <see cref="Placed"/> hears of
/// every placement, to copy the pixels there.
/// </summary>
public sealed class TexturePagePlacer
{
    /// <summary>Frames a texture may go unasked before it may lose its place to another.</summary>
    public const int StaleFrames = 120;

    /// <summary>Frames between two tries to find room for a texture that did not fit.</summary>
    public const int RetryFrames = 30;

    private sealed class Entry
    {
        public bool inPage;
        public int x, y;
        public int lastUsed;
        public int retryAt;
        public int version;
    }

    private readonly Dictionary<Texture2D, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> waiting = new();
    private readonly List<Texture2D> scratch = new();
    private ShelfPacker packer;
    private int frame;

    private static readonly Comparison<Texture2D> tallestFirst = static (a, b) => b.height != a.height ? b.height.CompareTo(a.height) : b.width.CompareTo(a.width);

    /// <param name="top">The region's first row in the page; it runs to the page's last.</param>
    public TexturePagePlacer(int width, int height, int top, int border)
    {
        this.width = width;
        this.top = top;
        this.border = border;
        regionHeight = Math.Max(1, height - top);
        packer = new ShelfPacker(width, regionHeight, border);
    }

    public int width { get; }
    public int top { get; }
    public int border { get; }
    private readonly int regionHeight;

    /// <summary>A texture was placed with its top left pixel (inside the border) at (x, y) of the page.</summary>
    public event Action<Texture2D, int, int>? Placed;

    /// <summary>Textures in the page now.</summary>
    public int Count { get; private set; }

    /// <summary>Textures that found no room and try again.</summary>
    public int Waiting => waiting.Count;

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

    /// <summary>Whether the texture is in the page, and where; asking counts as drawing it this frame.
    /// <paramref name="changed"/> says its pixels changed since they were placed or last asked for.</summary>
    public bool TryGet(Texture2D texture, out int x, out int y, out bool changed)
    {
        if (!entries.TryGetValue(texture, out var e))
        {
            e = new Entry();
            entries[texture] = e;
            if (!TryPlace(texture, e))
            {
                // Its turn comes at the start of the next frame, when no draw of this one can point at a moved texture.
                e.retryAt = frame + 1;
                waiting.Add(texture);
            }
        }
        e.lastUsed = frame;
        x = e.x;
        y = e.y;
        changed = e.inPage && e.version != texture.Version;
        e.version = texture.Version;
        return e.inPage;
    }

    private bool AnyStale()
    {
        foreach (var (t, e) in entries)
            if (e.inPage && (t.IsUnloaded || frame - e.lastUsed > StaleFrames)) return true;
        return false;
    }

    private bool TryPlace(Texture2D t, Entry e)
    {
        if (!packer.TryPlace(t.width + (2 * border), t.height + (2 * border), out int px, out int py)) return false;
        e.inPage = true;
        e.x = px + border;
        e.y = top + py + border;
        e.version = t.Version;
        Count++;
        Placed?.Invoke(t, e.x, e.y);
        return true;
    }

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
            scratch.Add(t);
        }
        scratch.Sort(tallestFirst);
        packer = new ShelfPacker(width, regionHeight, border);
        Count = 0;
        waiting.Clear();
        foreach (var t in scratch)
        {
            var e = entries[t];
            if (TryPlace(t, e)) continue;
            e.retryAt = frame + RetryFrames;
            waiting.Add(t);
        }
        scratch.Clear();
    }
}
