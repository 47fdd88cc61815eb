namespace Dunmorrow.Engine;

/// <summary>
/// Holds the mesh an object draws. <see cref="sharedMesh"/> is the shared asset; <see cref="mesh"/>
/// gives this object its own copy on first use, so per-object edits (vertex colours) leave the asset
/// alone.
/// </summary>
public sealed class MeshFilter : Component
{
    private Mesh? meshRef;
    private bool ownsMesh;

    public Mesh? sharedMesh
    {
        get => meshRef;
        set
        {
            meshRef = value;
            ownsMesh = false;
        }
    }

    public Mesh? mesh
    {
        get
        {
            if (meshRef is null || ownsMesh) return meshRef;
            meshRef = new Mesh(meshRef);
            ownsMesh = true;
            return meshRef;
        }
        set
        {
            meshRef = value;
            ownsMesh = value is not null;
        }
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        if (source is not MeshFilter f) return;
        meshRef = f.meshRef;
        ownsMesh = false;
    }
}
