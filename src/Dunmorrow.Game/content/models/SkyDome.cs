using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.Models;

/// <summary>
/// The sky's meshes, seen from inside: a dome whose texture runs from the bottom pole (v = 0) to the
/// top pole (v = 1), so the middle row of a sky texture sits on the horizon; and an open band round
/// the horizon for the distant silhouettes, its texture repeating four times around.
/// </summary>
public static class SkyDome
{
    public const float DomeRadius = 40f;
    public const float BandRadius = 34f;
    public const float BandBottom = -1.8f;
    public const float BandTop = 7.4f;

    private static readonly Lazy<Mesh> dome = new(BuildDome);
    private static readonly Lazy<Mesh> band = new(BuildBand);

    public static Mesh Dome => dome.Value;
    public static Mesh Band => band.Value;

    private static Mesh BuildDome()
    {
        var b = new MeshBuilder();
        b.AddGrid(24, 16, (u, v) =>
        {
            float lon = u * MathF.Tau, lat = (v - 0.5f) * MathF.PI;
            var p = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
            return (p * DomeRadius, -p);
        });
        return b.ToMesh("SkyDome");
    }

    private static Mesh BuildBand()
    {
        var b = new MeshBuilder();
        const int segments = 64;
        for (int i = 0; i <= segments; i++)
        {
            float u = (float)i / segments;
            float a = u * MathF.Tau;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            b.AddVertex(dir * BandRadius + new Vector3(0, BandBottom, 0), -dir, new Vector2(u * 4f, 0.02f));
            b.AddVertex(dir * BandRadius + new Vector3(0, BandTop, 0), -dir, new Vector2(u * 4f, 0.98f));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = i * 2;
            b.AddQuad(a, a + 2, a + 3, a + 1);
        }
        return b.ToMesh("SkyBand");
    }
}
