using Dunmorrow.Engine;

namespace Dunmorrow.Game.Weapons;

public partial class Grenade
{
    /// <summary>One hit of a weapon that does not explode; a new record for every hit.</summary>
    public sealed class NonExplosionInfo
    {
        /// <summary>The weapon that hit.</summary>
        public Grenade? grenade;

        /// <summary>The contact points of the collision, each with the other collider.</summary>
        public ContactPoint[] contacts = [];

        public GrenadeManager.GrenadeType grenadeType;

        /// <summary>The weapon's damage at the moment of the hit.</summary>
        public float damageValue;
    }
}
