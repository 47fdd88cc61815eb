using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Dunmorrow.Engine;

/// <summary>Marks a non-public field that Instantiate copies like a public one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>Shared content (meshes, materials, clips, textures): clones refer to the same instance.</summary>
public interface IAsset { }

/// <summary>Source-to-copy map of one Instantiate call; references into the source hierarchy are remapped.</summary>
public sealed class CloneMap
{
    internal readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);

    public T Map<T>(T obj) where T : EngineObject?
    {
        if (obj is null) return obj;
        return map.TryGetValue(obj, out var copy) ? (T)copy : obj;
    }

    public bool Contains(EngineObject obj) => map.ContainsKey(obj);
}

/// <summary>
/// Instantiate by cloning: hierarchy, names, tags, layers, active flags, local poses and components
/// with their public and [SerializeField] fields. Plain data marked [Serializable], arrays and lists
/// are copied; engine objects inside the copied hierarchy are remapped; assets are shared.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static T Instantiate<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException("Cannot instantiate a destroyed object.", nameof(original));
        var host = EngineHost.RequireCurrent();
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

    private static void CopyFields(object src, object dst, CloneMap map)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            var value = f.GetValue(src);
            f.SetValue(dst, CopyValue(value, f.FieldType, map, 0));
        }
    }

    internal static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(Behaviour) && x != typeof(Component) && x != typeof(EngineObject) && x != typeof(object); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsNotSerialized(f) || f.IsLiteral) continue;
                if (!f.IsPublic && f.GetCustomAttribute<SerializeFieldAttribute>() is null) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (!IsCopyable(f.FieldType)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    // [Serializable] and [NonSerialized] are the markers game code uses for copyable plain data.
#pragma warning disable SYSLIB0050
    private static bool IsNotSerialized(FieldInfo f) => (f.Attributes & FieldAttributes.NotSerialized) != 0;

    private static bool IsSerializableType(Type t) => (t.Attributes & TypeAttributes.Serializable) != 0;
#pragma warning restore SYSLIB0050

    private static bool IsCopyable(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t.IsValueType) return true;
        if (typeof(EngineObject).IsAssignableFrom(t) || typeof(IAsset).IsAssignableFrom(t)) return true;
        if (t.IsArray) return IsCopyable(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsCopyable(t.GetGenericArguments()[0]);
        if (t.IsInterface || t.IsAbstract) return false;
        return IsSerializableType(t);
    }

    private static object? CopyValue(object? value, Type declared, CloneMap map, int depth)
    {
        if (value is null) return null;
        if (depth > 16) return value;
        switch (value)
        {
            case string:
                return value;
            case EngineObject eo:
                return map.map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case IAsset:
                return value;
            case Array arr:
            {
                var et = arr.GetType().GetElementType()!;
                if (et.IsPrimitive || et.IsEnum || et == typeof(string)) return arr.Clone();
                var copy = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), et, map, depth + 1), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var et = value.GetType().GetGenericArguments()[0];
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, et, map, depth + 1));
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (IsSerializableType(type))
        {
            object? copy;
            try { copy = Activator.CreateInstance(type, nonPublic: true); }
            catch (MissingMethodException) { copy = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type); }
            if (copy is null) return value;
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (IsNotSerialized(f) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                f.SetValue(copy, CopyValue(f.GetValue(value), f.FieldType, map, depth + 1));
            }
            return copy;
        }
        return value;
    }
}
