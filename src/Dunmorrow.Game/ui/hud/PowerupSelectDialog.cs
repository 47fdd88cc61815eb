using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>The power-up selection dialog; throws are refused while it shows.</summary>
public class PowerupSelectDialog : Behaviour
{
    public static PowerupSelectDialog? instance;

    public bool showing;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
