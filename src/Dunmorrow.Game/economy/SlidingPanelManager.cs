using System.Collections;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Economy;

/// <summary>
/// A manager with a panel of its own that slides in and out (the honey and prestige panels): open and
/// moving flags, its clips with the slide sound, and the close button shown only while it is fully in.
/// Show and close are ignored while the panel moves.
/// </summary>
public abstract class SlidingPanelManager : Behaviour
{
    public GameObject? panelObject;
    public GameObject? closeButton;
    public Animation? panelAnimation;
    public string showAnimationClip = "Show";
    public string hideAnimationClip = "Hide";
    public bool isPanelOpen;
    public bool isPanelAnimating;

    /// <summary>Opens the panel (its menu button). Ignored while open or moving.</summary>
    public void ShowPanel()
    {
        if (isPanelOpen || isPanelAnimating) return;
        if (!IsAlive(panelObject))
        {
            Log.Warning(GetType().Name + ": panelObject is null!");
            return;
        }
        isPanelOpen = true;
        isPanelAnimating = true;
        panelObject!.SetActive(true);
        StartRoutine(RefreshNextFrame());
        StartRoutine(PanelSlide.After(PanelSlide.Play(panelAnimation, showAnimationClip), ShowCompleted));
        PanelSlide.PlaySound();
    }

    private void ShowCompleted()
    {
        isPanelAnimating = false;
        if (IsAlive(closeButton)) closeButton!.SetActive(true);
    }

    public void ClosePanel()
    {
        if (!isPanelOpen || isPanelAnimating) return;
        isPanelAnimating = true;
        StartRoutine(PanelSlide.After(PanelSlide.Play(panelAnimation, hideAnimationClip), HidePanelAtOnce));
        PanelSlide.PlaySound();
    }

    /// <summary>Closed and hidden without a slide (at start, and when a slide has ended).</summary>
    protected void HidePanelAtOnce()
    {
        if (IsAlive(panelObject)) panelObject!.SetActive(false);
        if (IsAlive(closeButton)) closeButton!.SetActive(false);
        isPanelOpen = false;
        isPanelAnimating = false;
    }

    public void TogglePanel()
    {
        if (isPanelOpen) ClosePanel();
        else ShowPanel();
    }

    public void OnCloseButtonClicked() => ClosePanel();

    /// <summary>What the panel shows, read again a frame after it opened (its labels are active then).</summary>
    protected abstract void RefreshShownPanel();

    private IEnumerator RefreshNextFrame()
    {
        yield return null;
        RefreshShownPanel();
    }
}
