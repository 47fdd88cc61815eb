using System.Runtime.CompilerServices;

namespace Dunmorrow.Engine;

/// <summary>
/// The device's low-memory notification for the current host. The platform layer (or a test) calls
/// <see cref="Notify"/>; every subscriber of that host runs on the caller's thread in subscription
/// order, and one that throws is logged without keeping the others from running. Subscriptions
/// belong to the host that was current when they were made and end with it.
/// </summary>
public static class LowMemory
{
    private sealed class Subscribers
    {
        public Action? handlers;
    }

    private static readonly ConditionalWeakTable<EngineHost, Subscribers> perHost = new();

    public static event Action? Received
    {
        add => For(EngineHost.RequireCurrent()).handlers += value;
        remove
        {
            if (EngineHost.Current is { } host) For(host).handlers -= value;
        }
    }

    public static void Notify()
    {
        if (EngineHost.Current is not { } host) return;
        Action? handlers = For(host).handlers;
        if (handlers is null) return;
        foreach (Delegate handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "LowMemory.Notify");
            }
        }
    }

    private static Subscribers For(EngineHost host) => perHost.GetOrCreateValue(host);
}
