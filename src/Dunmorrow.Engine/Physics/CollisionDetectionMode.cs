namespace Dunmorrow.Engine;

/// <summary>How hard the physics tries not to let a fast body pass through thin ones.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Contacts are found at the fixed step's poses only; fast small bodies can tunnel.</summary>
    Discrete,
    /// <summary>Contacts with scenery (colliders without a rigid body) are also predicted along the
    /// body's motion within the step; other bodies are met at the step's poses.</summary>
    Continuous,
}
