/*
 * Supplies the coin offer's wording and its reward, both read from GameParameters at the moment of
 * the call, on top of OfferwallDialogBase. GiveReward stores the expiry first and then wakes the
 * coin buttons, which read that expiry to choose between countdown and offer.
 */
using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Online;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>The coin offer: a video for <c>videoCoinMultiplier</c> times the coins for
/// <c>videoCoinMultiplierMinutes</c> minutes. A second video restarts the full time from its own end.</summary>
public sealed class CoinOfferwallDialog : OfferwallDialogBase
{
    protected override string OfferText()
    {
        var c = CultureInfo.InvariantCulture;
        return "VIDEO FOR " + GameParameters.videoCoinMultiplier.Value.ToString(c) + "X COINS FOR " + GameParameters.videoCoinMultiplierMinutes.Value.ToString(c) + " MINUTES!";
    }

    public override void GiveReward(int amount)
    {
        var c = CultureInfo.InvariantCulture;
        int factor = GameParameters.videoCoinMultiplier;
        int minutes = GameParameters.videoCoinMultiplierMinutes;
        var until = OfferExpiry.StartFor(OfferExpiry.MultiExpiresKey, TimeSpan.FromMinutes(minutes));
        Log.Info("[CoinOfferwallDialog] Awarding " + factor.ToString(c) + "X coin multiplier, expires at " + OfferExpiry.ShortLocal(until));
        StatsTracking.logEvent("watch_coin_video");
        ShowRewardMessage("Multiplier Activated", "Enjoy " + factor.ToString(c) + "X coins for next " + minutes.ToString(c) + " minutes!");
        // Activate would switch a button's object back on, so those that are inactive or disabled
        // are passed over. With the expiry already running, Activate shows the countdown and
        // schedules no hiding.
        foreach (var button in FindObjectsOfType<CoinMultiplier>())
            if (button.isActiveAndEnabled) button.Activate();
    }
}
