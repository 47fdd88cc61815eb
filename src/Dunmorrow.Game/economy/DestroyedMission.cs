namespace Dunmorrow.Game.Economy;

/// <summary>Counts things of one kind destroyed ("OnDestroyed" with what it was).</summary>
public class DestroyedMission : Mission
{
    /// <summary>Bear: a bear knocked off a bike, a stack or the coin truck; Rhino: the armoured coin
    /// truck destroyed; Crate: a crate bear's crate broken open; Boss: the boss destroyed.</summary>
    public enum EnemyType
    {
        Bear = 0,
        Rhino = 1,
        Crate = 2,
        Boss = 3,
    }

    public EnemyType Target;

    public void OnDestroyed(EnemyType type)
    {
        if (type == Target) AddAmount(1);
    }
}
