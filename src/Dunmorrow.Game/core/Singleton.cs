using System.Diagnostics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Core;

/// <summary>Base of behaviours that can print a debug line with the frame, type and object name.</summary>
public class CommonBehaviour : Behaviour
{
    public bool debugThis = true;

    public void PrintDebug(string message)
    {
        if (!debugThis) return;
        var caller = new StackTrace(1, true).GetFrame(0);
        var where = caller is null ? "" : $"{caller.GetMethod()?.DeclaringType?.Name}.{caller.GetMethod()?.Name} ({caller.GetFileName()}:{caller.GetFileLineNumber()})";
        Engine.Log.Info($"{Time.frameCount}/{GetType().Name}[{name}]: {message}\n{where}");
    }
}

/// <summary>
/// One instance per type for the whole process: the first registered object survives scene loads;
/// a later copy destroys its own object. Entries are never removed.
/// </summary>
public class Singleton<T> : CommonBehaviour where T : Singleton<T>
{
    private static readonly Dictionary<Type, T> instances = new();

    public static T? GetInstance => instances.TryGetValue(typeof(T), out var t) && EngineObject.IsAlive(t) ? t : null;

    /// <summary>Registers this object; true means the caller must stop its own set-up.</summary>
    public bool SingletonFailure()
    {
        if (GetType() != typeof(T)) return true;
        if (instances.TryGetValue(typeof(T), out var existing) && EngineObject.IsAlive(existing))
        {
            if (ReferenceEquals(existing, this)) return false;
            Destroy(gameObject);
            return true;
        }
        DontDestroyOnLoad(gameObject);
        instances[typeof(T)] = (T)this;
        return false;
    }

    /// <summary>Forgets every registration; the engine's process ends between test hosts instead.</summary>
    internal static void ResetForTests() => instances.Clear();
}
