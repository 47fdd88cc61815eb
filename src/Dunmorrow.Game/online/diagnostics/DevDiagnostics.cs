using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online.Diagnostics;

/// <summary>
/// The developer diagnostics are in the game scene only in debug builds or when DUNMORROW_DEV_DIAGNOSTICS
/// is set: the memory read-outs (P, S, M, O), the heap label and profiler log, and the store-listing
/// screenshots (Space pauses, then S). Everything they write goes to the data folder.
/// </summary>
public static class DevDiagnostics
{
    public const string Variable = "DUNMORROW_DEV_DIAGNOSTICS";

    public static bool Enabled(Func<string, string?>? read = null)
    {
#if DEBUG
        _ = read;
        return true;
#else
        read ??= Environment.GetEnvironmentVariable;
        return !string.IsNullOrEmpty(read(Variable));
#endif
    }

    /// <summary>The diagnostics object of the game scene, when they are wanted; null otherwise.</summary>
    public static GameObject? AddToScene(Func<string, string?>? read = null)
    {
        if (!Enabled(read)) return null;
        var go = new GameObject("Diagnostics");
        go.AddComponent<MemoryProfiler>();
        go.AddComponent<ProfilerInfo>();
        if (ScreenshotHelper.instance is null) new GameObject("ScreenshotHelper").AddComponent<ScreenshotHelper>();
        Log.Info("DevDiagnostics: memory read-outs on P, S, M and O; Space pauses and S takes the store screenshots");
        return go;
    }
}
