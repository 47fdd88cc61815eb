using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>The dialog that refunds retired items in gems; here whether one is open.</summary>
public class UnifiedRefundDialog : Behaviour
{
    public static UnifiedRefundDialog? instance;

    public bool isActive;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
