/*
 * Checks how a JSON text changes the static table of thrown-weapon base values that
 * RemoteGrenadeConfig keeps. A test loads a text with UpdateFromJson, then reads entries back
 * through GetGrenadeStats and looks at what was logged. The cases cover merging over the built-in
 * entries, starting afresh on the next load, refusing a bad text as a whole and reading a type
 * that has no entry. The table is shared static state, so a load stays in force until another
 * accepted one replaces it.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Weapons;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Tests.Weapons;

public class RemoteGrenadeConfigTests
{
    /// <summary>
    /// Packs the four numbers into one tuple, so a single assertion compares them together. It goes
    /// through GetGrenadeStats, so a type without an entry would show up here as the default
    /// record, not as a failure.
    /// </summary>
    private static (float damage, float crit, float radius, float reload) Read(GrenadeType type)
    {
        var s = RemoteGrenadeConfig.GetGrenadeStats(type);
        return (s.baseDamage, s.baseCritChance, s.baseRadius, s.baseReloadTime);
    }

    /// <summary>
    /// Columns are the JSON text, the type to read, then damage, crit, radius and reload. The type
    /// read need not be one the text names, which is how untouched entries are checked.
    /// </summary>
    public static TheoryData<string, GrenadeType, float, float, float, float> MergedEntries => new()
    {
        // A named key replaces the built-in value; the keys left out keep theirs.
        { """{"grenades": {"Rock": {"baseDamage": 2}}}""", GrenadeType.Rock, 2f, 1f, 1f, 0.9f },
        // Weapons the text does not name keep their built-in entry.
        { """{"grenades": {"Rock": {"baseDamage": 2}}}""", GrenadeType.TNT, 10f, 0.1f, 0.77f, 2f },
        { """{"grenades": {}}""", GrenadeType.Haybale, 5f, 1f, 2.88f, 0.7f },
        // A weapon without a built-in entry starts from the record defaults.
        { """{"grenades": {"Bomb": {"baseDamage": 12, "baseRadius": 1.2}}}""", GrenadeType.Bomb, 12f, 0f, 1.2f, 1f },
        // Names match exactly: "rock" is another entry.
        { """{"grenades": {"rock": {"baseDamage": 9}}}""", GrenadeType.Rock, 1f, 1f, 1f, 0.9f },
        // A member that is not an object is skipped; the others load.
        { """{"grenades": {"Rock": 5, "TNT": {"baseReloadTime": 1.5}}}""", GrenadeType.TNT, 10f, 0.1f, 0.77f, 1.5f },
        { """{"grenades": {"Rock": 5, "TNT": {"baseReloadTime": 1.5}}}""", GrenadeType.Rock, 1f, 1f, 1f, 0.9f },
        // Numbers written as text and whole numbers both read as floats; unknown keys are ignored.
        { """{"grenades": {"Wrench": {"baseDamage": "21.5", "baseCritChance": 0, "colour": "red"}}}""", GrenadeType.Wrench, 21.5f, 0f, 1f, 3f },
    };

    [Theory]
    [MemberData(nameof(MergedEntries))]
    public void A_remote_table_merges_over_the_built_in_entries(string json, GrenadeType type, float damage, float crit, float radius, float reload)
    {
        using var rig = new WeaponsRig();
        Assert.True(RemoteGrenadeConfig.UpdateFromJson(json));
        Assert.Equal((damage, crit, radius, reload), Read(type));
        // Skipped members and ignored keys must pass without an error, since the load as a whole
        // succeeded.
        Assert.Empty(rig.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The second load names only Rock, so the TNT change and the added Bomb can vanish only if
    /// merging starts from the built-in table and not from the previous result.
    /// </summary>
    [Fact]
    public void Each_load_starts_again_from_the_built_in_table()
    {
        using var rig = new WeaponsRig();
        RemoteGrenadeConfig.UpdateFromJson("""{"grenades": {"TNT": {"baseDamage": 40, "description": "big"}, "Bomb": {"baseDamage": 12}}}""");
        Assert.Equal(40f, RemoteGrenadeConfig.GetGrenadeStats(GrenadeType.TNT).baseDamage);
        Assert.Equal("big", RemoteGrenadeConfig.GetGrenadeStats(GrenadeType.TNT).description);

        RemoteGrenadeConfig.UpdateFromJson("""{"grenades": {"Rock": {"description": 7}}}""");
        Assert.Equal(10f, RemoteGrenadeConfig.GetGrenadeStats(GrenadeType.TNT).baseDamage);
        Assert.Equal("Good old dynamite - it packs a solid punch", RemoteGrenadeConfig.GetGrenadeStats(GrenadeType.TNT).description);
        Assert.False(RemoteGrenadeConfig.HasGrenadeType(GrenadeType.Bomb));
        // A number given for a text field is kept as its text, here 7 as "7".
        Assert.Equal("7", RemoteGrenadeConfig.GetGrenadeStats(GrenadeType.Rock).description);
        // Rock merges into its existing entry, so the count is the 11 built-in types; the earlier
        // load, which added Bomb, would have made 12.
        Assert.Contains(rig.Log.Messages(LogLevel.Info), m => m == "RemoteGrenadeConfig: Successfully loaded config with 11 grenade types");
    }

    [Theory]
    [InlineData("", LogLevel.Warning, "RemoteGrenadeConfig: Empty JSON data provided")]
    [InlineData("{not json", LogLevel.Error, "RemoteGrenadeConfig: Failed to parse JSON config: ")]
    [InlineData("[1, 2]", LogLevel.Warning, "is not a JSON object")]
    [InlineData("""{"weapons": {}}""", LogLevel.Warning, "has no \"grenades\" object")]
    [InlineData("""{"grenades": [1]}""", LogLevel.Warning, "has no \"grenades\" object")]
    // One bad value spoils the whole text, even entries before and after it that would have loaded.
    [InlineData("""{"grenades": {"Rock": {"baseDamage": 7}, "TNT": {"baseDamage": "lots"}, "Grenade": {"baseDamage": 8}}}""", LogLevel.Error, "\"baseDamage\" of \"TNT\"")]
    [InlineData("""{"grenades": {"Rock": {"baseRadius": true}}}""", LogLevel.Error, "\"baseRadius\" of \"Rock\"")]
    [InlineData("""{"grenades": {"Rock": {"baseDamage": 1e39}}}""", LogLevel.Error, "outside the float range")]
    public void A_text_that_is_not_understood_whole_keeps_the_current_table(string json, LogLevel level, string logged)
    {
        using var rig = new WeaponsRig();
        // These values differ from the built-in table (Rock has 1 there and Bomb has no entry), so
        // falling back to the built-ins would not pass for keeping the current table.
        Assert.True(RemoteGrenadeConfig.UpdateFromJson("""{"grenades": {"Rock": {"baseDamage": 2}, "Bomb": {"baseDamage": 12}}}"""));
        var before = RemoteGrenadeConfig._configData;

        Assert.False(RemoteGrenadeConfig.UpdateFromJson(json));
        // Comparing the reference shows that no rebuilt table was swapped in, not even one with
        // equal values.
        Assert.Same(before, RemoteGrenadeConfig._configData);
        Assert.Equal(2f, RemoteGrenadeConfig.GetGrenadeStats(GrenadeType.Rock).baseDamage);
        Assert.Equal(12f, RemoteGrenadeConfig.GetGrenadeStats(GrenadeType.Bomb).baseDamage);
        Assert.Equal(10f, RemoteGrenadeConfig.GetGrenadeStats(GrenadeType.TNT).baseDamage);
        Assert.Equal(1, rig.Count(level, logged));
    }

    [Fact]
    public void A_type_without_an_entry_reads_a_fresh_default_record_with_a_warning()
    {
        using var rig = new WeaponsRig();
        var first = RemoteGrenadeConfig.GetGrenadeStats(GrenadeType.Cluster);
        var second = RemoteGrenadeConfig.GetGrenadeStats(GrenadeType.Cluster);
        // Separate records mean that changing one returned default cannot alter what the next
        // caller reads.
        Assert.NotSame(first, second);
        Assert.Equal((1f, 0f, 1f, 1f, 1f, ""), (first.baseDamage, first.baseCritChance, first.baseRadius, first.baseReloadTime, first.nukeMultiplier, first.description));
        Assert.Equal(2, rig.Count(LogLevel.Warning, "Grenade type Cluster not found in config, using defaults"));

        // The Try form reports a miss by its result alone: the warning count stays at the 2 left
        // by the reads above.
        Assert.False(RemoteGrenadeConfig.TryGetGrenadeStats(GrenadeType.Cluster, out _));
        Assert.Equal(2, rig.Count(LogLevel.Warning, "not found in config"));
        Assert.False(RemoteGrenadeConfig.HasGrenadeType(GrenadeType.Cluster));
        // The two failed reads did not add Cluster to the table. The comparison also fixes the
        // order of the names.
        Assert.Equal(["Rock", "TNT", "Grenade", "Wrench", "Molotov", "Haybale", "FlameBale", "Darts", "Plunger", "NinjaStar", "Nuke"], RemoteGrenadeConfig.GetAvailableGrenadeTypes());
    }
}
