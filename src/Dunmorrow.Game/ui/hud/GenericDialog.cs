namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// The narrower dialog interface the store widgets use, found as the scene object named "Dialog".
/// Its <see cref="Hide"/> closes the dialog; it is an operation of its own that hides (in the C# sense)
/// <see cref="UIPanelHelper.Hide"/>, which hides the component's own object. Called through a
/// <see cref="GenericDialog"/> reference it closes the dialog, through a <see cref="UIPanelHelper"/>
/// reference it hides the panel.
/// </summary>
public abstract class GenericDialog : UIPanelHelper
{
    public delegate void OnYesClicked();

    public delegate void OnNoClicked();

    public abstract void ShowYesNo(string title, string body, string yes, string no, OnYesClicked? yesDelegate, OnNoClicked? noDelegate);

    public abstract void ShowOk(string title, string body, string yes, OnYesClicked? yesDelegate);

    public abstract void ShowNoButtons(string title, string body);

    /// <summary>Closes the dialog.</summary>
    public new abstract void Hide();
}
