using System.ComponentModel;
using System.Diagnostics;

namespace Dunmorrow.Engine;

/// <summary>
/// Opens URLs with the desktop's handler (<c>xdg-open</c>). The URL travels as one argument of
/// a directly started process, never through a shell, so nothing in it can run as a command.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public DesktopUrlOpener(string command = "xdg-open")
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(command);
        Command = command;
    }

    /// <summary>The program started for each URL.</summary>
    public string Command { get; }

    public bool Open(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        var start = new ProcessStartInfo(Command)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using Process? process = Process.Start(start);
            return process is not null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning(string.Concat("DesktopUrlOpener: could not start ", Command, " (", ex.Message, ")"));
            return false;
        }
    }
}
