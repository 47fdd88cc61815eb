/*
 * Stores a box as centre and half sizes and derives its corners from them on each read, so no
 * second copy can go stale. Growing goes through SetMinMax, which turns corners back into centre
 * and extents; Transformed builds its result by growing a point. The tests count the faces as
 * inside.
 */
using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>An axis-aligned box given by centre and extents (half sizes).</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vector3 size
    {
        readonly get => extents * 2f;
        set => extents = value * 0.5f;
    }

    public readonly Vector3 min => center - extents;

    public readonly Vector3 max => center + extents;

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        // Extents come first because the centre is derived from them: min 2 and max 6 give extents
        // 2, then centre 4.
        extents = (max - min) * 0.5f;
        center = min + extents;
    }

    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public void Encapsulate(Bounds b)
    {
        Encapsulate(b.min);
        Encapsulate(b.max);
    }

    public readonly bool Contains(Vector3 p)
        => p.X >= center.X - extents.X && p.X <= center.X + extents.X
        && p.Y >= center.Y - extents.Y && p.Y <= center.Y + extents.Y
        && p.Z >= center.Z - extents.Z && p.Z <= center.Z + extents.Z;

    public readonly bool Intersects(Bounds b)
        => min.X <= b.max.X && max.X >= b.min.X && min.Y <= b.max.Y && max.Y >= b.min.Y && min.Z <= b.max.Z && max.Z >= b.min.Z;

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    /// <summary>
    /// Zero for a point inside or on a face, since clamping leaves it unchanged.
    /// </summary>
    public readonly float SqrDistance(Vector3 p) => Vector3.DistanceSquared(p, ClosestPoint(p));

    /// <summary>The box around these bounds after a transform (all eight corners transformed).</summary>
    public readonly Bounds Transformed(Matrix4x4 m)
    {
        var first = Vector3.Transform(min, m);
        // Starts from a real corner, not a default box, which would pull the world origin into the
        // result.
        var b = new Bounds(first, Vector3.Zero);
        for (int i = 1; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i pick max over min for X, Y and Z: i = 5 gives max X, min Y, max
            // Z.
            var c = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            b.Encapsulate(Vector3.Transform(c, m));
        }
        return b;
    }

    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}
