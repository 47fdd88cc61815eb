using Dunmorrow.Game.Economy;
using D = Dunmorrow.Game.Economy.Mission.DifficultyType;
using Kind = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;

namespace Dunmorrow.Game.Content.Data;

/// <summary>
/// The player levels the mission manager is given: forty rows (the table repeats after them). The
/// experience asked rises from 3 by one every two levels up to 15; the slots start on three easy
/// missions and bring in medium and then hard ones; the rewards alternate between coins (the odd
/// levels) and gems, both growing slowly.
/// </summary>
public static class PlayerLevelTable
{
    public const int Rows = 40;

    public static MissionManager.Level[] Build()
    {
        var rows = new MissionManager.Level[Rows];
        for (int i = 0; i < Rows; i++)
        {
            var (s1, s2, s3) = i switch
            {
                < 2 => (D.Easy, D.Easy, D.Easy),
                < 4 => (D.Easy, D.Easy, D.Medium),
                < 7 => (D.Easy, D.Medium, D.Medium),
                < 10 => (D.Medium, D.Medium, D.Hard),
                _ => (D.Medium, D.Hard, D.Hard),
            };
            bool coins = i % 2 == 0;
            rows[i] = new MissionManager.Level
            {
                ReqXP = Math.Min(15, 3 + (i / 2)),
                Slot1 = s1,
                Slot2 = s2,
                Slot3 = s3,
                RewardType = coins ? Kind.Coins : Kind.Bucks,
                RewardAmount = coins ? 1 + (i / 2) : 1 + (i / 4),
            };
        }
        return rows;
    }
}
