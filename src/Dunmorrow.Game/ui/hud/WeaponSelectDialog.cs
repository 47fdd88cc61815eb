using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>The weapon selection dialog; throws are refused while it shows.</summary>
public class WeaponSelectDialog : Behaviour
{
    public static WeaponSelectDialog? instance;

    public bool showing;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
