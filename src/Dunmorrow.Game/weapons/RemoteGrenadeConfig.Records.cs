namespace Dunmorrow.Game.Weapons;

public static partial class RemoteGrenadeConfig
{
    /// <summary>The table: one entry per weapon type name (matched exactly against the type names).</summary>
    [Serializable]
    public sealed class GrenadeConfigData
    {
        public Dictionary<string, GrenadeStats> grenades = new(StringComparer.Ordinal);
    }

    /// <summary>The base statistics of one weapon type. The blast radius is 5 times <see cref="baseRadius"/>.</summary>
    [Serializable]
    public sealed class GrenadeStats
    {
        public float baseDamage = 1f;

        /// <summary>A probability in 0..1.</summary>
        public float baseCritChance;

        public float baseRadius = 1f;

        /// <summary>Seconds.</summary>
        public float baseReloadTime = 1f;

        /// <summary>Only the Nuke entry's multiplier is used.</summary>
        public float nukeMultiplier = 1f;

        public string description = "";

        public GrenadeStats Clone() => (GrenadeStats)MemberwiseClone();
    }
}
