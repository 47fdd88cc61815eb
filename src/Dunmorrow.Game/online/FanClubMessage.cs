using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online;

/// <summary>One row of the club's inbox: title, text, a delete mark and, for a promo, a gift mark.</summary>
public class FanClubMessage : Behaviour
{
    public UILabel? titleLabel;
    public UILabel? contentLabel;
    public UISprite? giftSprite;
    public UISprite? deleteSprite;

    public bool broadcast;

    public Action? DeleteEvent;

    /// <summary>Absent for a row without a promo.</summary>
    public Action? RedeemEvent;

    public void Initialize(string title, string content, bool is_broadcast, Action? DeleteCallback, Action? RedeemCallback)
    {
        if (titleLabel is not null) titleLabel.text = title;
        if (contentLabel is not null) contentLabel.text = content;
        broadcast = is_broadcast;
        DeleteEvent = DeleteCallback;
        RedeemEvent = RedeemCallback;
        // The gift shows only where there is something to redeem.
        if (IsAlive(giftSprite)) giftSprite!.gameObject.SetActive(RedeemCallback is not null);
    }

    public void DeleteClick() => DeleteEvent?.Invoke();

    public void RedeemClick()
    {
        Log.Info("Open Redeem Dialog");
        RedeemEvent?.Invoke();
    }
}
