namespace Dunmorrow.Engine;

/// <summary>What happens outside a curve's key range or past the end of a clip. <see cref="Once"/> and
/// <see cref="Clamp"/> are the same: curves hold their end value, clips stop at their end.
/// <see cref="ClampForever"/> keeps a clip playing on its last pose. <see cref="Default"/> lets the
/// clip (or, for a clip, the player) decide.</summary>
public enum WrapMode
{
    Default = 0,
    Once = 1,
    Clamp = 1,
    Loop = 2,
    PingPong = 4,
    ClampForever = 8,
}
