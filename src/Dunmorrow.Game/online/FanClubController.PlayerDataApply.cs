using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.Online;

/// <summary>
/// A cloud-save document back into the stores. The whole document is read and checked first: when the
/// outer object or a group is not a JSON object, the method throws before anything is written, so a
/// broken download cannot leave the stores half replaced. Then each entry is converted; one that does
/// not convert (or is not one of the document's keys) is skipped with a warning while the others are
/// still applied, in the document's order, with the stores saved and the managers told to reload after
/// the groups that need it.
/// </summary>
public partial class FanClubController
{
    /// <summary>Applies a document; entries it lacks leave their keys as they are.</summary>
    /// <exception cref="FormatException">The outer object or one of its groups is not a JSON object.</exception>
    /// <exception cref="JsonFormatException">The text or a group's text is not JSON.</exception>
    public void SavePlayerData(string json)
    {
        var outer = ParseDocument(json, out var groups);

        var steps = new List<Action>();
        foreach (var label in CloudSaveLayout.OuterApplyOrder)
        {
            var e = CloudSaveLayout.OuterEntry(label);
            AddStep(steps, PlanKeychainWrite(outer, e.Key, e.Type, e.Label));
        }
        foreach (var name in CloudSaveLayout.Groups)
        {
            if (!groups.TryGetValue(name, out var group)) continue;
            switch (name)
            {
                case CloudSaveLayout.GrenadeUpgrades:
                    PlanGrenadeUpgrades(steps, group);
                    break;
                case CloudSaveLayout.PlayerUpgrades:
                    PlanPlayerUpgrades(steps, group);
                    break;
                case CloudSaveLayout.HoneyUpgrades:
                    PlanHoneyUpgrades(steps, group);
                    break;
                case CloudSaveLayout.RotatingUpgrade:
                    PlanRotatingUpgrade(steps, group);
                    break;
                case CloudSaveLayout.Achievements:
                    foreach (var e in CloudSaveLayout.AchievementProgress()) AddStep(steps, PlanKeychainWrite(group, e.Key, e.Type, e.Label));
                    break;
                default:
                    foreach (var e in CloudSaveLayout.PlainGroups[name]) AddStep(steps, PlanKeychainWrite(group, e.Key, e.Type, e.Label));
                    if (name == CloudSaveLayout.MissionValues)
                        foreach (var e in CloudSaveLayout.MissionProgress()) AddStep(steps, PlanKeychainWrite(group, e.Key, e.Type, e.Label));
                    break;
            }
        }
        foreach (var step in steps) step();
    }

    /// <summary>Reads and checks a document as <see cref="SavePlayerData"/> does, writing nothing: it throws
    /// exactly when that would throw before its first write.</summary>
    /// <exception cref="FormatException">The outer object or one of its groups is not a JSON object.</exception>
    /// <exception cref="JsonFormatException">The text or a group's text is not JSON.</exception>
    public static void CheckPlayerData(string json) => ParseDocument(json, out _);

    private static Dictionary<string, object?> ParseDocument(string json, out Dictionary<string, Dictionary<string, object?>> groups)
    {
        var outer = ParseObject(json, "The cloud save");
        groups = new Dictionary<string, Dictionary<string, object?>>(StringComparer.Ordinal);
        foreach (var name in CloudSaveLayout.Groups)
        {
            if (!outer.TryGetValue(name, out var text)) continue;
            if (text is not string groupText) throw new FormatException("The cloud save's group \"" + name + "\" is not a JSON text");
            groups[name] = ParseObject(groupText, "The cloud save's group \"" + name + "\"");
        }
        return outer;
    }

    /// <summary>Writes one KeychainPrefs entry of the object, found under <paramref name="label"/> (the key
    /// when none is given), converted to <paramref name="type"/>; a value that does not convert or store is
    /// skipped with a warning.</summary>
    public static void TrySaveKeyValue(Dictionary<string, object?> dict, string key, string type, string? label = null) =>
        PlanKeychainWrite(dict, key, type, label)?.Invoke();

    private static void AddStep(List<Action> steps, Action? step)
    {
        if (step is not null) steps.Add(step);
    }

