using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Dunmorrow.Engine;

/// <summary>
/// How a template's values reach the copy, by the kind of value:
/// <list type="bullet">
/// <item>numbers, enums, strings, structs without references, shared content (<see cref="IAsset"/>)
/// and immutable framework objects: as they are;</item>
/// <item>engine objects: the copy's own object when the reference points inside the cloned hierarchy,
/// else the same object (a manager or a camera outside stays shared);</item>
/// <item>structs holding references (including tuples and the elements of lists and arrays): copied,
/// and each reference inside remapped by these same rules;</item>
/// <item>arrays, List, Dictionary (keys and values) and HashSet: a new container of copied elements;</item>
/// <item>delegates: a handler bound to an object of the cloned hierarchy is bound to its copy; one bound
/// to anything else is kept, because the cloner cannot know what the target stands for. A lambda that
/// captured local variables cannot be rebound without splitting state it shares with other lambdas,
/// so it is kept, and logged when it still reaches objects of the original;</item>
/// <item>other classes from game and engine code, [Serializable] or not: a new instance (its own
/// constructor runs) with every field but [NonSerialized] ones copied by these rules; one object held
/// in two places stays one object in the copy;</item>
/// <item>left out, keeping what the copy's constructor gave the field, and logged once per type and
/// field: disposable classes, classes holding native handles, closures held as objects, and
/// framework classes that are not marked serializable (builders, streams, tasks), since copying
/// their fields would corrupt them and sharing them would tie the copy to the template.</item>
/// </list>
/// </summary>
internal static partial class Cloner
{
    /// <summary>What a copy returns for a value that is left out.</summary>
    private static readonly object LeftOut = new();

    private static readonly ConcurrentDictionary<(Type, string), byte> reported = new();

    /// <summary>The clone being made, and the component field being copied (for the log).</summary>
    private readonly struct CopyContext(CloneMap map, Type owner, string field)
    {
        public readonly CloneMap Map = map;
        public readonly Type Owner = owner;
        public readonly string Field = field;
    }

    private static object? CopyValue(object? value, TypePlan declared, in CopyContext context)
    {
        if (value is null) return null;
        var plan = declared;
        if (plan.Kind is not (CopyKind.Keep or CopyKind.EngineRef) && !plan.Type.IsValueType && value.GetType() != plan.Type)
            plan = PlanFor(value.GetType());
        switch (plan.Kind)
        {
            case CopyKind.Keep:
                return value;
            case CopyKind.EngineRef:
                return context.Map.map.TryGetValue((EngineObject)value, out var mapped) ? mapped : value;
            case CopyKind.Struct:
                return CopyStruct(value, plan, in context);
            case CopyKind.Array:
                return CopyArray((Array)value, plan, in context);
            case CopyKind.List:
                return CopyList((IList)value, plan, in context);
            case CopyKind.Dictionary:
                return CopyDictionary((IDictionary)value, plan, in context);
            case CopyKind.HashSet:
                return CopyHashSet(value, plan, in context);
            case CopyKind.Delegate:
                return CopyDelegate((Delegate)value, in context);
            case CopyKind.DataClass:
                return CopyObject(value, plan, in context);
            case CopyKind.ByValue:
                // Only a bare System.Object gets here: a lock or a marker, whose point is its identity.
                return Report(in context, value.GetType(), "it is a bare object (a lock or a marker)");
            default:
                return Report(in context, value.GetType(), plan.Reason);
        }
    }

    private static object CopyStruct(object value, TypePlan plan, in CopyContext context)
    {
        // A box of its own: an object field's box belongs to the template.
        object box = RuntimeHelpers.GetObjectValue(value);
        foreach (var (field, fieldPlan) in plan.Fields)
        {
            object? copy = CopyValue(field.GetValue(box), fieldPlan, in context);
            field.SetValue(box, ReferenceEquals(copy, LeftOut) ? null : copy);
        }
        return box;
    }

    private static object CopyArray(Array source, TypePlan plan, in CopyContext context)
    {
        if (context.Map.TryGetCopy(source, out var known)) return known;
        if (plan.Element!.Kind == CopyKind.Keep)
        {
            var whole = source.Clone();
            context.Map.AddCopy(source, whole);
            return whole;
        }
        var copy = Array.CreateInstance(source.GetType().GetElementType()!, source.Length);
        context.Map.AddCopy(source, copy);
        for (int i = 0; i < source.Length; i++)
        {
            object? item = CopyValue(source.GetValue(i), plan.Element, in context);
            copy.SetValue(ReferenceEquals(item, LeftOut) ? null : item, i);
        }
        return copy;
    }

