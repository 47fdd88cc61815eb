namespace Dunmorrow.Game.UI.Hud;

/// <summary>The weapon level dialog; here whether it is open. While it is, throws are refused,
/// distance is not credited and the truck's death waits.</summary>
public class WeaponLevelDialog : Dialog
{
    public static WeaponLevelDialog? instance;

    /// <summary>Up since its own show; false again when it closes or its object goes away.</summary>
    public bool isActive;

    protected override void Awake()
    {
        instance = this;
        base.Awake();
    }

    protected override void OnDisable() => isActive = false;

    protected override void OnDestroy()
    {
        isActive = false;
        base.OnDestroy();
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