    private static Dictionary<string, object?> ParseObject(string? json, string what)
    {
        if (json is null) throw new FormatException(what + " is missing");
        return Json.Parse(json) as Dictionary<string, object?> ?? throw new FormatException(what + " is not a JSON object");
    }

    /// <summary>The write of one KeychainPrefs entry, or null when the object lacks it or it does not convert (warned).</summary>
    private static Action? PlanKeychainWrite(Dictionary<string, object?> dict, string key, string type, string? label)
    {
        string name = label ?? key;
        if (!dict.TryGetValue(name, out var value)) return null;
        if (!TryConvert(value, type, out var converted, out var problem))
        {
            WarnSkipped(key, name, problem);
            return null;
        }
        return () => Store(key, name, () =>
        {
            switch (converted)
            {
                case int i:
                    KeychainPrefs.SetInt(key, i);
                    break;
                case float f:
                    KeychainPrefs.SetFloat(key, f);
                    break;
                default:
                    KeychainPrefs.SetString(key, (string)converted);
                    break;
            }
        });
    }

    /// <summary>Levels and unlock flags into the engine's store under "GrenadeUpgrade_" + label; labels
    /// that end in neither "_Level" nor "_Unlocked" are not weapon upgrades and are ignored.</summary>
    private static void PlanGrenadeUpgrades(List<Action> steps, Dictionary<string, object?> group)
    {
        foreach (var (label, value) in group)
        {
            if (!label.EndsWith("_Level", StringComparison.Ordinal) && !label.EndsWith("_Unlocked", StringComparison.Ordinal)) continue;
            string key = CloudSaveLayout.GrenadeUpgradeKey(label);
            if (!TryConvert(value, CloudSaveLayout.Int, out var converted, out var problem))
            {
                WarnSkipped(key, label, problem);
                continue;
            }
            steps.Add(() => Store(key, label, () => Prefs.SetInt(key, (int)converted)));
        }
        steps.Add(static () => AfterGroup("grenadeUpgrades", static () =>
        {
            Prefs.Save();
            if (EngineObject.IsAlive(UpgradeManager.instance)) UpgradeManager.instance!.LoadGrenadeUpgradeData();
        }));
    }

    /// <summary>Store upgrade levels (ints) and values (floats, the labels ending in "Value"). Only the
    /// nine upgrade names and their "Value" keys are written: the label is the store key itself, and any
    /// other label would let a document overwrite an unrelated key (a currency, say).</summary>
    private static void PlanPlayerUpgrades(List<Action> steps, Dictionary<string, object?> group)
    {
        foreach (var label in group.Keys)
        {
            bool isValue = label.EndsWith("Value", StringComparison.Ordinal);
            string upgrade = isValue ? label[..^"Value".Length] : label;
            if (Array.IndexOf(CloudSaveLayout.StoreUpgrades, upgrade) < 0)
            {
                WarnSkipped(label, label, "not a store upgrade");
                continue;
            }
            AddStep(steps, PlanKeychainWrite(group, label, isValue ? CloudSaveLayout.Float : CloudSaveLayout.Int, null));
        }
        steps.Add(static () => AfterGroup("playerUpgrades", KeychainPrefs.Save));
    }

    private static void PlanHoneyUpgrades(List<Action> steps, Dictionary<string, object?> group)
    {
        foreach (var kind in CloudSaveLayout.HoneyKinds)
        {
            string label = CloudSaveLayout.HoneyLabel(kind);
            if (!group.TryGetValue(label, out var value)) continue;
            string key = CloudSaveLayout.HoneyKey(kind);
            if (!TryConvert(value, CloudSaveLayout.Int, out var converted, out var problem))
            {
                WarnSkipped(key, label, problem);
                continue;
            }
            steps.Add(() => Store(key, label, () => Prefs.SetInt(key, (int)converted)));
        }
        steps.Add(static () => AfterGroup("honeyUpgrades", static () =>
        {
            Prefs.Save();
            if (EngineObject.IsAlive(HoneyUpgradeManager.instance)) HoneyUpgradeManager.instance!.LoadUpgradeLevels();
        }));
    }

