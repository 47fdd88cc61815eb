using Dunmorrow.Engine;
using Dunmorrow.Game.Weapons;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// The power-up selection, the weapon selection's twin without unlocks and upgrades: its buttons are
/// those marked as power-up buttons, its info control opens the announcements directly, and closing
/// it lets the weapon manager check the power-ups. No screen opens it in this game; others read
/// whether it shows. Throws are refused while it shows.
/// </summary>
public class PowerupSelectDialog : SelectionDialog
{
    public const string DialogTitle = "Power-up Selection";

    public static PowerupSelectDialog? instance;

    protected override string Title => DialogTitle;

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

    public void ShowPowerupSelectDialog(GrenadeType currentWeapon) => Open(currentWeapon);

    /// <summary>The weapon manager checks the power-ups, then the selection closes.</summary>
    public override void Hide()
    {
        var manager = GrenadeManager.instance;
        if (IsAlive(manager)) manager!.CheckPowerups();
        Dismiss();
    }

    protected override void ShowInfo(GrenadeType type, bool hasLevels)
    {
        if (hasLevels)
        {
            var level = WeaponLevelDialog.instance;
            if (IsAlive(level)) level!.ShowWeaponDialog(type, false, true);
        }
        else
        {
            var earned = EarnedItemDialog.instance;
            if (IsAlive(earned)) earned!.ShowEarnDialog(type, true);
        }
    }
}
