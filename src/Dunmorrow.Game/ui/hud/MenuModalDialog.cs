using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// The base of every modal screen. A dialog's object is hidden from creation until <see cref="Show"/>
/// and hidden again by <see cref="Dismiss"/>; activating the object from outside never shows it.
/// Show can freeze game time, and Dismiss puts back the time scale from before the dialog and hands
/// the keyboard and gamepad focus back to the control that had it.
/// <para>Dialogs can stack (a confirmation over an options page, a message over an announcement).
/// The time scale a dialog restores is the one from before the first dialog of the stack, so closing
/// them in any order never leaves game time frozen: the last one to close puts that value back, the
/// top one closing while others stay up puts back what held when it opened, and a lower one closing
/// under a still open one leaves the time scale to the one above it.</para>
/// </summary>
public abstract class MenuModalDialog : Behaviour
{
    /// <summary>The dialogs up now, in the order they were shown (dead ones are dropped on use).</summary>
    private static readonly List<MenuModalDialog> stack = new();

    /// <summary>The time scale this dialog puts back when it is the last one up to close.</summary>
    private float originalTimeScale;

    /// <summary>The time scale that held right when this dialog showed (put back when it closes from the top).</summary>
    private float timeScaleAtShow;

    private bool showing;

    /// <summary>The UI toolkit's selected control recorded by the latest <see cref="Show"/>; subclasses may overwrite it.</summary>
    protected GameObject? focusHistory;

    /// <summary>Creation: every dialog starts hidden (unless something showed it before it woke).</summary>
    protected override void Awake()
    {
        if (!showing) gameObject.SetActive(false);
    }

    /// <summary>An activation from outside never shows a dialog that was not shown with <see cref="Show"/>.</summary>
    protected override void OnEnable()
    {
        if (!showing) gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        showing = false;
        stack.Remove(this);
    }

    /// <summary>Shows the dialog; with <paramref name="pause"/> game time freezes while it is up.</summary>
    public virtual void Show(bool pause = true)
    {
        if (!showing)
        {
            Prune();
            timeScaleAtShow = Time.timeScale;
            originalTimeScale = stack.Count > 0 ? stack[0].originalTimeScale : Time.timeScale;
            stack.Add(this);
        }
        // Shown again while up: the values from before its first showing stay.
        showing = true;
        if (pause) GameController.PauseTimeScale();
        gameObject.SetActive(true);
        focusHistory = UICamera.selectedObject;
    }

    /// <summary>Hides the dialog, puts the time scale back and restores the selection; runs no callback.</summary>
    public virtual void Dismiss()
    {
        if (!showing) return;
        gameObject.SetActive(false);
        showing = false;
        Prune();
        int at = stack.IndexOf(this);
        bool top = at == stack.Count - 1;
        if (at >= 0) stack.RemoveAt(at);
        if (stack.Count == 0) Time.timeScale = originalTimeScale;
        else if (top) Time.timeScale = timeScaleAtShow;
        if (EngineObject.IsAlive(focusHistory)) UICamera.selectedObject = focusHistory;
    }

    /// <summary>Between <see cref="Show"/> and <see cref="Dismiss"/>; throws hold back while a selection dialog shows.</summary>
    public bool IsShowing() => showing;

    /// <summary>Whether any dialog is up (the menu's back key never resumes play behind one).</summary>
    public static bool AnyShowing()
    {
        Prune();
        return stack.Count > 0;
    }

    /// <summary>The dialog shown last of those still up, or none.</summary>
    public static MenuModalDialog? Top
    {
        get
        {
            Prune();
            return stack.Count > 0 ? stack[^1] : null;
        }
    }

    private static void Prune()
    {
        for (int i = stack.Count - 1; i >= 0; i--)
            if (!EngineObject.IsAlive(stack[i]) || !stack[i].showing) stack.RemoveAt(i);
    }

    /// <summary>A fresh process for the next test: no dialog up.</summary>
    internal static void ResetForTests() => stack.Clear();
}
