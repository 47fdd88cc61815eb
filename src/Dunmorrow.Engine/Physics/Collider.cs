namespace Dunmorrow.Engine;

/// <summary>Base of the collision shapes. The physics world gives it its bodies and contacts.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool isTrigger;
}
