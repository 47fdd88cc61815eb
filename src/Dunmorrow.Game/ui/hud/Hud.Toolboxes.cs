/*
 * Handles taps on the HUD's two toolboxes and the closing of their panels. Both taps pass the same
 * gate, then work on the shared weapon selection dialog: the left one opens it, the right one
 * hides it. The hide methods clear the UI selection, reset the time scale and drop the backdrop,
 * while the left one also plays its panel's closing tween and leaves a routine to deactivate the
 * panel afterwards.
 */
using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.UI.Hud;

public partial class Hud
{
    public void LeftToolBox() => LeftToolBoxTapped(CurrentWeapon());

    public void LeftToolBoxTapped() => LeftToolBoxTapped(CurrentWeapon());

    /// <summary>The left toolbox: opens the weapon selection on a weapon (on the crate's weapon after a
    /// pickup). Nothing during the truck's death, outside a run or while the weapon level dialog is up.</summary>
    public void LeftToolBoxTapped(GrenadeManager.GrenadeType showWeapon)
    {
        if (!ToolboxMayOpen()) return;
        PlaySound(SelectSound);
        var select = WeaponSelectDialog.instance;
        if (IsAlive(select)) select!.ShowWeaponSelectDialog(showWeapon);
        if (chooseWeaponTip is not null) chooseWeaponTip.enabled = false;
        // Without an override the tap ends here, so the left preview button is deactivated only
        // when one is set.
        if (string.IsNullOrEmpty(leftToolboxOverride)) return;
        if (IsAlive(leftToolbox) && IsAlive(select))
            foreach (var button in leftToolbox!.GetComponentsInChildren<WeaponButton>(true))
                if (GrenadeManager.NameOf(button.grenadeType) == leftToolboxOverride) select!.ScrollToType(button.grenadeType);
        previewButtonLeft?.Deactivate();
    }

    public void RightToolBox() => RightToolBoxTapped();

    /// <summary>The power-up toolbox opens no panel of its own: its tap closes the weapon selection.</summary>
    public void RightToolBoxTapped()
    {
        if (!ToolboxMayOpen()) return;
        PlaySound(SelectSound);
        var select = WeaponSelectDialog.instance;
        if (IsAlive(select)) select!.Hide();
    }

    /// <summary>
    /// A missing truck or level dialog does not block opening, but a missing menu does, because
    /// only the menu can confirm that a run is on.
    /// </summary>
    private static bool ToolboxMayOpen()
    {
        var truck = Truck.instance;
        if (IsAlive(truck) && truck!.playingDeath) return false;
        var menu = Menu.instance;
        if (!IsAlive(menu) || !menu!.isInGame) return false;
        var level = WeaponLevelDialog.instance;
        return !(IsAlive(level) && level!.isActive);
    }

    /// <summary>
    /// Falls back to Rock when no manager is alive, so callers get a usable type.
    /// </summary>
    private static GrenadeManager.GrenadeType CurrentWeapon()
    {
        var manager = GrenadeManager.instance;
        return IsAlive(manager) ? manager!.currentWeapon : GrenadeManager.GrenadeType.Rock;
    }

    public void HideLeftToolBox(bool unpause = true)
    {
        if (unpause)
        {
            UICamera.selectedObject = null;
            GameController.ResetTimeScale();
            SetBackdrop(darkBgSprite, darkBgButton, false);
        }
        // With unpause false the steps above are skipped, yet a raised panel still closes; this
        // guard keeps a repeated call from replaying the sound and tween.
        if (!leftToolBoxUp) return;
        StartRoutine(DeactivateAfterTween(weaponPanelLeft, leftToolBoxTween));
        leftToolBoxUp = false;
        PlaySound(menuCloseSound);
        leftToolBoxTween?.PlayReverse();
        leftBuyWeaponPanel?.Hide(true, null);
    }

    public void HideRightToolBox(bool unpause = true)
    {
        if (!unpause) return;
        UICamera.selectedObject = null;
        GameController.ResetTimeScale();
        SetBackdrop(darkBgSprite, darkBgButton, false);
    }

    /// <summary>Closes both toolboxes and lets game time run; called before each throw.</summary>
    public void HideAllToolboxes()
    {
        // Done unconditionally, since the hides below run only for toolboxes flagged as up.
        GameController.ResetTimeScale();
        if (leftToolBoxUp) HideLeftToolBox(true);
        if (rightToolBoxUp) HideRightToolBox(true);
    }

    private IEnumerator DeactivateAfterTween(GameObject? panel, WidgetTween? tween)
    {
        // Counts the tween's duration down by frame time: 0.25 s at 0.1 s per frame waits three
        // frames. A null tween skips the wait.
        if (tween is not null)
            for (float left = tween.duration; left > 0f; left -= Time.deltaTime) yield return null;
        // The wait stays outside this block because C# forbids yield return in a try that has a
        // catch.
        try
        {
            if (IsAlive(panel)) panel!.SetActive(false);
        }
        catch (Exception ex)
        {
            Log.Error("Hud.DeactivateAfterTween() failed: " + ex.Message + "\nStack: " + ex.StackTrace);
        }
    }

    public void CoinsClicked()
    {
        if (GameParameters.offersOverrideIAP == 0) PlaySound(SelectSound);
    }

    public void GemsClicked()
    {
        if (GameParameters.offersOverrideIAP == 0) PlaySound(SelectSound);
    }
}
