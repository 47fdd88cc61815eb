/*
 * Checks when NewsManager opens the shared message box for a remotely configured news version, and
 * when it marks that version as seen. Start builds a configuration host from a JSON text, then the
 * box and the manager; the tests call CheckAndDisplayNews by hand and compare the box with the
 * stored last seen version.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.UI;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Tests.UI.Menus;

/// <summary>The remote news, shown once per published version in the shared message box.</summary>
public sealed class NewsTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static (RemoteConfigHost Host, Dialog Box, NewsManager News) Start(string remoteJson)
    {
        var h = new RemoteConfigHost(remoteJson);
        h.StartInitialized();
        UiContent.Register(h.Game.Host.Resources);
        var root = new GameObject("UI Root").AddComponent<UIRoot>();
        var box = DialogContent.Build(root.transform, 100);
        var news = CoreHost.Add<NewsManager>("News");
        h.Game.Frames(1);
        return (h, box, news);
    }

    [Fact]
    public void News_shows_once_per_version_and_only_when_closed_with_its_button()
    {
        // The raw string keeps both backslashes, so the parsed JSON text holds a backslash and an
        // n. The box must show a real line break in their place.
        var (h, box, news) = Start("""{"NewsVersion": 3, "NewsText": "Line one\\nLine two"}""");
        using var _ = h;
        news.CheckAndDisplayNews();
        Assert.True(box.IsShowing());
        Assert.Equal(("News", "Line one\nLine two"), (box.titleLabel!.text, box.BodyLabel!.text));
        // The back key dismisses the box without its callback: the version stays unseen.
        box.Dismiss();
        Assert.Equal(0, news.GetLastSeenNewsVersion());
        news.CheckAndDisplayNews();
        Assert.True(box.IsShowing());
        box.OkButton!.GetComponent<UIButton>()!.Click();
        Assert.Equal(3, news.GetLastSeenNewsVersion());
        Assert.False(box.IsShowing());
        news.CheckAndDisplayNews();
        Assert.False(box.IsShowing());
        Assert.Contains("NewsManager: No new news to display. Current version: 3, Last seen: 3", h.Log.Messages(LogLevel.Info));
        // A lower version published later shows nothing old again.
        Prefs.SetInt(NewsManager.LATEST_NEWS_SEEN_KEY, 5);
        // With 5 seen and 3 published, a mere test for a different version would open the box.
        news.CheckAndDisplayNews();
        Assert.False(box.IsShowing());
    }

    [Fact]
    public void A_new_version_without_text_is_skipped_with_a_warning_and_looked_at_again()
    {
        var (h, box, news) = Start("""{"NewsVersion": 4}""");
        using var _ = h;
        news.CheckAndDisplayNews();
        Assert.False(box.IsShowing());
        Assert.True(h.Log.HasWarning("NewsManager: News version 4 has no text, skipping."));
        // Version 4 is not marked as seen, so it still counts as new at the next check.
        Assert.Equal(0, news.GetLastSeenNewsVersion());
    }
}
