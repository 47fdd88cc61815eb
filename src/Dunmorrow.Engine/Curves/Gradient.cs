namespace Dunmorrow.Engine;

[Serializable]
public struct GradientColorKey
{
    public Color color;
    public float time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}

[Serializable]
public struct GradientAlphaKey
{
    public float alpha;
    public float time;

    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }
}

public enum GradientMode
{
    /// <summary>Colours and alphas blend linearly between keys.</summary>
    Blend,

    /// <summary>Each key holds until the next one (steps).</summary>
    Fixed,
}

/// <summary>
/// A colour over 0..1 from colour keys (rgb) and alpha keys (alpha), evaluated separately. Outside
/// the keys the end keys hold. An empty gradient is opaque white. Evaluation allocates nothing.
/// </summary>
[Serializable]
public sealed class Gradient
{
    private GradientColorKey[] colors = [new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f)];
    private GradientAlphaKey[] alphas = [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f)];

    public Gradient() { }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys) => SetKeys(colorKeys, alphaKeys);

    public Gradient(Gradient source)
    {
        colors = (GradientColorKey[])source.colors.Clone();
        alphas = (GradientAlphaKey[])source.alphas.Clone();
        mode = source.mode;
    }

    public GradientMode mode { get; set; } = GradientMode.Blend;

    /// <summary>Copies of the keys in time order.</summary>
    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])colors.Clone();
        set => colors = Sorted(value ?? [], static k => k.time);
    }

    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])alphas.Clone();
        set => alphas = Sorted(value ?? [], static k => k.time);
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        this.colorKeys = colorKeys;
        this.alphaKeys = alphaKeys;
    }

    /// <summary>A gradient from one colour to another (alpha included).</summary>
    public static Gradient FromTo(Color from, Color to) => new(
        [new GradientColorKey(from, 0f), new GradientColorKey(to, 1f)],
        [new GradientAlphaKey(from.a, 0f), new GradientAlphaKey(to.a, 1f)]);

    public Color Evaluate(float time)
    {
        float r = 1f, g = 1f, b = 1f, a = 1f;
        var cs = colors;
        int n = cs.Length;
        if (n > 0)
        {
            int i = 0;
            while (i + 1 < n && cs[i + 1].time <= time) i++;
            var c0 = cs[i].color;
            float s = i + 1 < n ? Blend(cs[i].time, cs[i + 1].time, time) : 0f;
            if (s > 0f)
            {
                var c1 = cs[i + 1].color;
                r = c0.r + ((c1.r - c0.r) * s);
                g = c0.g + ((c1.g - c0.g) * s);
                b = c0.b + ((c1.b - c0.b) * s);
            }
            else
            {
                r = c0.r;
                g = c0.g;
                b = c0.b;
            }
        }
        var al = alphas;
        int m = al.Length;
        if (m > 0)
        {
            int i = 0;
            while (i + 1 < m && al[i + 1].time <= time) i++;
            float s = i + 1 < m ? Blend(al[i].time, al[i + 1].time, time) : 0f;
            a = s > 0f ? al[i].alpha + ((al[i + 1].alpha - al[i].alpha) * s) : al[i].alpha;
        }
        return new Color(r, g, b, a);
    }

    /// <summary>How far the time lies from one key towards the next: 0 before the first key, in fixed
    /// mode, and on a key.</summary>
    private float Blend(float t0, float t1, float time)
    {
        if (mode == GradientMode.Fixed || time <= t0 || t1 <= t0) return 0f;
        return time >= t1 ? 1f : (time - t0) / (t1 - t0);
    }

    private static T[] Sorted<T>(T[] source, Func<T, float> timeOf)
    {
        var copy = (T[])source.Clone();
        // Stable insertion sort over a handful of keys.
        for (int i = 1; i < copy.Length; i++)
        {
            var k = copy[i];
            int j = i - 1;
            while (j >= 0 && timeOf(copy[j]) > timeOf(k))
            {
                copy[j + 1] = copy[j];
                j--;
            }
            copy[j + 1] = k;
        }
        return copy;
    }
}
