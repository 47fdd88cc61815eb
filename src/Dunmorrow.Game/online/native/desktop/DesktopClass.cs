using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online.Native.Desktop;

/// <summary>
/// A desktop stand-in for a Java class, made of tables: its static methods, its static fields, its
/// constructors by number of arguments and its instance methods. A method or constructor not in the
/// tables is missing, and arguments of the wrong type fail, as a call with the wrong signature would.
/// </summary>
public sealed class DesktopClass : NativeClassHandler
{
    public delegate object? Method(object?[] args);

    public delegate object? InstanceMethod(DesktopObject self, object?[] args);

    private readonly Dictionary<string, Method> statics = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object?>> fields = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Func<object?[], object?>> constructors = new();
    private readonly Dictionary<string, InstanceMethod> methods = new(StringComparer.Ordinal);

    public DesktopClass(string className) : base(className) { }

    public DesktopClass Static(string name, Method method)
    {
        statics[name] = method;
        return this;
    }

    public DesktopClass Field(string name, Func<object?> value)
    {
        fields[name] = value;
        return this;
    }

    /// <summary>A constructor taking <paramref name="arity"/> arguments; what it returns is the object's state.</summary>
    public DesktopClass Constructor(int arity, Func<object?[], object?>? make = null)
    {
        constructors[arity] = make ?? (static _ => null);
        return this;
    }

    public DesktopClass Instance(string name, InstanceMethod method)
    {
        methods[name] = method;
        return this;
    }

    public override NativeInstance Construct(object?[] args)
        => constructors.TryGetValue(args.Length, out var make) ? new DesktopObject(this, make(args)) : base.Construct(args);

    public override object? CallStatic(string method, object?[] args)
        => statics.TryGetValue(method, out var call) ? call(args) : throw Missing(method);

    public override object? GetStatic(string field)
        => fields.TryGetValue(field, out var value) ? value() : base.GetStatic(field);

    internal object? CallInstance(DesktopObject self, string method, object?[] args)
        => methods.TryGetValue(method, out var call) ? call(self, args) : throw Missing(method);

    /// <summary>Argument <paramref name="index"/> as a <typeparamref name="T"/>, or the bridge's signature failure.</summary>
    public static T Arg<T>(object?[] args, int index, string method)
    {
        if (index < args.Length && args[index] is T value) return value;
        throw new NativeBridgeException(method + ": argument " + index + " is not a " + typeof(T).Name);
    }
}

/// <summary>An object of a <see cref="DesktopClass"/>, with the state its constructor made.</summary>
public sealed class DesktopObject : NativeInstance
{
    public DesktopObject(DesktopClass type, object? state) : base(type) => State = state;

    public object? State { get; }

    public override object? Call(string method, object?[] args) => ((DesktopClass)Handler).CallInstance(this, method, args);
}
