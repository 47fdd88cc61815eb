using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online.Diagnostics;

/// <summary>Says when its object is switched off, to find who does it.</summary>
public class WhoDeactivatedMe : Behaviour
{
    protected override void OnDisable() => Log.Info(gameObject.name + " Disabled");
}
