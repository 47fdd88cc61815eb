namespace Dunmorrow.Game.Economy;

/// <summary>Counts metres driven ("OnTravelled" with each distance step).</summary>
public class TravelledMission : Mission
{
    public void OnTravelled(int distance) => AddAmount(distance);
}
