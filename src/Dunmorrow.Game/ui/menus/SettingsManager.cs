/*
 * Runs a sliding panel of tuning sliders. The panel is hidden on the first Update, opened by
 * SettingsClicked and closed by HideSettings, which switches it off only when the reverse tween
 * ends. ApplySettings starts the closing, applies each slider, lists the values as labels, then
 * saves the preferences and resets the game stats.
 */
using System.Globalization;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>
/// The developer tuning panel: slider rows (<see cref="SliderWidget"/>) that store tuning values and,
/// on Apply, write them into their registered static fields, leaving a column of summary labels.
/// </summary>
public class SettingsManager : Behaviour
{
    public static SettingsManager? instance;

    public GameObject? settingsPanel;
    public UILabel? labelPrefab;
    public TweenPosition? settingsPanelTween;

    /// <summary>
    /// One list is refilled by each Sliders() call, so a result must not be kept across calls.
    /// </summary>
    private readonly List<SliderWidget> sliders = new();
    private bool hideOnFirstFrame = true;

    protected override void Awake()
    {
        instance = this;
        if (IsAlive(settingsPanelTween)) settingsPanelTween!.transform.localPosition = settingsPanelTween.from;
    }

    protected override void Update()
    {
        if (!hideOnFirstFrame) return;
        hideOnFirstFrame = false;
        SetPanel(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void SettingsClicked()
    {
        // Cancels a pending first-frame hide, which would otherwise close the panel just after it
        // opened.
        hideOnFirstFrame = false;
        SetPanel(true);
        if (!IsAlive(settingsPanelTween)) return;
        // Clears the callback left by HideSettings; otherwise the end of the opening slide would
        // call DeactivateSettings and hide the panel.
        settingsPanelTween!.eventReceiver = null;
        settingsPanelTween.callWhenFinished = "";
        settingsPanelTween.PlayForward();
    }

    public void HideSettings()
    {
        if (!IsAlive(settingsPanelTween))
        {
            DeactivateSettings();
            return;
        }
        settingsPanelTween!.eventReceiver = gameObject;
        settingsPanelTween.callWhenFinished = nameof(DeactivateSettings);
        settingsPanelTween.PlayReverse();
    }

    public void DeactivateSettings() => SetPanel(false);

    public void ResetSettings()
    {
        foreach (var s in Sliders()) s.Reset();
    }

    public void ApplySettings()
    {
        HideSettings();
        float y = 390f;
        foreach (var s in Sliders())
        {
            s.ApplyChanges();
            // Skips just the label; the slider's value has already been applied.
            if (!IsAlive(settingsPanel) || labelPrefab is null) continue;
            var label = Instantiate(labelPrefab, settingsPanel!.transform);
            label.gameObject.SetActive(true);
            label.text = s.settingName + ": " + s.CurrentValue.ToString(CultureInfo.InvariantCulture);
            label.transform.localPosition = new Vector3(-40f, y, 0f);
            // Drops only after a label is made, so the rows sit without gaps at 390, 368, 346 and
            // so on.
            y -= 22f;
        }
        KeychainPrefs.Save();
        var controller = GameController.instance;
        if (IsAlive(controller)) controller!.ResetGameStats();
    }

    private List<SliderWidget> Sliders()
    {
        sliders.Clear();
        // Passing true includes inactive rows, so sliders that are switched off are still found.
        gameObject.GetComponentsInChildren(true, sliders);
        return sliders;
    }

    /// <summary>The panel of rows is the object its tween moves.</summary>
    private void SetPanel(bool on)
    {
        if (IsAlive(settingsPanelTween)) settingsPanelTween!.gameObject.SetActive(on);
    }
}
