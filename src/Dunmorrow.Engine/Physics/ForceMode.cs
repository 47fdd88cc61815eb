namespace Dunmorrow.Engine;

/// <summary>How a force or torque given to a rigid body is turned into a change of velocity.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the next fixed step; depends on mass.</summary>
    Force,
    /// <summary>A continuous acceleration, applied over the next fixed step; ignores mass.</summary>
    Acceleration,
    /// <summary>An instant kick in newton-seconds; depends on mass.</summary>
    Impulse,
    /// <summary>An instant change of velocity; ignores mass.</summary>
    VelocityChange,
}
