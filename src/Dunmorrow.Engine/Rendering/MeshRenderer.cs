namespace Dunmorrow.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    /// <summary>The mesh to draw, or null when the object has no filter or the filter no mesh.</summary>
    internal Mesh? DrawMesh
    {
        get
        {
            if (filter is null || filter.IsDestroyed)
            {
                filter = null;
                if (IsDestroyed) return null;
                var comps = gameObject.Components;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is MeshFilter f && !f.IsDestroyed)
                    {
                        filter = f;
                        break;
                    }
                }
            }
            return filter?.sharedMesh;
        }
    }

    public override Bounds bounds
    {
        get
        {
            var m = DrawMesh;
            if (m is null) return new Bounds(transform.position, System.Numerics.Vector3.Zero);
            return m.bounds.Transformed(transform.localToWorldMatrix);
        }
    }
}
