using System.Globalization;
using System.Text;

namespace Dunmorrow.Engine;

/// <summary>
/// Appends "time [level] message" lines to a file, flushing after each line so a crash loses
/// nothing already logged. The folder is created when missing.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private const string StampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    private readonly object gate = new();
    private readonly char[] stamp = new char[32];
    private StreamWriter? writer;

    public FileLogSink(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
        string? folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var stream = new FileStream(
            Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }

    public string Path { get; }

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            if (writer is null)
            {
                return;
            }

            if (entry.Utc.TryFormat(stamp, out int length, StampFormat, CultureInfo.InvariantCulture))
            {
                writer.Write(stamp.AsSpan(0, length));
                writer.Write(' ');
            }

            writer.Write(LogLevelText.Prefix(entry.Level));
            writer.WriteLine(entry.Message);
            writer.Flush();
        }
    }

    /// <summary>Closes the file. Lines the disk refused (full, gone) are dropped here rather than
    /// thrown: the log is closed on the way out of the game, where nothing could handle it.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            var closing = writer;
            writer = null;
            if (closing is null) return;
            try
            {
                closing.Dispose();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The writer closes its file even when the last flush fails.
            }
        }
    }
}
