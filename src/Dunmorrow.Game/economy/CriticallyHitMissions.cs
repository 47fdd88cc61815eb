namespace Dunmorrow.Game.Economy;

/// <summary>Counts critical hits ("OnCriticallyHit").</summary>
public class CriticallyHitMissions : Mission
{
    public void OnCriticallyHit() => AddAmount(1);
}
