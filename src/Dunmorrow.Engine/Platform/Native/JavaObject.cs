namespace Dunmorrow.Engine;

/// <summary>A Java object of a native plug-in's class, made through the bridge; release it after use.</summary>
public sealed class JavaObject : IDisposable
{
    private readonly string className;
    private NativeInstance? instance;

    /// <exception cref="NativeBridgeException">No such class or constructor.</exception>
    public JavaObject(string className, params object?[] args)
    {
        this.className = className;
        var handler = NativeBridge.Find(className);
        NativeBridge.Check(className, "<init>");
        instance = handler.Construct(NativeBridge.Unwrap(args));
        NativeBridge.Made();
    }

    /// <summary>Wraps an instance a handler made (a static field or a result holding an object).</summary>
    public JavaObject(NativeInstance instance)
    {
        this.instance = instance ?? throw new ArgumentNullException(nameof(instance));
        className = instance.Handler.ClassName;
        NativeBridge.Made();
    }

    public string ClassName => className;

    /// <summary>The handler's object while this is not released.</summary>
    public NativeInstance Instance => instance ?? throw new ObjectDisposedException(className);

    public void Call(string method, params object?[] args) => Invoke(method, args);

    /// <exception cref="NativeBridgeException">No such method, or its result is not a <typeparamref name="T"/>.</exception>
    public T Call<T>(string method, params object?[] args) => JavaClass.As<T>(Invoke(method, args), className, method);

    private object? Invoke(string method, object?[] args)
    {
        var target = Instance;
        NativeBridge.Check(className, method);
        return target.Call(method, NativeBridge.Unwrap(args));
    }

    public void Dispose()
    {
        var released = instance;
        if (released is null) return;
        instance = null;
        NativeBridge.Freed();
        released.Released();
    }
}
