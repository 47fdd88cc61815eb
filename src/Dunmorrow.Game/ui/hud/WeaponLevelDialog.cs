using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>The weapon level dialog; throws are refused while it is open.</summary>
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
