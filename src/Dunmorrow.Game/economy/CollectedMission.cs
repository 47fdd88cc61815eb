namespace Dunmorrow.Game.Economy;

/// <summary>Counts the coins credited from play ("OnCollected" with the coins).</summary>
public class CollectedMission : Mission
{
    public void OnCollected(int coins) => AddAmount(coins);
}
