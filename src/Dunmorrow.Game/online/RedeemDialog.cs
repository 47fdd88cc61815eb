using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Hud;

namespace Dunmorrow.Game.Online;

/// <summary>
/// The promo dialog: the promo's name and description, its reward (a coin or a gem and the amount) and
/// the redeem control, or the redeemed marker once it was claimed; delete removes the message.
/// </summary>
public class RedeemDialog : Dialog
{
    /// <summary>One reward of a promo: the amount as the code writes it, and its kind.</summary>
    public readonly record struct Reward(string Title, FanClubController.FanClubRewardType Type);

    public delegate Task<bool> RedemptionCallback(FanClubController.UpdateMessageMode mode);

    public static RedeemDialog? instance;

    public UILabel? messageLabel;
    public UILabel? contentLabel;
    public UIWidget? coinSprite;
    public UIWidget? gemSprite;
    public UILabel? rewardLabel;
    public UILabel? numLabel;
    public GameObject? redeemButton;
    public GameObject? redeemedButton;

    public RedemptionCallback? RedeemCallback;
    public Action? CloseCallback;

    protected override void Awake()
    {
        instance = this;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        base.OnDestroy();
    }

    public void Initialize(string title, string content, bool redeemed, IReadOnlyList<Reward> rewards, RedemptionCallback? redemptionCallback, Action? closeCallback)
    {
        RedeemCallback = redemptionCallback;
        CloseCallback = closeCallback;
        if (messageLabel is not null) messageLabel.text = title;
        if (contentLabel is not null) contentLabel.text = content;
        if (rewards is null || rewards.Count == 0)
        {
            Shown(rewardLabel, false);
            Shown(numLabel, false);
            Shown(coinSprite, false);
            Shown(gemSprite, false);
            Shown(redeemButton, false);
            return;
        }
        var reward = rewards[0];
        Shown(rewardLabel, true);
        Shown(numLabel, true);
        if (numLabel is not null) numLabel.text = reward.Title;
        switch (reward.Type)
        {
            case FanClubController.FanClubRewardType.Gems:
                Shown(coinSprite, false);
                Shown(gemSprite, true);
                break;
            case FanClubController.FanClubRewardType.Coins:
                Shown(coinSprite, true);
                Shown(gemSprite, false);
                break;
        }
        // A code of no known kind has nothing to redeem: only delete is offered.
        bool redeemable = !redeemed && reward.Type != FanClubController.FanClubRewardType.Error;
        Shown(redeemButton, redeemable);
        Shown(redeemedButton, redeemed);
    }

    public void RedeemClicked()
    {
        PlayClick();
        Run(FanClubController.UpdateMessageMode.Read);
        Dismiss();
    }

    public void DeletedClicked()
    {
        PlayClick();
        Run(FanClubController.UpdateMessageMode.Delete);
        Dismiss();
    }

    public void CloseClicked()
    {
        PlayClick();
        CloseCallback?.Invoke();
        Dismiss();
    }

    /// <summary>The dialog does not wait for the answer; the inbox reload that follows shows it.</summary>
    private void Run(FanClubController.UpdateMessageMode mode)
    {
        var callback = RedeemCallback;
        if (callback is null) return;
        _ = FanClubController.RunSafeAsync(callback(mode));
    }

    private static void Shown(Component? part, bool shown)
    {
        if (IsAlive(part)) part!.gameObject.SetActive(shown);
    }

    private static void Shown(GameObject? part, bool shown)
    {
        if (IsAlive(part)) part!.SetActive(shown);
    }
}
