/*
 * Drives a single shared panel, either as an alert with its button or as an activity message
 * without one. Static calls reach the component that last ran Awake and do nothing when it is
 * gone. Each show call overwrites the same texts and button state, so a newer message replaces the
 * current one and one hide closes whichever is up.
 */
using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>A simple message and activity panel with one OK button.</summary>
public class HomeMadeEtcetera : Behaviour
{
    public static HomeMadeEtcetera? instance;
    public GameObject? panel;
    public UILabel? title;
    public UILabel? body;
    public GameObject? button;

    protected override void Awake()
    {
        instance = this;
        if (EngineObject.IsAlive(panel)) panel!.SetActive(false);
    }

    /// <summary>
    /// Nothing here clears the static field on destruction, so a dead reference is turned into null
    /// for the callers' null checks.
    /// </summary>
    private static HomeMadeEtcetera? Live => EngineObject.IsAlive(instance) ? instance : null;

    public static void showBezelActivityViewWithLabel(string label) => Live?.ShowPanel("", label, withButton: false);

    public static void showActivityView() => showBezelActivityViewWithLabel("Loading...");

    /// <summary>Title, body and the OK button; the button's text is not applied.</summary>
    public static void showAlertWithTitleMessageAndButton(string title, string body, string button) => Live?.ShowPanel(title, body, withButton: true);

    public static void hideActivityView() => Live?.HidePanel();

    public void OkClicked() => HidePanel();

    private void ShowPanel(string titleText, string bodyText, bool withButton)
    {
        if (EngineObject.IsAlive(panel)) panel!.SetActive(true);
        if (EngineObject.IsAlive(button)) button!.SetActive(withButton);
        if (body is not null) body.text = bodyText;
        if (title is not null) title.text = titleText;
    }

    private void HidePanel()
    {
        if (EngineObject.IsAlive(panel)) panel!.SetActive(false);
    }
}
