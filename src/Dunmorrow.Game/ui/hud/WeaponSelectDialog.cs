using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>The weapon selection dialog; here its opening, closing and the scroll requests the HUD and
/// the weapon bar send it. Throws are refused while it shows.</summary>
public class WeaponSelectDialog : Dialog
{
    public static WeaponSelectDialog? instance;

    /// <summary>The weapon the list was asked to show last.</summary>
    public GrenadeManager.GrenadeType requestedType = GrenadeManager.GrenadeType.None;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Opens the selection on a weapon, freezing play while the player chooses.</summary>
    public void ShowWeaponSelectDialog(GrenadeManager.GrenadeType showWeapon)
    {
        NeighbourCalls.Record("WeaponSelectDialog.ShowWeaponSelectDialog", GrenadeManager.NameOf(showWeapon));
        requestedType = showWeapon;
        Show(true);
    }

    public void ScrollToType(GrenadeManager.GrenadeType type) => requestedType = type;

    public void ScrollToObject(GameObject go)
    {
        var button = go.GetComponent<WeaponButtonNew>();
        if (button is not null) requestedType = button.grenadeType;
    }

    /// <summary>Closes the selection.</summary>
    public void Hide() => Dismiss();
}
