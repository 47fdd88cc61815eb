using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>Marks a non-public field that Instantiate copies like a public one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>Shared content (meshes, materials, clips, textures): clones refer to the same instance.</summary>
public interface IAsset { }

/// <summary>
/// Source-to-copy map of one Instantiate call: engine objects of the source hierarchy to their copies,
/// and every other object the call copied to its copy, so that two fields holding one list or one
/// data object still hold one in the clone.
/// </summary>
public sealed class CloneMap
{
    internal readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);
    private Dictionary<object, object>? copies;

    public T Map<T>(T obj) where T : EngineObject?
    {
        if (obj is null) return obj;
        return map.TryGetValue(obj, out var copy) ? (T)copy : obj;
    }

    public bool Contains(EngineObject obj) => map.ContainsKey(obj);

    internal bool TryGetCopy(object source, out object copy)
    {
        if (copies is not null && copies.TryGetValue(source, out copy!)) return true;
        copy = null!;
        return false;
    }

    internal void AddCopy(object source, object copy) => (copies ??= new(ReferenceEqualityComparer.Instance))[source] = copy;
}

/// <summary>
/// Instantiate by cloning: the hierarchy (names, tags, layers, active flags, local poses) and every
/// component. Engine components copy their own engine-owned state in <see cref="Component.CopyFrom"/>;
/// before that the cloner copies the component's template fields, chosen so that what a template
/// author sets up in content code comes along and what a component keeps for itself does not:
/// <list type="bullet">
/// <item>public instance fields and non-public ones marked [SerializeField]: the template's settings;</item>
/// <item>the backing field of an auto-property whose getter and setter are both public (it is a public
/// field written as a property); one with a private or no setter is the component's own state;</item>
/// <item>not: fields marked [NonSerialized], other non-public fields and field-like events (those are
/// subscriptions made at run time, not template data).</item>
/// </list>
/// How each value is copied is in Cloner.Values.cs; a field that cannot be copied soundly keeps the
/// value the copy's own constructor gave it, and is logged once per type and field.
/// </summary>
internal static partial class Cloner
{
    public static T Instantiate<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException("Cannot instantiate a destroyed object.", nameof(original));
        var host = EngineHost.RequireMain("Instantiate");
        GameObject sourceRoot = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Cannot instantiate {original.GetType().Name}.", nameof(original)),
        };

        var map = new CloneMap();
        var targetScene = parent?.gameObject.sceneRef ?? host.Scenes.ConstructionScene;
        bool wasBuilding = targetScene.IsBuilding;
        // Build the copy without lifecycle calls, then wake it as a whole.
        targetScene.IsBuilding = true;
        GameObject copyRoot;
        try
        {
            copyRoot = CloneObject(sourceRoot, null, map);
            copyRoot.name = sourceRoot.name + "(Clone)";
            foreach (var (src, dst) in map.map)
            {
                if (src is Component sc && dst is Component dc && sc is not Transform)
                    CopyFields(sc, dc, map);
            }
            foreach (var (src, dst) in map.map)
            {
                if (src is Component sc && dst is Component dc)
                {
                    try { dc.CopyFrom(sc, map); }
                    catch (Exception ex) { Log.Exception(ex, $"Instantiate: copying {sc.GetType().Name} of {sourceRoot.name}"); }
                }
            }
            if (copyRoot.sceneRef != targetScene) copyRoot.MoveToScene(targetScene);
            if (parent is not null) copyRoot.transform.SetParentInternal(parent, false);
            if (position.HasValue) copyRoot.transform.position = position.Value;
            if (rotation.HasValue) copyRoot.transform.rotation = rotation.Value;
            if (parent is not null && worldPositionStays && !position.HasValue)
            {
                copyRoot.transform.position = sourceRoot.transform.position;
                copyRoot.transform.rotation = sourceRoot.transform.rotation;
            }
        }
        finally
        {
            targetScene.IsBuilding = wasBuilding;
        }
        if (!wasBuilding) host.Lifecycle.WakeHierarchy(copyRoot);
        else copyRoot.RefreshActiveInHierarchy();
        return (T)map.map[original];
    }

    private static GameObject CloneObject(GameObject src, Transform? parent, CloneMap map)
    {
        var host = EngineHost.RequireCurrent();
        var scene = parent?.gameObject.sceneRef ?? host.Scenes.ConstructionScene;
        GameObject copy = parent is null ? NewRootIn(scene, src.name) : new GameObject(src.name, parent);
        copy.tag = src.tag;
        copy.layer = src.layer;
        if (!src.activeSelf) copy.SetActiveSilently(false);
        copy.transform.CopyPoseFrom(src.transform);
        map.map[src] = copy;
        map.map[src.transform] = copy.transform;
        foreach (var c in src.components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            Component cc;
            try
            {
                cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Instantiate: cannot create {c.GetType().Name}");
                continue;
            }
            if (c is Behaviour b && cc is Behaviour bc) bc.SetEnabledSilently(b.enabled);
            copy.AddComponentInstance(cc, runLifecycle: false);
            if (cc is Behaviour nb) nb.hooks = HookTable.For(nb.GetType());
            map.map[c] = cc;
        }
        var t = src.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.IsDestroyed) continue;
            CloneObject(child.gameObject, copy.transform, map);
        }
        return copy;
    }

    private static GameObject NewRootIn(Scene scene, string name)
    {
        var host = EngineHost.RequireCurrent();
        return host.Scenes.WithConstructionScene(scene, () => new GameObject(name));
    }

    private static void CopyFields(Component src, Component dst, CloneMap map)
    {
        var type = src.GetType();
        var fields = ComponentFields(type);
        for (int i = 0; i < fields.Length; i++)
        {
            var (field, plan) = fields[i];
            object? value = field.GetValue(src);
            if (value is null || plan.Kind == CopyKind.Keep)
            {
                field.SetValue(dst, value);
                continue;
            }
            var context = new CopyContext(map, type, field.Name);
            object? copy = CopyValue(value, plan, in context);
            if (!ReferenceEquals(copy, LeftOut)) field.SetValue(dst, copy);
        }
    }
}
