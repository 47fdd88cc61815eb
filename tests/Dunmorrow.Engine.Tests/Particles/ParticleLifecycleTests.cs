/*
 * Checks how particle systems stop, complete, follow their parent, react to activation and are
 * cloned. Systems mostly come from ParticleFixture.Make and advance with the TestHost's time.
 * Stopping and completing are separate: Stop ends emission at once, while the Stopped event and
 * the stop action wait until the last particle is gone. Durations and lifetimes are chosen so that
 * each check falls clearly before or after such a moment.
 */
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Particles;

public class ParticleLifecycleTests
{
    [Theory]
    [InlineData(ParticleSystemStopBehavior.StopEmitting)]
    [InlineData(ParticleSystemStopBehavior.StopEmittingAndClear)]
    public void StopEndsEmissionAndClearsOnlyWhenAsked(ParticleSystemStopBehavior behavior)
    {
        using var t = new TestHost();
        var ps = ParticleFixture.Make("flame", p =>
        {
            p.main.startLifetime = 0.5f;
            p.emission.rateOverTime = 40f;
        });
        // At 40 per second about 12 particles exist, all younger than their 0.5 s lifetime.
        t.Seconds(0.3);
        int live = ps.particleCount;
        Assert.True(live > 5);

        ps.Stop(true, behavior);
        Assert.False(ps.isPlaying);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isStopped);
        bool clear = behavior == ParticleSystemStopBehavior.StopEmittingAndClear;
        Assert.Equal(clear ? 0 : live, ps.particleCount);
        // A stopped system is still alive as long as it has particles, even though it no longer
        // plays.
        Assert.Equal(!clear, ps.IsAlive());

