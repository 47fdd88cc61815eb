namespace Dunmorrow.Engine;

/// <summary>Something a frame system keeps in an <see cref="ActiveList{T}"/>.</summary>
internal interface IActiveListItem
{
    int ActiveSlot { get; set; }
}

/// <summary>
/// Registration-ordered members of a frame system (animation players, particle systems) with O(1)
/// removal, safe while a pass is running: removed members leave holes that are compacted after it.
/// </summary>
internal sealed class ActiveList<T> where T : class, IActiveListItem
{
    private T?[] items = new T?[16];
    private int count;
    private int holes;
    private int passes;

    public int Count => count - holes;

    /// <summary>Slots to visit in a pass (some may be empty).</summary>
    public int SlotCount => count;

    public T? this[int slot] => items[slot];

    public void Add(T item)
    {
        if (item.ActiveSlot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        item.ActiveSlot = count;
        items[count++] = item;
    }

    public void Remove(T item)
    {
        int i = item.ActiveSlot;
        if (i < 0 || i >= count || !ReferenceEquals(items[i], item)) return;
        items[i] = null;
        item.ActiveSlot = -1;
        holes++;
        if (passes == 0) Compact();
    }

    public void BeginPass() => passes++;

    public void EndPass()
    {
        passes--;
        if (passes == 0 && holes > 0) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var item = items[r];
            if (item is null) continue;
            items[w] = item;
            item.ActiveSlot = w;
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
