namespace Dunmorrow.Game.Weapons;

/// <summary>The collider tags a thrown weapon tells its contacts apart by.</summary>
public static class ContactTags
{
    public const string Ground = "Ground";
    public const string Enemy = "Enemy";
    public const string EnemyVehicle = "EnemyVehicle";
    public const string EnemyDeflect = "EnemyDeflect";
    public const string CoinGoblin = "CoinGoblin";
    public const string Crate = "Crate";
}
