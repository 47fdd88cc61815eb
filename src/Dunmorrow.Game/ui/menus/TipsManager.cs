using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>
/// The gameplay tips shown at wave starts: first a run of tutorial tips, then the general tips over
/// and over. The list is the settings file's "Tips" when it has one, else the built-in list. The
/// index of the tip shown last is kept under "TipsCurrentIndex"; "TUTORIAL_DONE" is set once the
/// tutorial tips are through.
/// </summary>
public static class TipsManager
{
    public const string CURRENT_INDEX_KEY = "TipsCurrentIndex";
    public const string TutorialDoneKey = "TUTORIAL_DONE";
    public const int NUM_TUTORIAL_TIPS = 9;

    /// <summary>The double-coin tip; skipped on the Google platform, where no video offers double coins.</summary>
    public const string DBL_COIN_TIP = "Watch a video to earn double coins for a while!";

    public static readonly IReadOnlyList<string> DEFAULT_TIPS =
    [
        "Keep Bears off the truck or they'll do damage!",
        "When bears get too close tap them to hit with the Mallet!",
        "The Scroller on the bottom lets you choose Throwable Weapons!",
        "Destroy Bear trucks for massive coins bonuses!",
        "Upgrade your weapons with the tab on the Left",
        "Choose Powerful Ultimate Abilities with the tab on the Right",
        "Use a heart to restore all your Health!",
        "Take Down Medic Bears with the Crates to restore health!",
        "Complete missions to gain experience!",
        DBL_COIN_TIP,
        "Take down a Big Teddy for a Ruby!",
        "Big Teddies hard to kill?  Try using a Nuke!!",
        "Fill your Ultimate meter by taking down bears!",
        "Falling bears can take out other bears!",
        "Complete missions to gain experience!",
        "Get More Bang for your buck with TNT!",
        "Bears wipe out over Hay bales!",
        "Fire spreads when bears touch!",
        "Level Up Grenades to increase their damage!",
        "Grenades have a smaller explosion but do tons of damage!",
        "Throw Molotovs at groups of bears for the most carnage!",
        "Uber Bomb Level Ups add an additional bomb!",
        "Uber Bombs blow up in the air... and rain down more bombs!",
        "Don't whiz on the Electric Fence...",
        "Use the Electric Fence to zap bears!",
        "Summon lightning with Thor's Hammer!",
        "A bullseye on a crate will give bonus weapons!",
        "Critical Hits take out bears instantly!",
        "Level up for big coin and ruby bonuses!",
        "Use Rubies to skip missions!",
        "Use Rubies to unlock new bear skins!",
    ];

    private static readonly List<string> defaults = [.. DEFAULT_TIPS];

    /// <summary>The settings list "Tips", or the built-in list.</summary>
    public static IReadOnlyList<string> GetTips()
    {
        var settings = FetchSettings.GetInstance;
        return settings is null ? defaults : settings.GetListSetting(defaults, "Tips");
    }

    /// <summary>
    /// The next tip, advancing the rotation; empty when there is none. After the last entry the rotation
    /// goes on at the first general tip (entry 9). A downloaded list may be of any length: one too short
    /// to have general tips goes round from its first entry, and a wrap that lands on the skipped
    /// double-coin tip moves on, so no list ever reads past its end.
    /// </summary>
    public static string GetNextTip()
    {
        CallJournal.Record("TipsManager.GetNextTip");
        var tips = GetTips();
        int count = tips?.Count ?? 0;
        if (count == 0) return "";
        int index = KeychainPrefs.GetInt(CURRENT_INDEX_KEY, 0) + 1;
        if (index >= Math.Min(NUM_TUTORIAL_TIPS - 1, count - 1)) KeychainPrefs.SetInt(TutorialDoneKey, 1);
        if (index < 0 || index >= count) index = WrapStart(count);
        // Past a skipped tip to the next one; a second wrap goes round from the first entry, and a list
        // of nothing but skipped tips gives no tip.
        bool wrapped = false;
        for (int step = 0; step <= count && IsSkipped(tips![index]); step++)
        {
            index++;
            if (index < count) continue;
            index = wrapped ? 0 : WrapStart(count);
            wrapped = true;
        }
        KeychainPrefs.SetInt(CURRENT_INDEX_KEY, index);
        return IsSkipped(tips![index]) ? "" : tips[index] ?? "";
    }

    private static int WrapStart(int count) => count > NUM_TUTORIAL_TIPS ? NUM_TUTORIAL_TIPS : 0;

    private static bool IsSkipped(string? tip) => tip == DBL_COIN_TIP && GamePlatform.app_platform == GameConstants.PLATFORM_GOOGLE;
}
