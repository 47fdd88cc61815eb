/*
 * Exercises PreferenceStore against real files in a temporary folder: round trips, dirty tracking,
 * the choice between main file, backup and defaults, and saves that fail. Loading happens in the
 * constructor, so tests put their files in place first, and they build a second store on the same
 * folder to see what really reached the disk. A save writes through a temp file and keeps the
 * previous good main file as the backup; many tests check that a damaged main never takes the
 * backup's place. LogCapture collects the messages, because the warnings are part of the behaviour
 * under test.
 */
using System.Runtime.Versioning;

namespace Dunmorrow.Engine.Tests.Persistence;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// A valid store used mostly as the backup. Tests put other coins values in the main file, so
    /// reading 100 shows that the backup was the source.
    /// </summary>
    private const string GoodV1 = """{"version":1,"ints":{"coins":100},"floats":{},"strings":{"name":"first"}}""";

    private readonly TempFolder temp = new();
    /// <summary>
    /// Created with the test class, before any store, so that it also catches what a constructor
    /// logs while loading.
    /// </summary>
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// Pairs of main file text and the reason that must appear in the warning. The rows cover text
    /// that is not JSON as well as valid JSON of the wrong shape or version.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { """{"version":1,"ints":{"coins":7""", "unexpected end of text" },
        { "not json at all", "unexpected character" },
        { "", "the text is empty" },
        { "[1,2,3]", "the top level is not an object" },
        { """{"ints":{"coins":7}}""", "it has no version" },
        { """{"version":2,"ints":{}}""", "unsupported version 2" },
        { """{"version":1,"ints":[1]}""", "\"ints\" is not an object" },
        { """{"version":1,"strings":"x"}""", "\"strings\" is not an object" },
    };

    [Fact]
    public void Values_survive_a_save_and_a_new_instance()
    {
        var store = new PreferenceStore(temp.Path);
        store.SetInt("coins", -123456);
        store.SetInt("max", int.MaxValue);
        store.SetFloat("tenth", 0.1f);
        store.SetFloat("huge", float.MaxValue);
        store.SetFloat("tiny", float.Epsilon);
        // Negative zero, NaN and the infinities are easily lost in a text format; JSON has no
        // number for the last two kinds, so they are stored as strings.
        store.SetFloat("negzero", -0f);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
        store.SetString("name", "Ünïcode \"quoted\" \\ \n 😀");
        store.SetString("empty", "");
        store.SetString("we\"ird key\n", "v");

        Assert.True(store.Save());
        Assert.False(store.IsDirty);

        var reloaded = new PreferenceStore(temp.Path);
        // Sorted on both sides because the file groups keys by kind and orders them, so a reloaded
        // store may list them differently.
        Assert.Equal(store.Keys.Order(StringComparer.Ordinal), reloaded.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(-123456, reloaded.GetInt("coins"));
        Assert.Equal(int.MaxValue, reloaded.GetInt("max"));
        Assert.Equal(0.1f, reloaded.GetFloat("tenth"));
        Assert.Equal(float.MaxValue, reloaded.GetFloat("huge"));
        Assert.Equal(float.Epsilon, reloaded.GetFloat("tiny"));
        // An equality check would not do here, as -0 equals 0; only the sign bit shows that the
        // value survived.
        Assert.True(float.IsNegative(reloaded.GetFloat("negzero")));
        Assert.True(float.IsNaN(reloaded.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, reloaded.GetFloat("inf"));
        Assert.Equal("Ünïcode \"quoted\" \\ \n 😀", reloaded.GetString("name"));
        // The default differs from the stored value, so an empty string must count as present, not
        // as absent.
        Assert.Equal("", reloaded.GetString("empty", "default"));
        Assert.Equal("v", reloaded.GetString("we\"ird key\n"));
        Assert.Equal(PrefKind.Float, reloaded.KindOf("tenth"));
        Assert.False(reloaded.IsDirty);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Saved_file_has_the_versioned_sections()
    {
        var store = new PreferenceStore(temp.Path);
        store.SetInt("i", 1);
        store.SetFloat("f", 2f);
        store.SetString("s", "3");
        store.Save();

        var root = Assert.IsType<Dictionary<string, object?>>(Json.Parse(File.ReadAllText(store.FilePath)));
        // The order of the sections is part of the format, not only their names.
        Assert.Equal(["version", "ints", "floats", "strings"], root.Keys);
        Assert.Equal(1L, root["version"]);
        Assert.Equal(1L, Assert.IsType<Dictionary<string, object?>>(root["ints"])["i"]);
        // The parser gives long for integers and double for floats, and the boxed values must
        // match in type too, so a whole float must not come back as the long 2.
        Assert.Equal(2.0, Assert.IsType<Dictionary<string, object?>>(root["floats"])["f"]);
        Assert.Equal("3", Assert.IsType<Dictionary<string, object?>>(root["strings"])["s"]);
        // A finished save leaves nothing at the temp path.
        Assert.False(File.Exists(store.TempPath));
    }

    [Fact]
    public void Setting_another_kind_replaces_the_entry_and_wrong_kind_getters_return_the_default()
    {
        var store = new PreferenceStore(temp.Path);
        store.SetInt("key", 5);
        // A key has one kind at a time: this removes the int 5, and the getters for other kinds
        // then return the caller's default rather than convert "text".
        store.SetString("key", "text");

        Assert.Equal(PrefKind.String, store.KindOf("key"));
        Assert.Equal(-1, store.GetInt("key", -1));
        Assert.Equal(2.5f, store.GetFloat("key", 2.5f));
        Assert.Equal("text", store.GetString("key"));
        Assert.Single(store.Keys);

        store.SetFloat("key", 1.5f);
        store.Save();
        var reloaded = new PreferenceStore(temp.Path);
        Assert.Equal(PrefKind.Float, reloaded.KindOf("key"));
        Assert.Equal("fallback", reloaded.GetString("key", "fallback"));
        Assert.Equal(1.5f, reloaded.GetFloat("key"));
        Assert.Null(reloaded.KindOf("absent"));
    }

    [Fact]
    public void Dirty_tracks_real_changes_only()
    {
        var store = new PreferenceStore(temp.Path);
        Assert.False(store.IsDirty);

        store.SetInt("a", 1);
        Assert.True(store.IsDirty);
        store.Save();

        // Writing the value already held, or deleting a key that is not there, must leave the
        // store clean.
        store.SetInt("a", 1);
        store.DeleteKey("missing");
        Assert.False(store.IsDirty);

        store.DeleteKey("a");
        Assert.True(store.IsDirty);
        Assert.False(store.HasKey("a"));
    }

    [Fact]
    public void DeleteAll_empties_memory_and_the_next_save_empties_the_file()
    {
        var store = new PreferenceStore(temp.Path);
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.Save();

        store.DeleteAll();
        Assert.Empty(store.Keys);
        store.Save();

        // The backup still holds a and b at this point, so an empty result also shows that a valid
        // but empty main file is not mistaken for a damaged one.
        Assert.Empty(new PreferenceStore(temp.Path).Keys);
    }

    [Fact]
    public void Null_keys_and_values_are_rejected()
    {
        var store = new PreferenceStore(temp.Path);

        Assert.Throws<ArgumentNullException>(() => store.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => store.SetFloat(null!, 1f));
        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));
        Assert.Throws<ArgumentNullException>(() => store.HasKey(null!));
        Assert.Throws<ArgumentNullException>(() => store.DeleteKey(null!));
        Assert.Throws<ArgumentNullException>(() => store.KindOf(null!));
        // The rejected SetString above must not leave its key behind.
        Assert.False(store.HasKey("k"));
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_main_file_falls_back_to_the_backup_with_a_warning(string damaged, string reason)
    {
        File.WriteAllText(temp.File(PreferenceStore.BackupFileName), GoodV1);
        File.WriteAllText(temp.File(PreferenceStore.FileName), damaged);

        var store = new PreferenceStore(temp.Path);

        Assert.Equal(100, store.GetInt("coins"));
        Assert.Equal("first", store.GetString("name"));
        // Memory came from the backup and no longer matches the main file, so the store counts as
        // changed from the start.
        Assert.True(store.IsDirty);
        // Exactly one warning: a good backup adds no message of its own.
        string warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains("prefs.json is unreadable (", warning, StringComparison.Ordinal);
        Assert.Contains(reason, warning, StringComparison.Ordinal);
        Assert.Contains("trying the backup", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void A_main_file_past_the_cap_is_refused_unread_and_the_backup_serves()
    {
        File.WriteAllText(temp.File(PreferenceStore.BackupFileName), GoodV1);
        // A well-formed store, one byte past the cap.
        const string head = "{\"version\":1,\"ints\":{\"coins\":999},\"floats\":{},\"strings\":{\"pad\":\"";
        // The closing quote and two braces take 3 characters, so the padding is cap + 1 - head -
        // 3. The text is plain ASCII and written without a byte order mark, so characters equal
        // bytes.
        File.WriteAllText(temp.File(PreferenceStore.FileName), head + new string('x', (int)PreferenceStore.MaxFileBytes + 1 - head.Length - 3) + "\"}}");
        Assert.Equal(PreferenceStore.MaxFileBytes + 1, new FileInfo(temp.File(PreferenceStore.FileName)).Length);

        var store = new PreferenceStore(temp.Path);

        Assert.Equal(100, store.GetInt("coins"));
        // The reason must be the size. The content is valid, so had it been parsed, coins would be
        // 999.
        Assert.True(log.HasWarning("prefs.json is unreadable (it is larger than 4 MB"));
        // The next save replaces the refused file and leaves the good backup as it was.
        Assert.True(store.Save());
        Assert.Equal(100, new PreferenceStore(temp.Path).GetInt("coins"));
        Assert.Equal(GoodV1, File.ReadAllText(temp.File(PreferenceStore.BackupFileName)));
    }

    [Fact]
    public void Truncated_main_after_two_saves_recovers_the_previous_save()
    {
        var store = new PreferenceStore(temp.Path);
        store.SetInt("wave", 1);
        store.Save();
        store.SetInt("wave", 2);
        store.Save();
        byte[] full = File.ReadAllBytes(store.FilePath);
        // Now the main file held wave 2 and the backup wave 1. Half of a JSON object never closes
        // its braces, so the load falls back by one save.
        File.WriteAllBytes(store.FilePath, full[..(full.Length / 2)]);

        var recovered = new PreferenceStore(temp.Path);

        Assert.Equal(1, recovered.GetInt("wave"));
        Assert.True(log.HasWarning("prefs.json is unreadable"));
    }

    [Fact]
    public void Damaged_main_without_backup_starts_from_defaults_with_warnings()
    {
        File.WriteAllText(temp.File(PreferenceStore.FileName), "{\"version\":1,\"ints\":{\"coins\":");

        var store = new PreferenceStore(temp.Path);

        Assert.Empty(store.Keys);
        Assert.Equal(0, store.GetInt("coins"));
        Assert.True(log.HasWarning("prefs.json is unreadable"));
        Assert.True(log.HasWarning("no backup"));
        Assert.True(log.HasWarning("starting with defaults"));
        // Losing the settings is reported in warnings only; errors are kept for saves and hooks
        // that fail.
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Damaged_main_and_damaged_backup_start_from_defaults()
    {
        File.WriteAllText(temp.File(PreferenceStore.FileName), "garbage");
        // The backup goes through the same checks as the main file and gets its own warning, which
        // names prefs.json.bak.
        File.WriteAllText(temp.File(PreferenceStore.BackupFileName), "{");

        var store = new PreferenceStore(temp.Path);

        Assert.Empty(store.Keys);
        Assert.True(log.HasWarning("prefs.json.bak is unreadable"));
        Assert.True(log.HasWarning("starting with defaults"));
    }

    [Fact]
    public void Missing_main_starts_from_the_backup_with_a_warning()
    {
        File.WriteAllText(temp.File(PreferenceStore.BackupFileName), GoodV1);

        var store = new PreferenceStore(temp.Path);

        Assert.Equal(100, store.GetInt("coins"));
        // A backup without a main file is worth a warning, unlike a first run, where neither
        // exists.
        Assert.True(log.HasWarning("prefs.json is missing"));
    }

    [Fact]
    public void First_run_without_any_file_is_silent()
    {
        // The folder does not exist yet: loading must accept that without a message, and the first
        // save has to create it.
        var store = new PreferenceStore(Path.Combine(temp.Path, "not-created-yet"));

        Assert.Empty(store.Keys);
        Assert.Empty(log.Entries);
        store.SetInt("a", 1);
        Assert.True(store.Save());
        // There was no earlier file to keep, so the first save makes no backup.
        Assert.False(File.Exists(store.BackupPath));
    }

    [Fact]
    public void Save_keeps_the_previous_good_file_as_the_backup()
    {
        var store = new PreferenceStore(temp.Path);
        store.SetString("v", "one");
        store.Save();
        store.SetString("v", "two");
        store.Save();
        store.SetString("v", "three");
        store.Save();

        // The backup is one save deep: after three saves the main file holds "three" and the
        // backup "two", while "one" is gone.
        File.Delete(store.FilePath);
        Assert.Equal("two", new PreferenceStore(temp.Path).GetString("v"));
    }

    [Fact]
    public void Save_never_turns_a_damaged_main_into_the_backup()
    {
        File.WriteAllText(temp.File(PreferenceStore.BackupFileName), GoodV1);
        File.WriteAllText(temp.File(PreferenceStore.FileName), "{\"version\":1,\"ints\":{\"coi");
        var store = new PreferenceStore(temp.Path);
        // The store was loaded from the backup, so this save meets a damaged main file on disk.
        // Moving that file into the backup's place would destroy the only good copy.
        store.SetInt("coins", 250);

        Assert.True(store.Save());

        Assert.Equal(GoodV1, File.ReadAllText(store.BackupPath));
        Assert.Equal(250, new PreferenceStore(temp.Path).GetInt("coins"));
    }

    [Fact]
    public void Save_with_a_damaged_main_and_no_backup_creates_no_backup()
    {
        File.WriteAllText(temp.File(PreferenceStore.FileName), "][");
        var store = new PreferenceStore(temp.Path);
        store.SetInt("a", 1);

        Assert.True(store.Save());

        // With nothing good to keep, no backup is better than a damaged one, which would only fail
        // at the next load.
        Assert.False(File.Exists(store.BackupPath));
        Assert.Equal(1, new PreferenceStore(temp.Path).GetInt("a"));
    }

    [Fact]
    public void A_main_damaged_after_a_save_to_the_same_length_never_becomes_the_backup()
    {
        var store = new PreferenceStore(temp.Path);
        store.SetInt("coins", 100);
        store.Save();
        store.SetInt("coins", 200);
        store.Save();                      // prefs.json holds 200, the backup 100
        byte[] saved = File.ReadAllBytes(store.FilePath);
        // The store wrote this file itself and its length still matches, so neither fact is enough
        // to accept it as a backup; the content has to be compared or checked.
        saved[^3] = (byte)'{';             // same length, no longer JSON
        File.WriteAllBytes(store.FilePath, saved);
        store.SetInt("coins", 300);

        Assert.True(store.Save());

        Assert.Equal(300, new PreferenceStore(temp.Path).GetInt("coins"));
        File.Delete(store.FilePath);
        // The damaged 200 was dropped and the backup left alone, so it still holds 100 from the
        // first save.
        Assert.Equal(100, new PreferenceStore(temp.Path).GetInt("coins"));
    }

    [Fact]
    public void The_saved_file_is_the_serializers_sorted_document_and_a_save_allocates_little_whatever_its_size()
    {
        var store = new PreferenceStore(temp.Path);
        var ints = new Dictionary<string, object?>(StringComparer.Ordinal);
        var floats = new Dictionary<string, object?>(StringComparer.Ordinal);
        var strings = new Dictionary<string, object?>(StringComparer.Ordinal);
        // Added from high to low so that insertion order cannot pass for sorted order. Ordinal
        // order also puts mission_10 before mission_2. The tabs, quotes, line breaks and accented
        // letters put the escaping to the test.
        for (int i = 299; i >= 0; i--)
        {
            store.SetInt("mission_" + i, -i * 7919);
            ints["mission_" + i] = -i * 7919;
            store.SetString("outfit\t\"" + i, "worn \u00e9\n" + i);
            strings["outfit\t\"" + i] = "worn \u00e9\n" + i;
        }

        (string Key, float Value, object Written)[] odd =
            [("whole", 2f, 2f), ("tiny", float.Epsilon, float.Epsilon), ("nan", float.NaN, "NaN"), ("down", float.NegativeInfinity, "-Infinity")];
        foreach (var (key, value, written) in odd)
        {
            store.SetFloat(key, value);
            floats[key] = written;
        }

        store.Save();
        var document = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["version"] = 1L,
            ["ints"] = new SortedDictionary<string, object?>(ints, StringComparer.Ordinal),
            ["floats"] = new SortedDictionary<string, object?>(floats, StringComparer.Ordinal),
            ["strings"] = new SortedDictionary<string, object?>(strings, StringComparer.Ordinal),
        };
        Assert.Equal(Json.Serialize(document, pretty: true) + "\n", File.ReadAllText(store.FilePath));

        // A file of some 30 KB: a save that parsed the file it replaces or built a document to format
        // would cost several times that; what is left is the file system's handles and paths.
        int coins = 0;
        long allocated = Allocations.Fewest(3, () =>
        {
            // A new value each time, so every run has a real change to save.
            store.SetInt("coins", ++coins);
            Assert.True(store.Save());
        });
        Assert.InRange(allocated, 0, 4096);
        // The action ran three times and the last run's value must be on disk, which shows that
        // the measured saves did write.
        Assert.Equal(3, new PreferenceStore(temp.Path).GetInt("coins"));
    }

    [Fact]
    public void Wrong_typed_entries_are_skipped_with_warnings_and_the_rest_kept()
    {
        File.WriteAllText(temp.File(PreferenceStore.FileName), """
            {"version":1,
             "ints":{"good":3,"text":"3","fraction":1.5,"huge":9999999999,"nothing":null},
             "floats":{"whole":2,"real":0.25,"flag":true,"nan":"NaN","word":"fast"},
             "strings":{"ok":"yes","number":5,"good":"again"},
             "future":{"ignored":true}}
            """);

        var store = new PreferenceStore(temp.Path);

        // Keys follow the order of the file. "good" stays an int because the ints section is read
        // first.
        Assert.Equal(["good", "whole", "real", "nan", "ok"], store.Keys);
        Assert.Equal(3, store.GetInt("good"));
        Assert.Equal(2f, store.GetFloat("whole"));
        Assert.Equal(0.25f, store.GetFloat("real"));
        Assert.True(float.IsNaN(store.GetFloat("nan")));
        Assert.Equal("yes", store.GetString("ok"));
        // Four from ints (text, fraction, huge, nothing), two from floats (flag, word) and two
        // from strings (number, good). The unknown "future" section adds none.
        Assert.Equal(8, log.Messages(LogLevel.Warning).Count);
        Assert.True(log.HasWarning("ints entry \"huge\" is not a 32-bit integer"));
        Assert.True(log.HasWarning("floats entry \"word\" is not a number"));
        Assert.True(log.HasWarning("strings entry \"good\" is already stored under another kind"));
        // Skipping entries does not mark the store as changed, whereas falling back to the backup
        // does.
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Save_hooks_put_their_values_in_before_the_file_is_written_and_a_failing_one_never_stops_the_save()
    {
        var store = new PreferenceStore(temp.Path);
        int held = 42;
        // The failing hook is added first on purpose. Invoking the event as a whole would stop at
        // its exception, so the second hook runs only if each one is called and guarded
        // separately.
        store.Saving += () => throw new InvalidOperationException("hook broke");
        store.Saving += () => store.SetInt("held", held);

        // Nothing has been set yet, so the value can reach the file only if the hooks run before
        // its content is produced.
        Assert.True(store.Save());
        Assert.Equal(42, new PreferenceStore(temp.Path).GetInt("held"));
        Assert.True(log.HasError("PreferenceStore: a save hook failed"));
    }

    [Fact]
    public void Failed_save_logs_an_error_returns_false_and_keeps_memory()
    {
        var store = new PreferenceStore(temp.Path);
        store.SetInt("coins", 5);
        store.Save();
        store.SetInt("coins", 6);

        // A folder where the temp file should go blocks the save even for a privileged user.
        Directory.CreateDirectory(store.TempPath);

        Assert.False(store.Save());
        // A failed save must leave the change pending so that a later one can still write it.
        Assert.True(store.IsDirty);
        Assert.Equal(6, store.GetInt("coins"));
        Assert.True(log.HasError("PreferenceStore: could not save"));
        // The failure comes before the main file is touched, so the previous save still loads.
        Assert.Equal(5, new PreferenceStore(temp.Path).GetInt("coins"));
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void Save_into_a_read_only_folder_fails_with_an_error()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix permissions");
        var store = new PreferenceStore(temp.Path);
        store.SetString("name", "kept");
        // Read and execute still allow the folder to be listed and entered, but no file can be
        // created in it.
        File.SetUnixFileMode(temp.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        Skip.If(CanWriteInto(temp.Path), "this user writes through read-only permissions (root)");

        Assert.False(store.Save());

        Assert.True(log.HasError(store.FilePath));
        Assert.Equal("kept", store.GetString("name"));
        Assert.True(store.IsDirty);
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void Unreadable_main_falls_back_to_the_backup()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix permissions");
        File.WriteAllText(temp.File(PreferenceStore.BackupFileName), GoodV1);
        string main = temp.File(PreferenceStore.FileName);
        // A valid file with a different amount, so that reading it by accident would give 999.
        File.WriteAllText(main, GoodV1.Replace("100", "999", StringComparison.Ordinal));
        // The file still exists but cannot be opened, and the store must treat that like damaged
        // content, not like a missing file.
        File.SetUnixFileMode(main, UnixFileMode.None);
        Skip.If(CanRead(main), "this user reads through permissions (root)");

        var store = new PreferenceStore(temp.Path);

        Assert.Equal(100, store.GetInt("coins"));
        Assert.True(log.HasWarning("prefs.json is unreadable"));
    }

    /// <summary>
    /// Tries a real write, because the mode bits do not bind root. Only a refusal for lack of
    /// permission counts as no; any other error escapes and fails the test.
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

    /// <summary>
    /// The same kind of probe for reading: permissions are judged by trying, not by looking at the
    /// mode.
    /// </summary>
    private static bool CanRead(string path)
    {
        try
        {
            File.ReadAllBytes(path);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
