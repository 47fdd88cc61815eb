using Dunmorrow.Engine;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>Closes the power-up toolbox; the nuke itself is not spent here.</summary>
public class NukeWeaponButtonAction : WeaponButtonAction
{
    public override bool ConsumeImmediately => false;

    public override void Run()
    {
        var hud = HudDisplay.instance;
        if (EngineObject.IsAlive(hud)) hud!.HideRightToolBox(true);
    }
}
