using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Online.Ads;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.Waves;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>
/// The game-over reward: coins for the waves survived in this session ("spinWheelCoinsPerWave" each),
/// collected at once, or, after a rewarded video, a spin of a six-segment wheel that multiplies them
/// or adds coins or a gem. It also holds the wave at which the current session began. One video pays
/// one spin; a spin that ends without its message (time-out, long frames) still shows the result for
/// the angle where the wheel stopped, so the screen always offers its collect button.
/// </summary>
public partial class GameOverSpinDialog : Dialog
{
    public enum RewardType
    {
        Multiply = 0,
        Add = 1,
    }

    /// <summary>One segment's reward: a multiplier of the coins, or a count added.</summary>
    public sealed class WheelReward
    {
        public InventoryManager.ComsumableType comsumableType;
        public RewardType rewardType;
        public float amount;

        public WheelReward(InventoryManager.ComsumableType comsumableType, RewardType rewardType, float amount)
        {
            this.comsumableType = comsumableType;
            this.rewardType = rewardType;
            this.amount = amount;
        }
    }

    /// <summary>One segment on screen.</summary>
    public sealed class WheelSegmentUI
    {
        public UILabel? rewardLabel;
        public UITexture? rewardTexture;
        public (float min, float max) minMax;
        public WheelReward? reward;
    }

    public const string SpinCompleteMessage = "SpinComplete";

    public static GameOverSpinDialog? instance;

    public static int sessionStartWave = 1;

    public UILabel? adButtonLabel;
    public UILabel? rewardButtonLabel;
    public UILabel? spinRewardButtonLabel;
    public UITexture? spinRewardButtonTexture;
    public UILabel? totalRewardLabel;
    public UILabel? possibleRewardLabel;
    public UILabel? winLabel;
    public Texture2D? gemTexture;
    public Texture2D? smallCoinTexture;
    public Texture2D? mediumCoinTexture;
    public Texture2D? largeCoinTexture;
    public Texture2D? mixedTexture;
    public List<WheelSegmentUI> wheelSegmentUI = new(6);
    public GameObject? spinSection;
    public GameObject? rewardSection;
    public GameObject? wheel;
    public TaperedSlowingSpin? wheelSpin;
    public List<WheelReward> wheelRewards = new(6);

    /// <summary>The coins earned this session.</summary>
    public int collectedCoins;

    /// <summary>The coins after a Multiply spin.</summary>
    public int multipliedCoins;

    /// <summary>The reward the last spin landed on; none before a spin.</summary>
    public WheelReward? currentReward;

    /// <summary>A rewarded video was ready at <see cref="Setup"/>.</summary>
    public bool hasAd;

    private VideoRewardSubscription? video;
    private string? adButtonText;

    /// <summary>A video has paid this opening's spin; a second one pays nothing.</summary>
    private bool spinPaid;

    /// <summary>The wheel's message arrived for the running spin.</summary>
    private bool spinAnswered;

    protected override void Awake()
    {
        instance = this;
        base.Awake();
        video = new VideoRewardSubscription(OnVideoCompleted);
        if (adButtonLabel is not null) adButtonText = adButtonLabel.text;
    }

