using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>The "new" badges of the store screens: per kind, the codes of the items not yet looked at,
/// joined by "," under the key "bdg" + the kind's name.</summary>
public static class BadgeUtility
{
    public const string badgePrefix = "bdg";

    public enum BadgeableItem
    {
        StoreItems = 0,
        Achievement = 1,
        CollectionItem = 2,
    }

    private static string Key(BadgeableItem kind) => badgePrefix + kind;

    /// <summary>0 without the key; else the number of parts of the stored text (an empty text counts 1).</summary>
    public static int GetNewItemCount(BadgeableItem kind)
        => KeychainPrefs.HasKey(Key(kind)) ? KeychainPrefs.GetString(Key(kind), "").Split(',').Length : 0;

    public static void AddNewAchievement(BadgeableItem kind, string specificCode)
    {
        string key = Key(kind);
        string stored = KeychainPrefs.HasKey(key) ? KeychainPrefs.GetString(key, "") : "";
        KeychainPrefs.SetString(key, stored.Length == 0 && !KeychainPrefs.HasKey(key) ? specificCode : stored + "," + specificCode);
    }

    public static bool IsNewAchievement(BadgeableItem kind, string specificItemCode)
        => KeychainPrefs.HasKey(Key(kind)) && Array.IndexOf(KeychainPrefs.GetString(Key(kind), "").Split(','), specificItemCode) >= 0;

    public static void ResetNewAchievementCount(BadgeableItem kind)
    {
        KeychainPrefs.DeleteKey(Key(kind));
        KeychainPrefs.Save();
    }
}
