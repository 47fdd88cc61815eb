using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>The dialog that announces an earned weapon or gems; here whether it is open.</summary>
public class EarnedItemDialog : Behaviour
{
    public static EarnedItemDialog? instance;

    public bool isActive;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
