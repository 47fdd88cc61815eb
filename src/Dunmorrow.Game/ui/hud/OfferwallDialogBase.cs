using Dunmorrow.Engine;
using Dunmorrow.Game.Online.Ads;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// What the two offer dialogs share: a video control, an offer control and a close control; the video
/// control claims the next rewarded video for this dialog's reward. Each opening shows the video
/// control again when a video is ready, and the "no offers" note when none is.
/// </summary>
public abstract class OfferwallDialogBase : Behaviour
{
    public GameObject? videoButton;
    public GameObject? offerButton;
    public UILabel? videoLabel;
    public GameObject? noOffersLabel;

    private VideoRewardSubscription? video;

    private VideoRewardSubscription Video => video ??= new VideoRewardSubscription(GiveReward);

    /// <summary>The dialog is open on the screen.</summary>
    public bool IsShowing => gameObject.activeInHierarchy;

    /// <summary>The dialog's claim on a video is held.</summary>
    public bool WaitsForVideo => video?.IsSubscribed ?? false;

    protected abstract string OfferText();

    public abstract void GiveReward(int amount);

    public void Show()
    {
        gameObject.SetActive(true);
        if (videoLabel is not null) videoLabel.text = OfferText();
        bool ready = VideoRewardSubscription.VideoReady();
        if (IsAlive(videoButton)) videoButton!.SetActive(ready);
        if (!ready) Log.Info("OfferwallDialog - vantrel video manager says it has no videos...");
        if (IsAlive(noOffersLabel)) noOffersLabel!.SetActive(!ready);
    }

    public bool CheckInternet() => VideoRewardSubscription.CheckInternet();

    public void VideoClicked()
    {
        if (!CheckInternet()) return;
        CoinMultiplier.PlayClick();
        VideoRewardSubscription.FreeMemoryForVideo();
        Video.Show();
    }

    public void OfferClicked()
    {
        if (!CheckInternet()) return;
        VideoRewardSubscription.FreeMemoryForVideo();
    }

    public void CloseClicked()
    {
        CoinMultiplier.PlayClick();
        gameObject.SetActive(false);
    }

    protected override void OnDestroy() => video?.Remove();

    /// <summary>The reward message; its OK closes this dialog.</summary>
    protected void ShowRewardMessage(string title, string body)
    {
        var box = Dialog.Instance;
        if (box is null)
        {
            Log.Warning(GetType().Name + ": no message box for \"" + title + "\"");
            gameObject.SetActive(false);
            return;
        }
        box.ShowOk(title, body, "OK", CloseAfterMessage, true);
    }

    private void CloseAfterMessage()
    {
        if (IsAlive(this)) gameObject.SetActive(false);
    }
}
