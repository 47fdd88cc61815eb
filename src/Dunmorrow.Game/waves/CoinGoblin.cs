using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Waves;

/// <summary>The base of the special enemies: the armoured coin truck, the mini-boss and the boss.</summary>
public class CoinGoblin : Behaviour
{
    public static CoinGoblin? activeInstance;
    public static CoinGoblin? truckInstance;
    public static CoinGoblin? bossInstance;
    public static CoinGoblin? miniInstance;

    /// <summary>The special enemy is on the road.</summary>
    public bool isActive;

    /// <summary>Called once per death of the truck; the boss adds the run's distance to its lifetime total.</summary>
    public virtual void AddDistance() => NeighbourCalls.Record("CoinGoblin.AddDistance", name);

    /// <summary>Stops the special enemy's routines and takes it off the road.</summary>
    public virtual void Reset()
    {
        StopAllRoutines();
        isActive = false;
        NeighbourCalls.Record("CoinGoblin.Reset", name);
    }
}