        // Three frames are too short for the oldest particle to die, so an unchanged count shows
        // that nothing new is emitted.
        t.Frames(3);
        Assert.Equal(clear ? 0 : live, ps.particleCount);
        t.Seconds(0.6);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive());
    }

    [Theory]
    [InlineData(ParticleSystemStopAction.Callback, false)]
    [InlineData(ParticleSystemStopAction.Callback, true)]
    [InlineData(ParticleSystemStopAction.Disable, false)]
    [InlineData(ParticleSystemStopAction.Destroy, false)]
    [InlineData(ParticleSystemStopAction.None, true)]
    public void CompletionComesOnceAfterTheLastParticle(ParticleSystemStopAction action, bool stopEarly)
    {
        using var t = new TestHost();
        int events = 0;
        var ps = ParticleFixture.Make("blast", p =>
        {
            p.main.duration = 0.5f;
            p.main.loop = false;
            p.main.startLifetime = 0.4f;
            p.main.stopAction = action;
            p.emission.SetBursts(new Burst(0f, 5));
            // Added during setup, before the object is activated, so the listener is in place for
            // the whole run.
            p.gameObject.AddComponent<StopListener>();
        });
        // The event is expected for every stop action, None included; the action only decides what
        // happens besides.
        ps.Stopped += _ => events++;
        var go = ps.gameObject;
        var listener = go.GetComponent<StopListener>()!;
        if (stopEarly)
        {
            t.Seconds(0.1);
            ps.Stop();
            // The particles are 0.1 s into a 0.4 s lifetime, so stopping here must not complete
            // yet.
            Assert.Equal(0, events);
        }

        // The cycle ends at 0.5 s but the system plays on until its particles are gone.
        t.Seconds(0.3);
        // Without the early stop this is 0.3 s, before both the particles' end at 0.4 s and the
        // cycle's at 0.5 s, so the system is still playing.
        Assert.Equal(stopEarly ? 0 : 1, ps.isPlaying ? 1 : 0);
        Assert.Equal(0, events);
        t.Seconds(1.0);
        Assert.Equal(1, events);
        Assert.Equal(action == ParticleSystemStopAction.Callback ? 1 : 0, listener.stops);
        // For Destroy this expects true: the flag can still be read on the destroyed object and
        // has not been switched off.
        Assert.Equal(action != ParticleSystemStopAction.Disable, go.activeSelf);
        Assert.Equal(action == ParticleSystemStopAction.Destroy, !EngineObject.IsAlive(go));
        if (EngineObject.IsAlive(go)) Assert.True(ps.isStopped);

        // Another second shows that completion is not reported again.
        t.Seconds(1.0);
        Assert.Equal(1, events);
    }

    [Fact]
    public void NeitherALoopingSystemNorOneNeverPlayedCompletes()
    {
        using var t = new TestHost();
        int events = 0;
        // Each particle lives 0.1 s of a 0.2 s cycle, so the system is empty for half of every
        // cycle. Those gaps must not be taken for completion.
        var looping = ParticleFixture.Make("loop", p =>
        {
            p.main.duration = 0.2f;
            p.main.startLifetime = 0.1f;
            p.emission.SetBursts(new Burst(0f, 1));
        });
        var idle = ParticleFixture.Make("idle", _ => { }, play: false);
        looping.Stopped += _ => events++;
        idle.Stopped += _ => events++;
        // Stopping a system that never played has nothing to complete, so it raises no event.
        idle.Stop();
        t.Seconds(2);
        Assert.Equal(0, events);
        Assert.True(looping.isPlaying);
    }

    [Fact]
    public void ChildSystemsFollowWithChildren()
    {
        using var t = new TestHost();
        // Neither system plays on activation, so each state below comes from the calls made on the
        // parent.
        var parent = ParticleFixture.Make("effect", p => p.main.startLifetime = 10f, play: false);
        var child = ParticleFixture.Make("sparks", p => p.main.startLifetime = 10f, play: false, parent: parent.transform);
        parent.emission.rateOverTime = 20f;
        child.emission.rateOverTime = 20f;

        parent.Play(withChildren: false);
        Assert.True(parent.isPlaying);
        Assert.False(child.isPlaying);
        parent.Stop(withChildren: false);

        // Without an argument Play includes the children, as do Clear and Pause further down.
        parent.Play();
        Assert.True(parent.isPlaying && child.isPlaying);
        t.Seconds(0.5);
        Assert.True(child.particleCount > 0 && parent.particleCount > 0);

        // Only the parent stops here; the child goes on emitting, and that alone keeps the parent
        // alive when children are counted.
        parent.Stop(withChildren: false);
        Assert.True(child.isEmitting);
        Assert.True(parent.IsAlive(withChildren: true));

        parent.Clear();
        // Counts cannot be negative, so a sum of 0 means both systems are empty.
        Assert.Equal(0, parent.particleCount + child.particleCount);
        parent.Pause();
        Assert.True(child.isPaused);
        // The child is paused at this point, and stopping through the parent must still turn that
        // into stopped.
        parent.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.False(parent.IsAlive());
        Assert.True(child.isStopped);
    }

    [Fact]
    public void DeactivatingAnEffectClearsItAndPlayOnAwakeRestartsIt()
    {
        using var t = new TestHost();
        var ps = ParticleFixture.Make("puff", p =>
        {
            p.main.startLifetime = 10f;
            p.emission.SetBursts(new Burst(0f, 8));
        });
        t.Frames(2);
        Assert.Equal(8, ps.particleCount);
        Assert.Contains(ps, t.Host.Rendering.BillboardSources);

        ps.gameObject.SetActive(false);
        // Deactivation drops the particles at once, without a frame in between, and takes the
        // system out of the renderer's sources.
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.DoesNotContain(ps, t.Host.Rendering.BillboardSources);
        // Play on an inactive object has no effect.
        ps.Play();
        Assert.False(ps.isPlaying);

        ps.gameObject.SetActive(true);
        Assert.True(ps.isPlaying);
        // The restart begins a new cycle, so the burst at 0 comes again and gives 8 particles, not
        // 16.
        t.Frames(1);
        Assert.Equal(8, ps.particleCount);

        EngineObject.Destroy(ps.gameObject);
        // A frame runs after Destroy before the renderer's list is checked.
        t.Frames(1);
        Assert.DoesNotContain(ps, t.Host.Rendering.BillboardSources);
    }

    [Fact]
    public void ClonesCopyTheSettingsButNotTheParticles()
    {
        using var t = new TestHost();
        var material = new Material("Additive");
        var size = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        // Built without the fixture, so play on awake keeps its default, and the copy is expected
        // to play as soon as it is instantiated.
        var template = t.Host.Scenes.BuildTemplate(() =>
        {
            var go = new GameObject("blast");
            var ps = go.AddComponent<ParticleSystem>();
            ps.main.duration = 1.5f;
            ps.main.loop = false;
            ps.main.startSize = 0.25f;
            ps.emission.SetBursts(new Burst(0f, 12));
            ps.sizeOverLifetime.enabled = true;
            ps.sizeOverLifetime.size = new MinMaxCurve(2f, size);
            ps.renderer.material = material;
            return go;
        });
        var copy = EngineObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        var original = template.GetComponent<ParticleSystem>()!;
        Assert.Equal(1.5f, copy.main.duration);
        Assert.False(copy.main.loop);
        Assert.Equal(0.25f, copy.main.startSizeMultiplier);
        Assert.Equal(1, copy.emission.burstCount);
        // The material is shared by reference, unlike the curves, which each system owns.
        Assert.Same(material, copy.renderer.material);
        Assert.Equal(0, copy.particleCount);
        Assert.True(copy.isPlaying);

        // Own curves: editing the copy leaves the template alone.
        copy.sizeOverLifetime.size.curve!.AddKey(0.5f, 9f);
        // The linear curve has two keys; a third added to the copy must not appear here.
        Assert.Equal(2, original.sizeOverLifetime.size.curve!.length);
        copy.main.startSizeMultiplier = 3f;
        Assert.Equal(0.25f, original.main.startSizeMultiplier);
    }
}
