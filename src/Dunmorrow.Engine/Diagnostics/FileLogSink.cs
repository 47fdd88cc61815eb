using System.Globalization;
using System.Text;

namespace Dunmorrow.Engine;

/// <summary>
/// Appends "time [level] message" lines to a file, flushing after each line so a crash loses
/// nothing already logged. The folder is created when missing.
/// <para>
/// With a cap the file is rotated the way the error-report log is: once it holds the cap (at open, or
/// after a line took it there), it becomes "<i>name</i>.1", replacing the one before, and a new file
/// begins; so a log appended to across launches, or a message repeated every frame, keeps at most
/// about twice the cap on the disk. A rotation the file system refuses is given up for the session and
/// the lines go on into the file as it is.
/// </para>
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private const string StampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    private readonly object gate = new();
    private readonly char[] stamp = new char[32];
    private readonly long maxBytes;
    private StreamWriter? writer;
    private bool rotationOff;

    /// <param name="maxBytes">The size at which the file is rotated; 0 or less for never.</param>
    public FileLogSink(string path, long maxBytes = 0)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
        PreviousPath = Path + ".1";
        this.maxBytes = maxBytes;
        string? folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        writer = Open();
        if (IsFull(writer)) Rotate();
    }

    public string Path { get; }

    /// <summary>Where the file goes when it is rotated.</summary>
    public string PreviousPath { get; }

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
            if (IsFull(writer)) Rotate();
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
            if (closing is not null) CloseQuietly(closing);
        }
    }

    private StreamWriter Open()
    {
        var stream = new FileStream(
            Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }

    // Only a regular file has a size to go by (a device such as /dev/null reports none).
    private bool IsFull(StreamWriter current)
        => maxBytes > 0 && !rotationOff && current.BaseStream.CanSeek && current.BaseStream.Length >= maxBytes;

    private void Rotate()
    {
        var full = writer!;
        StreamWriter fresh;
        try
        {
            File.Move(Path, PreviousPath, overwrite: true);
            fresh = Open();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The lines go on where they were (renamed or not); no retry on every line.
            rotationOff = true;
            return;
        }
        writer = fresh;
        CloseQuietly(full);
    }

    private static void CloseQuietly(StreamWriter closing)
    {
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
