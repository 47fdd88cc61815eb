using Dunmorrow.Engine;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>The power-up selection dialog; here its scroll requests. Throws are refused while it shows.</summary>
public class PowerupSelectDialog : Dialog
{
    public static PowerupSelectDialog? instance;

    /// <summary>The power-up the list was asked to centre last.</summary>
    public GrenadeManager.GrenadeType requestedType = GrenadeManager.GrenadeType.None;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void ScrollToObject(GameObject go)
    {
        var button = go.GetComponent<WeaponButtonNew>();
        if (button is not null) requestedType = button.grenadeType;
    }
}
