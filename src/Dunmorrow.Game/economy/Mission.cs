namespace Dunmorrow.Game.Economy;

/// <summary>One active mission: its goal and the progress toward it.</summary>
public class Mission
{
    /// <summary>The amount that finishes the mission.</summary>
    public int goal;

    private int curAmount;

    public Mission(int goal = 1) => this.goal = goal;

    /// <summary>The progress; a write is clamped to 0..goal.</summary>
    public int CurAmount
    {
        get => curAmount;
        set => curAmount = Math.Clamp(value, 0, Math.Max(0, goal));
    }

    public bool IsFinished() => curAmount >= goal;
}
