using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.UI.Hud;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>
/// The maker's news: a text published through the remote configuration ("NewsText") under a version
/// number ("NewsVersion"), shown once per version in the shared message box. The version the player
/// closed is kept in the engine's preference store; a version at or below it never shows again, so
/// lowering the remote number does not bring old news back. Kept across scene loads; a second copy
/// destroys its own object.
/// </summary>
public class NewsManager : Behaviour
{
    public const string LATEST_NEWS_SEEN_KEY = "latestNewsSeen";
    public const string NewsTitle = "News";

    private static NewsManager? instance;

    public static NewsManager? Instance => IsAlive(instance) ? instance : null;

    protected override void Awake()
    {
        if (IsAlive(instance) && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void CheckAndDisplayNews()
    {
        CallJournal.Record("NewsManager.CheckAndDisplayNews");
        int version = GameParameters.NewsVersion;
        int seen = GetLastSeenNewsVersion();
        if (seen < version)
        {
            string text = GameParameters.NewsText;
            if (string.IsNullOrEmpty(text))
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "NewsManager: News version {0} has no text, skipping.", version));
                return;
            }
            Log.Info(string.Format(CultureInfo.InvariantCulture, "NewsManager: Displaying news version {0} (last seen: {1})", version, seen));
            ShowNewsDialog(text, version);
            return;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "NewsManager: No new news to display. Current version: {0}, Last seen: {1}", version, seen));
    }

    /// <summary>Shows one news text; remote texts write their line breaks as a backslash and n.</summary>
    public void ShowNewsDialog(string newsText, int newsVersion)
    {
        string text = newsText.Replace("\\n", "\n", StringComparison.Ordinal);
        var dialog = Dialog.Instance;
        if (dialog is null)
        {
            Log.Error("NewsManager: Dialog.Instance is null, cannot show news!");
            return;
        }
        int version = newsVersion;
        dialog.ShowNews(NewsTitle, text, () => OnNewsDialogClosed(version), true);
    }

    public void OnNewsDialogClosed(int newsVersion)
    {
        Prefs.SetInt(LATEST_NEWS_SEEN_KEY, newsVersion);
        Prefs.Save();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "NewsManager: News dialog closed. Updated latestNewsSeen to {0}", newsVersion));
    }

    /// <summary>A developer operation: the news shows again at the next check.</summary>
    public void ResetLastSeenNews()
    {
        Prefs.SetInt(LATEST_NEWS_SEEN_KEY, 0);
        Prefs.Save();
        Log.Info("NewsManager: Reset latestNewsSeen to 0");
    }

    public int GetLastSeenNewsVersion() => Prefs.GetInt(LATEST_NEWS_SEEN_KEY, 0);
}
