namespace Dunmorrow.Engine;

/// <summary>
/// Finds the folder every file the game writes lives in: the <c>--data-dir</c> value, else
/// <c>DUNMORROW_DATA</c>, else <c>$XDG_DATA_HOME/Dunmorrow</c>, else
/// <c>~/.local/share/Dunmorrow</c>.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "DUNMORROW_DATA";
    public const string FolderName = "Dunmorrow";

    public static string Resolve(string? commandLineDir) => Resolve(commandLineDir, Environment.GetEnvironmentVariable);

    /// <summary>
    /// Resolves against the given environment look-up. Relative choices are made absolute from
    /// the current directory and a leading "~" means the home folder; a relative
    /// <c>XDG_DATA_HOME</c> is ignored, as the XDG rules require.
    /// </summary>
    public static string Resolve(string? commandLineDir, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrWhiteSpace(commandLineDir))
        {
            return Absolute(commandLineDir, environment);
        }

        string? fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return Absolute(fromEnvironment, environment);
        }

        string? xdgDataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
        {
            return Path.GetFullPath(Path.Combine(xdgDataHome, FolderName));
        }

        return Path.GetFullPath(Path.Combine(Home(environment), ".local", "share", FolderName));
    }

    /// <summary>Creates the folder when missing and proves a file can be written and deleted in it.</summary>
    /// <exception cref="DataFolderException">The folder cannot be created or written.</exception>
    public static void EnsureWritable(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        string folder = Path.GetFullPath(path);
        string probe = Path.Combine(folder, string.Concat(".write-probe-", Guid.NewGuid().ToString("N"), ".tmp"));
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.WriteByte(0);
            }

            File.Delete(probe);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new DataFolderException(folder, ex.Message, ex);
        }
    }

    private static string Absolute(string path, Func<string, string?> environment)
    {
        if (path == "~")
        {
            path = Home(environment);
        }
        else if (path.StartsWith("~/", StringComparison.Ordinal))
        {
            path = Path.Combine(Home(environment), path[2..]);
        }

        return Path.GetFullPath(path);
    }

    private static string Home(Func<string, string?> environment)
    {
        string? home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        if (string.IsNullOrWhiteSpace(home))
        {
            throw new DataFolderException(
                "~/.local/share/" + FolderName,
                "there is no home folder; pass --data-dir or set " + EnvironmentVariable);
        }

        return home;
    }
}