    protected override void OnDestroy()
    {
        video?.Remove();
        base.OnDestroy();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public static void SetSessionStartWave(int startWave)
    {
        sessionStartWave = startWave;
        Log.Info("[REWARD_DEBUG] Session start wave set to: " + startWave.ToString(CultureInfo.InvariantCulture));
        CallJournal.Record("GameOverSpinDialog.SetSessionStartWave", startWave);
    }

    public static int GetSessionStartWave() => sessionStartWave;

    /// <summary>The video claim is held (the wheel waits for a video's end).</summary>
    public bool WaitsForVideo => video?.IsSubscribed ?? false;

    /// <summary>Prepares the dialog after the menu has shown it: the session's coins, the promise, the
    /// wheel at a random angle with its six rewards, and the video button.</summary>
    public void Setup()
    {
        SetActive(rewardSection, true);
        int perWave = GameParameters.spinWheelCoinsPerWave;
        var waves = WaveManager.instance;
        int current = IsAlive(waves) ? waves!.CurrentWaveNumber : 0;
        int survived = Math.Max(1, current - sessionStartWave);
        collectedCoins = survived * perWave;
        SetText(totalRewardLabel, "FOR DRIVING " + Decimal(survived) + " MILES, YOU EARNED " + Decimal(collectedCoins) + " COINS!");
        int upTo = collectedCoins < perWave ? 2 * perWave : 3 * collectedCoins;
        SetText(possibleRewardLabel, "EARN UP TO " + Decimal(upTo) + " COINS!");
        SetText(rewardButtonLabel, Decimal(collectedCoins));

        if (IsAlive(wheel))
        {
            wheelSpin = wheel!.GetComponent<TaperedSlowingSpin>();
            if (IsAlive(wheelSpin)) wheelSpin!.StopSpin();
            wheel.transform.localRotation = QuaternionExt.Euler(0f, 0f, EngineRandom.Range(0f, 360f));
        }
        wheelRewards = RewardsFor(collectedCoins < perWave);
        LayRewardsOnSegments();
        SetActive(spinSection, false);
        spinPaid = false;

        hasAd = VideoRewardSubscription.VideoReady();
        if (!hasAd)
        {
            Log.Info("OfferwallDialog - vantrel video manager says it has no videos...");
            SetText(adButtonLabel, "No Ads Available");
        }
        else if (adButtonText is not null)
        {
            SetText(adButtonLabel, adButtonText);
        }
    }

    /// <summary>The six rewards in segment order: the multiplying set, or the adding one.</summary>
    public static List<WheelReward> RewardsFor(bool adding)
    {
        const InventoryManager.ComsumableType Coins = InventoryManager.ComsumableType.Coins;
        const InventoryManager.ComsumableType Bucks = InventoryManager.ComsumableType.Bucks;
        return adding
            ?
            [
                new(Coins, RewardType.Add, 50), new(Coins, RewardType.Add, 100), new(Coins, RewardType.Add, 25),
                new(Coins, RewardType.Add, 50), new(Bucks, RewardType.Add, 1), new(Coins, RewardType.Add, 100),
            ]
            :
            [
                new(Coins, RewardType.Multiply, 3), new(Coins, RewardType.Multiply, 2), new(Coins, RewardType.Multiply, 1.5f),
                new(Bucks, RewardType.Add, 1), new(Coins, RewardType.Multiply, 2), new(Coins, RewardType.Multiply, 1.5f),
            ];
    }

    private void LayRewardsOnSegments()
    {
        if (wheelRewards.Count != wheelSegmentUI.Count)
        {
            Log.Error("Wheel rewards count doesn't match UI elements count. Expected: " + Decimal(wheelRewards.Count) + ", Found: " + Decimal(wheelSegmentUI.Count));
            return;
        }
        for (int i = 0; i < wheelRewards.Count; i++)
        {
            var segment = wheelSegmentUI[i];
            var reward = wheelRewards[i];
            segment.minMax = ((330 + (60 * i)) % 360, (30 + (60 * i)) % 360);
            segment.reward = reward;
            SetText(segment.rewardLabel, SegmentText(reward));
            if (IsAlive(segment.rewardTexture)) segment.rewardTexture!.mainTexture = PictureFor(reward);
        }
    }

    /// <summary>"+" for an added count, "x" for a multiplier, then the amount in its shortest form.</summary>
    public static string SegmentText(WheelReward reward) => (reward.rewardType == RewardType.Add ? "+" : "x") + Amount(reward.amount);

    private Texture2D? PictureFor(WheelReward reward)
    {
        if (reward.comsumableType == InventoryManager.ComsumableType.Bucks) return gemTexture;
        return reward.amount >= 3 ? largeCoinTexture : reward.amount >= 2 ? mediumCoinTexture : smallCoinTexture;
    }

    /// <summary>The segment the wheel's z angle lies in (a segment that wraps past zero takes both ends);
    /// a reward of x2 coins that is not on the wheel when none matches.</summary>
    public WheelReward GetRewardForAngle(float angle)
    {
        foreach (var segment in wheelSegmentUI)
        {
            var (min, max) = segment.minMax;
            bool inside = min < max ? angle >= min && angle < max : angle >= min || angle < max;
            if (inside && segment.reward is not null) return segment.reward;
        }
        return new WheelReward(InventoryManager.ComsumableType.Coins, RewardType.Multiply, 2);
    }

    /// <summary>The collect button: the session's coins, then the missions or the play screen.</summary>
    public void CollectClicked()
    {
        PlayClick();
        Grant(InventoryManager.ComsumableType.Coins, collectedCoins);
        collectedCoins = 0;
        Finish();
    }

    private void Finish()
    {
        video?.Remove();
        Dismiss();
        var menu = Menu.instance;
        if (IsAlive(menu)) menu!.MissionContent();
    }

    private static void Grant(InventoryManager.ComsumableType type, int count)
    {
        if (count <= 0) return;
        var inventory = InventoryManager.instance;
        if (IsAlive(inventory)) inventory!.AddItemCount(type, count, InventoryManager.TransactionType.Earned);
        else Log.Warning("GameOverSpinDialog: no inventory, the reward of " + Decimal(count) + " " + type + " is not granted");
    }

    private static void SetText(UILabel? label, string text)
    {
        if (label is not null) label.text = text;
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (IsAlive(go)) go!.SetActive(on);
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Amount(float value) => value.ToString(CultureInfo.InvariantCulture);
}
