using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// The gem video offer: a "FREE" button that opens the gem offer dialog. After a completed gem video
/// the in-game offer stays hidden for five minutes ("GemRewardExpires"). In play it shows for 5
/// seconds of game time after each activation; on menu screens it stays. Its label is refreshed
/// three times a second by a routine on the shared runner.
/// </summary>
public sealed class GemReward : Behaviour
{
    public static readonly TimeSpan HideAfterVideo = TimeSpan.FromMinutes(5);

    private static readonly WaitForSeconds LabelPause = new(0.33f);

    public UILabel? buttonLabel;
    public GameObject? earnMore;
    public bool isMenu;
    public GemOfferwallDialog? offerwallDialog;
    public bool showButton;
    public Routine? updateLabelCoroutine;

    protected override void Awake()
    {
        if (!isMenu && OfferExpiry.IsRunning(OfferExpiry.GemRewardExpiresKey)) gameObject.SetActive(false);
    }

    protected override void OnEnable() => UpdateLabel();

    protected override void Start() => Activate();

    public void Activate()
    {
        Log.Info("Activating GemReward...");
        CancelInvoke();
        gameObject.SetActive(true);
        StopLabelRoutine();
        showButton = GameParameters.showInGameVideoGemButton.Value == 1;
        if (!showButton && !isMenu) SetShown(false);
        if (!isMenu && !OfferExpiry.IsRunning(OfferExpiry.GemRewardExpiresKey)) Invoke(nameof(HideButton), CoinMultiplier.InGameOfferSeconds);
        EnsureSafeCoroutineRunner();
        var runner = SafeCoroutineRunner.instance;
        if (IsAlive(runner) && runner!.isActiveAndEnabled) updateLabelCoroutine = runner.StartRoutine(UpdateLabelCoroutine());
        else
        {
            Log.Warning("GemReward.Activate(): SafeCoroutineRunner still not available, updating label immediately");
            UpdateLabel();
        }
    }

    private IEnumerator UpdateLabelCoroutine()
    {
        yield return LabelPause;
        while (IsAlive(this) && gameObject.activeInHierarchy)
        {
            UpdateLabel();
            yield return LabelPause;
        }
        updateLabelCoroutine = null;
    }

    public void UpdateLabel()
    {
        if (OfferExpiry.IsRunning(OfferExpiry.GemRewardExpiresKey))
        {
            SetShown(false);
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
    }

    public void HideButton()
    {
        showButton = false;
        UpdateLabel();
    }

    /// <summary>The offer control: the gem offer dialog. The five-minute hide starts only when a video
    /// is watched to the end (<see cref="StartHideWindow"/>), so a cancelled video loses nothing.</summary>
    public void EarnGems()
    {
        CoinMultiplier.PlayClick();
        UpdateLabel();
        if (IsAlive(offerwallDialog)) offerwallDialog!.Show();
    }

    /// <summary>Hides the in-game gem offers for five minutes from now.</summary>
    public static void StartHideWindow()
    {
        var until = OfferExpiry.StartFor(OfferExpiry.GemRewardExpiresKey, HideAfterVideo);
        Log.Info("[GemReward] Setting gem reward to hide until " + OfferExpiry.ShortLocal(until));
    }

    public void Deactivate()
    {
        CancelInvoke();
        StopLabelRoutine();
        gameObject.SetActive(false);
    }

    /// <summary>Makes sure the shared routine runner exists (it survives scene loads).</summary>
    public static void EnsureSafeCoroutineRunner()
    {
        if (IsAlive(SafeCoroutineRunner.instance)) return;
        Log.Info("GemReward.Activate(): Creating SafeCoroutineRunner instance");
        var go = new GameObject("SafeCoroutineRunner");
        go.AddComponent<SafeCoroutineRunner>();
        DontDestroyOnLoad(go);
    }

    private void StopLabelRoutine()
    {
        var running = updateLabelCoroutine;
        updateLabelCoroutine = null;
        if (running is not null && IsAlive(SafeCoroutineRunner.instance)) SafeCoroutineRunner.instance!.StopRoutine(running);
    }

    private void SetShown(bool on)
    {
        if (IsAlive(earnMore) && earnMore!.activeSelf != on) earnMore.SetActive(on);
    }
}
