using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Dunmorrow.Engine;

public enum SendMessageOptions
{
    RequireReceiver,
    DontRequireReceiver,
}

/// <summary>
/// Messages by method name. Send reaches every component of one active object that has a method of
/// that name (disabled behaviours included); Broadcast also reaches its active descendants; Upwards
/// its ancestors. Inactive objects receive nothing. A handler that throws is logged and the rest run.
/// The argument travels as its own type: a handler whose parameter takes it as it is gets it without
/// boxing (<see cref="MessageHandlers{T}"/>); any other fit goes through the general, boxing path.
/// </summary>
internal static class Messages
{
    public static bool Send<T>(GameObject go, string method, T arg, SendMessageOptions options)
    {
        EngineHost.CurrentOnMain("GameObject.SendMessage");
        bool received = go.activeInHierarchy && DeliverTo(go, method, arg);
        return Report(go, method, received, options);
    }

    public static bool Broadcast<T>(GameObject go, string method, T arg, SendMessageOptions options)
    {
        EngineHost.CurrentOnMain("GameObject.BroadcastMessage");
        bool received = BroadcastInto(go, method, arg);
        return Report(go, method, received, options);
    }

    public static bool Upwards<T>(GameObject go, string method, T arg, SendMessageOptions options)
    {
        EngineHost.CurrentOnMain("GameObject.SendMessageUpwards");
        bool received = false;
        for (var t = go.transform; t is not null; t = t.parent)
            if (t.gameObject.activeInHierarchy) received |= DeliverTo(t.gameObject, method, arg);
        return Report(go, method, received, options);
    }

    private static bool BroadcastInto<T>(GameObject go, string method, T arg)
    {
        if (!go.activeInHierarchy || go.IsDestroyed) return false;
        bool received = DeliverTo(go, method, arg);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) received |= BroadcastInto(t.GetChild(i).gameObject, method, arg);
        return received;
    }

    private static bool DeliverTo<T>(GameObject go, string method, T arg)
    {
        bool received = false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not Behaviour || c.IsDestroyed) continue;
            if (MessageHandlers<T>.Call(c, method, arg)) received = true;
        }
        return received;
    }

    private static bool Report(GameObject go, string method, bool received, SendMessageOptions options)
    {
        if (!received && options == SendMessageOptions.RequireReceiver)
            Log.Error($"SendMessage {method} has no receiver on {go.name}");
        return received;
    }
}

/// <summary>
/// Calls for an argument of type <typeparamref name="T"/>, one per handler method, compiled once:
/// the handler's parameter is <typeparamref name="T"/> or a reference type it converts to without a
/// box, or the handler takes nothing. Other fits (an int for a float, a boxed value for an object
/// parameter) go through <see cref="MessageTable"/>, which converts. A name a type does not answer
/// is found missing in the type's list of methods and leaves nothing behind; a type first seen (a
/// component is made) has its calls for every name sent so far made at once, so a message reaching
/// a handler in play does not compile it.
/// </summary>
internal static class MessageHandlers<T>
{
    private sealed class Invoker
    {
        public Action<object, T>? typed;
    }

    private static readonly ConcurrentDictionary<MethodInfo, Invoker> byMethod = new();
    private static readonly ConcurrentDictionary<string, byte> sent = new(StringComparer.Ordinal);

    static MessageHandlers() => MessageTable.AddPrimer(Prime);

    public static bool Call(object target, string name, T arg)
    {
        var method = MessageTable.FindMethod(target.GetType(), name);
        if (method is null) return false;
        var invoker = byMethod.TryGetValue(method, out var known) ? known : Make(method, name);
        if (invoker.typed is null) return MessageTable.Call(target, name, arg, hasArgument: true);
        try
        {
            invoker.typed(target, arg);
        }
        catch (Exception ex)
        {
            MessageTable.LogFailure(target, name, ex);
        }
        return true;
    }

