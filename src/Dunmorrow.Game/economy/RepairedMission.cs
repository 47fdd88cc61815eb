namespace Dunmorrow.Game.Economy;

/// <summary>Counts uses of the repair ultimate ("OnRepaired").</summary>
public class RepairedMission : Mission
{
    public void OnRepaired() => AddAmount(1);
}
