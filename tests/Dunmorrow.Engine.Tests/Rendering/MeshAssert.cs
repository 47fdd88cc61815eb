/*
 * Checks a mesh's arrays for consistency and its winding against its normals. Valid runs the array
 * checks first, because FacesPointAlongNormals indexes vertices and normals through the triangle
 * list without testing it.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Rendering;

internal static class MeshAssert
{
    /// <summary>Every triangle's front, (b - a) x (c - a), faces the way its vertex normals point.</summary>
    public static void FacesPointAlongNormals(Mesh m)
    {
        var v = m.vertices;
        var n = m.normals;
        var t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // The sum is left unnormalised, since only the sign of the dot product counts. A
            // triangle without area gives 0 and so fails the strict comparison.
            var avg = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, avg) > 0, $"{m.name}: triangle {i / 3} faces against its normals");
        }
    }

    public static void Valid(Mesh m)
    {
        Assert.True(m.vertexCount > 0, m.name);
        Assert.Equal(m.vertexCount, m.normals.Length);
        Assert.Equal(m.vertexCount, m.uv.Length);
        Assert.Equal(0, m.triangles.Length % 3);
        foreach (var i in m.triangles) Assert.InRange(i, 0, m.vertexCount - 1);
        foreach (var nrm in m.normals) Assert.Equal(1f, nrm.Length(), 3);
        foreach (var uv in m.uv)
        {
            Assert.InRange(uv.X, -1e-5f, 1 + 1e-5f);
            Assert.InRange(uv.Y, -1e-5f, 1 + 1e-5f);
        }
        FacesPointAlongNormals(m);
    }
}
