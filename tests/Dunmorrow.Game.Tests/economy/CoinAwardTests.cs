using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Tests.Weapons;
using Style = Dunmorrow.Game.Economy.CoinManager.DropStyle;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Tests.Economy;

public sealed class CoinAwardTests : IDisposable
{
    private readonly CoinRig r = new();

    public void Dispose() => r.Dispose();

    public enum Effect { Coin, CoinMulti, Coins5, Coins10, Coins15 }

    public static readonly TheoryData<int, bool, Style, int, bool, Effect, int> Awards = new()
    {
        // award, video bonus running, style -> coins credited, big popup, what plays, coin objects thrown
        { 1, false, Style.Phys, 2, false, Effect.Coin, 2 },          // doubled
        { 2, false, Style.Script, 4, false, Effect.Coin, 4 },        // 4 still takes the single coin sound
        { 3, false, Style.Phys, 6, true, Effect.CoinMulti, 6 },      // 6 is the first big popup
        { 4, false, Style.Phys, 8, true, Effect.CoinMulti, 7 },      // never more than 7 objects
        { 1, true, Style.Phys, 10, true, Effect.CoinMulti, 7 },      // 1 x 2 x 5 while the bonus runs
        { 3, false, Style.Particles, 6, true, Effect.Coins5, 0 },
        { 4, false, Style.Particles, 8, true, Effect.Coins10, 0 },
        { 6, false, Style.Particles, 12, true, Effect.Coins15, 0 },
    };

