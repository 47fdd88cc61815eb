using System.Collections;
using System.Globalization;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>
/// The level-up announcement: "Level Up!!", the level reached, the reward with its coin or gem icon, a
/// panel that scales in, the title's pop, confetti, turning light rays and a fanfare. It does not stop
/// game time: the time scale from before it is put back as it opens. OK runs the caller's step (the
/// missions go on with their bar there).
/// <para>
/// On OK the dialog puts back the time scale it left only when nothing changed it while it was up: a
/// pause opened behind it, or a run started behind it, keeps the time scale it set.
/// </para>
/// </summary>
public class PlayerLevelDialog : Dialog
{
    public const string Title = "Level Up!!";
    public const string OkText = "YES";
    public const string LevelUpSound = "Sounds/GUI/SndGUI_level_up";

    public static PlayerLevelDialog? instance;

    public UILabel? wonCoinsLabel;
    public UILabel? unlockedLabel;
    public TweenScale? titleTween;
    public GameObject? gemSprite;
    public GameObject? coinSprite;
    public ParticleHelper? levelUpRays;
    public ParticleHelper? levelUpRays2;
    public ParticleHelper? levelUpConfetti;
    public ParticleHelper? levelUpConfetti2;
    public UISpinner? raysSpin1;
    public UISpinner? raysSpin2;
    public Action? okDelegate;
    public TweenScale? tweenPanel;
    public float timeScaleOnOpen = 1f;
    public GameObject? fbButton;
    public bool isActive;
    public int level;

    protected override void Awake()
    {
        instance = this;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        isActive = false;
        base.OnDestroy();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Shows the level and its reward; true.</summary>
    public bool ShowLevelUpDialog(int lvl, int cointAmt, InventoryManager.ComsumableType rewardType, Action? okDelegate)
    {
        this.okDelegate = okDelegate;
        timeScaleOnOpen = Time.timeScale;
        if (wonCoinsLabel is not null) wonCoinsLabel.text = cointAmt.ToString(CultureInfo.InvariantCulture);
        if (rewardType == InventoryManager.ComsumableType.Bucks)
        {
            SetActive(gemSprite, true);
            SetActive(coinSprite, false);
        }
        else if (rewardType == InventoryManager.ComsumableType.Coins)
        {
            SetActive(gemSprite, false);
            SetActive(coinSprite, true);
        }
        if (unlockedLabel is not null) unlockedLabel.text = "";
        level = lvl;
        if (IsAlive(tweenPanel))
        {
            tweenPanel!.transform.localScale = Vector3.Zero;
            tweenPanel.ResetToBeginning();
        }
        ShowOk(Title, "You have reached level " + lvl.ToString(CultureInfo.InvariantCulture) + "!", OkText, OnOk, true);
        SetActive(fbButton, false);
        Time.timeScale = timeScaleOnOpen;
        if (IsAlive(tweenPanel)) tweenPanel!.PlayForward();
        StartRoutine(Effects(IsAlive(tweenPanel) ? tweenPanel!.duration : 0f));
        isActive = true;
        return true;
    }

    /// <summary>
    /// The tweens run on real time, so the effects wait on real time too: after the panel's scale-in
    /// the title pops, then the fanfare, the confetti and the rays.
    /// </summary>
    private IEnumerator Effects(float panelDuration)
    {
        if (panelDuration > 0f) yield return new WaitForSecondsRealtime(panelDuration);
        if (IsAlive(titleTween))
        {
            titleTween!.ResetToBeginning();
            titleTween.PlayForward();
            if (titleTween.duration > 0f) yield return new WaitForSecondsRealtime(titleTween.duration);
        }
        PlayLevelUpSound();
        Play(levelUpConfetti);
        Play(levelUpConfetti2);
        Play(levelUpRays);
        Play(levelUpRays2);
        if (IsAlive(raysSpin1)) raysSpin1!.enabled = true;
        if (IsAlive(raysSpin2)) raysSpin2!.enabled = true;
    }

    private static void Play(ParticleHelper? effect)
    {
        if (IsAlive(effect)) effect!.ActivateAndPlay();
    }

    private static void Stop(ParticleHelper? effect)
    {
        if (IsAlive(effect)) effect!.Deactivate();
    }

    public override void Dismiss()
    {
        if (!IsShowing())
        {
            base.Dismiss();
            return;
        }
        float now = Time.timeScale;
        base.Dismiss();
        // Something else set the time scale while the dialog was up (a pause, a run starting): it stays.
        if (now != timeScaleOnOpen) Time.timeScale = now;
    }

    /// <summary>After OK has closed the dialog: the effects stop, the preview refreshes, the caller's
    /// step runs, and the time scale from the opening comes back unless something else changed it.</summary>
    private void OnOk()
    {
        Stop(levelUpRays);
        Stop(levelUpRays2);
        Stop(levelUpConfetti);
        Stop(levelUpConfetti2);
        if (IsAlive(raysSpin1)) raysSpin1!.enabled = false;
        if (IsAlive(raysSpin2)) raysSpin2!.enabled = false;
        var preview = NextUnlockManager.instance;
        if (IsAlive(preview) && IsAlive(preview!.head)) preview.head!.transform.SetParent(preview.transform, false);
        var menu = Menu.instance;
        if (IsAlive(menu) && IsAlive(menu!.nextUnlock)) menu.nextUnlock!.UpdateValues();
        // The dismissal already put back the opening time scale, or kept one set meanwhile.
        try
        {
            okDelegate?.Invoke();
        }
        finally
        {
            isActive = false;
        }
    }

    /// <summary>The close control: the select sound, then the OK click (which plays it once more).</summary>
    public void CloseClicked()
    {
        PlayClick();
        OkClicked();
    }

    public void CloseOnBack() => OkClicked();

    /// <summary>The back key's route: the OK click, which closes the dialog and runs its OK step.</summary>
    public void OkClickedFromMenu() => OkClicked();

    public void PlayLevelUpSound()
    {
        var sound = SoundManager.instance;
        if (IsAlive(sound)) sound!.PlaySoundFromResources(LevelUpSound, GetComponent<AudioSource>(), false, 1f, false, false, 1f);
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (IsAlive(go)) go!.SetActive(on);
    }
}
