using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

/// <summary>
/// Lets an object share one copy of its mesh with every other object whose mesh has the same name:
/// <see cref="Init"/> registers its own copy, <see cref="Activate"/> takes the shared one instead and
/// <see cref="Deactivate"/> gives its own current mesh back.
/// </summary>
public class MeshManageObject : Behaviour
{
    public string? meshName;
    public MeshFilter? filter;

    public void Init()
    {
        filter = GetComponent<MeshFilter>();
        meshName = filter?.mesh?.name;
        var registry = MeshMemManager.instance;
        if (EngineObject.IsAlive(registry)) registry!.RegisterMesh(this);
    }

    public void Activate()
    {
        if (!EngineObject.IsAlive(filter))
        {
            Log.Info("MeshManageObject not yet initialized, object " + name);
            return;
        }
        Log.Info("Assigning mesh reference for name " + meshName + " to object " + name);
        var registry = MeshMemManager.instance;
        var shared = EngineObject.IsAlive(registry) && meshName is not null ? registry!.GetMeshReference(meshName) : null;
        if (shared is not null) filter!.sharedMesh = shared;
        else Log.Info("   cached mesh for name " + meshName + " not found");
    }

    /// <summary>Gives the object's current mesh back. When that is the shared copy, other objects still
    /// show it: the object only lets go of it instead of destroying it under them.</summary>
    public void Deactivate()
    {
        if (!EngineObject.IsAlive(filter) || filter!.sharedMesh is null) return;
        Log.Info("MeshManageObject destroying mesh " + meshName + ", object " + name);
        var current = filter.sharedMesh;
        var registry = MeshMemManager.instance;
        bool shared = EngineObject.IsAlive(registry) && registry!.meshNameToMesh.ContainsValue(current);
        if (!shared) current.OnUnloaded();
        filter.sharedMesh = null;
    }

    protected override void OnDestroy()
    {
        var registry = MeshMemManager.instance;
        if (EngineObject.IsAlive(registry)) registry!.ClearUnusedMeshes(this);
    }
}
