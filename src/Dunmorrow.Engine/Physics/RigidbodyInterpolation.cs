namespace Dunmorrow.Engine;

/// <summary>Whether the drawn pose of a body is smoothed between fixed steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The transform shows the pose of the last fixed step.</summary>
    None,
    /// <summary>The transform shows a blend of the last two fixed steps' poses, one step behind.</summary>
    Interpolate,
}
