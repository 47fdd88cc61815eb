/*
 * Selects the flame bale through GrenadeManager first and closes the right toolbox through the HUD
 * second, logging and stopping at whichever step finds its object gone.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Weapons;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>Switches to the flame bale and closes the power-up toolbox; the bale is spent when thrown.</summary>
public class FlameBaleButtonAction : WeaponButtonAction
{
    public override bool ConsumeImmediately => false;

    public override void Run()
    {
        try
        {
            var manager = GrenadeManager.instance;
            if (!EngineObject.IsAlive(manager))
            {
                Log.Error("[FIRE_SAFETY] GrenadeManager.instance is null in FlameBaleButtonAction");
                return;
            }
            manager!.SwitchWeapon(GrenadeManager.GrenadeType.FlameBale);
            var hud = HudDisplay.instance;
            if (!EngineObject.IsAlive(hud))
            {
                // The switch has already been made at this point, so without a HUD the bale stays
                // selected and just the toolbox is left as it was.
                Log.Warning("[FIRE_SAFETY] Hud.instance is null in FlameBaleButtonAction");
                return;
            }
            hud!.HideRightToolBox(true);
        }
        catch (Exception ex)
        {
            Log.Error("[FIRE_SAFETY] Critical error in FlameBaleButtonAction.Run(): " + ex.Message);
        }
    }
}
