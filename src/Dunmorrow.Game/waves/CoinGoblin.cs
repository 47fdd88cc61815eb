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

    /// <summary>Killed; its wreck stays on the road (still active) until it is cleaned up.</summary>
    public bool isDead;

    /// <summary>Brings the special onto the road for its wave; the kinds of special fill this in.</summary>
    public virtual void SpawnSpecial() => NeighbourCalls.Record("CoinGoblin.SpawnSpecial", name);

    /// <summary>Called once per death of the truck; the boss adds the run's distance to its lifetime total.</summary>
    public virtual void AddDistance() => NeighbourCalls.Record("CoinGoblin.AddDistance", name);

    /// <summary>Stops the special enemy's routines and takes it off the road.</summary>
    public virtual void Reset()
    {
        StopAllRoutines();
        isActive = false;
        isDead = false;
        NeighbourCalls.Record("CoinGoblin.Reset", name);
    }
}
