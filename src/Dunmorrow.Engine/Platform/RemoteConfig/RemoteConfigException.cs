namespace Dunmorrow.Engine;

/// <summary>A remote-configuration operation failed; the message says why.</summary>
public sealed class RemoteConfigException : Exception
{
    public RemoteConfigException(string message)
        : base(message)
    {
    }

    public RemoteConfigException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
