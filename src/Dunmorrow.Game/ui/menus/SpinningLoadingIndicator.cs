using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>Turns the loading indicator half a turn per second of game time (it stands still while game
/// time is frozen).</summary>
public class SpinningLoadingIndicator : Behaviour
{
    protected override void Update()
    {
        var t = transform;
        t.localRotation = t.localRotation * QuaternionExt.Euler(new Vector3(0f, 0f, 180f * Time.deltaTime));
    }
}
