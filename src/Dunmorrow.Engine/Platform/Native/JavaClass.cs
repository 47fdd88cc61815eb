namespace Dunmorrow.Engine;

/// <summary>A native plug-in's Java class for its static methods and fields; release it after use.</summary>
public sealed class JavaClass : IDisposable
{
    private NativeClassHandler? handler;

    /// <exception cref="NativeBridgeException">No such class.</exception>
    public JavaClass(string className)
    {
        handler = NativeBridge.Find(className);
        ClassName = className;
        NativeBridge.Made();
    }

    public string ClassName { get; }

    private NativeClassHandler H => handler ?? throw new ObjectDisposedException(ClassName);

    public void CallStatic(string method, params object?[] args) => Invoke(method, args);

    /// <exception cref="NativeBridgeException">No such method, or its result is not a <typeparamref name="T"/>.</exception>
    public T CallStatic<T>(string method, params object?[] args) => As<T>(Invoke(method, args), ClassName, method);

    /// <summary>A static field; an object the field holds comes as a <see cref="JavaObject"/> to release.</summary>
    public T GetStatic<T>(string field)
    {
        var h = H;
        NativeBridge.Check(ClassName, field);
        object? value = h.GetStatic(field);
        if (value is NativeInstance held && typeof(T) == typeof(JavaObject)) value = new JavaObject(held);
        return As<T>(value, ClassName, field);
    }

    private object? Invoke(string method, object?[] args)
    {
        var h = H;
        NativeBridge.Check(ClassName, method);
        return h.CallStatic(method, NativeBridge.Unwrap(args));
    }

    internal static T As<T>(object? value, string className, string member)
    {
        if (value is T typed) return typed;
        if (value is null && default(T) is null) return default!;
        throw new NativeBridgeException(className + "." + member + " gave " + (value?.GetType().Name ?? "nothing") + ", not " + typeof(T).Name);
    }

    public void Dispose()
    {
        if (handler is null) return;
        handler = null;
        NativeBridge.Freed();
    }
}
