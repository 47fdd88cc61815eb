using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

/// <summary>The scene's registry of shared mesh copies by mesh name, and of the object that registered each.</summary>
public class MeshMemManager : Behaviour
{
    public static MeshMemManager? instance;

    public Dictionary<string, Mesh> meshNameToMesh = new(StringComparer.Ordinal);
    public Dictionary<MeshManageObject, string> gameObjectToMeshName = new(ReferenceEqualityComparer.Instance);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Keeps a copy of the object's mesh under its name, unless that name is kept already.</summary>
    public void RegisterMesh(MeshManageObject meshObject)
    {
        var mesh = EngineObject.IsAlive(meshObject.filter) ? meshObject.filter!.sharedMesh : null;
        if (mesh is null || meshNameToMesh.ContainsKey(mesh.name)) return;
        meshNameToMesh[mesh.name] = new Mesh(mesh) { name = mesh.name };
        gameObjectToMeshName[meshObject] = mesh.name;
    }

    /// <summary>The copy kept under the name; none (and every kept name logged) when there is none.</summary>
    public Mesh? GetMeshReference(string meshName)
    {
        if (meshNameToMesh.TryGetValue(meshName, out var mesh)) return mesh;
        foreach (var kept in meshNameToMesh.Keys) Log.Info("cached mesh name: " + kept);
        return null;
    }

    /// <summary>Forgets the object and the copy kept under its mesh name; objects showing that copy keep it.</summary>
    public void ClearUnusedMeshes(MeshManageObject objectToRemove)
    {
        gameObjectToMeshName.Remove(objectToRemove);
        if (objectToRemove.meshName is { } n) meshNameToMesh.Remove(n);
    }
}
