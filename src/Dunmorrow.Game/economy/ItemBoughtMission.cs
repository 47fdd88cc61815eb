namespace Dunmorrow.Game.Economy;

/// <summary>A mission that counts items bought; here the payload of the "OnItemBought" message.</summary>
public class ItemBoughtMission : Mission
{
    /// <summary>One grant of a bought item: which consumable and how many.</summary>
    public sealed class ItemBought
    {
        public InventoryManager.ComsumableType Type;
        public int Amount;
    }

    public ItemBoughtMission(int goal = 1) : base(goal) { }
}
