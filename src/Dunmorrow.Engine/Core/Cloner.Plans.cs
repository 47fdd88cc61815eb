using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Dunmorrow.Engine;

/// <summary>
/// Copy plans: how a value of each type is copied, worked out once per type from reflection and
/// cached, so that cloning a template a hundred times at pool build time costs reflection reads and
/// writes only. A plan says how to copy; which top-level fields of a component are copied at all is
/// decided in <see cref="ComponentFields"/>.
/// </summary>
internal static partial class Cloner
{
    internal enum CopyKind : byte
    {
        /// <summary>Copied as it is: a value without references, a string, shared content.</summary>
        Keep,
        /// <summary>An engine object: the copy's own when it lies inside the cloned hierarchy.</summary>
        EngineRef,
        /// <summary>A struct with references inside: copied, then its fields are walked.</summary>
        Struct,
        Array,
        List,
        Dictionary,
        HashSet,
        Delegate,
        /// <summary>A plain data class: a new instance with every field copied.</summary>
        DataClass,
        /// <summary>Declared as object, an interface or an abstract class: the value's own type decides.</summary>
        ByValue,
        /// <summary>Cannot be copied soundly (see <see cref="TypePlan.Reason"/>).</summary>
        LeftOut,
    }

    internal sealed class TypePlan
    {
        public TypePlan(Type type) => Type = type;

        public readonly Type Type;
        public CopyKind Kind;
        /// <summary>Struct: the fields that need more than a plain copy; data class: every field.</summary>
        public FieldPlan[] Fields = [];
        /// <summary>Array, list and set elements; dictionary keys.</summary>
        public TypePlan? Element;
        /// <summary>Dictionary values.</summary>
        public TypePlan? Value;
        public ConstructorInfo? Constructor;
        public PropertyInfo? Comparer;
        public MethodInfo? Add;
        public string Reason = "";
    }

    internal readonly record struct FieldPlan(FieldInfo Field, TypePlan Plan);

    private static readonly object planGate = new();
    private static readonly Dictionary<Type, TypePlan> plans = new();
    private static readonly Dictionary<Type, FieldPlan[]> componentFields = new();

    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>The template fields of a component type with their plans (see the summary in Cloner.cs).</summary>
    internal static FieldPlan[] ComponentFields(Type type)
    {
        lock (planGate)
        {
            if (componentFields.TryGetValue(type, out var known)) return known;
            var list = new List<FieldPlan>();
            for (var x = type; x is not null && x != typeof(Behaviour) && x != typeof(Component) && x != typeof(EngineObject) && x != typeof(object); x = x.BaseType)
            {
                foreach (var f in x.GetFields(InstanceFields))
                {
                    if (IsNotSerialized(f) || f.FieldType.IsPointer || f.FieldType.IsByRefLike) continue;
                    if (!f.IsPublic && f.GetCustomAttribute<SerializeFieldAttribute>() is null && !IsPublicAutoProperty(x, f)) continue;
                    list.Add(new FieldPlan(f, PlanFor(f.FieldType)));
                }
            }
            var fields = list.ToArray();
            componentFields[type] = fields;
            return fields;
        }
    }

