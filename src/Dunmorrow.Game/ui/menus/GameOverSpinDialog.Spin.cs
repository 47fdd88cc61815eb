using System.Collections;
using System.Globalization;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Online.Ads;

namespace Dunmorrow.Game.UI.Menus;

public partial class GameOverSpinDialog
{
    private static readonly WaitForEndOfFrame EndOfFrame = new();

    /// <summary>The video button: with a network and a ready video, the wheel claims the next video and
    /// shows it; its end (completed) spins the wheel.</summary>
    public void WatchAdClicked()
    {
        if (!VideoRewardSubscription.CheckInternet()) return;
        if (!hasAd || spinPaid) return;
        PlayClick();
        VideoRewardSubscription.FreeMemoryForVideo();
        video!.Show();
    }

    /// <summary>The video was watched to the end: one spin, whatever the video's own amount.</summary>
    public void OnVideoCompleted(int amount)
    {
        video?.Remove();
        if (spinPaid) return;
        spinPaid = true;
        StartRoutine(DelayedSpinWheel());
    }

    private IEnumerator DelayedSpinWheel()
    {
        yield return null;
        // The dialog was shown with the game paused, and the wheel steps on game time.
        if (Time.timeScale != 1f) Time.timeScale = 1f;
        if (IsAlive(wheelSpin)) wheelSpin!.StopSpin();
        yield return EndOfFrame;
        SpinWheel();
        // A spin that ended without its message still comes to a result.
        while (IsAlive(wheelSpin) && wheelSpin!.isRotating) yield return null;
        if (!spinAnswered)
        {
            Log.Info("GameOverSpinDialog: the wheel stopped without its message; taking the angle where it stands");
            SpinComplete();
        }
    }

    private void SpinWheel()
    {
        SetActive(rewardSection, false);
        spinAnswered = false;
        if (!IsAlive(wheelSpin)) return;
        var spin = wheelSpin!;
        spin.rotationsPerSecond = new Vector3(0f, 0f, EngineRandom.Range(1.8f, 2.8f));
        spin.rotationSlowDownPerSecond = new Vector3(0f, 0f, EngineRandom.Range(0.3f, 0.6f));
        spin.target = gameObject;
        spin.functionName = SpinCompleteMessage;
        spin.StartSpin();
    }

    /// <summary>The wheel has stopped: the reward under the pointer, with its texts and the collect button.</summary>
    public void SpinComplete()
    {
        spinAnswered = true;
        float angle = IsAlive(wheel) ? WheelAngle(wheel!.transform.localRotation) : 0f;
        var reward = currentReward = GetRewardForAngle(angle);
        SetActive(spinSection, true);
        var c = CultureInfo.InvariantCulture;
        if (reward.comsumableType == InventoryManager.ComsumableType.Bucks)
        {
            int gems = (int)reward.amount;
            SetText(spinRewardButtonLabel, Decimal(collectedCoins) + " Coins, " + Decimal(gems) + " Gem" + (gems == 1 ? "" : "s"));
            SetPicture(mixedTexture);
            SetText(winLabel, "You Won: +" + Amount(reward.amount) + " Gem" + (gems == 1 ? "!" : "s!"));
        }
        else if (reward.rewardType == RewardType.Multiply)
        {
            multipliedCoins = MultipliedCoins(collectedCoins, reward.amount);
            SetText(spinRewardButtonLabel, Decimal(multipliedCoins));
            SetPicture(mediumCoinTexture);
            SetText(winLabel, "You Won: " + Amount(reward.amount) + "X !");
        }
        else
        {
            SetText(spinRewardButtonLabel, ((int)MathF.Ceiling(reward.amount + collectedCoins)).ToString(c));
            SetPicture(mediumCoinTexture);
            SetText(winLabel, "You Won: +" + Amount(reward.amount) + " Coins !");
        }
    }

    /// <summary>Coins after a multiplier, rounded up (in single precision, as the wheel shows them).</summary>
    public static int MultipliedCoins(int coins, float multiplier) => (int)MathF.Ceiling(multiplier * coins);

    /// <summary>The wheel's angle about z, 0 to 360 degrees.</summary>
    public static float WheelAngle(Quaternion rotation)
    {
        float z = rotation.ToEuler().Z % 360f;
        return z < 0f ? z + 360f : z;
    }

    private void SetPicture(Texture2D? picture)
    {
        if (IsAlive(spinRewardButtonTexture)) spinRewardButtonTexture!.mainTexture = picture;
    }

    /// <summary>The collect button after the spin: the reward it landed on, then the missions.</summary>
    public void MultiCollectClicked()
    {
        PlayClick();
        var reward = currentReward;
        if (reward is null) Grant(InventoryManager.ComsumableType.Coins, collectedCoins);
        else if (reward.comsumableType == InventoryManager.ComsumableType.Bucks)
        {
            Grant(InventoryManager.ComsumableType.Coins, collectedCoins);
            Grant(InventoryManager.ComsumableType.Bucks, (int)reward.amount);
        }
        else if (reward.rewardType == RewardType.Add) Grant(InventoryManager.ComsumableType.Coins, collectedCoins + (int)reward.amount);
        else Grant(InventoryManager.ComsumableType.Coins, multipliedCoins);
        collectedCoins = 0;
        Finish();
    }
}
