using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>The weapon level dialog; here whether it is open. While it is, throws are refused,
/// distance is not credited and the truck's death waits.</summary>
public class WeaponLevelDialog : Behaviour
{
    public static WeaponLevelDialog? instance;

    public bool isActive;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
