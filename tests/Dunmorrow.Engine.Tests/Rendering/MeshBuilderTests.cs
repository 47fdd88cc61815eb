/*
 * Checks the geometry that MeshBuilders and ProfileMeshes produce: counts, bounds, winding,
 * normals and vertex colours. The tests of a shape's surface build a mesh, pass it to
 * MeshAssert.Valid and then test what is particular to that shape. The loft tests first make a
 * Spline as the path along which a 2D profile is swept. Several loops rely on the order of the
 * vertices: sides come first, caps after them.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Rendering;

public sealed class MeshBuilderTests
{
    public static TheoryData<string, Func<Mesh>, Vector3> ClosedShapes => new()
    {
        { "box", () => MeshBuilders.Box(new Vector3(2, 3, 4)), new Vector3(2, 3, 4) },
        { "rounded box", () => MeshBuilders.RoundedBox(new Vector3(2, 3, 4), 0.5f, 3), new Vector3(2, 3, 4) },
        { "sphere", () => MeshBuilders.Sphere(1.5f, 20, 12), new Vector3(3, 3, 3) },
        { "capsule", () => MeshBuilders.Capsule(0.5f, 3f, 12, 4), new Vector3(1, 3, 1) },
        { "cylinder", () => MeshBuilders.Cylinder(1f, 2f, 16), new Vector3(2, 2, 2) },
        { "cone", () => MeshBuilders.Cone(1f, 2f, 16), new Vector3(2, 2, 2) },
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void ClosedShapesAreValidWithOutwardNormalsAndTheirSize(string name, Func<Mesh> build, Vector3 size)
    {
        var m = build();
        MeshAssert.Valid(m);
        // The position itself serves as the outward direction, which works for convex shapes
        // around the origin. The check of the centre below ties the mesh to the origin.
        for (int i = 0; i < m.vertexCount; i++)
            Assert.True(Vector3.Dot(m.normals[i], m.vertices[i]) > 0, $"{name}: normal {i} points inward");
        // The tolerance is 2% of the diagonal, because flat segments can fall short of a round
        // shape's true extent. For the size (2, 3, 4) it is 0.02 * 5.39, about 0.11.
        Assert.True(Vector3.Distance(size, m.bounds.size) < 0.02f * size.Length(), $"{name}: size {m.bounds.size}");
        Assert.True(m.bounds.center.Length() < 1e-3f, name);
    }

    [Fact]
    public void CountsOfTheSimpleShapes()
    {
        var box = MeshBuilders.Box(Vector3.One);
        // Four vertices for each of the 6 faces, so that faces share no normals at the edges, and
        // two triangles a face.
        Assert.Equal((24, 12), (box.vertexCount, box.triangles.Length / 3));
        var plane = MeshBuilders.Plane(10, 20, 4, 8);
        // A grid of 4 by 8 cells has 5 * 9 = 45 vertices and 4 * 8 * 2 = 64 triangles.
        Assert.Equal((45, 64), (plane.vertexCount, plane.triangles.Length / 3));
        Assert.All(plane.normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(new Vector3(10, 0, 20), plane.bounds.size);
        // The rows at the poles close into single triangles.
        var sphere = MeshBuilders.Sphere(1, 24, 16);
        // 24 segments need 25 columns of vertices and 16 rings need 17 rows. Of the 768 triangles
        // of a full grid, 24 drop out at each pole, which leaves 720.
        Assert.Equal((25 * 17, 24 * 16 * 2 - 48), (sphere.vertexCount, sphere.triangles.Length / 3));
    }

    [Fact]
    public void TorusNormalsPointAwayFromTheTubeCentre()
    {
        var m = MeshBuilders.Torus(2f, 0.5f, 24, 12);
        MeshAssert.Valid(m);
        for (int i = 0; i < m.vertexCount; i++)
        {
            var p = m.vertices[i];
            // The nearest point on the circle of radius 2 that runs through the middle of the
            // tube. The tube stays at least about 1.5 from the axis, so the vector to normalise is
            // never zero.
            var ring = Vector3.Normalize(new Vector3(p.X, 0, p.Z)) * 2f;
            Assert.True(Vector3.Dot(m.normals[i], p - ring) > 0);
        }
        // Across it is 2 * (2 + 0.5) = 5, and the tube's own thickness makes it 1 high.
        Assert.Equal(new Vector3(5, 1, 5), m.bounds.size);
    }

    [Fact]
    public void VertexColourIsAppliedWhenGiven()
    {
        // Without a colour the array is empty, not null.
        Assert.Empty(MeshBuilders.Box(Vector3.One).colors32);
        var m = MeshBuilders.Cone(1, 1, 8, color: Color.red);
        Assert.Equal(m.vertexCount, m.colors32.Length);
        Assert.All(m.colors32, c => Assert.Equal(new Color32(255, 0, 0, 255), c));
    }

    [Fact]
    public void ExtrudedProfilesHaveSidesAndCapsFacingOut()
    {
        // An L shape (not convex), clockwise.
        Vector2[] l = [new(0, 0), new(0, 2), new(1, 2), new(1, 1), new(2, 1), new(2, 0)];
        var m = ProfileMeshes.Extrude(l, 3f);
        MeshAssert.Valid(m);
        // Each of the 6 sides has its own 4 vertices, and each of the 2 caps has its own 6, so 36
        // in all.
        Assert.Equal(6 * 4 + 6 * 2, m.vertexCount);
        // Two triangles a side, and 6 - 2 = 4 to fill each six-cornered cap, so 20 in all.
        Assert.Equal(6 * 2 + 4 * 2, m.triangles.Length / 3);
        Assert.Equal(new Vector3(2, 2, 3), m.bounds.size);
        var centre = new Vector3(1, 1, 1.5f);
        // Side normals face away from the shape: never toward the inner corner (1, 1).
        for (int i = 0; i < 24; i++)
        {
            var p = m.vertices[i];
            var inward = new Vector3(1, 1, p.Z) - p;
            // Vertices level with the inner corner in x or y are skipped, which leaves the outer
            // corners (0, 0), (0, 2) and (2, 0). At (0, 0) the inward vector is (1, 1, 0), and a
            // side normal of -x or -y gives -1.
            if (inward.LengthSquared() > 1e-6f && MathF.Abs(p.X - 1) > 1e-4f && MathF.Abs(p.Y - 1) > 1e-4f)
                Assert.True(Vector3.Dot(m.normals[i], inward) <= 1e-4f);
        }
        // The caps follow the 24 side vertices and are flat, so their normals are exactly +z or
        // -z.
        Assert.True(m.normals.Skip(24).All(n => MathF.Abs(n.Z) == 1f));
        _ = centre;
    }

    [Fact]
    public void SplinesPassThroughTheirKnotsAndLoftsFollowThem()
    {
        // Three knots sit at the parameters 0, 0.5 and 1, whatever the distances between them.
        var path = new Spline([new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(5, 0, 20)]);
        Assert.Equal(Vector3.Zero, path.Evaluate(0));
        Assert.True(Vector3.Distance(new Vector3(0, 0, 10), path.Evaluate(0.5f)) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 20), path.Evaluate(1)) < 1e-4f);
        Assert.True(Vector3.Dot(path.Tangent(0), Vector3.UnitZ) > 0.9f);
        // The straight lines between the knots measure 10 + 11.18 = 21.18, and no curve through
        // them can be shorter. The upper limit leaves room for the bow of the curve.
        Assert.InRange(path.Length(), 21f, 23f);

        Vector2[] road = [new(-3, 0), new(3, 0)];
        var m = ProfileMeshes.Loft(road, path, 11, vScale: 100f);
        // Two profile points at each of 11 steps make 22 vertices, and the 10 gaps between steps
        // hold two triangles each.
        Assert.Equal(22, m.vertexCount);
        Assert.Equal(20, m.triangles.Length / 3);
        MeshAssert.Valid(m);
        Assert.All(m.normals, n => Assert.True(n.Y > 0.99f));
        // The left edge of the road is on the left of the path's start.
        Assert.Equal(-3f, m.vertices[0].X, 4);
    }

    [Fact]
    public void ClosedLoftProfilesMakeTubesFacingOut()
    {
        var path = new Spline([Vector3.Zero, new Vector3(0, 0, 5)]);
        // Listed clockwise, like the L above. With closedProfile the last point is joined back to
        // the first.
        Vector2[] square = [new(-1, -1), new(-1, 1), new(1, 1), new(1, -1)];
        var m = ProfileMeshes.Loft(square, path, 4, closedProfile: true, vScale: 10f);
        MeshAssert.Valid(m);
        // The path runs along the z axis, so a vertex with its z dropped points straight out from
        // the path.
        for (int i = 0; i < m.vertexCount; i++)
            Assert.True(Vector3.Dot(m.normals[i], new Vector3(m.vertices[i].X, m.vertices[i].Y, 0)) > 0);
    }

    [Fact]
    public void ACappedLoftClosesBothEndsFacingAwayAlongThePath()
    {
        var path = new Spline([Vector3.Zero, new Vector3(0, 0, 10)]);
        Vector2[] mound = [new(-2, 0), new(-1, 1.5f), new(1, 1.5f), new(2, 0)];
        var open = ProfileMeshes.Loft(mound, path, 6, false, 10f, null, "Open", capEnds: false);
        var capped = ProfileMeshes.Loft(mound, path, 6, false, 10f, null, "Capped", capEnds: true);
        MeshAssert.Valid(capped);
        // Each cap has its own copy of the 4 profile points, because its normals differ from those
        // of the sides. Filling four corners takes 4 - 2 = 2 triangles an end.
        Assert.Equal(open.vertexCount + 2 * mound.Length, capped.vertexCount);
        Assert.Equal(open.triangles.Length / 3 + 2 * (mound.Length - 2), capped.triangles.Length / 3);
        // The caps' corners sit at the path's ends, their normals pointing out of the ends.
        for (int i = open.vertexCount; i < capped.vertexCount; i++)
        {
            // The path runs from z = 0 to z = 10, so 5 separates the start cap from the end cap.
            bool start = capped.vertices[i].Z < 5f;
            Assert.Equal(start ? -1f : 1f, capped.normals[i].Z, 3);
        }
    }

    /// <summary>
    /// By the grid rule above this plane would need 301 * 301 = 90,601 vertices, more than a 16-bit
    /// index can address.
    /// </summary>
    [Fact]
    public void OversizedMeshesAreRefused()
        => Assert.ThrowsAny<Exception>(() => MeshBuilders.Plane(1, 1, 300, 300));
}
