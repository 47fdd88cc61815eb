/*
 * Checks the conversions between the engine's System.Numerics matrices, which multiply row
 * vectors, and the column form that GL uses. The tests don't compare matrix cells but move points
 * through both forms and expect the same place, with GlMatrix.TransformColumn standing in for what
 * a shader does. Model, view, projection and packed instance matrices are covered in turn, the
 * projection against the camera's own WorldToViewportPoint.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Rendering;

public sealed class GlMatrixTests
{
    /// <summary>
    /// Row vectors make products read from left to right: the last entry scales first, then
    /// rotates, then moves. Its uneven values would show a swapped order or a missing transpose,
    /// which the identity can't.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Transforms => new()
    {
        { "identity", Matrix4x4.Identity },
        { "translation", Matrix4x4.CreateTranslation(3, -2, 7) },
        { "yaw 90", Matrix4x4.CreateFromQuaternion(QuaternionExt.Euler(0, 90, 0)) },
        { "pitch and roll", Matrix4x4.CreateFromQuaternion(QuaternionExt.Euler(30, 0, -45)) },
        { "non-uniform scale", Matrix4x4.CreateScale(2, 0.5f, 3) },
        { "scale, rotate, move", Matrix4x4.CreateScale(1.5f) * Matrix4x4.CreateFromQuaternion(QuaternionExt.Euler(10, 200, 5)) * Matrix4x4.CreateTranslation(-4, 1, 12) },
    };

    /// <summary>
    /// Zero shows the translation alone, the unit vector adds one axis, and the other two mix all
    /// axes.
    /// </summary>
    private static readonly Vector3[] points = [Vector3.Zero, Vector3.UnitX, new(1, 2, 3), new(-5, 0.5f, 40)];

    [Theory]
    [MemberData(nameof(Transforms))]
    public void AModelMatrixMovesPointsTheSameWayInGl(string name, Matrix4x4 m)
    {
        var gl = GlMatrix.ToColumnMajor(m);
        foreach (var p in points)
            AssertClose(Vector3.Transform(p, m), GlMatrix.TransformColumn(gl, p), name);
        // Compared for exact equality: converting there and back may only rearrange the cells, not
        // compute with them.
        Assert.Equal(m, GlMatrix.FromColumnMajor(gl));
    }

    [Theory]
    [MemberData(nameof(Transforms))]
    public void TheViewMatrixIsOurCameraSpaceWithZFlipped(string name, Matrix4x4 cameraToWorld)
    {
        Matrix4x4.Invert(cameraToWorld, out var worldToCamera);
        // The engine's camera looks along +Z and GL's along -Z, so the conversion has to turn the
        // sign of Z and leave X and Y alone. A point 5 in front is at Z = 5 in ours and -5 in
        // GL's.
        var gl = GlMatrix.ViewToGl(worldToCamera);
        foreach (var p in points)
        {
            var ours = Vector3.Transform(p, worldToCamera);
            AssertClose(new Vector3(ours.X, ours.Y, -ours.Z), GlMatrix.TransformColumn(gl, p), name);
        }
    }

    [Fact]
    public void GlViewAndProjectionPutPointsWhereTheCameraSeesThem()
    {
        using var t = new TestHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.SetPositionAndRotation(new Vector3(2, 3, -10), QuaternionExt.Euler(15, 20, 0));
        var view = GlMatrix.ViewToGl(cam.worldToCameraMatrix);
        var proj = GlMatrix.ProjectionToGl(cam.projectionMatrix);
        foreach (var world in new[] { new Vector3(2, 3, 0), new Vector3(5, 1, 30), new Vector3(-1, 4, 8) })
        {
            var ndc = GlMatrix.TransformColumn(proj, GlMatrix.TransformColumn(view, world));
            var viewport = cam.WorldToViewportPoint(world);
            // GL's normalised coordinates run from -1 to 1 and the viewport from 0 to 1, hence (x
            // + 1) / 2: the centre 0 becomes 0.5. The 3 is the number of decimals compared.
            Assert.Equal(viewport.X, (ndc.X + 1) / 2, 3);
            Assert.Equal(viewport.Y, (ndc.Y + 1) / 2, 3);
            Assert.InRange(ndc.Z, -1f, 1f);
        }
        // Nearer points get smaller depth, as GL's depth test expects.
        var near = GlMatrix.TransformColumn(proj, GlMatrix.TransformColumn(view, cam.transform.position + cam.transform.forward * 2));
        // Both points lie on the camera's line of sight, 2 and 200 units away, so only their depth
        // can differ.
        var far = GlMatrix.TransformColumn(proj, GlMatrix.TransformColumn(view, cam.transform.position + cam.transform.forward * 200));
        Assert.True(near.Z < far.Z);
    }

    [Fact]
    public void APackedInstanceCarriesItsTintAndStillPlacesPoints()
    {
        // Scales by 2, then moves by (1, 2, 3), so the point (1, 1, 1) must end at (3, 4, 5).
        var model = Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(1, 2, 3);
        var packed = GlMatrix.PackInstance(model, new Color(0.1f, 0.2f, 0.3f, 0.4f));
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), new Vector4(packed.M41, packed.M42, packed.M43, packed.M44));
        // The tint travels in M41 to M44, which in the column form hold 0, 0, 0, 1 for a model
        // matrix. Whoever reads a packed instance has to put these constants back before placing
        // points, as is done here.
        packed.M41 = packed.M42 = packed.M43 = 0;
        packed.M44 = 1;
        AssertClose(Vector3.Transform(Vector3.One, model), GlMatrix.TransformColumn(packed, Vector3.One), "packed");
    }

    /// <summary>
    /// Allows for rounding in the float arithmetic, and names the transform so that a failing case
    /// can be told apart.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, string name)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{name}: expected {expected}, got {actual}");
}
