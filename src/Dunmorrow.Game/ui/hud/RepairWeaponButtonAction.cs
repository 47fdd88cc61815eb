using Dunmorrow.Engine;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>Closes every toolbox; the repair kit is not spent here.</summary>
public class RepairWeaponButtonAction : WeaponButtonAction
{
    public override bool ConsumeImmediately => false;

    public override void Run()
    {
        var hud = HudDisplay.instance;
        if (EngineObject.IsAlive(hud)) hud!.HideAllToolboxes();
    }
}
