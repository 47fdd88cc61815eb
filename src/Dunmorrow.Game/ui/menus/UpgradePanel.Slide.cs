using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.UI.Menus;

public partial class UpgradePanel
{
    /// <summary>How far the panel slides in from its closed place, in interface units.</summary>
    public const float SlideDistance = 675f;

    public const string SelectSound = "Sounds/GUI/SndGUI_select";

    /// <summary>Where the panel stands closed (its place when the panel initialised) and open.</summary>
    private Vector3 closedPosition, openPosition;
    private bool slidePositionsKnown;
    private Routine? toggleReturn;

    public Vector3 ClosedPosition => closedPosition;

    public Vector3 OpenPosition => openPosition;

    private void CaptureSlidePositions()
    {
        if (slidePositionsKnown || !IsAlive(panelObject)) return;
        closedPosition = panelObject!.transform.localPosition;
        openPosition = closedPosition + Offset;
        slidePositionsKnown = true;
    }

    /// <summary>Slides the panel to its open place; the close control shows when it arrives.</summary>
    public void ShowPanel()
    {
        SetActive(closeButton, false);
        CancelToggleReturn();
        if (IsAlive(panelObject))
        {
            CaptureSlidePositions();
            panelObject!.SetActive(true);
            // The rows were laid out while the closed panel was off: lay them out and scroll to the top.
            RefreshGrid();
            if (IsAlive(upgradeScrollView)) upgradeScrollView!.ResetPosition();
            var shown = closeButton;
            Slide(openPosition, () => SetActive(shown, true));
        }
        else SetActive(closeButton, true);
        SetActive(toggleButton, false);
        SetActive(secondaryButton, false);
        RefreshAllDisplays();
        UpdateUpgradeAvailableIndicator();
        PlaySelect();
    }

    /// <summary>Slides the panel to its closed place; the toggle controls return after the slide.</summary>
    public void ClosePanel()
    {
        SetActive(closeButton, false);
        if (IsAlive(panelObject))
        {
            CaptureSlidePositions();
            // Off screen once closed, so the closed panel costs nothing to draw.
            var slid = panelObject;
            Slide(closedPosition, () => { if (IsAlive(slid) && !IsOpenOrOpening) slid!.SetActive(false); });
        }
        CancelToggleReturn();
        if (isActiveAndEnabled) toggleReturn = StartRoutine(ShowTogglesAfterSlide());
        else
        {
            SetActive(toggleButton, true);
            SetActive(secondaryButton, true);
        }
        PlaySelect();
    }

    public void TestShowPanel() => ShowPanel();

    public void TestShowPanelWithTween() => ShowPanel();

    public void TestClosePanel() => ClosePanel();

    public void TestHidePanelWithTween() => ClosePanel();

    /// <summary>The panel fully open or on its way there.</summary>
    public bool IsOpenOrOpening => IsAlive(panelObject) && slidePositionsKnown
        && panelObject!.GetComponent<TweenPosition>() is { } t && t.to == openPosition;

    /// <summary>From where the panel stands to a fixed place, so a click during a slide never drifts it.</summary>
    private void Slide(Vector3 to, Action? finished)
    {
        var tween = panelObject!.GetComponent<TweenPosition>() ?? panelObject.AddComponent<TweenPosition>();
        tween.from = panelObject.transform.localPosition;
        tween.to = to;
        tween.animationCurve = tweenCurve;
        tween.duration = tweenDuration;
        tween.SetOnFinished(finished);
        tween.ResetToBeginning();
        tween.PlayForward();
    }

    /// <summary>The toggle and secondary controls come back after the slide, on real time, so the
    /// panel closes on the pause screen with game time frozen too.</summary>
    private IEnumerator ShowTogglesAfterSlide()
    {
        yield return new WaitForSecondsRealtime(tweenDuration);
        toggleReturn = null;
        SetActive(toggleButton, true);
        SetActive(secondaryButton, true);
    }

    private void CancelToggleReturn()
    {
        if (toggleReturn is not null) StopRoutine(toggleReturn);
        toggleReturn = null;
    }

    private static void PlaySelect()
    {
        var sound = SoundManager.instance;
        if (IsAlive(sound)) sound!.PlaySoundFromResources(SelectSound, false, 1f, false);
    }
}
