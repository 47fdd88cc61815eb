namespace Dunmorrow.Engine;

/// <summary>
/// Places rectangles one after another on shelves across a page of a set width: each goes to the
/// right of the last on the current shelf, or starts a new shelf above the tallest one so far when
/// it does not fit there. <see cref="padding"/> pixels stay free round every rectangle and the page's
/// edges. Fed tallest first it packs tightly; fed in any order it still never overlaps.
/// </summary>
public sealed class ShelfPacker
{
    private int x, y, shelf;

    public ShelfPacker(int width, int height = int.MaxValue, int padding = 0)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A page needs a positive size.");
        this.width = width;
        this.height = height;
        this.padding = Math.Max(0, padding);
        x = y = this.padding;
    }

    public int width { get; }

    public int height { get; }

    public int padding { get; }

    /// <summary>The height the placed rectangles take, with the padding above the top shelf.</summary>
    public int usedHeight => y + shelf + padding;

    /// <summary>Finds room for a rectangle; false (nothing changes) when the page cannot hold it.</summary>
    public bool TryPlace(int w, int h, out int px, out int py)
    {
        px = py = 0;
        if (w <= 0 || h <= 0 || w + (2 * padding) > width) return false;
        int sx = x, sy = y, sShelf = shelf;
        if (sx + w + padding > width)
        {
            sx = padding;
            sy += sShelf + padding;
            sShelf = 0;
        }
        if ((long)sy + h + padding > height) return false;
        px = sx;
        py = sy;
        x = sx + w + padding;
        y = sy;
        shelf = Math.Max(sShelf, h);
        return true;
    }
}
