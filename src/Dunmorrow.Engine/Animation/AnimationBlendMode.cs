namespace Dunmorrow.Engine;

public enum AnimationBlendMode
{
    /// <summary>Blends with the other states of its layer by weight.</summary>
    Blend,

    /// <summary>Adds its change from its first frame on top of the blended pose.</summary>
    Additive,
}
