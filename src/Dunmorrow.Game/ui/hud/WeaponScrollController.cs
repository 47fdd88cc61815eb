using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>The arrows of the weapon selection's list: each centres the neighbouring button in the grid's order.</summary>
public class WeaponScrollController : Behaviour
{
    public WeaponSelectDialog? weaponSelectDialog;
    public UIGrid? weaponGrid;

    public void LeftArrow() => Step(-1);

    public void RightArrow() => Step(1);

    /// <summary>The first and last buttons stop the arrows; a centred button that is not in the grid
    /// sends the left arrow to the last button and the right arrow nowhere.</summary>
    private void Step(int direction)
    {
        var dialog = weaponSelectDialog;
        if (!IsAlive(dialog) || !IsAlive(dialog!.currentWeaponButton) || !IsAlive(weaponGrid)) return;
        var children = weaponGrid!.GetChildList();
        if (children.Count == 0) return;
        int at = children.IndexOf(dialog.currentWeaponButton!.transform);
        int next;
        if (at < 0) next = direction < 0 ? children.Count - 1 : -1;
        else next = at + direction;
        if (next < 0 || next >= children.Count) return;
        dialog.ScrollToObject(children[next].gameObject);
    }

    public void OnClick() => Log.Info("Handle click");
}
