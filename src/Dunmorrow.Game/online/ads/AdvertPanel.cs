using System.Globalization;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online.Ads;

/// <summary>
/// The desktop's advert: while the local ad service shows an ad, a full-screen panel over everything
/// with its countdown and a close button (closing a rewarded video early forfeits the reward). The
/// panel follows the service every frame and never decides anything itself.
/// </summary>
public sealed class AdvertPanel : Behaviour
{
    public GameObject? cover;
    public UILabel? countdownLabel;
    public UILabel? kindLabel;
    public UILabel? hintLabel;

    private int shownSeconds = -1;
    private AdKind shownKind = (AdKind)(-1);

    /// <summary>The panel shows an advert.</summary>
    public bool IsShowing => IsAlive(cover) && cover!.activeSelf;

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected override void Update()
    {
        var shown = Engine.Ads.Local?.Current;
        bool on = shown is not null;
        if (IsAlive(cover) && cover!.activeSelf != on) cover.SetActive(on);
        if (shown is null)
        {
            shownSeconds = -1;
            return;
        }
        if (shown.Kind != shownKind)
        {
            shownKind = shown.Kind;
            if (kindLabel is not null) kindLabel.text = shown.Kind == AdKind.Rewarded ? "REWARDED VIDEO" : "ADVERT";
        }
        if (shown.SecondsLeft == shownSeconds) return;
        shownSeconds = shown.SecondsLeft;
        if (countdownLabel is not null) countdownLabel.text = shownSeconds.ToString(CultureInfo.InvariantCulture);
        if (hintLabel is not null)
            hintLabel.text = shown.Kind == AdKind.Rewarded
                ? "Reward in " + shownSeconds.ToString(CultureInfo.InvariantCulture) + " s. Closing now forfeits it."
                : "The game goes on in " + shownSeconds.ToString(CultureInfo.InvariantCulture) + " s.";
    }

    public void CloseClicked() => Engine.Ads.Local?.Close();

    public void AdClicked() => Engine.Ads.Local?.Click();
}
