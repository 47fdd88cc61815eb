using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.Economy;

/// <summary>Counts one consumable bought in the store ("OnItemBought"). Never drawn for a slot.</summary>
public class ItemBoughtMission : Mission
{
    /// <summary>One grant of a bought item: which consumable and how many.</summary>
    public struct ItemBought
    {
        public InventoryManager.ComsumableType Type;
        public int Amount;
    }

    public InventoryManager.ComsumableType Target;

    public void OnItemBought(ItemBought data)
    {
        if (data.Type == Target) AddAmount(data.Amount);
    }

    /// <summary>The weapon that uses the bought consumable (None when no weapon does).</summary>
    public override GrenadeManager.GrenadeType GetWeaponRequired() => GrenadeManager.ConsumableToGrenade(Target);
}
