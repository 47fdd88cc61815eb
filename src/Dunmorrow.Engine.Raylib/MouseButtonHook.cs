using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Rl = Raylib_cs.Raylib;

namespace Dunmorrow.Engine.Raylib;

/// <summary>
/// Puts the game between the window library and raylib for mouse-button events, so that every press
/// and release is seen in the order it came. raylib keeps only the state of each button at the end of
/// its once-a-frame poll, so a press and its release inside one poll (a touchpad tap, a quick click,
/// a tool's scripted click) leave no trace in it. raylib keeps the window library's callback
/// registration to itself, so that function is found by name in the library's own symbol table (the
/// shipped library is not stripped), its mapped code is compared with the file, and the callback it
/// hands back must be raylib's own; raylib's callback still gets every event, first. Where any of this
/// does not hold (another platform, a stripped or different library) nothing is changed and the
/// buttons are read once a frame, as raylib reports them.
/// </summary>
internal static unsafe class MouseButtonHook
{
    private const string LibraryName = "raylib";
    private const string Anchor = "PollInputEvents";
    private const string Setter = "glfwSetMouseButtonCallback";
    private const string RaylibCallback = "MouseButtonCallback";
    private const int Press = 1;
    private const int Release = 0;

    private static readonly string[] Wanted = [Anchor, Setter, RaylibCallback];

    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> previous;
    private static Action<int, bool>? sink;
    private static bool failedOnce;

    /// <summary>Sends the window's button events to <paramref name="onButton"/> (button, pressed) as they
    /// arrive; false, with the reason, when the hook cannot be put in.</summary>
    public static bool TryInstall(Action<int, bool> onButton, out string? problem)
    {
        try
        {
            return Install(onButton, out problem);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException or FormatException or OverflowException)
        {
            problem = ex.Message;
            return false;
        }
    }

    private static bool Install(Action<int, bool> onButton, out string? problem)
    {
        if (!OperatingSystem.IsLinux())
        {
            problem = "the window library is reached only on Linux";
            return false;
        }
        IntPtr window = (IntPtr)Rl.GetWindowHandle();
        if (window == IntPtr.Zero)
        {
            problem = "no window";
            return false;
        }
        if (!NativeLibrary.TryLoad(LibraryName, typeof(Rl).Assembly, null, out var library) || !NativeLibrary.TryGetExport(library, Anchor, out var anchor))
        {
            problem = "raylib's " + Anchor + " was not found";
            return false;
        }
        string? path = MappedFile((ulong)anchor);
        if (path is null)
        {
            problem = "the file of the loaded raylib is unknown";
            return false;
        }
        var symbols = ElfSymbols.TryLoad(path, Wanted, out problem);
        if (symbols is null) return false;
        if (!symbols.TryGetFunction(Anchor, out ulong anchorInFile) || !symbols.TryGetFunction(Setter, out ulong setterInFile) || !symbols.TryGetFunction(RaylibCallback, out ulong callbackInFile))
        {
            problem = path + " does not name " + Setter + " and " + RaylibCallback;
            return false;
        }
        ulong bias = (ulong)anchor - anchorInFile;
        if (!SameCode(symbols, setterInFile, bias) || !SameCode(symbols, callbackInFile, bias))
        {
            problem = "the mapped code differs from " + path;
            return false;
        }

        var set = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(IntPtr)(long)(setterInFile + bias);
        IntPtr ours = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouseButton;
        IntPtr before = set(window, ours);
        if (before != (IntPtr)(long)(callbackInFile + bias))
        {
            // Not raylib's callback: someone else's registration, which is put back untouched.
            set(window, before);
            problem = "the window's button callback is not raylib's";
            return false;
        }
        previous = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)before;
        sink = onButton;
        problem = null;
        return true;
    }

    /// <summary>The first bytes of a function as mapped and as in the file agree.</summary>
    private static bool SameCode(ElfSymbols symbols, ulong inFile, ulong bias)
    {
        Span<byte> expected = stackalloc byte[16];
        if (!symbols.TryReadAt(inFile, expected)) return false;
        var mapped = new ReadOnlySpan<byte>((void*)(IntPtr)(long)(inFile + bias), expected.Length);
        return mapped.SequenceEqual(expected);
    }

    /// <summary>The file mapped at an address of this process, from /proc/self/maps.</summary>
    private static string? MappedFile(ulong address)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // "start-end perms offset dev inode path"
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash) continue;
            ulong start = ulong.Parse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            ulong end = ulong.Parse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if (address < start || address >= end) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        previous(window, button, action, mods);
        if (action != Press && action != Release) return;
        try
        {
            sink?.Invoke(button, action == Press);
        }
        catch (Exception ex)
        {
            // Nothing may be thrown back into the window library; one report is enough.
            if (failedOnce) return;
            failedOnce = true;
            Log.Exception(ex, "MouseButtonHook: button event");
        }
    }
}
