using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Tests.Enemies;

public class BearSteadyStateTests
{
    /// <summary>Drives the parked rig truck along the road at the game's truck speed.</summary>
    private sealed class Drive : Behaviour
    {
        protected override void Update() => transform.position += new Vector3(25f * Time.deltaTime, 0f, 0f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the bears keep pace with a moving truck: every body moves every frame
    public void Riding_bears_allocate_nothing_per_frame_once_they_are_in_place(bool driving)
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 1}");
        if (driving) rig.Truck.gameObject.AddComponent<Drive>();
        // A taunt is an event that starts a routine, not part of a frame: kept out of the count.
        rig.Enemies.canPlayTaunt = false;
        for (int i = 0; i < 6; i++) rig.Spawn(rig.Make(), side: 0, behind: 20f + i * 2f, z: (i % 3) - 1f);
        rig.Seconds(4); // warm: caught up, clips looping, blinks timed
        long fewest = long.MaxValue;
        for (int pass = 0; pass < 3; pass++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.Frames(60);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
    }
}
