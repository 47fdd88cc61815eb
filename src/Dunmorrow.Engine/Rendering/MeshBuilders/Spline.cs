using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>One knot of a <see cref="Spline"/>: a position and its Bezier handles, as offsets from it.</summary>
public struct SplineKnot
{
    public Vector3 position;
    /// <summary>Offset of the handle that shapes the curve arriving at this knot.</summary>
    public Vector3 handleIn;
    /// <summary>Offset of the handle that shapes the curve leaving this knot.</summary>
    public Vector3 handleOut;

    public SplineKnot(Vector3 position, Vector3 handleIn, Vector3 handleOut)
    {
        this.position = position;
        this.handleIn = handleIn;
        this.handleOut = handleOut;
    }
}

/// <summary>
/// A cubic Bezier path through knots with in and out handles. <see cref="AutoSmooth"/> sets the
/// handles so the path is a Catmull-Rom curve through the knots. Positions along it are given by
/// alpha from 0 (first knot) to 1 (last knot, or back to the first when closed), each segment taking
/// an equal share. Plain data: a copied object gets its own copy of its splines.
/// </summary>
[Serializable]
public sealed class Spline
{
    public List<SplineKnot> knots = new();
    public bool closed;

    public Spline() { }

    public Spline(IEnumerable<Vector3> points, bool closed = false)
    {
        foreach (var p in points) knots.Add(new SplineKnot(p, Vector3.Zero, Vector3.Zero));
        this.closed = closed;
        AutoSmooth();
    }

    public int SegmentCount => knots.Count < 2 ? 0 : closed ? knots.Count : knots.Count - 1;

    /// <summary>Handles from the neighbours (a Catmull-Rom curve); the tension scales them (1 = standard).</summary>
    public void AutoSmooth(float tension = 1f)
    {
        int n = knots.Count;
        for (int i = 0; i < n; i++)
        {
            var k = knots[i];
            Vector3 prev = i > 0 ? knots[i - 1].position : closed ? knots[n - 1].position : k.position;
            Vector3 next = i < n - 1 ? knots[i + 1].position : closed ? knots[0].position : k.position;
            var tangent = (next - prev) / 6f * tension;
            if (!closed && (i == 0 || i == n - 1)) tangent *= 2f;
            k.handleIn = -tangent;
            k.handleOut = tangent;
            knots[i] = k;
        }
    }

    public Vector3 Evaluate(float alpha)
    {
        var (a, b, c, d, t) = Segment(alpha);
        float u = 1 - t;
        return u * u * u * a + 3 * u * u * t * b + 3 * u * t * t * c + t * t * t * d;
    }

    /// <summary>Unit direction of travel at alpha.</summary>
    public Vector3 Tangent(float alpha)
    {
        var (a, b, c, d, t) = Segment(alpha);
        float u = 1 - t;
        var dv = 3 * u * u * (b - a) + 6 * u * t * (c - b) + 3 * t * t * (d - c);
        if (dv.LengthSquared() < 1e-12f) dv = d - a;
        return dv.LengthSquared() > 1e-12f ? Vector3.Normalize(dv) : Vector3.UnitZ;
    }

    /// <summary>Length along the path, from this many straight pieces per segment.</summary>
    public float Length(int stepsPerSegment = 16)
    {
        int steps = Math.Max(1, SegmentCount * stepsPerSegment);
        float len = 0;
        var prev = Evaluate(0);
        for (int i = 1; i <= steps; i++)
        {
            var p = Evaluate((float)i / steps);
            len += Vector3.Distance(prev, p);
            prev = p;
        }
        return len;
    }

    private (Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t) Segment(float alpha)
    {
        int segs = SegmentCount;
        if (segs == 0)
        {
            var only = knots.Count > 0 ? knots[0].position : Vector3.Zero;
            return (only, only, only, only, 0);
        }
        float x = Math.Clamp(alpha, 0f, 1f) * segs;
        int i = Math.Min((int)x, segs - 1);
        float t = x - i;
        var k0 = knots[i];
        var k1 = knots[(i + 1) % knots.Count];
        return (k0.position, k0.position + k0.handleOut, k1.position + k1.handleIn, k1.position, t);
    }
}
