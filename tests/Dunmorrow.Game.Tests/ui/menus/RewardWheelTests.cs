/*
 * Checks the game-over reward wheel from the session's pay to the collected coins and gems. The
 * constructor builds the dialog by hand with six segments and a video manager over a local ad
 * service, then waits until a video is loaded. SetupAfterWaves prepares the rewards; from there a
 * test collects directly, sets the wheel to an angle and calls SpinComplete, or watches a video
 * and lets the wheel stop by itself. Balances are compared as differences, so what the player
 * already holds does not matter.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Online.Ads;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.UI.Menus;
using static Dunmorrow.Game.UI.Menus.GameOverSpinDialog;

namespace Dunmorrow.Game.Tests.UI.Menus;

/// <summary>The game-over reward wheel on its own (no wave manager: the current wave reads 0, so the
/// session's waves are set through its start wave), over the scripted local ad service.</summary>
public sealed class RewardWheelTests : IDisposable
{
    private readonly HudRig r;
    /// <summary>
    /// The constructor's one-second wait covers the half-second load, and a three-second wait in a
    /// test covers the two-second countdown.
    /// </summary>
    private readonly LocalAdService ads = new() { Defaults = new LocalAdSettings { LoadSeconds = 0.5f, CountdownSeconds = 2f } };
    private readonly GameOverSpinDialog dialog;
    private readonly UILabel total, possible, win, collect, spinCollect, adButton;

    public RewardWheelTests()
    {
        r = new HudRig();
        // The scripted service is put in place before the video manager is added, so that the
        // manager works with it.
        Ads.DefaultInstance = ads;
        var adsObject = new GameObject("VantrelAds");
        adsObject.AddComponent<VantrelVideoManager>();
        var go = new GameObject("GameOverSpinDialog");
        // Inactive until the labels, sections and wheel are assigned, so the dialog does not start
        // up half wired.
        go.SetActive(false);
        UILabel L(string name, Transform parent) => new GameObject(name, parent).AddComponent<UILabel>();
        var rewardSection = new GameObject("RewardSection", go.transform);
        var spinSection = new GameObject("SpinSection", go.transform);
        var wheel = new GameObject("Wheel", go.transform);
        var spin = wheel.AddComponent<TaperedSlowingSpin>();
        // The wheel has to turn even while the game's time scale is 0.
        spin.ignoreTimeScale = true;
        dialog = go.AddComponent<GameOverSpinDialog>();
        (total, possible, collect, adButton) = (L("Total", rewardSection.transform), L("Possible", rewardSection.transform), L("Collect", rewardSection.transform), L("Ad", rewardSection.transform));
        adButton.text = "WATCH & SPIN";
        (win, spinCollect) = (L("Win", spinSection.transform), L("SpinCollect", spinSection.transform));
        (dialog.totalRewardLabel, dialog.possibleRewardLabel, dialog.rewardButtonLabel, dialog.adButtonLabel) = (total, possible, collect, adButton);
        (dialog.winLabel, dialog.spinRewardButtonLabel) = (win, spinCollect);
        (dialog.rewardSection, dialog.spinSection, dialog.wheel, dialog.wheelSpin) = (rewardSection, spinSection, wheel, spin);
        for (int i = 0; i < 6; i++) dialog.wheelSegmentUI.Add(new WheelSegmentUI { rewardLabel = L("Segment" + i, wheel.transform) });
        go.SetActive(true);
        r.Seconds(1);
    }

    public void Dispose() => r.Dispose();

    private int Coins => InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Coins);

    private int Gems => InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Bucks);

    /// <summary>
    /// Makes the session last the given number of waves: the current wave reads 0, so a start wave
    /// of -4 gives 0 - (-4) = 4. The start wave is static, so a test that depends on it has to come
    /// through here.
    /// </summary>
    private void SetupAfterWaves(int waves)
    {
        sessionStartWave = -waves;
        dialog.Show(true);
        dialog.Setup();
    }

    [Theory]
    [InlineData(0, 1, 50, 150)]   // no wave driven: still one wave, and the promise of three times it
    [InlineData(1, 1, 50, 150)]
    [InlineData(4, 4, 200, 600)]
    public void The_session_pays_its_waves_and_promises_up_to_three_times_that(int waves, int paidWaves, int coins, int upTo)
    {
        // A wave pays 50 coins, so 4 waves give 200 and the best segment, x3, gives 600. Zero
        // waves are raised to one.
        SetupAfterWaves(waves);
        Assert.Equal("FOR DRIVING " + paidWaves + " MILES, YOU EARNED " + coins + " COINS!", total.text);
        Assert.Equal("EARN UP TO " + upTo + " COINS!", possible.text);
        Assert.Equal(coins.ToString(), collect.text);
        Assert.Equal(["x3", "x2", "x1.5", "+1", "x2", "x1.5"], dialog.wheelSegmentUI.Select(s => s.rewardLabel!.text));
        int before = Coins;
        dialog.CollectClicked();
        Assert.Equal(before + coins, Coins);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(29.9f, 0)]
    [InlineData(30f, 1)]
    [InlineData(150f, 3)]
    [InlineData(330f, 0)]
    [InlineData(359.9f, 0)]
    public void An_angle_falls_in_its_segment_and_the_segment_that_spans_zero_takes_both_ends(float angle, int segment)
    {
        // Six segments of 60 degrees are centred on multiples of 60: segment 0 runs from 330 over
        // zero up to 30, and a lower edge belongs to its own segment. So 150 is the start of
        // segment 3.
        SetupAfterWaves(1);
        Assert.Same(dialog.wheelRewards[segment], dialog.GetRewardForAngle(angle));
    }

    [Theory]
    [InlineData(200, 1.5f, 300)]
    [InlineData(200, 3f, 600)]
    [InlineData(25, 1.5f, 38)]   // 37.5 rounds up
    public void A_multiplier_rounds_the_coins_up(int coins, float multiplier, int paid) => Assert.Equal(paid, MultipliedCoins(coins, multiplier));

    /// <summary>
    /// Four waves earn 200 coins, the base of each row. A multiplier replaces that sum, while the
    /// gem segment pays the 200 once and adds the gem.
    /// </summary>
    public static TheoryData<float, string, string, int, int> Landings => new()
    {
        { 90f, "You Won: 1.5X !", "300", 300, 0 },               // segment 2, x1.5 of 200
        { 0f, "You Won: 3X !", "600", 600, 0 },                  // segment 0, x3
        { 150f, "You Won: +1 Gem!", "200 Coins, 1 Gem", 200, 1 }, // segment 3, the gem: singular texts
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void After_a_spin_the_collect_button_pays_what_the_wheel_landed_on(float angle, string winText, string buttonText, int coins, int gems)
    {
        SetupAfterWaves(4);
        // 90 and 150 are lower edges of segments. The extra half degree keeps a rounding error in
        // the rotation from dropping the angle into the segment before.
        dialog.wheel!.transform.localRotation = QuaternionExt.Euler(0f, 0f, angle + 0.5f);
        dialog.SpinComplete();
        Assert.Equal((winText, buttonText), (win.text, spinCollect.text));
        Assert.True(dialog.spinSection!.activeSelf);
        // Read after the landing, so the payment has to come from the collect click and not from
        // SpinComplete.
        var (c0, g0) = (Coins, Gems);
        dialog.MultiCollectClicked();
        Assert.Equal((c0 + coins, g0 + gems), (Coins, Gems));
        Assert.False(dialog.IsShowing());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]  // every frame longer than 0.1 s: the wheel never slows and stops at the 60 s cap
    public void A_watched_video_spins_the_wheel_once_to_a_result_even_without_the_wheels_message(bool slowFrames)
    {
        SetupAfterWaves(4);
        Assert.Equal("WATCH & SPIN", adButton.text);
        dialog.WatchAdClicked();
        Assert.True(dialog.WaitsForVideo);
        r.Seconds(3);                                   // the video's countdown: completed
        Assert.False(dialog.WaitsForVideo);
        Assert.False(dialog.rewardSection!.activeSelf);
        // 400 frames of 0.2 s make 80 s, enough to pass the 60 s cap.
        if (slowFrames) for (int i = 0; i < 400; i++) r.Host.RunFrame(0.2);
        else r.Seconds(30);
        Assert.False(dialog.wheelSpin!.isRotating);
        Assert.True(dialog.spinSection!.activeSelf);
        // The test does not choose where the wheel stops, so the reward is checked against the
        // angle at which it rests.
        Assert.Same(dialog.GetRewardForAngle(WheelAngle(dialog.wheel!.transform.localRotation)), dialog.currentReward);

        // A second video pays no second spin.
        var reward = dialog.currentReward;
        // Reports a completion by hand, with no video waiting, after the spin has been used.
        dialog.OnVideoCompleted(1);
        r.Seconds(1);
        Assert.False(dialog.wheelSpin.isRotating);
        Assert.Same(reward, dialog.currentReward);
    }

    [Fact]
    public void A_cancelled_video_leaves_the_wheel_as_it_was_and_no_claim_behind()
    {
        SetupAfterWaves(2);
        dialog.WatchAdClicked();
        r.Frames(2);
        // Just two frames have passed, far less than the two-second countdown, so this closes the
        // video before it completes.
        ads.Close();
        r.Frames(2);
        Assert.False(dialog.WaitsForVideo);
        Assert.True(dialog.rewardSection!.activeSelf);
        Assert.False(dialog.wheelSpin!.isRotating);
        Assert.Null(dialog.currentReward);
    }

    [Fact]
    public void Without_a_video_the_button_says_so_and_does_nothing()
    {
        Assert.True(VantrelVideoManager.instance!.ShowVideo());   // the one loaded video is in use
        r.Frames(2);
        // Setup has to come after the video is taken, because the ad button's text is checked
        // against what is available then.
        SetupAfterWaves(1);
        Assert.Equal("No Ads Available", adButton.text);
        dialog.WatchAdClicked();
        Assert.False(dialog.WaitsForVideo);
    }
}
