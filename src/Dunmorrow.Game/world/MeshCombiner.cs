using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

/// <summary>
/// Merges the meshes of its object's active descendants into one mesh on the object itself before its
/// first frame: the object moves to the world origin (its direct children keep their world places),
/// each part goes in with its local-to-world matrix and its renderer is switched off, and the object's
/// renderer takes the first descendant's material. The object's own mesh holder starts empty.
/// </summary>
public class MeshCombiner : Behaviour
{
    private readonly List<MeshFilter> holders = new();

    protected override void Start() => Combine();

    public void Combine()
    {
        var t = transform;
        var shift = t.position;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            child.position += shift;
        }
        t.position = System.Numerics.Vector3.Zero;
        t.rotation = System.Numerics.Quaternion.Identity;

        holders.Clear();
        gameObject.GetComponentsInChildren(false, holders);
        var own = GetComponent<MeshFilter>();
        if (own is null) return;
        // The object's own holder comes first in the collection and is the one that takes the result.
        var slots = new CombineInstance[Math.Max(0, holders.Count - 1)];
        int next = 0;
        foreach (var holder in holders)
        {
            if (holder.sharedMesh is null) continue;
            if (next >= slots.Length)
            {
                Log.Warning("MeshCombiner on " + name + ": its own mesh holder was not empty; " + holder.name + " is left out");
                break;
            }
            slots[next++] = new CombineInstance { mesh = holder.sharedMesh, transform = holder.transform.localToWorldMatrix };
            var r = holder.GetComponent<Renderer>();
            if (r is not null) r.enabled = false;
        }
        var mesh = new Mesh(name + " combined");
        own.sharedMesh = mesh;
        mesh.CombineMeshes(slots);
        var renderer = GetComponent<Renderer>();
        if (renderer is not null && holders.Count > 1) renderer.sharedMaterial = holders[1].GetComponent<Renderer>()?.sharedMaterial;
        holders.Clear();
    }
}
