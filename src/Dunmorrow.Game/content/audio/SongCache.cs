/*
 * Stores a track's three clips as one binary file: a 44-byte header, then the intro, loop and
 * outro samples back to back as raw 32-bit floats. SongBank calls TryRead first and, when that
 * returns false, renders the track and passes the result to Write. The two methods share only the
 * header layout, written out as literal offsets in each, so a change to one must be mirrored in
 * the other. File access errors are logged here and not thrown, so the caller still gets its
 * rendered music.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Audio.Music;

namespace Dunmorrow.Game.Content.Audio;

/// <summary>
/// Rendered music kept in the data folder ("cache/music/track1.pcm"), so a start reads it instead of
/// rendering it again. A file belongs to the build that wrote it (the game assembly's version id is in
/// it) and carries a checksum: a file of another build, a short or damaged one is rendered over, with a
/// line in the log for damage. Writing goes through a temporary file, so a crash never leaves half a file.
/// </summary>
internal static class SongCache
{
    private const uint Magic = 0x43504D44; // "DMPC"
    private const int FormatVersion = 1;
    /// <summary>
    /// Magic at 0, format version at 4, build id at 8, the three sample counts at 24, 28 and 32,
    /// checksum at 36; samples start at 44.
    /// </summary>
    private const int HeaderBytes = 4 + 4 + 16 + 4 * 3 + 8;

    private static readonly Guid Build = typeof(SongCache).Assembly.ManifestModule.ModuleVersionId;

    public static string PathOf(string folder, int track) => Path.Combine(folder, "music", "track" + track + ".pcm");

    /// <summary>
    /// On false, parts is null and must not be used. A missing file or one from another build fails
    /// silently, as both are normal; damage and read errors also log a warning.
    /// </summary>
    public static bool TryRead(string folder, int track, out SongParts parts)
    {
        parts = null!;
        var path = PathOf(folder, track);
        try
        {
            if (!File.Exists(path)) return false;
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length < HeaderBytes || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic) return Damaged(path, "it is not a music cache file");
            if (BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)) != FormatVersion || new Guid(bytes.AsSpan(8, 16)) != Build) return false;
            int intro = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24));
            int loop = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28));
            int outro = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(32));
            ulong sum = BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(36));
            // Widened to long so that three large counts from a corrupt header cannot overflow and
            // match the file length by chance.
            long samples = (long)intro + loop + outro;
            // Counts of 2, 3 and 1 make 6 samples, so the file must be exactly 44 + 24 = 68 bytes.
            // Passing this also keeps the slices below within bounds.
            if (intro <= 0 || loop <= 0 || outro <= 0 || HeaderBytes + samples * 4 != bytes.Length) return Damaged(path, "its length does not match its header");
            var body = bytes.AsSpan(HeaderBytes);
            if (Checksum(body) != sum) return Damaged(path, "its checksum does not match");
            var all = MemoryMarshal.Cast<byte, float>(body);
            // The cast reads floats in the machine's own byte order, while the file is
            // little-endian; Write skips such machines too.
            if (!BitConverter.IsLittleEndian) return false;
            parts = new SongParts(all[..intro].ToArray(), all.Slice(intro, loop).ToArray(), all.Slice(intro + loop, outro).ToArray());
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("SongCache: cannot read " + path + " (" + ex.Message + "); rendering the track");
            return false;
        }
    }

    public static void Write(string folder, int track, SongParts parts)
    {
        if (!BitConverter.IsLittleEndian) return;
        var path = PathOf(folder, track);
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var body = new byte[(parts.Intro.Length + parts.Loop.Length + parts.Outro.Length) * 4];
            // A float view over body, so the copies below fill the byte array directly.
            var floats = MemoryMarshal.Cast<byte, float>(body.AsSpan());
            parts.Intro.CopyTo(floats);
            parts.Loop.CopyTo(floats[parts.Intro.Length..]);
            parts.Outro.CopyTo(floats[(parts.Intro.Length + parts.Loop.Length)..]);
            var header = new byte[HeaderBytes];
            BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), FormatVersion);
            Build.TryWriteBytes(header.AsSpan(8, 16));
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), parts.Intro.Length);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), parts.Loop.Length);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(32), parts.Outro.Length);
            BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(36), Checksum(body));
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(header);
                file.Write(body);
            }
            // Runs after the using block has closed the file, since the open handle allows no
            // sharing.
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only a cache: the next start renders the track again.
            Log.Warning("SongCache: cannot write " + path + " (" + ex.Message + ")");
            // A failed clean-up is swallowed so that it cannot escape Write and lose the parts
            // just rendered.
            try { File.Delete(temp); } catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Returns false in every case, so TryRead can log and fail in one statement.
    /// </summary>
    private static bool Damaged(string path, string why)
    {
        Log.Warning("SongCache: " + path + " is unusable (" + why + "); rendering the track again");
        return false;
    }

    /// <summary>FNV-1a over the samples' bytes, eight at a time.</summary>
    private static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        ulong hash = 14695981039346656037UL;
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        foreach (ulong w in words) hash = (hash ^ w) * 1099511628211UL;
        // Takes the bytes left after the last whole word: a 20-byte body is two words, then 4
        // single bytes.
        for (int i = words.Length * 8; i < bytes.Length; i++) hash = (hash ^ bytes[i]) * 1099511628211UL;
        return hash;
    }
}
