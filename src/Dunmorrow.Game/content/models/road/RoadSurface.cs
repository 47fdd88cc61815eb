using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Textures;

namespace Dunmorrow.Game.Content.Models.Road;

/// <summary>
/// The meshes every tile shares: the asphalt strip and the land on both sides, by length. Tiles run
/// from x = 0 to their length; the road is 12 units wide across z.
/// </summary>
public static class RoadSurface
{
    public const float HalfWidth = GroundTextures.RoadWidth / 2f;

    /// <summary>Where the land beside the road starts and ends, across z.</summary>
    public const float FieldInner = 7.5f;
    public const float FieldOuter = 170f;

    private static readonly Dictionary<(string, float, float, float, float, float), Mesh> cache = new();
    private static readonly object gate = new();

    /// <summary>The asphalt from x0 to x1, the texture repeating every 10 units along.</summary>
    public static Mesh Road(float x0, float x1) => Cached(("road", x0, x1, 0f, 0f, 0f), () =>
    {
        var b = new MeshBuilder();
        int cells = Math.Max(1, (int)MathF.Ceiling((x1 - x0) / 10f));
        for (int i = 0; i <= cells; i++)
        {
            float x = x0 + (x1 - x0) * i / cells;
            float v = x / GroundTextures.AsphaltRepeat;
            b.AddVertex(new Vector3(x, 0.02f, -HalfWidth), Vector3.UnitY, new Vector2(0f, v));
            b.AddVertex(new Vector3(x, 0.02f, HalfWidth), Vector3.UnitY, new Vector2(1f, v));
        }
        for (int i = 0; i < cells; i++)
        {
            int a = i * 2;
            b.AddQuad(a, a + 1, a + 3, a + 2);
        }
        return b.ToMesh("Road");
    });

    /// <summary>The land on both sides from x0 to x1 at height y, textured every 8 units.</summary>
    public static Mesh Fields(float x0, float x1, float y = 0f, float inner = FieldInner, float outer = FieldOuter)
        => Cached(("fields", x0, x1, y, inner, outer), () =>
    {
        var b = new MeshBuilder();
        int cellsX = Math.Max(1, (int)MathF.Ceiling((x1 - x0) / 20f));
        ReadOnlySpan<float> across = [inner, inner + 12f, inner + 40f, outer];
        foreach (int side in new[] { -1, 1 })
        {
            int start = b.VertexCount;
            for (int i = 0; i <= cellsX; i++)
            {
                float x = x0 + (x1 - x0) * i / cellsX;
                foreach (float a in across)
                {
                    float z = side * a;
                    b.AddVertex(new Vector3(x, y, z), Vector3.UnitY, new Vector2(z / 8f, x / 8f));
                }
            }
            int stride = across.Length;
            for (int i = 0; i < cellsX; i++)
                for (int j = 0; j < stride - 1; j++)
                {
                    int a = start + i * stride + j;
                    b.AddQuad(a, a + 1, a + 1 + stride, a + stride);
                }
        }
        return b.ToMesh("Fields");
    });

    /// <summary>The land on one side only (+1 or -1), for terrains whose other side drops away or is water.</summary>
    public static Mesh Field(int side, float x0, float x1, float y, float inner, float outer)
        => Cached(("field", x0, x1, y, inner * side, outer), () =>
    {
        var b = new MeshBuilder();
        int cellsX = Math.Max(1, (int)MathF.Ceiling((x1 - x0) / 20f));
        for (int i = 0; i <= cellsX; i++)
        {
            float x = x0 + (x1 - x0) * i / cellsX;
            b.AddVertex(new Vector3(x, y, side * inner), Vector3.UnitY, new Vector2(side * inner / 8f, x / 8f));
            b.AddVertex(new Vector3(x, y, side * outer), Vector3.UnitY, new Vector2(side * outer / 8f, x / 8f));
        }
        for (int i = 0; i < cellsX; i++)
        {
            int a = i * 2;
            b.AddQuad(a, a + 1, a + 3, a + 2);
        }
        return b.ToMesh("Field");
    });

    private static Mesh Cached((string, float, float, float, float, float) key, Func<Mesh> make)
    {
        lock (gate)
        {
            if (!cache.TryGetValue(key, out var mesh))
            {
                mesh = make();
                cache[key] = mesh;
            }
            return mesh;
        }
    }
}
