/*
 * Checks the HUD's short floating messages: coins, experience, text, critical hits and combo
 * badges. A call on the HUD takes the next popup of the matching pool, moves that pool's index on
 * and starts the popup, which hides itself when its hold ends. Calls for coins and experience
 * return the hold, or 0 when the pool is empty. Popups are reused, so several tests set an index
 * back to 0 to get the same one again and see whether anything is left over from its last message.
 * The rig's clock drives the tweens and the hiding.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.UI.Hud;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Tests.UI;

public sealed class HudPopupTests : IDisposable
{
    private readonly HudRig r = new();

    public void Dispose() => r.Dispose();

    private HudDisplay Hud => r.Hud;

    /// <summary>A world point on the road behind the truck, in the middle of the picture.</summary>
    private static readonly Vector3 OnRoad = new(-10f, 1f, 0f);

    [Fact]
    public void A_coin_popup_rises_and_hides_after_its_hold()
    {
        var popup = Hud.bigCoinPopups[0];
        float hold = Hud.ShowBigCoinCountWon(Vector3.Zero, 12);
        Assert.True(hold > 0f);
        Assert.True(popup.showing);
        Assert.Equal("12", popup.label!.text);
        Assert.True(popup.label.enabled);
        float y0 = popup.transform.localPosition.Y;
        r.Seconds(hold / 2);
        Assert.True(popup.transform.localPosition.Y > y0, "the popup rises");
        // With the half hold above, this makes one and a half holds, safely past the hiding.
        r.Seconds(hold);
        Assert.False(popup.showing);
        Assert.False(popup.label.enabled);

        // Shown again and cut short by another message, twice over: the second time, the waits that
        // hide them make nothing.
        long ShowTwice()
        {
            long bytes = Dunmorrow.Engine.Tests.Allocations.Fewest(1, () =>
            {
                popup.PlayTweensFixedX("12");
                popup.PlayTweensFixedX("12");
            });
            // Lets the last message run out, so the next round begins from a hidden popup just as
            // this one did.
            r.Seconds(hold * 1.5);
            Assert.False(popup.showing);
            return bytes;
        }
        // The first round only warms things up, and its byte count is ignored.
        ShowTwice();
        Assert.Equal(0, ShowTwice());
    }

    /// <summary>
    /// The base is a whole-number division of the coins by the factor: 50 / 5 gives 10, and 7 / 5
    /// gives 1 with the remainder not shown. Without a running multiplier the factor plays no part.
    /// </summary>
    [Theory]
    [InlineData(50, true, 5, "5 X 10")]
    [InlineData(7, true, 5, "5 X 1")]  // the base in whole coins
    [InlineData(50, true, 0, "50")]    // a factor of 0: the plain amount, no division by zero
    [InlineData(50, false, 5, "50")]
    public void The_coin_text_shows_the_factor_and_the_base_while_the_video_multiplier_runs(int coins, bool running, int factor, string text)
        => Assert.Equal(text, HudDisplay.CoinText(coins, running, factor));

    [Fact]
    public void While_the_multiplier_runs_the_coin_popup_reads_factor_times_base()
    {
        // The expiry is saved as ticks of local time, so it is built from DateTime.Now. The factor
        // of 5 is not set here; the test relies on the one the HUD uses.
        UtilScript.SaveLongPref(HudDisplay.MultiExpiresKey, DateTime.Now.AddMinutes(5).Ticks);
        Hud.ShowCoinCountWon(Vector3.Zero, 50);
        Assert.Equal("5 X 10", Hud.coinPopups[0].label!.text);
        UtilScript.SaveLongPref(HudDisplay.MultiExpiresKey, DateTime.Now.AddMinutes(-1).Ticks);
        Hud.ShowCoinCountWon(Vector3.Zero, 50);
        Assert.Equal("50", Hud.coinPopups[1].label!.text);
    }

    [Fact]
    public void Popups_are_handed_out_round_robin_and_a_showing_one_is_simply_reused()
    {
        int n = Hud.textPopups.Count;
        // Runs one message more than the pool has popups. With three popups, messages 0 to 2 fill
        // them and message 3 goes back to the first, leaving the index at 1.
        for (int i = 0; i <= n; i++) Hud.ShowTextPopup(OnRoad, "Hit " + i);
        // The pool wrapped: the first popup now shows the last message, the others theirs.
        Assert.Equal("Hit " + n, Hud.textPopups[0].label!.text);
        for (int i = 1; i < n; i++) Assert.Equal("Hit " + i, Hud.textPopups[i].label!.text);
        Assert.Equal(1, Hud.textPopupIdx);

        Hud.ShowBigCoinCountWon(Vector3.Zero, 1);
        Hud.ShowCoinCountWon(Vector3.Zero, 2);
        Assert.Equal((1, 1), (Hud.bigCoinPopupIdx, Hud.hudPopupIdx)); // each pool has its own index

        Hud.ShowComboPopup(OnRoad, 3);
        Hud.ShowComboPopup(OnRoad, 4);
        // The remainder keeps this right for a pool of two, where the index has already wrapped
        // back to 0.
        Assert.Equal(2 % Hud.comboPopups.Count, Hud.comboPopupIdx);
    }

    [Fact]
    public void A_single_popup_pool_cuts_the_old_message_short_and_gives_the_new_one_its_full_time()
    {
        var only = Hud.textPopups[0];
        Hud.textPopups.RemoveRange(1, Hud.textPopups.Count - 1);
        Hud.ShowTextPopup(OnRoad, "First");
        r.Seconds(1);
        Hud.ShowTextPopup(OnRoad, "Second");
        Assert.Equal("Second", only.label!.text);
        r.Seconds(2.2); // 3.2 s after the first, 2.2 after the second
        // A hide still pending from the first message would have fired by now, since the second is
        // gone 2.7 s after its own start.
        Assert.True(only.showing);
        r.Seconds(0.5);
        Assert.False(only.showing);
        // In a pool of one the index wraps straight back to 0.
        Assert.Equal(0, Hud.textPopupIdx);
    }

    [Fact]
    public void Empty_pools_warn_show_nothing_and_move_no_index()
    {
        Hud.coinPopups.Clear();
        Hud.textPopups.Clear();
        Hud.comboPopups.Clear();
        Hud.xpPopups.Clear();
        // A hold of 0 tells the caller that there is nothing to wait for.
        Assert.Equal(0f, Hud.ShowCoinCountWon(Vector3.Zero, 5));
        Hud.ShowTapMePopup(OnRoad, "TAP!");
        Hud.ShowComboPopup(OnRoad, 5);
        Assert.Equal(0f, Hud.ShowXPCountWon(3));
        var warnings = r.Log.Messages(LogLevel.Warning);
        // The log entries are compared whole, so these texts must match the HUD's wording letter
        // for letter.
        Assert.Contains("No coin hud popup availabl", warnings);
        Assert.Contains("No text hud popup available for TAP! popup", warnings);
        Assert.Contains("No combo popups available.", warnings);
        Assert.Contains("No xp hud popup availabl", warnings);
        // Moving an index on by the remainder of an empty pool's size would divide by zero, so the
        // calls have to stop before that.
        Assert.Equal((0, 0, 0), (Hud.hudPopupIdx, Hud.textPopupIdx, Hud.comboPopupIdx));
    }

    [Fact]
    public void A_critical_hit_shows_its_picture_small_and_clamped_near_the_middle_and_tells_the_missions()
    {
        var missions = CoreHost.Add<MissionManager>("MissionManager");
        // The spy sits on the mission manager's own object, where the notice about the hit
        // arrives.
        var spy = missions.gameObject.AddComponent<CriticalSpy>();
        var popup = Hud.textPopups[0];
        // Far to the side of the picture: it would stand 400 or more to the right.
        Hud.ShowCriticalPopup(new Vector3(-10f, 1f, 9f));
        Assert.Equal(150f, popup.transform.localPosition.X, 3);
        Assert.True(popup.specialText!.enabled);
        Assert.Equal("Critical", popup.specialText.mainTexture!.name);
        Assert.Equal(new Vector3(0.6f), popup.specialText.transform.localScale);
        Assert.Equal("", popup.label!.text);
        Assert.True(popup.wasComboPopup);
        Assert.Equal(1, spy.Count);
        r.Seconds(3.5);
        // The picture is let go once the message ends, so a later plain text on this popup does
        // not show it again.
        Assert.Null(popup.specialText.mainTexture);
    }

    [Fact]
    public void A_gain_is_yellow_and_doubled_grows_into_view_and_fades_late_and_the_next_message_shows_plainly()
    {
        var popup = Hud.textPopups[0];
        var alpha = popup.alphaTweens[0];
        Hud.ShowTextPopup(OnRoad, "+10");
        // The fade waits 0.9 s and then takes 0.3 s. The text alone makes this a gain: the plain
        // message below goes through the same call.
        Assert.Equal((0.9f, 0.3f), (alpha.delay, alpha.duration));
        Assert.Equal(HudPopup.GainColor, popup.label!.color);
        Assert.Equal(popup.origSize * 2f, popup.label.transform.localScale);
        Assert.NotEqual(0f, popup.transform.localPosition.Y); // placed through the cameras, not at the raw world point
        r.Seconds(0.5);
        Assert.True(popup.transform.localScale.X > 0.9f, "the gain never grew into view");
        // At 0.5 s the growing is done but the fade's delay is not over, so the label is still
        // fully opaque.
        Assert.Equal(1f, popup.label.alpha);

        r.Seconds(3);
        // Hands out the same popup again, so any size, colour or fade timing left from the gain
        // would show.
        Hud.textPopupIdx = 0;
        Hud.ShowTextPopup(OnRoad, "Nice");
        Assert.Equal(Vector3.One, popup.transform.localScale);
        Assert.Equal(popup.origSize, popup.label.transform.localScale);
        Assert.Equal(popup.origColor, popup.label.color);
        Assert.Equal((0f, 1.3f), (alpha.delay, alpha.duration));
    }

    [Fact]
    public void The_tap_hint_is_white_twice_the_size_and_fades_after_two_seconds()
    {
        var popup = Hud.textPopups[0];
        Hud.ShowTapMePopup(OnRoad, "TAP!");
        Assert.Equal(Color.white, popup.label!.color);
        // The hint enlarges the popup itself, while a gain enlarges only its label.
        Assert.Equal(new Vector3(2f), popup.transform.localScale);
        popup.Show(OnRoad, "TAP!", 3f, tapMe: true);
        Assert.Equal((2f, 2f), (popup.alphaTweens[0].delay, popup.alphaTweens[0].duration));
    }

    [Fact]
    public void A_fixed_popup_holds_as_long_as_its_tweens_say()
    {
        var popup = Hud.xpPopups[0];
        Assert.Equal(popup.tweenPos!.duration + popup.tweenPos.delay, Hud.ShowXPCountWon(20));
        Assert.Equal("20", popup.label!.text);

        EngineObject.DestroyImmediate(popup.tweenPos);
        // The field is cleared along with the component, so the popup falls back to the next
        // source of its hold. The order is the position tween's duration plus delay, then the
        // first alpha tween's duration, then 0.
        popup.tweenPos = null;
        Assert.Equal(popup.alphaTweens[0].duration, popup.PlayTweensFixedX("5"));

        foreach (var a in popup.alphaTweens) EngineObject.DestroyImmediate(a);
        popup.alphaTweens = [];
        Assert.Equal(0f, popup.PlayTweensFixedX("6"));
        r.Frames(2);
        // With a hold of 0 the popup still shows for a moment, but two frames are enough for it to
        // hide.
        Assert.False(popup.showing);
    }

    [Fact]
    public void A_combo_badge_pops_over_its_place_flies_off_and_unloads_its_picture_unless_it_is_the_default()
    {
        var badge = Hud.comboPopups[0];
        Hud.ShowComboPopup(OnRoad, 5);
        Assert.Equal("Combo5", badge.myTexture!.mainTexture!.name);
        Assert.Equal(Vector3.Zero, badge.transform.localScale); // its scale tween brings it in
        float x = badge.tweenPos!.to.X;
        float from = badge.tweenPos.from.X;
        // The badge flies off to the side it started on. Two distances are allowed per side, so
        // the test does not depend on which one was picked.
        Assert.Contains(x, from < 0f ? new[] { -150f, -100f } : new[] { 150f, 100f });
        Assert.Equal(badge.tweenPos.from.Y + 200f, badge.tweenPos.to.Y);
        r.Seconds(0.5);
        Assert.Equal(Vector3.One, badge.transform.localScale);
        Assert.True(r.Host.Resources.IsLoaded(ComboPopup.PicturePath(5)));
        r.Seconds(3);
        Assert.False(badge.showing);
        Assert.Null(badge.myTexture.mainTexture);
        Assert.False(r.Host.Resources.IsLoaded(ComboPopup.PicturePath(5)));

        Hud.comboPopupIdx = 0;
        Hud.ShowComboPopup(OnRoad, 27); // no picture of its own
        Assert.Same(badge.defaultTex, badge.myTexture.mainTexture);
        r.Seconds(3);
        // The default picture serves any count without its own, so unloading it after one use
        // would leave later badges blank.
        Assert.False(badge.defaultTex!.IsUnloaded);
    }

    [Fact]
    public void A_combo_picture_stays_loaded_while_another_badge_still_shows_it()
    {
        var (first, second) = (Hud.comboPopups[0], Hud.comboPopups[1]);
        Hud.ShowComboPopup(OnRoad, 5);
        r.Seconds(1);
        Hud.ShowComboPopup(OnRoad, 5); // the same picture on the next badge
        Assert.Same(first.myTexture!.mainTexture, second.myTexture!.mainTexture);
        // Kept here because the badge drops its own reference on hiding, and the picture's state
        // is still needed after that.
        var picture = second.myTexture.mainTexture!;
        // Three seconds have passed since the first badge and two since the second, so only the
        // first is finished. Unloading with it would blank the second one.
        r.Seconds(2);                  // the first badge is cleaned up, the second still shows
        Assert.False(first.showing);
        Assert.True(second.showing);
        Assert.False(picture.IsUnloaded);
        Assert.True(r.Host.Resources.IsLoaded(ComboPopup.PicturePath(5)));
        r.Seconds(2);                  // the last one to show it lets it go
        Assert.False(second.showing);
        Assert.True(picture.IsUnloaded);
    }

    private sealed class CriticalSpy : Behaviour
    {
        public int Count;

        /// <summary>
        /// No code calls this directly; the engine finds it by name when the message reaches the
        /// object. Renaming it would leave the count at 0.
        /// </summary>
        private void OnCriticallyHit() => Count++;
    }
}
