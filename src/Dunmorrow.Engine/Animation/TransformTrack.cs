using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>The curves of one object of a clip, addressed by a path of names below the animated
/// object ("" for the object itself): its transform (slots 0-8, <see cref="TransformProperty"/>)
/// and its widget's alpha and colour (slots 9-12, <see cref="WidgetProperty"/>). Components
/// without a curve keep the object's own value.</summary>
internal sealed class TransformTrack
{
    /// <summary>The first slot of the widget curves.</summary>
    public const int WidgetSlot = 9;

    public readonly string path;
    public readonly AnimationCurve?[] curves = new AnimationCurve?[13];
    public QuaternionKeyframe[]? rotationKeys;

    public TransformTrack(string path) => this.path = path;

    public bool HasPosition => curves[0] is not null || curves[1] is not null || curves[2] is not null;

    public bool HasEuler => curves[3] is not null || curves[4] is not null || curves[5] is not null;

    public bool HasRotation => HasEuler || rotationKeys is { Length: > 0 };

    public bool HasScale => curves[6] is not null || curves[7] is not null || curves[8] is not null;

    public bool HasAlpha => curves[WidgetSlot] is not null;

    public bool HasColor => curves[WidgetSlot + 1] is not null || curves[WidgetSlot + 2] is not null || curves[WidgetSlot + 3] is not null;

    /// <summary>Bits 0-2: which of x, y, z have a position curve.</summary>
    public int PositionMask => Mask(0);

    public int ScaleMask => Mask(6);

    /// <summary>Bits 0-2: which of red, green, blue have a curve.</summary>
    public int ColorMask => Mask(WidgetSlot + 1);

    private int Mask(int first) =>
        (curves[first] is null ? 0 : 1) | (curves[first + 1] is null ? 0 : 2) | (curves[first + 2] is null ? 0 : 4);

    public bool IsEmpty => !HasPosition && !HasRotation && !HasScale && !HasAlpha && !HasColor;

    public float EndTime
    {
        get
        {
            float end = 0f;
            foreach (var c in curves)
                if (c is not null && c.length > 0) end = MathF.Max(end, c.EndTime);
            if (rotationKeys is { Length: > 0 } keys) end = MathF.Max(end, keys[^1].time);
            return end;
        }
    }

    public Vector3 SamplePosition(float t, Vector3 current) => Sample3(0, t, current);

    public Vector3 SampleScale(float t, Vector3 current) => Sample3(6, t, current);

    public float SampleAlpha(float t, float current) => curves[WidgetSlot]?.Evaluate(t) ?? current;

    /// <summary>Red, green and blue as x, y and z.</summary>
    public Vector3 SampleColor(float t, Vector3 current) => Sample3(WidgetSlot + 1, t, current);

    public Quaternion SampleRotation(float t, Quaternion current)
    {
        if (rotationKeys is { Length: > 0 } keys) return SampleKeys(keys, t);
        // Only a partial Euler track needs the current angles for the components it leaves alone.
        var euler = curves[3] is null || curves[4] is null || curves[5] is null ? current.ToEuler() : Vector3.Zero;
        return QuaternionExt.Euler(Sample3(3, t, euler));
    }

    private Vector3 Sample3(int first, float t, Vector3 current)
    {
        var a = curves[first];
        var b = curves[first + 1];
        var c = curves[first + 2];
        return new Vector3(
            a is null ? current.X : a.Evaluate(t),
            b is null ? current.Y : b.Evaluate(t),
            c is null ? current.Z : c.Evaluate(t));
    }

    private static Quaternion SampleKeys(QuaternionKeyframe[] keys, float t)
    {
        if (keys.Length == 1 || t <= keys[0].time) return keys[0].value;
        if (t >= keys[^1].time) return keys[^1].value;
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time <= t) lo = mid;
            else hi = mid;
        }
        var k0 = keys[lo];
        var k1 = keys[lo + 1];
        float span = k1.time - k0.time;
        float s = span > 0f ? (t - k0.time) / span : 1f;
        return QuaternionExt.Slerp(k0.value, k1.value, s);
    }
}
