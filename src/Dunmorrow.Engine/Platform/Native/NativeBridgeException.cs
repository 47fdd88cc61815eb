namespace Dunmorrow.Engine;

/// <summary>What the native bridge raises for a class, constructor, method or field that is not there,
/// or for a result of another type than asked; a handler's own exception passes through as it is.</summary>
public sealed class NativeBridgeException : Exception
{
    public NativeBridgeException(string message) : base(message) { }
}
