namespace Dunmorrow.Game.Economy;

/// <summary>A mission that counts things destroyed; here the kinds the "OnDestroyed" message names.</summary>
public class DestroyedMission : Mission
{
    /// <summary>What was destroyed: a bear, the coin truck, a crate or a boss.</summary>
    public enum EnemyType
    {
        Bear = 0,
        Rhino = 1,
        Crate = 2,
        Boss = 3,
    }

    public DestroyedMission(int goal = 1) : base(goal) { }
}
