namespace Dunmorrow.Game.Economy;

/// <summary>Counts finished runs ("OnFinishedGames").</summary>
public class FinishedGamesMission : Mission
{
    public void OnFinishedGames() => AddAmount(1);
}
