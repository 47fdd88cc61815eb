using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// The one place where our left-handed, row-vector world meets OpenGL. Our matrices follow
/// System.Numerics (points are rows: p' = p * M). GL and raylib multiply column vectors
/// (p' = M * p), so their matrix is our transpose; raylib's Matrix4x4 holds that transpose in the
/// same fields. World coordinates go to GL unchanged; the view matrix flips Z, turning our camera
/// space (+Z in front) into GL's eye space (-Z in front). The flip mirrors nothing on screen, so our
/// clockwise front faces stay clockwise there and the renderer culls GL's "front" (counter-clockwise)
/// faces instead of its back faces.
/// </summary>
public static class GlMatrix
{
    /// <summary>Scale (1, 1, -1): our camera space to GL eye space and back.</summary>
    public static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>A model (or any) matrix in the column-vector form GL and raylib use.</summary>
    public static Matrix4x4 ToColumnMajor(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    /// <summary>Back from GL's column-vector form to ours.</summary>
    public static Matrix4x4 FromColumnMajor(Matrix4x4 columnVector) => Matrix4x4.Transpose(columnVector);

    /// <summary>GL view matrix (world to right-handed eye space) from our world-to-camera matrix.</summary>
    public static Matrix4x4 ViewToGl(Matrix4x4 worldToCamera) => Matrix4x4.Transpose(worldToCamera * FlipZ);

    /// <summary>GL projection from our camera projection (which expects +Z in front).</summary>
    public static Matrix4x4 ProjectionToGl(Matrix4x4 cameraProjection) => Matrix4x4.Transpose(FlipZ * cameraProjection);

    /// <summary>
    /// One instance for the instancing shader: the model matrix in GL form with a tint stored in its
    /// bottom row, which an affine transform leaves as (0, 0, 0, 1). The shader reads the tint back and
    /// restores the row.
    /// </summary>
    public static Matrix4x4 PackInstance(Matrix4x4 rowVectorModel, Color tint)
    {
        var m = Matrix4x4.Transpose(rowVectorModel);
        m.M41 = tint.r;
        m.M42 = tint.g;
        m.M43 = tint.b;
        m.M44 = tint.a;
        return m;
    }

    /// <summary>A point through a column-vector matrix (what GL does with it).</summary>
    public static Vector3 TransformColumn(Matrix4x4 m, Vector3 p)
    {
        float x = m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14;
        float y = m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24;
        float z = m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34;
        float w = m.M41 * p.X + m.M42 * p.Y + m.M43 * p.Z + m.M44;
        return MathF.Abs(w) > 1e-12f && w != 1f ? new Vector3(x, y, z) / w : new Vector3(x, y, z);
    }
}
