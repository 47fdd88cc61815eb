/*
 * Runs CredentialStore against real files in a temporary folder. A second store opened on the same
 * folder plays the part of the next start, so a value it returns must have come from disk. Other
 * tests put a file or folder in place beforehand to provoke loose permissions, unreadable content
 * or a failed write, then check the return values, the file and the log together.
 */
namespace Dunmorrow.Engine.Tests.Platform;

/// <summary>The desktop's protected storage: a file only the user can read, kept across starts,
/// and failures that lose nothing the game still holds.</summary>
public sealed class CredentialStoreTests : IDisposable
{
    /// <summary>
    /// Unique to each test instance, so tests running side by side do not share a file.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dunmorrow-credentials-" + Guid.NewGuid().ToString("N")[..12]);

    public CredentialStoreTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A failed clean-up is ignored so that it cannot turn a passing test into a failure.
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }

    private string FilePath => Path.Combine(folder, CredentialStore.FileName);

    [Fact]
    public void Values_are_kept_across_starts_in_a_file_only_the_user_can_read()
    {
        var store = new CredentialStore(folder);
        Assert.True(store.Set("FAN_TOKEN", "abc"));
        Assert.True(store.Set("OTHER", "x"));
        Assert.True(store.Delete("OTHER"));

        var next = new CredentialStore(folder);
        Assert.Equal("abc", next.Get("FAN_TOKEN"));
        Assert.Null(next.Get("OTHER"));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
        // The write goes through a ".tmp" neighbour, which must be gone once the change is
        // complete.
        Assert.False(File.Exists(FilePath + ".tmp"));

        Assert.True(next.DeleteAll());
        Assert.Null(new CredentialStore(folder).Get("FAN_TOKEN"));
    }

    [Fact]
    public void A_file_others_could_read_is_closed_to_them_when_read()
    {
        if (OperatingSystem.IsWindows()) return;
        File.WriteAllText(FilePath, "{\"FAN_TOKEN\":\"abc\"}");
        // Mode 0644. Reading the value is enough to tighten it to 0600, with a warning.
        File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        using var log = new LogCapture();
        Assert.Equal("abc", new CredentialStore(folder).Get("FAN_TOKEN"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
        Assert.True(log.HasWarning("was readable by others"));
    }

    /// <summary>
    /// The second case is valid JSON but an array, whereas the store expects an object of names and
    /// values.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[\"abc\"]")]
    public void A_damaged_file_counts_as_empty_and_the_next_change_replaces_it(string content)
    {
        File.WriteAllText(FilePath, content);
        using var log = new LogCapture();
        var store = new CredentialStore(folder);
        Assert.Null(store.Get("FAN_TOKEN"));
        Assert.True(log.HasWarning("CredentialStore"));
        // Reading alone leaves the damaged content as it was; only the following Set overwrites
        // it.
        Assert.Equal(content, File.ReadAllText(FilePath));
        Assert.True(store.Set("FAN_TOKEN", "abc"));
        Assert.Equal("abc", new CredentialStore(folder).Get("FAN_TOKEN"));
    }

    [Fact]
    public void A_store_that_cannot_be_written_keeps_the_value_for_this_run()
    {
        // A folder where the temporary file would go: the write fails for any user, root included.
        Directory.CreateDirectory(FilePath + ".tmp");
        using var log = new LogCapture();
        var store = new CredentialStore(folder);
        // False means "not saved", not "not set": the same store still returns the value from
        // memory. The warning must not contain the value itself.
        Assert.False(store.Set("FAN_TOKEN", "secret-value"));
        Assert.Equal("secret-value", store.Get("FAN_TOKEN"));
        Assert.False(File.Exists(FilePath));
        Assert.True(log.HasWarning("holds for this run only"));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("secret-value", StringComparison.Ordinal));
    }
}
