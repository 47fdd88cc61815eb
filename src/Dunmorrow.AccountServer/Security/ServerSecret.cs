using System.Security.Cryptography;

namespace Dunmorrow.AccountServer.Security;

/// <summary>The server's secret file is missing its key, or cannot be read or made.</summary>
public sealed class ServerSecretException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// The server's own secret key, kept in a file of its own beside (not inside) the database: restore
/// PINs are hashed with it, so a copy of the database alone gives no PIN away, however fast its
/// hashes can be tried. Made at the first start (32 random bytes as hex), readable and writable by
/// the server's user alone, like the database. Losing the file loses nothing but the PINs then live:
/// a new key is made and the operator issues new PINs.
/// </summary>
public sealed class ServerSecret
{
    public const int KeyBytes = 32;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private ServerSecret(string path, byte[] key, bool created, bool tightened)
    {
        Path = path;
        Key = key;
        Created = created;
        Tightened = tightened;
    }

    public string Path { get; }

    public byte[] Key { get; }

    /// <summary>This start made the file.</summary>
    public bool Created { get; }

    /// <summary>The file was readable by others and has been closed to them.</summary>
    public bool Tightened { get; }

    /// <summary>Reads the key from the file, making the file first when there is none.</summary>
    public static ServerSecret LoadOrCreate(string file)
    {
        string path = System.IO.Path.GetFullPath(file);
        try
        {
            if (!File.Exists(path) && TryCreate(path) is { } made) return new ServerSecret(path, made, created: true, tightened: false);
            bool tightened = TightenPermissions(path);
            return new ServerSecret(path, Parse(path, File.ReadAllText(path)), created: false, tightened);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ServerSecretException("cannot use the secret file \"" + path + "\": " + ex.Message, ex);
        }
    }

    private static byte[] Parse(string path, string text)
    {
        try
        {
            var key = Convert.FromHexString(text.Trim());
            if (key.Length == KeyBytes) return key;
        }
        catch (FormatException)
        {
        }
        throw new ServerSecretException("the secret file \"" + path + "\" does not hold a key of " + KeyBytes * 2 +
            " hex digits; move it away and a new one is made (the PINs then live stop working)");
    }

    /// <summary>Writes a new key through a temporary file renamed into place, so the file is never seen
    /// half written. Null when another start made the file first: its key is the one to use.</summary>
    private static byte[]? TryCreate(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        var key = RandomNumberGenerator.GetBytes(KeyBytes);
        string temp = path + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4)) + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        try
        {
            using (var stream = new FileStream(temp, options))
            using (var writer = new StreamWriter(stream))
            {
                writer.WriteLine(Convert.ToHexStringLower(key));
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: false);
            return key;
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    private static bool TightenPermissions(string path)
    {
        if (OperatingSystem.IsWindows()) return false;
        if ((File.GetUnixFileMode(path) & ~OwnerOnly) == 0) return false;
        File.SetUnixFileMode(path, OwnerOnly);
        return true;
    }
}
