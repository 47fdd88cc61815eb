namespace Dunmorrow.Game.Core;

public static class DiceRollExtensions
{
    /// <summary>The outcome that was added last (not the one rolled last); callers use it as the roll's top result.</summary>
    public static T GetLastOutcome<T>(this DiceRoll<T> roll) => roll.Outcomes[roll.Outcomes.Count - 1];
}
