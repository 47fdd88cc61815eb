using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.World;

/// <summary>The player's vehicle; here its hit points and the new-run resets.</summary>
public class Truck : Behaviour
{
    public static Truck? instance;

    public int health = 100;
    public int maxHealth = 100;

    /// <summary>Where the weapon in the player's hand sits; thrown weapons ride along with it until
    /// their first bounce.</summary>
    public Transform? grenadeSpawnPoint;

    /// <summary>The shake of the camera rig.</summary>
    public CameraShake? cameraShake;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Sets the hit points, capped at the maximum.</summary>
    public void SetHealth(int h)
    {
        health = Math.Min(h, maxHealth);
        NeighbourCalls.Record("Truck.SetHealth", h);
    }

    /// <summary>Refills the hit points.</summary>
    public void ResetHealth()
    {
        health = maxHealth;
        NeighbourCalls.Record("Truck.ResetHealth");
    }

    /// <summary>New run after a death: full health, distance counting restarted, back at the start.</summary>
    public void Reset()
    {
        health = maxHealth;
        NeighbourCalls.Record("Truck.Reset");
    }
}
