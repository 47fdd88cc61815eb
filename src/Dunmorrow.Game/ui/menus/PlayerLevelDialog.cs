using Dunmorrow.Game.UI.Hud;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>The level-up dialog; here whether it is open and its OK step, which the back key runs.</summary>
public class PlayerLevelDialog : Dialog
{
    public static PlayerLevelDialog? instance;

    public bool isActive;

    protected override void Awake()
    {
        instance = this;
        base.Awake();
    }

    protected override void OnDisable() => isActive = false;

    protected override void OnDestroy()
    {
        isActive = false;
        base.OnDestroy();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The back key's route: the OK click, which closes the dialog and runs its OK step.</summary>
    public void OkClickedFromMenu() => OkClicked();
}
