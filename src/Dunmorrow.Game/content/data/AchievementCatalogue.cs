/*
 * Holds a fixed table of achievements and turns it into two things: lists of codes grouped by what
 * they count, built once when the class is initialised, and one registered asset factory per row.
 * Register only stores the factories; Make builds the object when a factory runs, and looks up the
 * reward among the store products then.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Content.Data;

/// <summary>
/// The achievements under "Achievements": missions completed in play, bears taken out and waves
/// cleared, each with a weapon pack of the store as its reward. Their counts come from
/// <see cref="AchievementEventForwarder"/> and the mission banner.
/// </summary>
public static class AchievementCatalogue
{
    public enum Counts { Missions, Kills, Waves }

    public readonly record struct Entry(string Code, string Name, string OldDesc, string NewDesc, int Target, Counts Counts, string Reward);

    /// <summary>
    /// Must stay above the three code lists: static fields initialise in textual order, and CodesOf
    /// reads this array. Each Reward has to equal a product key, such as "Grenades1".
    /// </summary>
    public static readonly Entry[] Entries =
    [
        new("ach.missions.1", "First Job", "Complete a mission during a run", "Completed a mission during a run", 1, Counts.Missions, "Grenades1"),
        new("ach.missions.10", "Go-Getter", "Complete 10 missions during runs", "Completed 10 missions", 10, Counts.Missions, "Bombs1"),
        new("ach.kills.100", "Bear Basher", "Take out 100 bears", "Took out 100 bears", 100, Counts.Kills, "TNTs1"),
        new("ach.kills.1000", "Grizzly Nightmare", "Take out 1,000 bears", "Took out 1,000 bears", 1000, Counts.Kills, "Nukes1"),
        new("ach.waves.25", "Road Warrior", "Clear 25 waves", "Cleared 25 waves", 25, Counts.Waves, "Molotovs1"),
        new("ach.waves.250", "Long Haul", "Clear 250 waves", "Cleared 250 waves", 250, Counts.Waves, "Molotovs2"),
    ];

    public static readonly string[] MissionCodes = CodesOf(Counts.Missions);
    public static readonly string[] KillCodes = CodesOf(Counts.Kills);
    public static readonly string[] WaveCodes = CodesOf(Counts.Waves);

    /// <summary>
    /// Keeps table order, so Counts.Kills gives "ach.kills.100", then "ach.kills.1000".
    /// </summary>
    private static string[] CodesOf(Counts counts)
    {
        var list = new List<string>();
        foreach (var e in Entries)
            if (e.Counts == counts) list.Add(e.Code);
        return list.ToArray();
    }

    /// <summary>Registers one asset per achievement; the paths keep the catalogue's order.</summary>
    public static void Register(ResourceRegistry resources)
    {
        for (int i = 0; i < Entries.Length; i++)
        {
            var e = Entries[i];
            // Copied because the lambda would otherwise share the loop's single i and see its
            // final value.
            int order = i;
            // Two digits keep text order equal to table order up to 99; the first path ends in
            // "00_ach.missions.1".
            resources.Register(AchievementsManager.Folder + "/" + order.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + "_" + e.Code, () => Make(e, order));
        }
    }

    private static GameObject Make(Entry e, int order)
    {
        var go = new GameObject(e.Code);
        var a = go.AddComponent<Achievement>();
        a.code = e.Code;
        a.achievementName = e.Name;
        a.displayOrder = order;
        a.oldDesc = e.OldDesc;
        a.newDesc = e.NewDesc;
        a.unlockButtonText = e.Name;
        a.targetEventCount = e.Target;
        a.rewardItem = Resources.Load<StoreItem>(StoreManager.ProductsFolder + "/" + e.Reward);
        // A missing reward is only logged; the achievement is still returned, with a null
        // rewardItem.
        if (a.rewardItem is null) Log.Warning("AchievementCatalogue: no store item " + e.Reward + " for " + e.Code);
        return go;
    }
}
