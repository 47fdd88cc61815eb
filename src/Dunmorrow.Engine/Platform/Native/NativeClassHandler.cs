namespace Dunmorrow.Engine;

/// <summary>
/// The desktop stand-in for one Java class of a native plug-in: what its constructor makes, what its
/// static methods answer and its static fields hold. Anything not overridden is missing, as a call to
/// a method the class lacks would be on the device.
/// </summary>
public abstract class NativeClassHandler
{
    protected NativeClassHandler(string className)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(className);
        ClassName = className;
    }

    /// <summary>The Java class's full name, "com.example.util.Thing".</summary>
    public string ClassName { get; }

    /// <summary>A new instance for <c>new JavaObject(ClassName, args)</c>.</summary>
    public virtual NativeInstance Construct(object?[] args) => throw new NativeBridgeException("No constructor on " + ClassName + " takes " + args.Length + " arguments");

    /// <summary>The result of a static method (null for none).</summary>
    public virtual object? CallStatic(string method, object?[] args) => throw Missing(method);

    /// <summary>The value of a static field.</summary>
    public virtual object? GetStatic(string field) => throw new NativeBridgeException("No static field " + field + " on " + ClassName);

    /// <summary>The exception for a method this class does not have.</summary>
    public NativeBridgeException Missing(string method) => new("No method " + method + " on " + ClassName);
}

/// <summary>One Java object made by a handler.</summary>
public abstract class NativeInstance
{
    protected NativeInstance(NativeClassHandler handler) => Handler = handler;

    public NativeClassHandler Handler { get; }

    /// <summary>The result of an instance method (null for none).</summary>
    public virtual object? Call(string method, object?[] args) => throw Handler.Missing(method);

    /// <summary>The object was released; a handler may let go of what it held.</summary>
    public virtual void Released() { }
}