    private static Invoker Make(MethodInfo method, string name)
    {
        // A name sent for the first time: every type seen so far that answers it gets its call now,
        // not when the message first reaches one of its components.
        if (sent.TryAdd(name, 0))
            foreach (var m in MessageTable.AnswerersOf(name))
                if (!byMethod.ContainsKey(m)) byMethod.GetOrAdd(m, static x => Build(x));
        return byMethod.GetOrAdd(method, static m => Build(m));
    }

    /// <summary>A type is first seen: the calls for every name already sent that it answers.</summary>
    private static void Prime(Type type)
    {
        foreach (var name in sent.Keys)
            if (MessageTable.FindMethod(type, name) is { } m && !byMethod.ContainsKey(m)) byMethod.GetOrAdd(m, static x => Build(x));
    }

    private static Invoker Build(MethodInfo method)
    {
        var pars = method.GetParameters();
        var target = Expression.Parameter(typeof(object), "target");
        var arg = Expression.Parameter(typeof(T), "arg");
        var instance = Expression.Convert(target, method.DeclaringType!);
        Expression body;
        if (pars.Length == 0) body = Expression.Call(instance, method);
        else if (pars[0].ParameterType == typeof(T)) body = Expression.Call(instance, method, arg);
        else if (!typeof(T).IsValueType && pars[0].ParameterType.IsAssignableFrom(typeof(T))) body = Expression.Call(instance, method, Expression.Convert(arg, pars[0].ParameterType));
        else return new Invoker();
        return new Invoker { typed = Expression.Lambda<Action<object, T>>(body, target, arg).Compile() };
    }
}

/// <summary>Handlers compiled once per method: no reflection per call (the general path, which converts
/// and boxes, and timed calls by name).</summary>
internal static class MessageTable
{
    private sealed class Handler
    {
        public Action<object, object?>? call;
        public Type? parameterType;
    }

    private static readonly ConcurrentDictionary<MethodInfo, Handler> byMethod = new();
    private static readonly ConcurrentDictionary<string, byte> sent = new(StringComparer.Ordinal);
    private static readonly List<Action<Type>> primers = new() { PrimeGeneral };

    public static bool HasMethod(Type type, string name) => FindMethod(type, name) is not null;

    /// <summary>Calls the named method on the target when its type has one. Returns whether it did.</summary>
    public static bool Call(object target, string name, object? arg, bool hasArgument)
    {
        var found = FindMethod(target.GetType(), name);
        if (found is null) return false;
        if (!byMethod.TryGetValue(found, out var h))
        {
            if (sent.TryAdd(name, 0))
                foreach (var m in AnswerersOf(name))
                    if (!byMethod.ContainsKey(m)) byMethod.GetOrAdd(m, static x => Build(x));
            h = byMethod.GetOrAdd(found, static m => Build(m));
        }
        if (h.call is null) return false;
        object? value = arg;
        if (h.parameterType is not null && value is not null && !h.parameterType.IsInstanceOfType(value))
        {
            if (!TryConvert(value, h.parameterType, out value))
            {
                Log.Error($"{target.GetType().Name}.{name}: argument of type {arg!.GetType().Name} does not fit {h.parameterType.Name}");
                return true;
            }
        }
        if (h.parameterType is { IsValueType: true } && value is null)
            value = Activator.CreateInstance(h.parameterType);
        try
        {
            h.call(target, value);
        }
        catch (Exception ex)
        {
            LogFailure(target, name, ex);
        }
        return true;
    }

    internal static void LogFailure(object target, string name, Exception ex)
    {
        var owner = target is Component c && !c.IsDestroyed ? c.name : "?";
        Log.Exception(ex, $"{target.GetType().Name} on {owner}: message {name}");
    }

    private static bool TryConvert(object value, Type to, out object? result)
    {
        try
        {
            if (value is IConvertible && (to.IsPrimitive || to == typeof(decimal)))
            {
                result = Convert.ChangeType(value, to, System.Globalization.CultureInfo.InvariantCulture);
                return true;
            }
        }
        catch (Exception) { }
        result = null;
        return false;
    }

