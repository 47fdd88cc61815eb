namespace Dunmorrow.Game.Weapons;

public partial class BurnNearObjects
{
    /// <summary>What a burn does to the object it reaches; the payload of "OnNapalm".</summary>
    [Serializable]
    public sealed class BurnData
    {
        /// <summary>Damage per second.</summary>
        public float DPS = 5f;

        /// <summary>A napalm burn (molotov) rather than a flame burn (flaming bale).</summary>
        public bool isNapalm = true;

        /// <summary>Seconds the burn lasts.</summary>
        public float BurnTime = 5f;
    }
}
