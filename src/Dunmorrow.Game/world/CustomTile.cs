using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

/// <summary>
/// Shapes a tile's lofted ground by moving the knots of its spline: one offset per knot, added to a
/// step of <see cref="knotSpaceing"/> along local x. Straight shapes leave the knots on a line; the
/// hilly straight one dips by 1 + r at knot 1, stays level to knot 2 and rises by r − 1 at knot 3
/// (r drawn from <see cref="variation"/>), ending 2 units below knot 0. Before its first frame the
/// tile takes the hilly straight shape with a smoothed path.
/// </summary>
public class CustomTile : Behaviour
{
    public enum ShapeType
    {
        Straight = 0,
        CurveLeft = 1,
        CurveRight = 2,
        CurveLeftHilly = 3,
        CurveRightHilly = 4,
        StraightHilly = 5,
    }

    public SplineShape? m_mShape;
    public SplineLoft? m_loft;
    public float knotSpaceing = 10f;

    /// <summary>(minimum, maximum) of the dip depth r.</summary>
    public Vector2 variation;

    /// <summary>One offset per knot.</summary>
    public List<Vector3> buildPoints = new();

    protected override void Start()
    {
        if (m_mShape is null) return;
        var knots = m_mShape.First.knots;
        for (int i = 0; i < knots.Count; i++) buildPoints.Add(Vector3.Zero);
        RebuildShape(ShapeType.StraightHilly, variation, true);
    }

    public void RebuildShape(ShapeType shape) => RebuildShape(shape, Vector2.Zero, false);

    public void RebuildShape(ShapeType shape, Vector2 variation) => RebuildShape(shape, variation, false);

    public void RebuildShape(ShapeType shape, bool autoSmooth) => RebuildShape(shape, Vector2.Zero, autoSmooth);

    /// <summary>Reshapes the tile; the hilly straight shape needs at least four knots.</summary>
    public void RebuildShape(ShapeType shape, Vector2 variation, bool autoSmooth)
    {
        this.variation = variation;
        for (int i = 0; i < buildPoints.Count; i++) buildPoints[i] = Vector3.Zero;
        if (shape == ShapeType.StraightHilly)
        {
            if (buildPoints.Count < 4) throw new InvalidOperationException("CustomTile " + name + ": a hilly straight shape needs at least 4 knots, the spline has " + buildPoints.Count);
            float r = EngineRandom.Range(variation.X, variation.Y);
            buildPoints[1] = new Vector3(0f, -1f - r, 0f);
            buildPoints[3] = new Vector3(0f, r - 1f, 0f);
        }
        RebuildKnotList(false);
        if (autoSmooth && m_mShape is not null) m_mShape.First.AutoSmooth();
        m_loft?.Rebuild();
    }

    /// <summary>Knot 0 at the origin, each next knot at the one before plus its offset plus one spacing
    /// along x, every handle on its knot; then the loft is built again.</summary>
    public void RebuildKnotList() => RebuildKnotList(true);

    private void RebuildKnotList(bool rebuildLoft)
    {
        if (m_mShape is null) return;
        var knots = m_mShape.First.knots;
        if (knots.Count == 0) return;
        var previous = Vector3.Zero;
        knots[0] = new SplineKnot(previous, Vector3.Zero, Vector3.Zero);
        for (int k = 1; k < knots.Count; k++)
        {
            UtilLog(k);
            var offset = k < buildPoints.Count ? buildPoints[k] : Vector3.Zero;
            previous = previous + offset + new Vector3(knotSpaceing, 0f, 0f);
            knots[k] = new SplineKnot(previous, Vector3.Zero, Vector3.Zero);
        }
        m_mShape.RecalculateLength();
        if (rebuildLoft) m_loft?.Rebuild();
    }

    private static void UtilLog(int k) => Core.UtilScript.Log("knot cout:" + k);
}
