using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>One camera-facing quad in world space (a particle, a spark, a smoke puff).</summary>
public struct Billboard
{
    public Vector3 position;
    /// <summary>Width and height in world units.</summary>
    public float size;
    /// <summary>Turn about the view axis, in degrees.</summary>
    public float rotation;
    /// <summary>Multiplied with the material's texture and colour.</summary>
    public Color color;
}

/// <summary>Something that draws camera-facing quads with one material (particle systems).</summary>
public interface IBillboardSource
{
    Material? BillboardMaterial { get; }

    /// <summary>Layer of the owning object, for camera culling masks.</summary>
    int Layer { get; }

    /// <summary>Whether anything should be drawn this frame.</summary>
    bool BillboardsVisible { get; }

    /// <summary>The live quads, valid until the next simulation step.</summary>
    ReadOnlySpan<Billboard> Billboards { get; }
}
