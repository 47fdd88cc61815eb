namespace Dunmorrow.Engine;

/// <summary>
/// The bridge to the Java classes of native plug-ins, which on the desktop are handlers registered
/// by class name (<see cref="NativeClassHandler"/>), one registry per engine host. Objects made
/// through it (<see cref="JavaObject"/>, <see cref="JavaClass"/>) are counted until released, so a
/// caller that forgets to release shows. Plug-ins talk back with <see cref="SendMessage"/>: a message
/// to a scene object and method by name, delivered on the main thread at the next frame.
/// </summary>
public static class NativeBridge
{
    private sealed class Registry
    {
        public readonly Dictionary<string, NativeClassHandler> handlers = new(StringComparer.Ordinal);
        public int live;
        public Func<string, string, Exception?>? fault;
    }

    private static readonly PerHostService<Registry> Service = new(_ => new Registry());

    private static Registry R => Service.Instance;

    /// <summary>Registers (or replaces) the handler for its class.</summary>
    public static void Register(NativeClassHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        lock (R) R.handlers[handler.ClassName] = handler;
    }

    public static bool Unregister(string className)
    {
        lock (R) return R.handlers.Remove(className);
    }

    public static bool IsRegistered(string className)
    {
        lock (R) return R.handlers.ContainsKey(className);
    }

    /// <summary>Java objects and classes made and not yet released.</summary>
    public static int LiveObjects
    {
        get { lock (R) return R.live; }
    }

    /// <summary>For tests: given the class and the member ("&lt;init&gt;" for a constructor), an exception the
    /// call throws instead of reaching the handler, as a plug-in that fails would; null lets it through.</summary>
    public static Func<string, string, Exception?>? Fault
    {
        get { lock (R) return R.fault; }
        set { lock (R) R.fault = value; }
    }

    internal static NativeClassHandler Find(string className)
    {
        lock (R)
        {
            if (R.handlers.TryGetValue(className, out var handler)) return handler;
        }
        throw new NativeBridgeException("Class not found: " + className);
    }

    internal static void Check(string className, string member)
    {
        if (Fault?.Invoke(className, member) is { } ex) throw ex;
    }

    /// <summary>The arguments as handlers get them: a Java object passed along arrives as its instance.</summary>
    internal static object?[] Unwrap(object?[]? args)
    {
        if (args is null) return [];
        object?[]? copy = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is not JavaObject java) continue;
            copy ??= (object?[])args.Clone();
            copy[i] = java.Instance;
        }
        return copy ?? args;
    }

    internal static void Made()
    {
        lock (R) R.live++;
    }

    internal static void Freed()
    {
        lock (R) R.live--;
    }

    /// <summary>
    /// A plug-in's message to the scene object named <paramref name="objectName"/>: at the next frame,
    /// on the main thread, the object's components get <paramref name="method"/> with the message
    /// (with no argument when it is null). An object that is not there is logged; so is a missing method.
    /// Safe to call from any thread.
    /// </summary>
    public static void SendMessage(string objectName, string method, string? message)
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("No engine host is running.");
        host.MainThread.Post(static state =>
        {
            var (name, call, text) = ((string, string, string?))state!;
            var target = GameObject.Find(name);
            if (target is null)
            {
                Log.Warning("NativeBridge: no object named \"" + name + "\" for the message " + call);
                return;
            }
            bool received = text is null
                ? target.SendMessage(call, null, SendMessageOptions.DontRequireReceiver)
                : target.SendMessage(call, text, SendMessageOptions.DontRequireReceiver);
            if (!received) Log.Warning("NativeBridge: \"" + name + "\" has no method " + call);
        }, (objectName, method, message));
    }
}
