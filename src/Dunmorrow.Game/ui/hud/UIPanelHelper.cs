using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// Shows and hides its own object and remembers the wanted state: whenever the object becomes active
/// again (a parent was shown) it takes that state, so a hidden panel stays hidden.
/// </summary>
public class UIPanelHelper : Behaviour
{
    private static readonly Action<bool> Nothing = static _ => { };

    /// <summary>Raised after every <see cref="Show"/> (true) and <see cref="Hide"/> (false); never null.</summary>
    public Action<bool> visibilityChanged = Nothing;

    /// <summary>The wanted visibility.</summary>
    public bool panelVisible = true;

    public bool IsVisible => panelVisible;

    public virtual void Hide()
    {
        panelVisible = false;
        gameObject.SetActive(false);
        visibilityChanged(false);
    }

    public virtual void Show()
    {
        panelVisible = true;
        gameObject.SetActive(true);
        visibilityChanged(true);
    }

    protected override void OnEnable()
    {
        if (!panelVisible) gameObject.SetActive(false);
    }

    /// <summary>The nearest panel helper on the object or one of its ancestors, or none.</summary>
    public static UIPanelHelper? FindMine(GameObject gameObject) => gameObject.GetComponentInParent<UIPanelHelper>(true);
}