    private static bool IsPublicAutoProperty(Type declaring, FieldInfo field)
    {
        // The compiler names an auto-property's field "<Name>k__BackingField".
        string n = field.Name;
        if (n.Length < 3 || n[0] != '<' || !n.EndsWith(">k__BackingField", StringComparison.Ordinal)) return false;
        var property = declaring.GetProperty(n[1..n.IndexOf('>')], BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        return property is { GetMethod.IsPublic: true, SetMethod.IsPublic: true };
    }

    internal static TypePlan PlanFor(Type type)
    {
        lock (planGate)
        {
            if (plans.TryGetValue(type, out var known)) return known;
            if (Nullable.GetUnderlyingType(type) is { } inner)
            {
                // A boxed Nullable<T> is a boxed T (or null), so T's plan copies it.
                var innerPlan = PlanFor(inner);
                plans[type] = innerPlan;
                return innerPlan;
            }
            var plan = new TypePlan(type);
            // Filed before it is filled, so a type that refers to itself finds its own plan.
            plans[type] = plan;
            Fill(plan);
            return plan;
        }
    }

    private static void Fill(TypePlan plan)
    {
        var t = plan.Type;
        if (t.IsPrimitive || t.IsEnum || t.IsPointer || t == typeof(string) || t == typeof(decimal)
            || typeof(IAsset).IsAssignableFrom(t) || IsImmutableFrameworkType(t))
        {
            plan.Kind = CopyKind.Keep;
        }
        else if (typeof(EngineObject).IsAssignableFrom(t))
        {
            plan.Kind = CopyKind.EngineRef;
        }
        else if (typeof(Delegate).IsAssignableFrom(t))
        {
            plan.Kind = CopyKind.Delegate;
        }
        else if (t.IsValueType)
        {
            FillStruct(plan);
        }
        else if (t.IsArray)
        {
            plan.Element = PlanFor(t.GetElementType()!);
            // A multi-dimensional array of plain values is cloned whole; one of references is rare
            // enough to refuse rather than walk.
            if (t.GetArrayRank() == 1 || plan.Element.Kind == CopyKind.Keep) plan.Kind = CopyKind.Array;
            else LeaveOut(plan, "it is a multi-dimensional array of references");
        }
        else if (t.IsInterface || t.IsAbstract || t == typeof(object))
        {
            plan.Kind = CopyKind.ByValue;
        }
        else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            FillCollection(plan, CopyKind.List, t.GetGenericArguments()[0], null);
        }
        else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var args = t.GetGenericArguments();
            FillCollection(plan, CopyKind.Dictionary, args[0], args[1]);
        }
        else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(HashSet<>))
        {
            FillCollection(plan, CopyKind.HashSet, t.GetGenericArguments()[0], null);
        }
        else
        {
            FillClass(plan);
        }
    }

    private static void FillStruct(TypePlan plan)
    {
        // Assignment copies a struct whole; only fields holding references need more.
        var walk = new List<FieldPlan>();
        foreach (var f in AllInstanceFields(plan.Type))
        {
            var fieldPlan = PlanFor(f.FieldType);
            if (fieldPlan.Kind != CopyKind.Keep) walk.Add(new FieldPlan(f, fieldPlan));
        }
        plan.Fields = walk.ToArray();
        plan.Kind = walk.Count == 0 ? CopyKind.Keep : CopyKind.Struct;
    }

    private static void FillCollection(TypePlan plan, CopyKind kind, Type element, Type? value)
    {
        plan.Kind = kind;
        plan.Element = PlanFor(element);
        plan.Value = value is null ? null : PlanFor(value);
        var t = plan.Type;
        switch (kind)
        {
            case CopyKind.List:
                plan.Constructor = t.GetConstructor([typeof(int)]);
                break;
            case CopyKind.Dictionary:
                plan.Constructor = t.GetConstructor([typeof(int), typeof(IEqualityComparer<>).MakeGenericType(element)]);
                plan.Comparer = t.GetProperty("Comparer");
                break;
            case CopyKind.HashSet:
                plan.Constructor = t.GetConstructor([typeof(IEqualityComparer<>).MakeGenericType(element)]);
                plan.Comparer = t.GetProperty("Comparer");
                plan.Add = t.GetMethod("Add", [element]);
                break;
        }
    }

    private static void FillClass(TypePlan plan)
    {
        var t = plan.Type;
        // [Serializable] is the author's word that the class is plain data.
        if (!IsSerializableType(t))
        {
            if (typeof(IDisposable).IsAssignableFrom(t))
            {
                LeaveOut(plan, "it owns a resource (IDisposable)");
                return;
            }
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false))
            {
                LeaveOut(plan, "it is compiler-generated state (a closure or an iterator)");
                return;
            }
            // Framework classes other than the collections above are state a field-by-field copy
            // would corrupt (streams, tasks, random generators) unless they say otherwise.
            if (IsFrameworkType(t))
            {
                LeaveOut(plan, "it is not plain data");
                return;
            }
        }
        var fields = new List<FieldPlan>();
        foreach (var f in AllInstanceFields(t))
        {
            if (IsNotSerialized(f)) continue;
            if (f.FieldType.IsPointer || f.FieldType == typeof(IntPtr) || f.FieldType == typeof(UIntPtr))
            {
                LeaveOut(plan, "it holds a native handle");
                return;
            }
            fields.Add(new FieldPlan(f, PlanFor(f.FieldType)));
        }
        plan.Fields = fields.ToArray();
        plan.Constructor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        plan.Kind = CopyKind.DataClass;
    }

    private static void LeaveOut(TypePlan plan, string reason)
    {
        plan.Kind = CopyKind.LeftOut;
        plan.Reason = reason;
    }

    private static IEnumerable<FieldInfo> AllInstanceFields(Type type)
    {
        for (var x = type; x is not null && x != typeof(object) && x != typeof(ValueType); x = x.BaseType)
            foreach (var f in x.GetFields(InstanceFields))
                yield return f;
    }

    private static bool IsFrameworkType(Type t)
        => t.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft.", StringComparison.Ordinal));

    /// <summary>Framework types whose instances never change: sharing one is copying it.</summary>
    private static bool IsImmutableFrameworkType(Type t)
        => typeof(MemberInfo).IsAssignableFrom(t) || t == typeof(Uri) || t == typeof(Version) || t == typeof(Regex);

    // [Serializable] and [NonSerialized] are the markers game code uses for copyable plain data.
#pragma warning disable SYSLIB0050
    private static bool IsNotSerialized(FieldInfo f) => (f.Attributes & FieldAttributes.NotSerialized) != 0;

    private static bool IsSerializableType(Type t) => (t.Attributes & TypeAttributes.Serializable) != 0;
#pragma warning restore SYSLIB0050
}
