/*
 * Checks how DataFolder picks the folder for the game's data and how it proves that folder usable.
 * Resolve only works out a path, from a command-line value and a lookup function for variables, so
 * most cases supply their own lookup and leave the real environment alone. EnsureWritable touches
 * the disk, so its tests use temporary folders and provoke failures with a blocking file or with
 * permissions.
 */
using System.Runtime.Versioning;

namespace Dunmorrow.Engine.Tests.Platform;

public sealed class DataFolderTests
{
    /// <summary>
    /// Null, empty and blank values all fall through to the next source. The command line and the
    /// game's own variable name the folder itself, while the XDG and home choices get "Dunmorrow"
    /// appended. A relative XDG value is ignored, "~" stands for HOME, and ".." is folded away with
    /// a trailing slash kept.
    /// </summary>
    [Theory]
    [InlineData("/x/cmd", "/x/env", "/x/xdg", "/home/p", "/x/cmd")]
    [InlineData(null, "/x/env", "/x/xdg", "/home/p", "/x/env")]
    [InlineData("", "/x/env", "/x/xdg", "/home/p", "/x/env")]
    [InlineData("  ", " ", "/x/xdg", "/home/p", "/x/xdg/Dunmorrow")]
    [InlineData(null, null, null, "/home/p", "/home/p/.local/share/Dunmorrow")]
    [InlineData(null, null, "", "/home/p", "/home/p/.local/share/Dunmorrow")]
    [InlineData(null, null, "relative/xdg", "/home/p", "/home/p/.local/share/Dunmorrow")]
    [InlineData("~/games/save", null, null, "/home/p", "/home/p/games/save")]
    [InlineData("~", null, null, "/home/p", "/home/p")]
    [InlineData(null, "~/env", null, "/home/p", "/home/p/env")]
    [InlineData("/a/b/../c/", null, null, "/home/p", "/a/c/")]
    public void Resolution_order_is_command_line_then_variable_then_xdg_then_home(
        string? commandLine, string? variable, string? xdg, string home, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            [DataFolder.EnvironmentVariable] = variable,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = home,
        };

        Assert.Equal(expected, DataFolder.Resolve(commandLine, name => environment.GetValueOrDefault(name)));
    }

    [Theory]
    [InlineData("saves", null)]
    [InlineData(null, "../env-data")]
    public void Relative_choices_become_absolute_from_the_current_directory(string? commandLine, string? variable)
    {
        // Exactly one source is set in each case. Unlike a relative XDG value, a relative path
        // from either of these is accepted.
        string resolved = DataFolder.Resolve(commandLine, name => name == DataFolder.EnvironmentVariable ? variable : null);

        Assert.True(Path.IsPathFullyQualified(resolved));
        Assert.Equal(Path.GetFullPath(commandLine ?? variable!), resolved);
    }

    [Fact]
    public void The_process_environment_is_read_by_default()
    {
        // The variable belongs to the whole process, so the old value is restored even when an
        // assertion fails. Restoring null removes it again.
        string? before = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, "/tmp/dunmorrow-from-env");

            Assert.Equal("/tmp/dunmorrow-from-env", DataFolder.Resolve(null));
            Assert.Equal("/tmp/from-args", DataFolder.Resolve("/tmp/from-args"));
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, before);
        }
    }

    [Fact]
    public void EnsureWritable_creates_missing_folders_and_leaves_no_probe()
    {
        using var temp = new TempFolder();
        string folder = Path.Combine(temp.Path, "a", "b", "c");

        DataFolder.EnsureWritable(folder);

        Assert.True(Directory.Exists(folder));
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_is_an_error_naming_it()
    {
        using var temp = new TempFolder();
        // A plain file standing where a parent folder is needed makes creation fail for any user,
        // root included.
        string blocker = temp.File("a-file");
        File.WriteAllText(blocker, "not a folder");
        string folder = Path.Combine(blocker, "data");

        var ex = Assert.Throws<DataFolderException>(() => DataFolder.EnsureWritable(folder));

        Assert.Equal(folder, ex.Folder);
        Assert.Contains(folder, ex.Message, StringComparison.Ordinal);
        Assert.False(string.IsNullOrWhiteSpace(ex.Reason));
        Assert.NotNull(ex.InnerException);
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void A_read_only_folder_is_an_error_naming_it()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix permissions");
        using var temp = new TempFolder();
        string folder = temp.File("locked");
        Directory.CreateDirectory(folder);
        // Read and execute without write: the folder can be listed and entered, but nothing can be
        // created in it.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // Root ignores these permission bits, so the test tries a real write instead of checking
        // who is running it.
        Skip.If(CanWriteInto(folder), "this user writes through read-only permissions (root)");

        var ex = Assert.Throws<DataFolderException>(() => DataFolder.EnsureWritable(folder));

        Assert.Contains(folder, ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Only a denied access counts as "no"; any other failure escapes and fails the test. A
    /// successful probe is deleted, leaving the folder empty.
    /// </summary>
    private static bool CanWriteInto(string folder)
    {
        string probe = Path.Combine(folder, "probe");
        try
        {
            File.WriteAllText(probe, "x");
            File.Delete(probe);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
