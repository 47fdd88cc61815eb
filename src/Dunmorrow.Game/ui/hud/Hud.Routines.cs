/*
 * Runs the parts of the HUD that take time: the tip line, the repeating swipe hint, and the refund
 * and news sequence. Each is an iterator that advances only while something steps it, with the
 * yielded waits setting the pace. OnShown starts the swipe hint and the refund sequence together,
 * so the two overlap.
 */
using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.UI.Hud;

public partial class Hud
{
    private static readonly WaitForSeconds TipHold = new(4f);
    private static readonly WaitForSeconds TutorialFirstWait = new(1.5f);
    private static readonly WaitForSeconds TutorialRepeat = new(3f);
    private static readonly WaitForSeconds RefundFirstWait = new(1f);
    private static readonly WaitForSeconds RefundPoll = new(0.1f);

    /// <summary>The tip line slides in, stays 4 game seconds and slides out; every step is guarded on its own.</summary>
    public IEnumerator ShowTip(string tipText)
    {
        CallJournal.Record("Hud.ShowTip");
        // C# does not allow a yield inside a try that has a catch, so the waits sit between
        // separately guarded blocks. A failed step is logged and the later ones still run, down to
        // hiding the label.
        try
        {
            if (tipLabel is not null)
            {
                tipLabel.text = tipText;
                tipLabel.gameObject.SetActive(true);
            }
        }
        catch (Exception ex) { Log.Error("Hud.ShowTip() setup failed: " + ex.Message); }
        try
        {
            if (tipTween is not null)
            {
                tipTween.ResetToBeginning();
                tipTween.ease = Ease.OutBounce;
                tipTween.PlayForward();
            }
        }
        catch (Exception ex) { Log.Error("Hud.ShowTip() tween in failed: " + ex.Message); }
        yield return TipHold;
        // Stays 0 without a tween, or when the reverse play throws, so the countdown is skipped
        // and the label hides at once.
        float back = 0f;
        try
        {
            if (tipTween is not null)
            {
                tipTween.ease = Ease.InBounce;
                tipTween.PlayReverse();
                back = tipTween.duration;
            }
        }
        catch (Exception ex) { Log.Error("Hud.ShowTip() tween out failed: " + ex.Message); }
        // Waits out the slide before the label is hidden, which would otherwise cut it off; a
        // duration of 0.25 at 0.1 seconds a frame takes three frames.
        for (float left = back; left > 0f; left -= Time.deltaTime) yield return null;
        try
        {
            if (tipLabel is not null) tipLabel.gameObject.SetActive(false);
        }
        catch (Exception ex) { Log.Error("Hud.ShowTip() cleanup failed: " + ex.Message); }
    }

    /// <summary>Until the first throw since the app started, the swipe hand shows every 3 seconds
    /// (the first time 1.5 seconds after play resumes).</summary>
    public IEnumerator CheckForSwipeTutorial()
    {
        yield return TutorialFirstWait;
        while (true)
        {
            var launcher = LaunchBombs.instance;
            // Tested before each showing, so a throw during the wait ends the routine without
            // another hint. A missing launcher counts as nothing thrown yet.
            if (IsAlive(launcher) && launcher!.hasThrownSomething) yield break;
            ShowSwipeTutorial();
            yield return TutorialRepeat;
        }
    }

    public void ShowSwipeTutorial()
    {
        if (handSprite is null) return;
        handSprite.MakePixelPerfect();
        handSprite.transform.localScale = new Vector3(2f, 2f, 1f);
        var move = handSprite.GetComponent<TweenPosition>();
        var fade = handSprite.GetComponent<TweenAlpha>();
        move?.ResetToBeginning();
        move?.PlayForward();
        fade?.ResetToBeginning();
        fade?.PlayForward();
    }

    /// <summary>A second after play resumes: the refunds still owed, one after another, then the news.</summary>
    public IEnumerator ShowRefundDialogWhenReady()
    {
        yield return RefundFirstWait;
        // A true result means waiting until the dialog closes or is destroyed; false goes straight
        // on to the power-up refund.
        if (!IsAlive(UnifiedRefundDialog.instance)) Log.Warning("UnifiedRefundDialog.instance is null - cannot show Egypt refund dialog");
        else if (RefundDialogHelper.ShowEgyptRefund())
            while (IsAlive(UnifiedRefundDialog.instance) && UnifiedRefundDialog.instance!.isActive) yield return RefundPoll;
        if (IsAlive(UnifiedRefundDialog.instance))
        {
            // The result is not needed: the loop tests isActive itself and ends at once if no
            // dialog is open.
            RefundDialogHelper.ShowPowerupRefund();
            while (IsAlive(UnifiedRefundDialog.instance) && UnifiedRefundDialog.instance!.isActive) yield return RefundPoll;
        }
        else Log.Warning("UnifiedRefundDialog.instance is null - cannot show refund dialog");
        // Reached even when the refund dialog is missing, since that case just logs a warning.
        var news = NewsManager.Instance;
        if (news is not null) news.CheckAndDisplayNews();
        else Log.Warning("NewsManager.Instance is null - cannot check for news");
    }
}
