/*
 * Runs twenty particle systems and five animation rigs together and requires that a hundred frames
 * of steady play allocate no managed memory. The order matters: build everything, reserve the
 * lists that grow by design, warm up, and only then measure. The closing assertions show that the
 * animations were still running, since an idle scene would also allocate nothing.
 */
using Dunmorrow.Engine;
using Dunmorrow.Engine.Tests.Animation;

namespace Dunmorrow.Engine.Tests.Particles;

public class SteadyStateAllocationTests
{
    [Fact]
    public void SteadyPlayOfParticlesAndAnimationAllocatesNothing()
    {
        using var t = new TestHost();
        for (int i = 0; i < 20; i++)
        {
            // Alternating systems cover both simulation spaces and two shapes in the same run.
            bool world = i % 2 == 0;
            ParticleFixture.Make("fx" + i, p =>
            {
                p.main.maxParticles = 200;
                p.main.startLifetime = new MinMaxCurve(0.5f, 1.5f);
                p.main.startSpeed = new MinMaxCurve(1f, 3f);
                p.main.startColor = new MinMaxGradient(Color.red, Color.yellow);
                p.main.gravityModifier = 0.2f;
                p.main.simulationSpace = world ? ParticleSystemSimulationSpace.World : ParticleSystemSimulationSpace.Local;
                p.shape.enabled = true;
                p.shape.shapeType = world ? ParticleSystemShapeType.Cone : ParticleSystemShapeType.Sphere;
                // 150 per second with a mean life of 1 s keeps roughly 150 particles alive, under
                // the cap of 200, so births and deaths go on throughout the measurement.
                p.emission.rateOverTime = 150f;
                p.emission.SetBursts(new Burst(0.2f, 10));
                p.main.duration = 1f;
                p.colorOverLifetime.enabled = true;
                p.colorOverLifetime.color = Gradient.FromTo(Color.white, Color.clear);
                p.sizeOverLifetime.enabled = true;
                p.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.EaseInOut(0f, 1f, 1f, 0f), AnimationCurve.Linear(0f, 0.5f, 1f, 2f));
                p.velocityOverLifetime.enabled = true;
                p.velocityOverLifetime.y = 1f;
            });
        }
        var rigs = new List<AnimationRig>();
        for (int i = 0; i < 5; i++)
        {
            var rig = new AnimationRig("bear" + i);
            var walk = rig.Add(AnimationRig.MoveX("walk", 0f, 1f, 0.5f, WrapMode.Loop));
            walk.SetCurve("Body/Arm", TransformProperty.LocalEulerZ, AnimationCurve.Linear(0f, 0f, 0.5f, 90f));
            walk.AddEvent(new AnimationEvent(0.25f, "Mark", 3));
            walk.AddEvent(new AnimationEvent(0.1f, "Hit"));
            var wave = rig.Add(AnimationRig.MoveX("wave", 0f, 2f, 0.7f, WrapMode.PingPong));
            // On its own layer, wave plays beside walk instead of replacing it; the last assertion
            // needs both still playing.
            rig.anim["wave"]!.layer = 1;
            rig.anim["wave"]!.weight = 0.5f;
            rig.anim.Play("walk");
            rig.anim.Blend("wave", 0.5f, 0.2f);
            rigs.Add(rig);
        }

        // Reserved ahead of the 420 frames that follow (120 to warm up, then three runs of 100),
        // so that recording statistics does not grow a list while measuring.
        t.Host.Stats.Reserve(2000);
        t.Frames(120);
        // The rigs log their animation events into these lists. Without the spare capacity a list
        // could double during the measurement and be counted as an engine allocation.
        foreach (var r in rigs) r.log.calls.Capacity = 10_000;
        long allocated = Allocations.Fewest(3, () => t.Frames(100));

        Assert.Equal(0, allocated);
        Assert.True(rigs[0].log.calls.Count > 20);
        Assert.All(rigs, r => Assert.True(r.anim.IsPlaying("walk") && r.anim.IsPlaying("wave")));
    }
}