    private static object CopyList(IList source, TypePlan plan, in CopyContext context)
    {
        if (context.Map.TryGetCopy(source, out var known)) return known;
        var copy = (IList)plan.Constructor!.Invoke([source.Count]);
        context.Map.AddCopy(source, copy);
        bool plain = plan.Element!.Kind == CopyKind.Keep;
        for (int i = 0; i < source.Count; i++)
        {
            object? item = plain ? source[i] : CopyValue(source[i], plan.Element, in context);
            copy.Add(ReferenceEquals(item, LeftOut) ? null : item);
        }
        return copy;
    }

    private static object CopyDictionary(IDictionary source, TypePlan plan, in CopyContext context)
    {
        if (context.Map.TryGetCopy(source, out var known)) return known;
        var copy = (IDictionary)plan.Constructor!.Invoke([source.Count, plan.Comparer!.GetValue(source)]);
        context.Map.AddCopy(source, copy);
        var entries = source.GetEnumerator();
        while (entries.MoveNext())
        {
            object? key = CopyValue(entries.Key, plan.Element!, in context);
            if (key is null || ReferenceEquals(key, LeftOut)) continue;
            object? value = CopyValue(entries.Value, plan.Value!, in context);
            copy[key] = ReferenceEquals(value, LeftOut) ? null : value;
        }
        return copy;
    }

    private static object CopyHashSet(object source, TypePlan plan, in CopyContext context)
    {
        if (context.Map.TryGetCopy(source, out var known)) return known;
        var copy = plan.Constructor!.Invoke([plan.Comparer!.GetValue(source)]);
        context.Map.AddCopy(source, copy);
        var add = plan.Add!;
        foreach (object? item in (IEnumerable)source)
        {
            object? element = CopyValue(item, plan.Element!, in context);
            if (!ReferenceEquals(element, LeftOut)) add.Invoke(copy, [element]);
        }
        return copy;
    }

    private static object CopyObject(object source, TypePlan plan, in CopyContext context)
    {
        if (context.Map.TryGetCopy(source, out var known)) return known;
        object copy;
        try
        {
            copy = plan.Constructor?.Invoke(null) ?? RuntimeHelpers.GetUninitializedObject(plan.Type);
        }
        catch (TargetInvocationException ex)
        {
            Log.Exception(ex.InnerException ?? ex, $"Instantiate: constructing a copy of {plan.Type.Name} for {context.Owner.Name}.{context.Field}");
            copy = RuntimeHelpers.GetUninitializedObject(plan.Type);
        }
        context.Map.AddCopy(source, copy);
        foreach (var (field, fieldPlan) in plan.Fields)
        {
            object? value = field.GetValue(source);
            object? fieldCopy = value is null || fieldPlan.Kind == CopyKind.Keep ? value : CopyValue(value, fieldPlan, in context);
            if (!ReferenceEquals(fieldCopy, LeftOut)) field.SetValue(copy, fieldCopy);
        }
        return copy;
    }

    private static object CopyDelegate(Delegate source, in CopyContext context)
    {
        var handlers = source.GetInvocationList();
        if (handlers.Length == 1) return Rebind(source, in context);
        Delegate? combined = null;
        foreach (var handler in handlers) combined = Delegate.Combine(combined, Rebind(handler, in context));
        return combined!;
    }

    private static Delegate Rebind(Delegate handler, in CopyContext context)
    {
        switch (handler.Target)
        {
            case EngineObject target when context.Map.map.TryGetValue(target, out var copy):
                try
                {
                    return Delegate.CreateDelegate(handler.GetType(), copy, handler.Method);
                }
                catch (ArgumentException)
                {
                    Report(in context, handler.GetType(), "its handler could not be bound to the copy");
                    return handler;
                }
            case { } closure when closure.GetType().IsDefined(typeof(CompilerGeneratedAttribute), false)
                                  && Reaches(closure, context.Map, 0):
                Warn(in context, "the delegate's closure still reaches objects of the original, and copies keep calling it");
                return handler;
            default:
                return handler;
        }
    }

    /// <summary>True when a closure (or a closure it captured) holds an object of the cloned hierarchy.</summary>
    private static bool Reaches(object closure, CloneMap map, int depth)
    {
        foreach (var f in AllInstanceFields(closure.GetType()))
        {
            var value = f.GetValue(closure);
            if (value is EngineObject eo && map.Contains(eo)) return true;
            if (value is not null && depth < 4 && value.GetType().IsDefined(typeof(CompilerGeneratedAttribute), false) && Reaches(value, map, depth + 1)) return true;
        }
        return false;
    }

    private static object Report(in CopyContext context, Type valueType, string reason)
    {
        Warn(in context, string.Concat("a ", valueType.Name, " cannot be copied (", reason, ") and is left out of copies, which keep their own initial value"));
        return LeftOut;
    }

    private static void Warn(in CopyContext context, string what)
    {
        if (reported.TryAdd((context.Owner, context.Field), 0))
            Log.Warning(string.Concat("Instantiate: ", context.Owner.Name, ".", context.Field, ": ", what));
    }
}
