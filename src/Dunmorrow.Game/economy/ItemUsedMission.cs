using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.Economy;

/// <summary>A mission that counts items used; here the payload of the "OnItemUsed" message.</summary>
public class ItemUsedMission : Mission
{
    /// <summary>One use of an item: which weapon kind and how many.</summary>
    public sealed class ItemUsed
    {
        public GrenadeManager.GrenadeType Type;
        public int Amount;
    }

    public ItemUsedMission(int goal = 1) : base(goal) { }
}
