using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Dunmorrow.Engine.Raylib;

/// <summary>Routes raylib's own log lines (GL renderer, vendor and version among them) into the engine log.</summary>
public static unsafe class RaylibLog
{
    private static bool installed;
    private static TraceLogLevel level = TraceLogLevel.Info;

    public static void Install()
    {
        if (installed) return;
        installed = true;
        SetLevel(TraceLogLevel.Info);
        Rl.SetTraceLogCallback(&OnLog);
    }

    /// <summary>From here on only warnings and errors: once the window is up, raylib's information
    /// lines (every mesh and texture it uploads or frees) would cost an allocation each in play.</summary>
    public static void WarningsOnly() => SetLevel(TraceLogLevel.Warning);

    /// <summary>The least level of raylib's lines that reach the log.</summary>
    internal static TraceLogLevel Level => level;

    internal static void SetLevel(TraceLogLevel least)
    {
        level = least;
        Rl.SetTraceLogLevel(least);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Warning:
                    Log.Warning(message);
                    break;
                case TraceLogLevel.Error or TraceLogLevel.Fatal:
                    Log.Error(message);
                    break;
                default:
                    Log.Info(message);
                    break;
            }
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }
}
