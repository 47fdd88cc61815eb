using Dunmorrow.Engine;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>A weapon button of the weapon bar; a swipe that ends on one does not throw.</summary>
public class WeaponButtonNew : Behaviour
{
    public GrenadeManager.GrenadeType weaponType = GrenadeManager.GrenadeType.None;
}
