using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Weapons;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// The oil barrel's button: pours the barrel when it is not out already, then closes the power-up
/// toolbox. The tap itself spends nothing; one barrel is spent when one is actually poured, so a tap
/// while the barrel is still out costs nothing and every pour costs one.
/// </summary>
public class OilBarrelButtonAction : WeaponButtonAction
{
    public override bool ConsumeImmediately => false;

    public override void Run()
    {
        var barrel = OilBarrel.instance;
        if (EngineObject.IsAlive(barrel) && !barrel!.IsActive())
        {
            barrel.Activate();
            var inventory = InventoryManager.instance;
            if (EngineObject.IsAlive(inventory)) inventory!.AddItemCount(InventoryManager.ComsumableType.OilBarrel, -1, InventoryManager.TransactionType.Spent);
        }
        var hud = HudDisplay.instance;
        if (EngineObject.IsAlive(hud)) hud!.HideRightToolBox(true);
    }
}
