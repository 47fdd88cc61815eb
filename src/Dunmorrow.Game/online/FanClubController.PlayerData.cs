using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.Online;

/// <summary>
/// The cloud-save document out of the stores: a flat JSON object of scalar entries and groups, each
/// group a JSON object stored in the outer one as text. A scalar is written only when its key
/// exists; the groups are always written, as "{}" when they hold nothing.
/// </summary>
public partial class FanClubController
{
    /// <summary>The player's progress as one JSON text (see <see cref="CloudSaveLayout"/>).</summary>
    public string GetPlayerData()
    {
        var outer = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var e in CloudSaveLayout.OuterBeforeGroups) TryAddKeyValue(outer, e.Key, e.Type, e.Label);
        foreach (var group in CloudSaveLayout.Groups) outer[group] = Json.Serialize(BuildGroup(group));
        foreach (var e in CloudSaveLayout.OuterAfterGroups) TryAddKeyValue(outer, e.Key, e.Type, e.Label);
        string document = Json.Serialize(outer);
        Log.Info("Save Player Data: " + document);
        return document;
    }

    /// <summary>
    /// Adds the KeychainPrefs value of <paramref name="key"/> to the object under <paramref name="label"/>
    /// (the key when no label is given) when the key exists (batched integers included); nothing otherwise.
    /// <paramref name="type"/> is "int", "float" or "string".
    /// </summary>
    public static void TryAddKeyValue(Dictionary<string, object?> dict, string key, string type, string? label = null)
    {
        if (!KeychainPrefs.HasKey(key)) return;
        dict[label ?? key] = type switch
        {
            CloudSaveLayout.Int => KeychainPrefs.GetInt(key),
            CloudSaveLayout.Float => KeychainPrefs.GetFloat(key),
            CloudSaveLayout.Text => KeychainPrefs.GetString(key),
            _ => throw new ArgumentException("Unknown entry type " + type, nameof(type)),
        };
    }

    private static Dictionary<string, object?> BuildGroup(string group)
    {
        var dict = new Dictionary<string, object?>(StringComparer.Ordinal);
        switch (group)
        {
            case CloudSaveLayout.GrenadeUpgrades:
                AddGrenadeUpgrades(dict);
                break;
            case CloudSaveLayout.PlayerUpgrades:
                foreach (var name in CloudSaveLayout.StoreUpgrades)
                {
                    TryAddKeyValue(dict, name, CloudSaveLayout.Int);
                    TryAddKeyValue(dict, name + "Value", CloudSaveLayout.Float);
                }
                break;
            case CloudSaveLayout.HoneyUpgrades:
                AddHoneyUpgrades(dict);
                break;
            case CloudSaveLayout.RotatingUpgrade:
                foreach (var e in CloudSaveLayout.RotatingEntries) TryAddPrefsValue(dict, e);
                break;
            case CloudSaveLayout.Achievements:
                foreach (var e in CloudSaveLayout.AchievementProgress()) TryAddKeyValue(dict, e.Key, e.Type, e.Label);
                break;
            default:
                foreach (var e in CloudSaveLayout.PlainGroups[group]) TryAddKeyValue(dict, e.Key, e.Type, e.Label);
                if (group == CloudSaveLayout.MissionValues)
                    foreach (var e in CloudSaveLayout.MissionProgress()) TryAddKeyValue(dict, e.Key, e.Type, e.Label);
                break;
        }
        return dict;
    }

    /// <summary>An entry of the engine's preference store, added when its key exists.</summary>
    private static void TryAddPrefsValue(Dictionary<string, object?> dict, CloudSaveLayout.Entry e)
    {
        if (!Prefs.HasKey(e.Key)) return;
        dict[e.Label] = e.Type == CloudSaveLayout.Float ? Prefs.GetFloat(e.Key) : Prefs.GetInt(e.Key);
    }

    /// <summary>Level and unlock flag of every weapon the upgrade manager lists (1 when never stored);
    /// nothing without the manager.</summary>
    private static void AddGrenadeUpgrades(Dictionary<string, object?> dict)
    {
        var manager = UpgradeManager.instance;
        if (!EngineObject.IsAlive(manager)) return;
        manager!.EnsurePrepared();
        foreach (var entry in manager.grenadeUpgrades)
        {
            if (entry is null) continue;
            string name = GrenadeTypeNames.Of(entry.grenadeType);
            dict[name + "_Level"] = Prefs.GetInt(CloudSaveLayout.GrenadeUpgradeKey(name + "_Level"), 1);
            dict[name + "_Unlocked"] = Prefs.GetInt(CloudSaveLayout.GrenadeUpgradeKey(name + "_Unlocked"), 1);
        }
    }

    /// <summary>The four honey levels, from the manager when it exists, else from the engine's store (0 when never bought).</summary>
    private static void AddHoneyUpgrades(Dictionary<string, object?> dict)
    {
        var manager = HoneyUpgradeManager.instance;
        bool live = EngineObject.IsAlive(manager);
        foreach (var kind in CloudSaveLayout.HoneyKinds)
        {
            dict[CloudSaveLayout.HoneyLabel(kind)] = live
                ? manager!.GetUpgradeLevel(Enum.Parse<HoneyUpgradeManager.HoneyUpgradeType>(kind))
                : Prefs.GetInt(CloudSaveLayout.HoneyKey(kind), 0);
        }
    }
}
