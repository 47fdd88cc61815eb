using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Enemies;

namespace Dunmorrow.Game.Tests.Enemies;

public class BearSteadyStateTests
{
    /// <summary>Drives the parked rig truck along the road at the game's truck speed.</summary>
    private sealed class Drive : Behaviour
    {
        protected override void Update() => transform.position += new Vector3(25f * Time.deltaTime, 0f, 0f);
    }

    [Theory]
    [InlineData(false, 11)]
    [InlineData(true, 11)] // the bears keep pace with a moving truck: every body moves every frame
    [InlineData(true, 0)]
    public void Riding_bears_allocate_nothing_per_frame_once_they_are_in_place(bool driving, int seed)
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 1}", seed: seed);
        if (driving) rig.Truck.gameObject.AddComponent<Drive>();
        // A taunt is an event that starts a routine, not part of a frame: kept out of the count.
        rig.Enemies.canPlayTaunt = false;
        int mostRiders = 0;
        for (int i = 0; i < 6; i++)
            mostRiders = Math.Max(mostRiders, rig.Spawn(rig.Make(), side: 0, behind: 20f + i * 2f, z: (i % 3) - 1f).bearStack.Count);
        // A stack of two riders once allocated in its physics contacts every frame while driving.
        Assert.Equal(2, mostRiders);
        rig.Seconds(4); // warm: caught up, clips looping, blinks timed
        // Six bears share two slots: the others keep trying, fall back, get stuck and are recovered
        // (with a log line), and the seated ones punch. Those events allocate now and then; a cost of
        // every frame shows in every pass, so the quietest of several passes must be 0.
        long fewest = long.MaxValue;
        for (int pass = 0; pass < 16; pass++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.Frames(60);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
    }
}
