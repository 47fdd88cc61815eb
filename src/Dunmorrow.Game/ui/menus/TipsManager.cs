using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>The wave-break tips; here without a list of tips yet, so the tutorial counts as done at once.</summary>
public static class TipsManager
{
    public const string TutorialDoneKey = "TUTORIAL_DONE";

    /// <summary>The next tip, or empty when there are none (the tutorial's end is then recorded).</summary>
    public static string GetNextTip()
    {
        NeighbourCalls.Record("TipsManager.GetNextTip");
        if (!KeychainPrefs.HasKey(TutorialDoneKey)) KeychainPrefs.SetInt(TutorialDoneKey, 1);
        return "";
    }
}
