namespace Dunmorrow.Engine;

/// <summary>
/// Sorts the billboard sources a camera sees into batches that draw in one call each: sources with
/// the same texture and blend (additive or not) go together, whatever their tint (it travels per
/// vertex). So a screen full of blasts and sparks costs as many calls as it has kinds of particle
/// texture, not one per particle system. Batches keep the order of their first source; the lists are
/// reused from frame to frame.
/// </summary>
public sealed class BillboardBatcher
{
    /// <summary>One batch: the texture and blend, and the sources drawn in it, in order.</summary>
    public sealed class Batch
    {
        internal readonly List<IBillboardSource> sources = new();

        public Texture2D? texture { get; internal set; }

        public bool additive { get; internal set; }

        public IReadOnlyList<IBillboardSource> Sources => sources;
    }

    private readonly List<Batch> batches = new();
    private readonly List<Batch> pool = new();

    public IReadOnlyList<Batch> Batches => batches;

    public void Build(IReadOnlyList<IBillboardSource> sources, int cullingMask)
    {
        foreach (var b in batches)
        {
            b.sources.Clear();
            pool.Add(b);
        }
        batches.Clear();
        for (int s = 0; s < sources.Count; s++)
        {
            var src = sources[s];
            if (!src.BillboardsVisible || (cullingMask & (1 << src.Layer)) == 0 || src.Billboards.Length == 0) continue;
            var mat = src.BillboardMaterial;
            var texture = mat?.mainTexture;
            bool additive = mat is not null && mat.Kind == ShaderKind.Additive;
            Find(texture, additive).sources.Add(src);
        }
    }

    private Batch Find(Texture2D? texture, bool additive)
    {
        for (int i = 0; i < batches.Count; i++)
            if (ReferenceEquals(batches[i].texture, texture) && batches[i].additive == additive) return batches[i];
        Batch batch;
        if (pool.Count > 0)
        {
            batch = pool[^1];
            pool.RemoveAt(pool.Count - 1);
        }
        else batch = new Batch();
        batch.texture = texture;
        batch.additive = additive;
        batches.Add(batch);
        return batch;
    }
}
