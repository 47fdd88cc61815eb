using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Weapons;

/// <summary>
/// The damage bands of a blast: full power close in, then a half and a third share, nothing beyond the
/// outer band. Distances are in the ground plane and taken from the receiver's edge, so a body that
/// reaches into the blast counts from its near side.
/// </summary>
public static class BlastBands
{
    /// <summary>How far a bear's edge lies from its centre in the ground plane.</summary>
    public const float BearEdge = 0.6f;

    public enum Band
    {
        Explode,
        SwerveDie,
        CharLive,
        Outside,
    }

    /// <summary>The band a receiver falls in at <paramref name="distanceFromEdge"/> from the blast centre.</summary>
    public static Band BandAt(Grenade.ExplosionInfo info, float distanceFromEdge)
    {
        if (!(info.radius > 0f)) return distanceFromEdge <= 0f ? Band.Explode : Band.Outside;
        float f = distanceFromEdge / info.radius;
        if (f <= info.radiusPercentExplode) return Band.Explode;
        if (f <= info.radiusPercentSwerveDie) return Band.SwerveDie;
        if (f <= info.radiusPercentCharLive) return Band.CharLive;
        return Band.Outside;
    }

    /// <summary>The whole damage points of the band the receiver falls in.</summary>
    public static int DamageAt(Grenade.ExplosionInfo info, float distanceFromEdge) => BandAt(info, distanceFromEdge) switch
    {
        Band.Explode => (int)info.power,
        Band.SwerveDie => (int)(info.power * GameParameters.percentDmgChar),
        Band.CharLive => (int)(info.power * GameParameters.percentDmgSwerve),
        _ => 0,
    };
}
