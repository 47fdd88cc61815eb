using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Dunmorrow.Engine.Raylib;

/// <summary>
/// Keeps the Linux sound library's own complaints off the console. When the sound device is opened,
/// ALSA (libasound, loaded by the audio backend) prints a line to standard error for every part of its
/// configuration it cannot resolve: on a machine without a sound card some thirty-five "ALSA lib ..."
/// lines a start, all saying what one line of the game's log says better. ALSA sends those lines
/// through an error handler that a program may replace; this puts in one that drops them. It changes
/// nothing else: the game's own standard error, and a library that is missing (no ALSA, another
/// system), are left as they are.
/// </summary>
internal static unsafe class SoundLibraryMessages
{
    private const string Library = "libasound.so.2";

    private static bool quieted;

    /// <summary>Installs the handler once; false when there is no ALSA to quiet.</summary>
    public static bool Quiet()
    {
        if (quieted) return true;
        if (!OperatingSystem.IsLinux()) return false;
        // The same library the audio backend loads by this name, kept loaded for the process's life.
        if (!NativeLibrary.TryLoad(Library, out var handle)) return false;
        if (!NativeLibrary.TryGetExport(handle, "snd_lib_error_set_handler", out var setHandler)) return false;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler;
        quieted = set(&Drop) == 0;
        return quieted;
    }

    /// <summary>ALSA's handler is variadic (file, line, function, error, format, ...); the arguments after
    /// the format are not read, which the Linux calling conventions allow.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
