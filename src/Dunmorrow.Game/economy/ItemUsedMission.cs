using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.Economy;

/// <summary>Counts uses of one weapon ("OnItemUsed": a throw, or the nuke ultimate). The boss's nuke
/// counts as the nuke.</summary>
public class ItemUsedMission : Mission
{
    /// <summary>One use of a weapon: which kind and how many times.</summary>
    public struct ItemUsed
    {
        public GrenadeManager.GrenadeType Type;
        public int Amount;
    }

    public GrenadeManager.GrenadeType Target;

    public void OnItemUsed(ItemUsed data)
    {
        if (Target == AsCounted(data.Type)) AddAmount(data.Amount);
    }

    public override GrenadeManager.GrenadeType GetWeaponRequired() => Target;

    /// <summary>The weapon as the missions count it: the boss's nuke is the nuke.</summary>
    public static GrenadeManager.GrenadeType AsCounted(GrenadeManager.GrenadeType type)
        => type == GrenadeManager.GrenadeType.BossNuke ? GrenadeManager.GrenadeType.Nuke : type;
}
