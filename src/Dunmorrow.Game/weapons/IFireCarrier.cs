namespace Dunmorrow.Game.Weapons;

/// <summary>
/// A weapon that carries a fire source (the flaming bale): the source spreads its burn every frame
/// while the weapon is in flight, and takes its damage per second from the weapon's explosion record.
/// </summary>
public interface IFireCarrier
{
    /// <summary>True from the throw until the weapon's fuse is stopped.</summary>
    bool IsFireActive { get; }

    /// <summary>The full-strength damage of the weapon manager's explosion record for this weapon's
    /// type; false when there is no manager or no record.</summary>
    bool TryGetFirePower(out float power);
}
