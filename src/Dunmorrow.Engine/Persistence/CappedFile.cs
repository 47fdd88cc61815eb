using System.Globalization;
using System.Text;

namespace Dunmorrow.Engine;

/// <summary>
/// Reads a local file whole, unless it is larger than a cap. A file that is read whole costs many
/// times its size in memory once parsed (a 50 MB store file took the game past 500 MB), so a file
/// that has grown past anything the game writes, or was replaced by a hostile one, is refused before
/// it is read. The reading stops at the cap too, so a file that grows while it is read, or a device
/// that reports no length, cannot get past it. Errors of the file system (missing, unreadable) are
/// thrown as by <see cref="File.ReadAllBytes"/>.
/// </summary>
public static class CappedFile
{
    /// <summary>The file's bytes, or null when it holds more than <paramref name="maxBytes"/>.</summary>
    public static byte[]? ReadAllBytes(string path, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        long declared = stream.CanSeek ? stream.Length : 0;
        if (declared > maxBytes) return null;
        using var buffer = new MemoryStream(declared is > 0 and < int.MaxValue ? (int)declared : 4096);
        var chunk = new byte[64 * 1024];
        while (true)
        {
            int read = stream.Read(chunk, 0, chunk.Length);
            if (read == 0) return buffer.ToArray();
            if (buffer.Length + read > maxBytes) return null;
            buffer.Write(chunk, 0, read);
        }
    }

    /// <summary>The file's text, or null when it holds more than <paramref name="maxBytes"/>; a byte-order
    /// mark picks the encoding and is dropped, as <see cref="File.ReadAllText(string, Encoding)"/> does.</summary>
    public static string? ReadAllText(string path, long maxBytes, Encoding encoding)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        if (bytes is null) return null;
        using var reader = new StreamReader(new MemoryStream(bytes), encoding, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>"16 MB", "512 KB": a cap as the log lines give it.</summary>
    public static string Describe(long bytes) => bytes >= 1024 * 1024 && bytes % (1024 * 1024) == 0
        ? (bytes / (1024 * 1024)).ToString(CultureInfo.InvariantCulture) + " MB"
        : (bytes / 1024).ToString(CultureInfo.InvariantCulture) + " KB";
}
