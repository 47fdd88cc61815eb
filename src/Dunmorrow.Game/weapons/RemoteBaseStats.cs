namespace Dunmorrow.Game.Weapons;

/// <summary>A weapon's copy of its statistics-table entry; -1 means not loaded.</summary>
public readonly record struct RemoteBaseStats(float damage, float critChance, float radius, float reloadTime)
{
    public static RemoteBaseStats NotLoaded => new(-1f, -1f, -1f, -1f);
}
