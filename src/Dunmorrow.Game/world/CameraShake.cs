using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.World;

/// <summary>A timed shake of the camera rig.</summary>
public class CameraShake : Behaviour
{
    public bool shaking;

    /// <summary>Stops the shake and returns to the rest pose.</summary>
    public void StopShake()
    {
        shaking = false;
        NeighbourCalls.Record("CameraShake.StopShake");
    }
}
