using Dunmorrow.Engine;

namespace Dunmorrow.Game.Enemies;

/// <summary>A part of a bear (figure, vehicle, collider objects): which bear it belongs to and its damage look.</summary>
public class EnemyPart : Behaviour
{
    /// <summary>The damage state of the burnt look.</summary>
    public const int TOAST = 2;

    /// <summary>The bear this part belongs to, or none.</summary>
    public Enemy? enemyObject;

    /// <summary>The damage state shown.</summary>
    public int damageState;

    public virtual void UpdateDamageState(int state) => damageState = state;
}
