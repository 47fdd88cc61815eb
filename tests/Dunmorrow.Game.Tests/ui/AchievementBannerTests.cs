/*
 * Tests the banner that announces finished missions when several finish at once. The constructor
 * builds the banner by hand with its tween, button, sprites and label; the test then queues three
 * missions without a frame between them and steps time to see each shown in turn. Game time moves
 * only through the CoreHost, so the steps and the tween's length must agree.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.UI.Hud;
using Kind = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;

namespace Dunmorrow.Game.Tests.UI;

public sealed class AchievementBannerTests : IDisposable
{
    /// <summary>
    /// Serves as both the tween's duration and a term in the test's time steps, so the two change
    /// together.
    /// </summary>
    private const float Slide = 0.5f;
    private readonly CoreHost t = new();
    private readonly AchievementBanner banner;

    public AchievementBannerTests()
    {
        var go = new GameObject("Banner");
        // Inactive while it is wired, so that the banner does not wake before its tween, sprites
        // and label are in place.
        go.SetActive(false);
        var tween = go.AddComponent<TweenPosition>();
        tween.from = new Vector3(0, 100, 0);
        tween.to = new Vector3(0, -150, 0);
        tween.duration = Slide;
        tween.ignoreTimeScale = false;
        // The handler throws if it is ever called; the test expects the banner to have removed it.
        go.AddComponent<UIButton>().onClick.Add(() => throw new InvalidOperationException("a tap must do nothing"));
        banner = go.AddComponent<AchievementBanner>();
        UISprite Sprite(string n) => new GameObject(n, go.transform).AddComponent<UISprite>();
        banner.icon = Sprite("Icon");
        banner.iconBG = Sprite("IconBG");
        banner.weaponIcon = Sprite("WeaponIcon");
        banner.weaponIconBG = Sprite("WeaponIconBG");
        banner.description = new GameObject("Text", go.transform).AddComponent<UILabel>();
        go.SetActive(true);
    }

    public void Dispose() => t.Dispose();

    private static T Mission<T>(string text) where T : Mission, new()
    {
        var m = new GameObject(text).AddComponent<T>();
        m.Description = text;
        return m;
    }

    /// <summary>What the banner shows: its text and the visible icon.</summary>
    private (string Text, string Icon) Shown() =>
        (banner.description!.text, banner.iconBG!.gameObject.activeSelf ? banner.iconBG.spriteName : banner.weaponIcon!.spriteName);

    [Fact]
    public void Three_completions_in_one_frame_show_three_banners_in_turn_with_their_icons()
    {
        var bought = Mission<ItemBoughtMission>("Buy 25 TNT");
        bought.Target = Kind.TNTs;
        banner.MissionComplete(Mission<TravelledMission>("Drive 2,000 m"));
        banner.MissionComplete(Mission<RepairedMission>("Fix the truck"));
        banner.MissionComplete(bought);
        Assert.Equal(0, banner.GetComponent<UIButton>()!.onClick.Count);

        (string, string)[] expected =
        [
            ("Drive 2,000 m", AchievementBanner.MissionsIcon),
            ("Fix the truck", AchievementBanner.RepairIcon),
            ("Buy 25 TNT", "WeaponSlot_TNT"),   // the weapon whose ammunition the mission buys
        ];
        foreach (var e in expected)
        {
            t.Seconds(0.2);
            Assert.True(banner.isShowing);
            Assert.Equal(e, Shown());
            Assert.False(banner.icon!.enabled);
            // The banner's clock: 0.2 + (0.5 + 2.5 - 0.3) = 2.9 s, just before it has been out for
            // 3 s. The last step of 0.65 s brings the turn to 3.55 s, past the slide out.
            t.Seconds(Slide + 2.5 - 0.3);
            Assert.True(banner.isShowing);                 // still in view or sliding out
            Assert.Equal(e, Shown());
            t.Seconds(Slide + 0.15);                       // slid out; the next one takes its turn
        }
        Assert.False(banner.isShowing);
        // With the queue empty the banner rests at the tween's from position, out of view.
        Assert.Equal(new Vector3(0, 100, 0), banner.transform.localPosition);
    }
}
