/*
 * Checks the life of a particle effect: it sets itself up on activation, hides on its first frame,
 * shows on a play and hides again when its time is up or it is told to stop. Effect builds the
 * object, and the host then runs frames or seconds, with Time.timeScale deciding how much game
 * time those are. Two further tests cover the removal of decorative effects and the scrolling of a
 * texture offset. The last one makes sure that repeated plays allocate no memory.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.World;

public class ParticleEffectTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test, so host and log are
    /// never shared between tests.
    /// </summary>
    private readonly GameTestHost test = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        // Released in the reverse of the order in which they were created.
        log.Dispose();
        test.Dispose();
    }

    /// <summary>Receives the bend message a played effect sends to its own object.</summary>
    private sealed class BendProbe : Behaviour
    {
        public int calls;

        /// <summary>
        /// The probe is private to these tests, so the effect can reach this method by its name
        /// alone; renaming it would leave the count at zero.
        /// </summary>
        public void ExecArb() => calls++;
    }

    /// <summary>An effect object with its own system and one child system, built inactive and then
    /// activated so it sets itself up as a scene object would.</summary>
    private static ParticleHelper Effect(float duration = 1f, bool loop = false, bool activate = true, bool child = true)
    {
        var go = new GameObject("Blast");
        go.SetActive(false);
        Setup(go.AddComponent<ParticleSystem>(), duration, loop);
        if (child)
        {
            var sparks = new GameObject("Sparks", go.transform);
            // The child runs twice as long and loops, so a helper that took its duration or
            // looping from the child would fail the timing tests.
            Setup(sparks.AddComponent<ParticleSystem>(), duration * 2f, true);
        }
        var helper = go.AddComponent<ParticleHelper>();
        // Left inactive, the helper never sets itself up and its particles stay null.
        if (activate) go.SetActive(true);
        return helper;
    }

    private static void Setup(ParticleSystem ps, float duration, bool loop)
    {
        ps.main.duration = duration;
        ps.main.loop = loop;
        // Nothing may play by itself, or the tests could not tell what a play call started.
        ps.main.playOnAwake = false;
        ps.emission.rateOverTime = 20f;
    }

    /// <summary>
    /// Index 0 is the object's own system and 1 its child, so this needs an effect that was
    /// activated and built with a child.
    /// </summary>
    private static ParticleSystem Child(ParticleHelper h) => h.particles![1];

    [Fact]
    public void An_effect_hides_itself_before_its_first_frame_and_a_play_shows_everything()
    {
        var fx = Effect();
        Assert.Equal(2, fx.particles!.Length);
        Assert.Same(fx.topLevelParticles, fx.particles[0]);
        test.Frames(1);
        Assert.False(fx.gameObject.activeSelf);
        Assert.False(Child(fx).gameObject.activeSelf);
        Assert.False(fx.particles[0].renderer.enabled);

        fx.ActivateAndPlay();
        Assert.True(fx.alreadyActivated);
        Assert.True(fx.gameObject.activeSelf && Child(fx).gameObject.activeSelf);
        Assert.True(fx.isPlaying && Child(fx).isPlaying);
        Assert.All(fx.particles, ps => Assert.True(ps.renderer.enabled));
    }

    /// <summary>
    /// The hiding on the first frame must not undo a play that came before it.
    /// </summary>
    [Fact]
    public void An_effect_played_before_its_first_frame_stays_shown()
    {
        var fx = Effect();
        fx.ActivateAndPlay();
        test.Frames(2);
        Assert.True(fx.gameObject.activeSelf);
        Assert.True(fx.isPlaying);
    }

    [Fact]
    public void A_non_looping_effect_hides_after_its_duration_in_game_time_and_then_calls_back_once()
    {
        var fx = Effect(duration: 1f);
        test.Frames(1);
        int called = 0;
        // At double speed the duration of 1 second passes in half a second of host time: 0.45 is
        // 0.9 of game time and still shown, 0.55 is 1.1 and hidden.
        Time.timeScale = 2f;
        fx.ActivateAndPlay(() =>
        {
            // Checked inside the callback to prove the order: the effect is hidden before the
            // caller hears of it.
            Assert.False(fx.gameObject.activeSelf);
            called++;
        });
        test.Seconds(0.45);
        Assert.True(fx.gameObject.activeSelf);
        Assert.Equal(0, called);
        test.Seconds(0.1);
        Assert.False(fx.gameObject.activeSelf);
        Assert.False(Child(fx).isPlaying);
        Assert.Equal(0, fx.particles![0].particleCount);
        // Two more seconds would bring out a callback that fires again.
        test.Seconds(2);
        Assert.Equal(1, called);
    }

    [Fact]
    public void A_second_play_starts_its_own_timer_and_the_first_still_hides_the_effect_on_time()
    {
        var fx = Effect(duration: 1f);
        test.Frames(1);
        int called = 0;
        fx.ActivateAndPlay(() => called++);
        test.Seconds(0.5);
        // Adds 10 where the first adds 1, so the sum tells which callback ran. At 1.05 seconds the
        // first timer has fired and the second, due at 1.5, has not.
        fx.ActivateAndPlay(() => called += 10);
        test.Seconds(0.55);
        Assert.False(fx.gameObject.activeSelf);
        Assert.Equal(1, called);
    }

    [Fact]
    public void A_looping_effect_plays_until_deactivated_and_never_calls_back()
    {
        var fx = Effect(duration: 0.5f, loop: true);
        test.Frames(1);
        bool called = false;
        fx.ActivateAndPlay(() => called = true);
        // Six times the duration, so a timer wrongly started for a looping effect would have fired
        // by now.
        test.Seconds(3);
        Assert.True(fx.isPlaying);

        fx.Deactivate();
        Assert.False(fx.gameObject.activeSelf);
        Assert.False(fx.isPlaying);
        test.Seconds(1);
        Assert.False(called);
    }

    [Fact]
    public void A_slow_deactivation_stops_emitting_now_and_hides_after_the_wait()
    {
        var fx = Effect(duration: 5f, loop: true);
        test.Frames(1);
        fx.ActivateAndPlay();
        test.Seconds(0.5);
        int alive = fx.particles![0].particleCount;
        Assert.True(alive > 0);

        Time.timeScale = 1f;
        // Emission ends at once but the living particles stay visible. After 0.5 seconds some are
        // left, and after 1.05 the wait is over and they are cleared.
        fx.DeactivateSlow(1f);
        Assert.False(fx.particles[0].isEmitting);
        test.Seconds(0.5);
        Assert.True(fx.gameObject.activeSelf);
        Assert.True(fx.particles[0].particleCount > 0);
        test.Seconds(0.55);
        Assert.False(fx.gameObject.activeSelf);
        Assert.Equal(0, fx.particles[0].particleCount);
        Assert.False(fx.particles[1].renderer.enabled);
    }

    [Fact]
    public void Reset_stops_only_the_own_system()
    {
        var fx = Effect(loop: true);
        test.Frames(1);
        fx.ActivateAndPlay();
        // Reset does not reach the child or hide the object, unlike Deactivate.
        fx.Reset();
        Assert.False(fx.topLevelParticles!.isPlaying);
        Assert.True(Child(fx).isPlaying);
        Assert.True(fx.gameObject.activeSelf);
    }

    [Fact]
    public void An_effect_that_never_set_itself_up_logs_and_does_nothing()
    {
        var fx = Effect(activate: false);
        fx.ActivateAndPlay();
        Assert.Contains("particles null on helper: Blast", log.Messages(LogLevel.Info));
        Assert.False(fx.gameObject.activeSelf);
        Assert.Equal(1f, fx.duration);
        Assert.False(fx.isPlaying);
    }

    [Fact]
    public void Duration_and_playing_come_from_the_first_system_and_default_without_one()
    {
        var fx = Effect(duration: 2.5f);
        Assert.Equal(2.5f, fx.duration);
        // Created active, so it does set itself up and finds no systems. Its array is empty and
        // not null, which is why the calls below log nothing.
        var bare = new GameObject("Bare").AddComponent<ParticleHelper>();
        Assert.Empty(bare.particles!);
        Assert.Equal(1f, bare.duration);
        Assert.False(bare.isPlaying);
        bare.ActivateAndPlay();
        bare.Deactivate();
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_play_asks_the_bend_follower_on_the_object_to_bend_it_again_when_set()
    {
        var fx = Effect();
        var probe = fx.gameObject.AddComponent<BendProbe>();
        fx.ActivateAndPlay();
        // UpdateBendPos is off by default, so the first play sends no message.
        Assert.Equal(0, probe.calls);
        fx.UpdateBendPos = true;
        fx.ActivateAndPlay();
        Assert.Equal(1, probe.calls);
    }

    [Fact]
    public void Every_device_counts_as_low_end_and_drops_its_decorative_effects_whatever_an_old_setting_said()
    {
        Prefs.SetInt("LowEndDevice", 0); // the machine setting of earlier builds
        Assert.True(UtilScript.isShittyDevice());
        var go = new GameObject("Fireflies");
        go.AddComponent<ParticleChildDestroyer>();
        test.Frames(1);
        Assert.False(EngineObject.IsAlive(go));
    }

    [Fact]
    public void The_texture_offset_climbs_at_its_rate_and_jumps_back_to_zero_past_one()
    {
        var shared = new Material("Unlit");
        var go = new GameObject("River");
        var scroll = go.AddComponent<AnimateMatOffset>();
        scroll.mat = shared;
        scroll.materialTextureName = "_Flow";
        Time.timeScale = 1f;
        test.Frames(1);
        // The component replaces its material with a copy on starting, so scrolling does not move
        // the texture of other objects that use the shared one.
        var own = scroll.mat!;
        Assert.NotSame(shared, own);

        test.Seconds(1);
        // The rate is 0.3 a second at 60 frames a second. The single frame above and the 60 of
        // this second make 61 steps, or 0.305.
        Assert.Equal(0.3f + (0.3f / 60f), scroll.offset.X, 3);
        Assert.Equal(scroll.offset, own.GetTextureOffset("_Flow"));
        Assert.Equal(Vector2.Zero, shared.GetTextureOffset("_Flow"));

        float last = scroll.offset.X;
        bool wrapped = false;
        // From 0.305 to 1 takes about 2.3 seconds, so three seconds of frames are enough to see
        // the jump.
        for (int i = 0; i < 60 * 3; i++)
        {
            test.Frames(1);
            // The offset restarts at exactly zero; what went past one is not carried over.
            if (scroll.offset.X < last) { wrapped = true; Assert.Equal(0f, scroll.offset.X); break; }
            Assert.True(scroll.offset.X <= 1f);
            last = scroll.offset.X;
        }
        Assert.True(wrapped, "the offset never wrapped");
        Assert.Equal(0f, scroll.offset.Y);

        Time.timeScale = 0f;
        float held = scroll.offset.X;
        test.Seconds(1);
        Assert.Equal(held, scroll.offset.X);
    }

    [Fact]
    public void Playing_an_effect_to_its_end_again_and_again_allocates_nothing_once_warm()
    {
        var fx = Effect(duration: 0.2f);
        int finished = 0;
        // One delegate is made up front, because creating one for each play would itself count as
        // an allocation.
        ParticleHelper.OnFinished done = () => finished++;
        void PlayToTheEnd()
        {
            fx.ActivateAndPlay(done);
            test.Seconds(0.3);
        }
        PlayToTheEnd();
        PlayToTheEnd();
        Assert.Equal(0, Dunmorrow.Engine.Tests.Allocations.Fewest(3, PlayToTheEnd));
        // Two warm-up plays and three measured ones, each of which must have called back.
        Assert.Equal(5, finished);
    }
}
