using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// The coin video offer: a "FREE" button that opens the coin offer dialog, or, while the video coin
/// multiplier runs, its countdown ("5X Expires" over "4:07"). In play the offer shows for 5 seconds
/// of game time after each activation and then hides; on menu screens it stays.
/// </summary>
public sealed class CoinMultiplier : Behaviour
{
    public const float InGameOfferSeconds = 5f;

    public UILabel? label;
    public UILabel? buttonLabel;
    public GameObject? earnMore;
    public bool isMenu;
    public CoinOfferwallDialog? offerwallDialog;
    public bool showButton;

    // The countdown's text is built once a second, not every frame.
    private long shownSecond = -1;
    private int shownFactor = -1;

    protected override void Awake()
    {
        if (label is not null) label.text = "";
    }

    protected override void Start() => Activate();

    protected override void Update() => UpdateLabel();

    /// <summary>(Re)starts the button for a run: the offer shows, and in play hides after 5 seconds
    /// unless the multiplier runs.</summary>
    public void Activate()
    {
        Log.Info("Activating CoinMultiplier...");
        CancelInvoke();
        gameObject.SetActive(true);
        UpdateLabel();
        showButton = GameParameters.showInGameVideoCoinButton.Value == 1;
        if (!showButton && !isMenu) SetShown(false);
        if (isMenu) return;
        if (!OfferExpiry.IsRunning(OfferExpiry.MultiExpiresKey)) Invoke(nameof(HideButton), InGameOfferSeconds);
    }

    public void UpdateLabel()
    {
        long left = OfferExpiry.TicksLeft(OfferExpiry.MultiExpiresKey);
        if (left > 0)
        {
            SetShown(false);
            long second = left / TimeSpan.TicksPerSecond;
            int factor = GameParameters.videoCoinMultiplier;
            if (label is not null && (second != shownSecond || factor != shownFactor))
            {
                shownSecond = second;
                shownFactor = factor;
                label.text = LabelText(factor, left);
            }
            return;
        }
        if (showButton)
        {
            SetShown(true);
            if (buttonLabel is not null && buttonLabel.text != "FREE") buttonLabel.text = "FREE";
        }
        else if (!isMenu)
        {
            SetShown(false);
        }
        shownSecond = -1;
        if (label is not null && label.text.Length > 0) label.text = "";
    }

    /// <summary>The countdown text: the factor, "X Expires", a line break and the time left.</summary>
    public static string LabelText(int factor, long ticksLeft) => factor.ToString(CultureInfo.InvariantCulture) + "X Expires\n" + OfferExpiry.Countdown(ticksLeft);

    public void HideButton() => showButton = false;

    public void EarnCoins()
    {
        PlayClick();
        if (IsAlive(offerwallDialog)) offerwallDialog!.Show();
    }

    public void Deactivate()
    {
        CancelInvoke();
        gameObject.SetActive(false);
    }

    private void SetShown(bool on)
    {
        if (IsAlive(earnMore) && earnMore!.activeSelf != on) earnMore.SetActive(on);
    }

    internal static void PlayClick()
    {
        var sound = SoundManager.instance;
        if (IsAlive(sound)) sound!.PlaySoundFromResources(Dialog.ClickSound, false, 1f, false);
    }
}
