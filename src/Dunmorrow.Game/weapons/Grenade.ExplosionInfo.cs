namespace Dunmorrow.Game.Weapons;

public partial class Grenade
{
    /// <summary>
    /// One blast as its receivers see it: the centre in the ground plane (receivers measure at their own
    /// height), the radius and full power, and the fractions of the radius that bound the damage bands.
    /// A weapon keeps one record for its whole life and refills it at every blast, so receivers must
    /// read it during the call and not keep it.
    /// </summary>
    public sealed class ExplosionInfo
    {
        /// <summary>Blast centre along the road (world x).</summary>
        public float x;

        /// <summary>Blast centre across the road (world z).</summary>
        public float z;

        /// <summary>Blast radius in world units.</summary>
        public float radius;

        /// <summary>Full-strength damage.</summary>
        public float power;

        /// <summary>Within this fraction of the radius a bear takes full damage and is blown up.</summary>
        public float radiusPercentExplode;

        /// <summary>The outer limit of the middle band, as a fraction of the radius.</summary>
        public float radiusPercentSwerveDie;

        /// <summary>The outer limit of the outer damage band, as a fraction of the radius.</summary>
        public float radiusPercentCharLive;

        /// <summary>The instance id of the blast effect, 0 without one; receivers ignore a second
        /// delivery of the same blast by it.</summary>
        public int explosionId;

        /// <summary>The weapon that exploded.</summary>
        public GrenadeManager.GrenadeType grenadeType;
    }
}
