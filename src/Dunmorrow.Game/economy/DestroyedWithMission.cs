using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.Economy;

/// <summary>Counts kills with one weapon ("OnDestroyedWith" with the weapon that killed). The boss's
/// nuke counts as the nuke, so a mission aimed at the boss's nuke itself never counts.</summary>
public class DestroyedWithMission : Mission
{
    public GrenadeManager.GrenadeType Target;

    public void OnDestroyedWith(GrenadeManager.GrenadeType type)
    {
        if (Target == ItemUsedMission.AsCounted(type)) AddAmount(1);
    }

    public override GrenadeManager.GrenadeType GetWeaponRequired() => Target;
}
