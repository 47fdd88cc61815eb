using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Materials;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Content.Models.Road;

/// <summary>
/// Rolling ridges lofted along a spline in a tile's far field: a dune of the desert, a grassy knoll of
/// the meadow. Each is a <see cref="CustomTile"/> whose spline of five knots takes the hilly straight
/// shape when the tile is made, so every tile of a pool gets its own dip and no two ridges in a row
/// look alike. They stand across the field at an angle, so a ridge's lower end never has to meet the
/// next tile's.
/// </summary>
internal static class HillyRidges
{
    private const int Knots = 5;

    /// <summary>A ridge of the given cross-section (half width, height) from <paramref name="at"/>,
    /// turned by <paramref name="yaw"/> degrees, its dips magnified by <paramref name="depthScale"/>.</summary>
    public static void Add(GameObject tile, string name, Vector3 at, float yaw, float halfWidth, float height, float length, Color color, Vector2 dip, float depthScale)
    {
        var go = new GameObject(name);
        go.transform.SetParent(tile.transform, false);
        go.transform.localPosition = at;
        go.transform.localRotation = QuaternionExt.Euler(0f, yaw, 0f);
        go.transform.localScale = new Vector3(1f, depthScale, 1f);
        var shape = go.AddComponent<SplineShape>();
        float spacing = length / (Knots - 1);
        for (int i = 0; i < Knots; i++) shape.First.knots.Add(new SplineKnot(new Vector3(i * spacing, 0f, 0f), Vector3.Zero, Vector3.Zero));
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>().sharedMaterial = WorldMaterials.Props;
        var loft = go.AddComponent<SplineLoft>();
        loft.shape = shape;
        loft.meshName = name;
        // A soft mound, listed from its left foot to its right one so it faces up; its height is divided
        // by the depth scale so only the dips grow.
        float h = height / depthScale;
        loft.layers.Add(new LoftLayer
        {
            profile =
            [
                new Vector2(-halfWidth, -0.6f / depthScale),
                new Vector2(-halfWidth * 0.6f, h * 0.45f),
                new Vector2(-halfWidth * 0.25f, h * 0.9f),
                new Vector2(0f, h),
                new Vector2(halfWidth * 0.25f, h * 0.9f),
                new Vector2(halfWidth * 0.6f, h * 0.45f),
                new Vector2(halfWidth, -0.6f / depthScale),
            ],
            samples = 20,
            color = color,
            capEnds = true,
        });
        var hilly = go.AddComponent<CustomTile>();
        hilly.m_mShape = shape;
        hilly.m_loft = loft;
        hilly.knotSpaceing = spacing;
        hilly.variation = dip;
    }
}
