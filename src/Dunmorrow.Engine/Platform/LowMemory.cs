namespace Dunmorrow.Engine;

/// <summary>
/// The device's low-memory notification. The platform layer (or a test) calls <see cref="Notify"/>;
/// every subscriber runs on the caller's thread in subscription order, and one that throws is logged
/// without keeping the others from running.
/// </summary>
public static class LowMemory
{
    public static event Action? Received;

    public static void Notify()
    {
        Action? handlers = Received;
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
}