    [Theory]
    [MemberData(nameof(Awards))]
    public void AnAwardIsDoubledMultipliedWhileTheBonusRunsShownAndCreditedAfterItsPopup(
        int award, bool bonus, Style style, int credited, bool big, Effect effect, int objects)
    {
        if (bonus) CoinManager.StartMultiplier(TimeSpan.FromMinutes(5));
        var at = new Vector3(-12f, 0.5f, 3f);
        r.Coins.DropCoinHelper(at, award, style, 1f, null, 0.4f);

        // At once: the statistics count it, the popup shows it, the coins fly; the wallet waits.
        Assert.Equal(credited, r.Lifetime.earnedCoins);
        Assert.Equal(credited, r.Round.coinsCollected);
        var popup = r.Showing(big);
        Assert.NotNull(popup);
        Assert.Null(r.Showing(!big));
        Assert.Equal(bonus ? "5 X " + credited / 5 : credited.ToString(System.Globalization.CultureInfo.InvariantCulture), popup!.label!.text);
        Assert.Equal(objects, r.InUse);
        Assert.Equal(0, CoinRig.Wallet);
        if (effect >= Effect.Coins5) Assert.Single(r.Blasts.explosionsInUse[effect.ToString()]);

        r.T.Seconds(3);                                    // the popup has played
        Assert.Equal(credited, CoinRig.Wallet);
        Assert.Equal(credited, r.Rate.coinsAccumulated);
        Assert.Equal(effect == Effect.Coin ? 1 : 0, r.Loads(CoinManager.CoinSound));
        Assert.Equal(effect == Effect.CoinMulti ? 1 : 0, r.Loads(CoinManager.CoinMultiSound));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void AnAwardBelowOneCoinChangesNothing(int award)
    {
        r.Coins.DropCoinHelper(Vector3.Zero, award, Style.Phys, 1f, null, 0.4f);
        r.T.Seconds(2);
        Assert.Equal((0, 0, 0), (CoinRig.Wallet, r.Lifetime.earnedCoins, r.Round.coinsCollected));
        Assert.Null(r.Showing(false));
        Assert.Null(r.Showing(true));
        Assert.Equal(0, r.InUse);
    }

    [Theory]
    [InlineData(2_000_000_000, 1_200_000_000, false, 2_400_000_000L)] // twice the award is past 32 bits
    [InlineData(100, 300_000_000, true, 3_000_000_000L)]              // x 2 x 5 with the video bonus
    [InlineData(100, int.MaxValue, true, 21_474_836_470L)]
    [InlineData(100, 1_000_000_000, false, 2_000_000_000L)]           // still inside: credited as it is
    public void ALargeAwardIsHeldAtTheLargestCountAndNeverTakesCoinsAway(int wallet, int award, bool bonus, long wanted)
    {
        KeychainPrefs.SetInt("Coins", wallet);
        r.Lifetime.earnedCoins = 5;
        if (bonus) CoinManager.StartMultiplier(TimeSpan.FromMinutes(5));
        int credited = (int)Math.Min(wanted, int.MaxValue);
        Assert.Equal(credited, CoinManager.FinalAmount(award, bonus));

        r.Coins.DropCoinHelper(Vector3.Zero, award, Style.Particles, 1f, null, 0.4f);
        r.T.Seconds(3);
        Assert.Equal((int)Math.Min((long)wallet + credited, int.MaxValue), CoinRig.Wallet);
        Assert.Equal((int)Math.Min(5L + credited, int.MaxValue), r.Lifetime.earnedCoins);
        Assert.Equal(credited, r.Round.coinsCollected);
        Assert.Equal(credited, r.Rate.coinsAccumulated);
    }

    [Fact]
    public void CoinsStillOnTheirPopupAreCreditedWhenTheRunIsWrittenOutOrTheGameQuits()
    {
        var save = new GameObject("SaveGame").AddComponent<SaveGame>();
        r.Coins.DropCoinHelper(Vector3.Zero, 3, Style.Phys, 1f, null, 0.4f);   // 6 coins on their popup
        Time.timeScale = 0f;                                                  // paused at once
        r.T.Seconds(1);
        Assert.Equal(0, CoinRig.Wallet);

        save.Save(false);                                                     // the pause screen's quit writes the run out
        Assert.Equal(6, CoinRig.Wallet);
        Time.timeScale = 1f;
        r.T.Seconds(3);                                                       // the popup's own credit does not come again
        Assert.Equal(6, CoinRig.Wallet);

        // Any other way out: the host tells the scene it quits before its last save.
        r.Coins.DropCoinHelper(Vector3.Zero, 2, Style.Phys, 1f, null, 0.4f);
        r.T.Host.Shutdown();
        Assert.Equal(10, CoinRig.Wallet);
        Assert.Equal(10, r.T.Host.Prefs.GetInt("Coins"));
    }

    [Fact]
    public void TheBonusEndIsKeptInUtcSoItsLengthDoesNotDependOnTheTimeZone()
    {
        var now = new DateTime(2026, 3, 29, 0, 30, 0, DateTimeKind.Utc); // the night the clocks go forward in Europe
        CoinManager.utcNow = () => now;
        CoinManager.StartMultiplier(TimeSpan.FromMinutes(5));
        Assert.Equal(now.AddMinutes(5).Ticks, UtilScript.GetLongPref(CoinManager.MultiExpiresKey));

        now = now.AddMinutes(4.9);
        Assert.True(CoinManager.IsMultiplierRunning());
        now = now.AddMinutes(0.2);
        Assert.False(CoinManager.IsMultiplierRunning());
    }

    [Fact]
    public void WithoutCoinObjectsOrAHudTheCoinsAreCreditedAtOnce()
    {
        EngineObject.DestroyImmediate(r.Hud.gameObject);
        r.Coins.coinsAvail[CoinManager.DropItemType.Coin].Clear();
        r.Coins.DropCoinHelper(Vector3.Zero, 2, Style.Phys, 1f, null, 0.4f);
        Assert.Equal(4, CoinRig.Wallet);
        Assert.Equal(0, r.InUse);
    }

    [Fact]
    public void SeveralPendingCreditsArriveInTheOrderTheirWaitsEnd()
    {
        float hold = r.Hud.ShowCoinCountWon(Vector3.Zero, 0);     // how long a small popup plays
        Assert.True(hold > 0.2f);
        r.T.Seconds(hold + 0.5);
        r.Coins.DropCoinHelper(Vector3.Zero, 1, Style.Phys, 1f, null, 0.4f);   // 2 coins
        r.T.Seconds(hold / 2);
        r.Coins.DropCoinHelper(Vector3.Zero, 2, Style.Phys, 1f, null, 0.4f);   // 4 coins, half a popup later
        r.T.Seconds(hold / 2 + 0.05);
        Assert.Equal(2, CoinRig.Wallet);
        r.T.Seconds(hold / 2);
        Assert.Equal(6, CoinRig.Wallet);
    }
}
