using System.Globalization;
using System.Runtime.InteropServices;

namespace Dunmorrow.Engine.Raylib;

/// <summary>
/// Opens and closes a connection to an X display, the way the window library will. XOpenDisplay is used
/// rather than a plain socket connect because it reads DISPLAY exactly as the window library does (local
/// and abstract sockets, "unix:", TCP hosts, ssh's forwarded displays) and authenticates with the same
/// cookie, so "it answered" means the window can connect; an open socket alone proves neither. It has no
/// time-out of its own and can block for minutes on a host that does not reply, so it runs on a
/// background thread that is waited for only so long; a thread still blocked then is left behind, and
/// the process exits straight after.
/// </summary>
public static partial class X11Probe
{
    private const string LibX11 = "libX11.so.6";

    [LibraryImport(LibX11)]
    private static partial int XInitThreads();

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(LibX11)]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Null when the display answered within <paramref name="timeout"/>; otherwise why not.</summary>
    public static string? Problem(string display, TimeSpan timeout)
    {
        string? result = null;
        var thread = new Thread(() => result = TryOpen(display)) { IsBackground = true, Name = "X11 display check" };
        thread.Start();
        if (!thread.Join(timeout))
            return string.Create(CultureInfo.InvariantCulture, $"the display \"{display}\" did not answer within {timeout.TotalSeconds:0} s");
        return result;
    }

    private static string? TryOpen(string display)
    {
        try
        {
            // Xlib wants this before any other call once more than one thread may use it; the window
            // library asks for it too, and a second call changes nothing.
            XInitThreads();
            IntPtr connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero) return "the display \"" + display + "\" does not answer";
            XCloseDisplay(connection);
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library " + LibX11 + " cannot be loaded: " + ex.Message;
        }
    }
}
