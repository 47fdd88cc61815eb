using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online.Native;

/// <summary>
/// How the wrappers make their one call: the Java object or class is made, called once and released
/// in every case. On the desktop no wrapper throws into its caller: a missing handler, method or a
/// failing plug-in is logged once per class and method, and the wrapper answers its empty value
/// ("" or false). <see cref="ThrowOnFailure"/> (tests) passes the exception on instead, after the
/// release, as the bridge does on the device.
/// </summary>
public static class NativeCall
{
    /// <summary>Pass bridge and plug-in exceptions to the caller instead of answering the empty value.</summary>
    public static bool ThrowOnFailure;

    private static readonly HashSet<string> said = new(StringComparer.Ordinal);

    public static T Static<T>(string wrapper, string className, string method, T empty, params object?[] args)
    {
        try
        {
            using var type = new JavaClass(className);
            return type.CallStatic<T>(method, args);
        }
        catch (Exception ex) when (!ThrowOnFailure)
        {
            Say(wrapper, className, method, ex);
            return empty;
        }
    }

    /// <summary>A static call without a result; true when it went through.</summary>
    public static bool CallStatic(string wrapper, string className, string method, params object?[] args)
    {
        try
        {
            using var type = new JavaClass(className);
            type.CallStatic(method, args);
            return true;
        }
        catch (Exception ex) when (!ThrowOnFailure)
        {
            Say(wrapper, className, method, ex);
            return false;
        }
    }

    /// <summary>A new object of the class (no constructor arguments) and one call on it.</summary>
    public static T OnNew<T>(string wrapper, string className, string method, T empty, params object?[] args)
    {
        try
        {
            using var target = new JavaObject(className);
            return target.Call<T>(method, args);
        }
        catch (Exception ex) when (!ThrowOnFailure)
        {
            Say(wrapper, className, method, ex);
            return empty;
        }
    }

    /// <summary>A new object and one call without a result; true when it went through.</summary>
    public static bool CallOnNew(string wrapper, string className, string method, params object?[] args)
    {
        try
        {
            using var target = new JavaObject(className);
            target.Call(method, args);
            return true;
        }
        catch (Exception ex) when (!ThrowOnFailure)
        {
            Say(wrapper, className, method, ex);
            return false;
        }
    }

    private static void Say(string wrapper, string className, string method, Exception ex)
    {
        lock (said)
        {
            if (!said.Add(className + "." + method)) return;
        }
        Log.Warning(wrapper + ": " + className + "." + method + " failed (" + ex.Message + "); answering the empty value from now on without a word");
    }

    internal static void ResetForTests()
    {
        ThrowOnFailure = false;
        lock (said) said.Clear();
    }
}
