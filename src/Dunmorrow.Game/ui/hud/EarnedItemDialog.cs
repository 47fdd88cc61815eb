using Dunmorrow.Engine;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>The plain announcement: a weapon without levels, or the ruby, with its icon, name and text.</summary>
public class EarnedItemDialog : WeaponAnnouncement
{
    public static EarnedItemDialog? instance;

    protected override void Awake()
    {
        instance = this;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Shows the weapon ("DETAILS" from the info control, else "UNLOCKED!") or the ruby
    /// ("Ruby Found!"); false, with nothing held, for a weapon without an upgrade record.</summary>
    public bool ShowEarnDialog(GrenadeType weaponType, bool fromInfo = false)
    {
        focusHistory = null;
        timeScaleOnOpen = Time.timeScale;
        if (!Describe(weaponType, fromInfo ? "DETAILS" : "UNLOCKED!", 1f, out var title, out var body, out _)) return false;
        HoldTheRun();
        var selected = UICamera.selectedObject;
        canDismiss = true;
        ShowOk(title, body, "OK", DoNoClick, true);
        focusHistory = selected;
        Time.timeScale = timeScaleOnOpen;
        return true;
    }
}