    /// <summary>The rotating upgrade's count and bonuses into the engine's store; then every display reads them again.</summary>
    private static void PlanRotatingUpgrade(List<Action> steps, Dictionary<string, object?> group)
    {
        foreach (var e in CloudSaveLayout.RotatingEntries)
        {
            if (!group.TryGetValue(e.Label, out var value)) continue;
            if (!TryConvert(value, e.Type, out var converted, out var problem))
            {
                WarnSkipped(e.Key, e.Label, problem);
                continue;
            }
            string key = e.Key;
            string label = e.Label;
            steps.Add(() => Store(key, label, () =>
            {
                if (converted is float f) Prefs.SetFloat(key, f);
                else Prefs.SetInt(key, (int)converted);
            }));
        }
        steps.Add(static () => AfterGroup("rotatingUpgrade", static () =>
        {
            Prefs.Save();
            RotatingUpgradeUIDisplay.RefreshAllInstances();
        }));
    }

    private static void Store(string key, string label, Action write)
    {
        try
        {
            write();
        }
        catch (Exception ex)
        {
            WarnSkipped(key, label, ex.Message);
        }
    }

    private static void AfterGroup(string group, Action work)
    {
        try
        {
            work();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, LogContext + ": after applying \"" + group + "\"");
        }
    }

    private static void WarnSkipped(string key, string label, string problem) =>
        Log.Warning("Failed to save key '" + key + "' with label '" + label + "': " + problem);

    /// <summary>
    /// Converts a value of the general JSON reader to an entry's type. "int": an integer inside the
    /// 32-bit range as it is; a fraction to the nearest integer, halves to the even neighbour; a numeric
    /// text parsed the same way; true and false as 1 and 0. A number outside the 32-bit range does not
    /// convert (rather than wrap into some other count). "float": any of those as a 32-bit float, when
    /// finite. "string": a text as it is, a number or flag as its invariant text. A null or a nested
    /// value converts to nothing.
    /// </summary>
    public static bool TryConvert(object? value, string type, out object converted, out string problem)
    {
        converted = 0;
        problem = "";
        switch (type)
        {
            case CloudSaveLayout.Int:
                if (!TryNumber(value, out var number, out problem)) return false;
                double rounded = number.IsInteger ? number.Integer : Math.Round(number.Real, MidpointRounding.ToEven);
                if (number.IsInteger ? number.Integer is < int.MinValue or > int.MaxValue : !(rounded >= int.MinValue && rounded <= int.MaxValue))
                {
                    problem = "the value " + Describe(value) + " is outside the 32-bit integer range";
                    return false;
                }
                converted = number.IsInteger ? (int)number.Integer : (int)rounded;
                return true;
            case CloudSaveLayout.Float:
                if (!TryNumber(value, out number, out problem)) return false;
                double wide = number.IsInteger ? number.Integer : number.Real;
                if (!double.IsFinite(wide) || Math.Abs(wide) > float.MaxValue)
                {
                    problem = "the value " + Describe(value) + " is not a finite 32-bit float";
                    return false;
                }
                converted = (float)wide;
                return true;
            case CloudSaveLayout.Text:
                switch (value)
                {
                    case string s:
                        converted = s;
                        return true;
                    case long or double or bool:
                        converted = Convert.ToString(value, CultureInfo.InvariantCulture)!;
                        return true;
                    default:
                        problem = "the value " + Describe(value) + " is not a text";
                        return false;
                }
            default:
                problem = "unknown entry type " + type;
                return false;
        }
    }

    private readonly record struct Number(bool IsInteger, long Integer, double Real);

    private static bool TryNumber(object? value, out Number number, out string problem)
    {
        number = default;
        problem = "";
        switch (value)
        {
            case long l:
                number = new Number(true, l, 0);
                return true;
            case double d when double.IsFinite(d):
                number = new Number(false, 0, d);
                return true;
            case bool b:
                number = new Number(true, b ? 1 : 0, 0);
                return true;
            case string s when long.TryParse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l):
                number = new Number(true, l, 0);
                return true;
            case string s when double.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d):
                number = new Number(false, 0, d);
                return true;
            default:
                problem = "the value " + Describe(value) + " is not a number";
                return false;
        }
    }

    private static string Describe(object? value) => value switch
    {
        null => "null",
        string s => "\"" + (s.Length > 40 ? s[..40] + "…" : s) + "\"",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.GetType().Name,
    };
}