    /// <summary>Each argument type's table asks to hear of types first seen.</summary>
    internal static void AddPrimer(Action<Type> primer)
    {
        lock (primers) primers.Add(primer);
    }

    /// <summary>
    /// A component of this type was made: its methods are listed now, and the calls for every name
    /// already sent that it answers are made, so that its first messages in play cost nothing.
    /// Later components of the type cost one look-up.
    /// </summary>
    internal static void Prime(Type type)
    {
        if (handlersByType.ContainsKey(type)) return;
        HandlersOf(type);
        Action<Type>[] all;
        lock (primers) all = primers.ToArray();
        foreach (var primer in all) primer(type);
    }

    /// <summary>The methods of every type seen so far that a message of this name calls.</summary>
    internal static HashSet<MethodInfo> AnswerersOf(string name)
    {
        var found = new HashSet<MethodInfo>();
        foreach (var type in handlersByType.Keys)
            if (FindMethod(type, name) is { } m) found.Add(m);
        return found;
    }

    private static void PrimeGeneral(Type type)
    {
        foreach (var name in sent.Keys)
            if (FindMethod(type, name) is { } m && !byMethod.ContainsKey(m)) byMethod.GetOrAdd(m, static x => Build(x));
    }

    // The methods a message could call, by name, per type: a type's own are listed the first time it
    // or a type derived from it is seen, and its bases' come from their own entries. A look per type
    // and name instead listed all of the type's methods, and its bases', for every name sent to it
    // once (each component of an object hears every message the object gets), which went on through
    // play as new messages reached old types. A name a type does not answer is looked up along the
    // chain and leaves no entry.
    private static readonly ConcurrentDictionary<Type, DeclaredHandlers> handlersByType = new();

    private sealed class DeclaredHandlers(Dictionary<string, MethodInfo> own, DeclaredHandlers? inherited)
    {
        private readonly Dictionary<string, MethodInfo> own = own;
        private readonly DeclaredHandlers? inherited = inherited;

        /// <summary>The most derived type that declares the name decides.</summary>
        public MethodInfo? Find(string name)
        {
            for (var h = this; h is not null; h = h.inherited)
                if (h.own.TryGetValue(name, out var m)) return m;
            return null;
        }
    }

    /// <summary>The method a message of this name calls on the type: the one-argument form when there
    /// is one, else a parameterless one; the most derived type that declares the name decides.</summary>
    internal static MethodInfo? FindMethod(Type type, string name) => HandlersOf(type).Find(name);

    private static DeclaredHandlers HandlersOf(Type type) =>
        handlersByType.TryGetValue(type, out var known)
            ? known
            : handlersByType.GetOrAdd(type, static t => new DeclaredHandlers(Declared(t), t.BaseType is { } b ? HandlersOf(b) : null));

    private static Dictionary<string, MethodInfo> Declared(Type type)
    {
        var declared = new Dictionary<string, MethodInfo>(StringComparer.Ordinal);
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            if (m.IsGenericMethodDefinition) continue;
            int count = m.GetParameters().Length;
            if (count > 1) continue;
            // Prefer the first one-argument form; take the first parameterless one if that is all there is.
            if (!declared.TryGetValue(m.Name, out var known) || (count == 1 && known.GetParameters().Length == 0))
                declared[m.Name] = m;
        }
        return declared;
    }

    private static Handler Build(MethodInfo found)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var arg = Expression.Parameter(typeof(object), "arg");
        var pars = found.GetParameters();
        var instance = Expression.Convert(target, found.DeclaringType!);
        Expression body = pars.Length == 0
            ? Expression.Call(instance, found)
            : Expression.Call(instance, found, Expression.Convert(arg, pars[0].ParameterType));
        var lambda = Expression.Lambda<Action<object, object?>>(body, target, arg);
        return new Handler { call = lambda.Compile(), parameterType = pars.Length == 0 ? null : pars[0].ParameterType };
    }
}
