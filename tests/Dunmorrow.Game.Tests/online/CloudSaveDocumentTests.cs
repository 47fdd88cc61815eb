/*
 * Takes the cloud-save document out of the preference stores with GetPlayerData, puts it back with
 * SavePlayerData, and compares the stores with what was expected. The document is a JSON object
 * that holds plain entries such as Coins beside groups, and a group is itself JSON kept as text,
 * which is why the documents written here carry escaped quotes. xUnit makes a new instance of the
 * class for each test case, so a case starts with its own OnlineRig and Dispose ends it. Where a
 * manager caches levels, it is added before the document is applied, so the test can also see
 * whether it picked up the new values.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.Tests.Online;

/// <summary>The cloud-save document out of the stores and back: its shape, the round trip, the
/// conversions, and a broken document that writes nothing.</summary>
public sealed class CloudSaveDocumentTests : IDisposable
{
    private readonly OnlineRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The cast fails the test when the text holds something other than an object, such as an
    /// array. Integers come out as long, hence the L literals in the checks below.
    /// </summary>
    private static Dictionary<string, object?> Parse(string json) => (Dictionary<string, object?>)Json.Parse(json)!;

    /// <summary>
    /// A group has to be text: the string cast fails if it was written as a nested object, and the
    /// second parse then opens it.
    /// </summary>
    private static Dictionary<string, object?> Group(Dictionary<string, object?> outer, string name) => Parse((string)outer[name]!);

    /// <summary>The store as a table of key -> value, for comparing whole stores.</summary>
    private Dictionary<string, object> Snapshot()
    {
        var prefs = rig.Host.Prefs;
        var table = new Dictionary<string, object>();
        foreach (var key in prefs.Keys)
        {
            // Each value is boxed with the type it was stored as, so an integer 7 that came back
            // as the float 7 makes two snapshots differ even though the numbers match.
            table[key] = prefs.KindOf(key) switch
            {
                Engine.PrefKind.Int => prefs.GetInt(key),
                Engine.PrefKind.Float => prefs.GetFloat(key),
                _ => prefs.GetString(key),
            };
        }
        return table;
    }

    [Fact]
    public void A_fresh_install_holds_only_the_groups_with_every_upgradable_weapon_and_the_four_honey_levels()
    {
        var upgrades = OnlineRig.Add<UpgradeManager>("UpgradeManager");
        var client = rig.Client();
        rig.Frames(1);

        var outer = Parse(client.GetPlayerData());
        // Equal key lists also prove that plain entries are absent: a store without Coins gives a
        // document without Coins, not one with Coins at 0.
        Assert.Equal(CloudSaveLayout.Groups, outer.Keys);
        Assert.All(CloudSaveLayout.Groups, g => Assert.IsType<string>(outer[g]));
        var weapons = Group(outer, CloudSaveLayout.GrenadeUpgrades);
        var expected = new Dictionary<string, object?>();
        foreach (var e in upgrades.grenadeUpgrades)
        {
            // The expected table is built from the manager's own list, so a weapon added there is
            // expected in the document too. On a fresh install each starts unlocked at level 1.
            expected[e.grenadeType + "_Level"] = 1L;
            expected[e.grenadeType + "_Unlocked"] = 1L;
        }
        Assert.Equal(expected, weapons);
        // Two labels for each of four weapons. The fixed count also keeps the comparison above
        // from passing on two empty tables.
        Assert.Equal(8, weapons.Count);
        Assert.Equal(new Dictionary<string, object?> { ["BaseHP_Level"] = 0L, ["GlobalDamage_Level"] = 0L, ["ReloadSpeed_Level"] = 0L, ["CoinGain_Level"] = 0L },
            Group(outer, CloudSaveLayout.HoneyUpgrades));
        // A group with nothing to carry is still written, as the text of an empty object.
        Assert.Equal("{}", outer[CloudSaveLayout.OwnedGrenades]);
        Assert.Contains(rig.Log.Messages(LogLevel.Info), m => m.StartsWith("Save Player Data: {", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_the_upgrade_manager_its_group_is_empty_and_integers_held_in_batch_are_carried()
    {
        var client = rig.Client();
        KeychainPrefs.EnterBatchMode();
        KeychainPrefs.SetInt("Coins", 321);
        var outer = Parse(client.GetPlayerData());
        Assert.Equal("{}", outer[CloudSaveLayout.GrenadeUpgrades]);
        // The batch is still open when the document is read, so 321 has to be found without
        // ExitBatchMode having run.
        Assert.Equal(321L, outer["Coins"]);
        KeychainPrefs.ExitBatchMode();
    }

    /// <summary>Gives every key the document carries a value of its own (ints, floats and texts), with
    /// the game's missions and achievements in the resources.</summary>
    private void Populate()
    {
        Dunmorrow.Game.Content.Data.MissionCatalogue.Register(rig.Host.Resources);
        Dunmorrow.Game.Content.Data.StoreProducts.Register(rig.Host.Resources);
        Dunmorrow.Game.Content.Data.AchievementCatalogue.Register(rig.Host.Resources);
        int n = 1;
        // Raises n before each use, so no two entries share a number and a value restored under
        // the wrong key shows up. The first entry gets n = 2: 14 as an integer, about 2.1 as a
        // float, or "text 2". The fraction also shows up a float that was rounded to a whole
        // number on the way.
        void Put(CloudSaveLayout.Entry e)
        {
            n++;
            switch (e.Type)
            {
                case CloudSaveLayout.Int: KeychainPrefs.SetInt(e.Key, n * 7); break;
                case CloudSaveLayout.Float: KeychainPrefs.SetFloat(e.Key, n + 0.1f); break;
                default: KeychainPrefs.SetString(e.Key, "text " + n); break;
            }
        }
        foreach (var e in CloudSaveLayout.OuterBeforeGroups) Put(e);
        foreach (var e in CloudSaveLayout.OuterAfterGroups) Put(e);
        foreach (var (_, entries) in CloudSaveLayout.PlainGroups)
            foreach (var e in entries) Put(e);
        foreach (var e in CloudSaveLayout.MissionProgress()) Put(e);
        foreach (var e in CloudSaveLayout.AchievementProgress()) Put(e);
        foreach (var e in CloudSaveLayout.RotatingEntries) Put(e);
        // A store upgrade is a pair of keys: its integer under the plain name and a float under
        // the name with "Value" added.
        foreach (var name in CloudSaveLayout.StoreUpgrades)
        {
            Put(new CloudSaveLayout.Entry(name, name, CloudSaveLayout.Int));
            Put(new CloudSaveLayout.Entry(name + "Value", name + "Value", CloudSaveLayout.Float));
        }
        // Honey and grenade levels are set through Prefs, not KeychainPrefs. The counter runs on,
        // so each honey kind has a level of its own.
        foreach (var kind in CloudSaveLayout.HoneyKinds) Prefs.SetInt(CloudSaveLayout.HoneyKey(kind), ++n);
        // Levels and unlock flags are mixed on purpose: Nuke is locked at level 2 and Cluster is
        // unlocked at 9, neither of which is the fresh-install state, and the round trip looks for
        // both in the manager.
        Prefs.SetInt("GrenadeUpgrade_Grenade_Level", 4);
        Prefs.SetInt("GrenadeUpgrade_Grenade_Unlocked", 1);
        Prefs.SetInt("GrenadeUpgrade_Nuke_Level", 2);
        Prefs.SetInt("GrenadeUpgrade_Nuke_Unlocked", 0);
        Prefs.SetInt("GrenadeUpgrade_Molotov_Level", 1);
        Prefs.SetInt("GrenadeUpgrade_Molotov_Unlocked", 1);
        Prefs.SetInt("GrenadeUpgrade_Cluster_Level", 9);
        Prefs.SetInt("GrenadeUpgrade_Cluster_Unlocked", 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the honey manager answers the levels and reloads them
    public void A_document_applied_to_a_cleared_store_brings_back_every_key_as_it_was(bool honeyManager)
    {
        // The stores are filled before the managers exist, and the snapshot is taken only after a
        // frame has run with them, so anything they write while starting is part of the state to
        // be restored.
        Populate();
        var upgrades = OnlineRig.Add<UpgradeManager>("UpgradeManager");
        var honey = honeyManager ? OnlineRig.Add<HoneyUpgradeManager>("HoneyUpgradeManager") : null;
        var rotating = OnlineRig.Add<RotatingUpgradeUIDisplay>("RotatingUpgrade");
        var client = rig.Client();
        rig.Frames(1);
        var before = Snapshot();
        // Guards against an empty round trip: two nearly empty snapshots would also be equal. The
        // next two checks do the same for the mission and achievement keys.
        Assert.True(before.Count > 200);
        Assert.Contains(CloudSaveLayout.MissionProgress(), e => before.ContainsKey(e.Key));
        Assert.Contains("ach.kills.100", before.Keys);

        string document = client.GetPlayerData();
        KeychainPrefs.DeleteAll();
        // Reloads the cache from the cleared store, so the level compared at the end can come only
        // from the applied document.
        honey?.LoadUpgradeLevels();
        rotating.LoadState();                       // the display now holds the cleared store's 0
        client.SavePlayerData(document);

        // Sorted by key because the restore may write in another order than Populate did. A
        // missing key, an extra key or a changed type fails here.
        Assert.Equal(before.OrderBy(p => p.Key), Snapshot().OrderBy(p => p.Key));
        Assert.Empty(rig.Log.Messages(LogLevel.Warning));
        // The caches were told: the managers hold the restored levels.
        Assert.Equal(9, upgrades.GetGrenadeUpgrade(GrenadeManager.GrenadeType.Cluster)!.currentLevel);
        Assert.False(upgrades.GetGrenadeUpgrade(GrenadeManager.GrenadeType.Nuke)!.isUnlocked);
        if (honey is not null) Assert.Equal(Prefs.GetInt("HoneyUpgrade_CoinGain_Level"), honey.GetUpgradeLevel(HoneyUpgradeManager.HoneyUpgradeType.CoinGain));
        // The count must be non-zero first, since a store and a display both left at 0 would
        // satisfy the next check.
        Assert.NotEqual(0, rotating.PurchaseCount);
        Assert.Equal(Prefs.GetInt(RotatingUpgradeUIDisplay.PurchaseCountKey), rotating.PurchaseCount);
    }

    [Fact]
    public void The_extra_groups_write_only_the_keys_they_carry()
    {
        Dunmorrow.Game.Content.Data.AchievementCatalogue.Register(rig.Host.Resources);
        Dunmorrow.Game.Content.Data.MissionCatalogue.Register(rig.Host.Resources);
        var client = rig.Client();
        KeychainPrefs.SetInt("Coins", 10);
        string mission = CloudSaveLayout.MissionProgress()[0].Key;
        // Each of the three groups smuggles in a Coins entry (5, 6 and 7), and missionValues also
        // a key outside its list. Coins has to stay at 10, which shows that a group cannot reach a
        // key that belongs elsewhere.
        client.SavePlayerData("{\"achievements\":\"{\\\"ach.kills.100\\\":100,\\\"Coins\\\":5}\","
            + "\"missionValues\":\"{\\\"" + mission + "\\\":3,\\\"Mission_Level_CurAmt\\\":9,\\\"Coins\\\":6}\","
            + "\"rotatingUpgrade\":\"{\\\"RotatingUpgrade_PurchaseCount\\\":4,\\\"Coins\\\":7}\"}");
        // Achievement progress is kept as a float although the document holds the whole number
        // 100; mission progress is kept as an integer.
        Assert.Equal(100f, KeychainPrefs.GetFloat("ach.kills.100"));
        Assert.Equal(3, KeychainPrefs.GetInt(mission));
        Assert.Equal(4, Prefs.GetInt(RotatingUpgradeUIDisplay.PurchaseCountKey));
        Assert.Equal(10, KeychainPrefs.GetInt("Coins"));
        Assert.False(KeychainPrefs.HasKey("Mission_Level_CurAmt"));
    }

    /// <summary>
    /// The first column is raw JSON pasted in after the Coins label, so a row with inner quotes is
    /// a JSON text and one without is a number, literal or array.
    /// </summary>
    public static TheoryData<string, int> Conversions => new()
    {
        // the document's "Coins", what is stored (10 stands for "left as it was")
        { "2.5", 2 },            // halves go to the even neighbour
        { "3.5", 4 },
        { "-2.5", -2 },
        { "\"77\"", 77 },        // a numeric text is parsed
        { "\"4.5\"", 4 },
        { "true", 1 },
        { "2147483647", int.MaxValue },
        { "-2147483648", int.MinValue },
        { "4294967301", 10 },    // beyond 32 bits: skipped, not wrapped to 5
        { "-2147483649", 10 },
        { "1e10", 10 },
        { "2147483647.5", 10 },  // rounds to 2^31
        { "\"lots\"", 10 },
        { "null", 10 },
        { "[1]", 10 },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Integer_entries_are_converted_or_skipped_with_a_warning(string coins, int stored)
    {
        var client = rig.Client();
        KeychainPrefs.SetInt("Coins", 10);
        KeychainPrefs.SetInt("Bucks", 3);
        client.SavePlayerData("{\"Coins\":" + coins + ",\"Bucks\":8}");
        Assert.Equal(stored, KeychainPrefs.GetInt("Coins"));
        Assert.Equal(8, KeychainPrefs.GetInt("Bucks")); // the other entries are still applied
        // No row that converts gives 10, so a stored 10 can only mean that the entry was skipped,
        // and exactly those rows must warn.
        Assert.Equal(stored == 10, rig.Log.HasWarning("Failed to save key 'Coins' with label 'Coins': "));
    }

    [Fact]
    public void Floats_and_texts_convert_by_their_entry_type()
    {
        var client = rig.Client();
        // Labels differ from store keys: Slot1 goes to Mission_Slot1 and BHlth to BossHlthParam.
        // The entry's type decides the conversion, so the number 5 becomes the text "5" and the
        // text "3" the integer 3. 1e400 is beyond the range of a double, so BSeen is skipped with
        // a warning while its neighbours are applied.
        client.SavePlayerData("{\"totalSessionTime\":12,\"missionValues\":\"{\\\"Slot1\\\":\\\"KillBears\\\",\\\"Slot2\\\":5,\\\"Level\\\":\\\"3\\\"}\",\"bossValues\":\"{\\\"BHlth\\\":1.25,\\\"MBHlth\\\":\\\"2.5\\\",\\\"BSeen\\\":1e400}\"}");
        Assert.Equal(12f, KeychainPrefs.GetFloat("totalSessionTime"));
        Assert.Equal("KillBears", KeychainPrefs.GetString("Mission_Slot1"));
        Assert.Equal("5", KeychainPrefs.GetString("Mission_Slot2"));
        Assert.Equal(3, KeychainPrefs.GetInt("Mission_Level"));
        client.SavePlayerData("{\"missionValues\":\"{\\\"Completed\\\":4}\"}");
        Assert.Equal(4, KeychainPrefs.GetInt(MissionManager.MissionsCompletedKey));   // the count the levels read
        Assert.Equal(1.25f, KeychainPrefs.GetFloat("BossHlthParam"));
        Assert.Equal(2.5f, KeychainPrefs.GetFloat("MiniBossHlthParam"));
        Assert.False(KeychainPrefs.HasKey("numBossBearsSeen"));
        Assert.True(rig.Log.HasWarning("Failed to save key 'numBossBearsSeen' with label 'BSeen'"));
    }

    [Fact]
    public void Player_upgrades_write_only_the_nine_upgrades_and_their_values()
    {
        var client = rig.Client();
        KeychainPrefs.SetInt("Coins", 10);
        // A label passes only if it is a store upgrade's name, with or without "Value". BucksValue
        // has the right ending but Bucks is no store upgrade, so it is refused just as Coins is.
        client.SavePlayerData("{\"playerUpgrades\":\"{\\\"CoinVacuum\\\":2,\\\"CoinVacuumValue\\\":1.5,\\\"Coins\\\":999999,\\\"BucksValue\\\":3}\"}");
        Assert.Equal(2, KeychainPrefs.GetInt("CoinVacuum"));
        Assert.Equal(1.5f, KeychainPrefs.GetFloat("CoinVacuumValue"));
        Assert.Equal(10, KeychainPrefs.GetInt("Coins"));
        Assert.False(KeychainPrefs.HasKey("BucksValue"));
        Assert.True(rig.Log.HasWarning("Failed to save key 'Coins' with label 'Coins': not a store upgrade"));
        Assert.True(rig.Log.HasWarning("Failed to save key 'BucksValue' with label 'BucksValue': not a store upgrade"));
    }

    [Fact]
    public void Weapon_upgrades_go_to_the_engine_store_and_other_labels_are_ignored()
    {
        var upgrades = OnlineRig.Add<UpgradeManager>("UpgradeManager");
        var client = rig.Client();
        rig.Frames(1);
        // The unknown label "Other" is dropped without a warning here, unlike an unknown label in
        // playerUpgrades.
        client.SavePlayerData("{\"grenadeUpgrades\":\"{\\\"Grenade_Level\\\":3,\\\"Grenade_Unlocked\\\":0,\\\"Other\\\":5}\"}");
        Assert.Equal(3, Prefs.GetInt("GrenadeUpgrade_Grenade_Level"));
        // The default of 1 tells a stored 0 from a missing key, which would read as 1.
        Assert.Equal(0, Prefs.GetInt("GrenadeUpgrade_Grenade_Unlocked", 1));
        Assert.DoesNotContain(rig.Host.Prefs.Keys, k => k.Contains("Other", StringComparison.Ordinal));
        var grenade = upgrades.GetGrenadeUpgrade(GrenadeManager.GrenadeType.Grenade)!;
        Assert.Equal((3, false), (grenade.currentLevel, grenade.isUnlocked));
        Assert.Empty(rig.Log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The documents break at different depths: the outer text is no JSON or no object, a group's
    /// text is broken or holds an array, or a group is a number or a nested object instead of text.
    /// Four of them put a valid Coins of 5 ahead of the bad group, so writing entries while still
    /// reading would leave 5 in place of 10.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"Coins\":5,\"crateDrop\":\"{broken\"}")]
    [InlineData("{\"Coins\":5,\"crateDrop\":\"[1]\"}")]
    [InlineData("{\"Coins\":5,\"lifetimeValues\":7}")]
    [InlineData("{\"Coins\":5,\"honeyUpgrades\":{\"BaseHP_Level\":3}}")]
    public void A_broken_document_raises_before_anything_is_written(string document)
    {
        var client = rig.Client();
        KeychainPrefs.SetInt("Coins", 10);
        // The count catches new keys under any name, which the check on Coins alone would miss.
        int keys = rig.Host.Prefs.Keys.Count;
        Assert.ThrowsAny<Exception>(() => client.SavePlayerData(document));
        Assert.Equal(10, KeychainPrefs.GetInt("Coins"));
        Assert.Equal(keys, rig.Host.Prefs.Keys.Count);
    }

    [Fact]
    public void Entries_a_document_lacks_leave_their_keys_alone()
    {
        var client = rig.Client();
        KeychainPrefs.SetInt("Bucks", 4);
        Prefs.SetInt("HoneyUpgrade_BaseHP_Level", 2);
        // Bucks is missing from the outer object and BaseHP_Level from a group that is present.
        // Both must keep their values: absence does not mean 0.
        client.SavePlayerData("{\"Coins\":1,\"honeyUpgrades\":\"{\\\"CoinGain_Level\\\":6}\"}");
        Assert.Equal((1, 4), (KeychainPrefs.GetInt("Coins"), KeychainPrefs.GetInt("Bucks")));
        Assert.Equal((2, 6), (Prefs.GetInt("HoneyUpgrade_BaseHP_Level"), Prefs.GetInt("HoneyUpgrade_CoinGain_Level")));
    }
}
