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

    /// <summary>The renderer that carries the piece's look.</summary>
    public Renderer? partRenderer;

    /// <summary>Set once the piece has blown up in this life.</summary>
    public bool alreadyExploded;

    public virtual void UpdateDamageState(int state) => damageState = state;

    /// <summary>Blows the piece up where it is.</summary>
    public void AlwaysExplode(System.Numerics.Vector3 pos) => alreadyExploded = true;
}
