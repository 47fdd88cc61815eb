/*
 * Checks how an audio source behaves as a component: when it may play, what stops it, what a copy
 * inherits and how it treats bad values. Block makes a source unable to play in one of three ways,
 * and the tests that use it run once for each name in Blockers. State such as isPlaying is read
 * straight after a call, while sound is judged from the output drained by the AudioRig. Sources
 * from the rig have playOnAwake off, so tests of that setting create their own objects.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Each name selects a branch in Block, whose default disables the source, so a new name here
    /// needs its own case there.
    /// </summary>
    public static TheoryData<string> Blockers => new() { "inactive object", "inactive parent", "disabled source" };

    private static void Block(AudioSource s, string how)
    {
        switch (how)
        {
            case "inactive object": s.gameObject.SetActive(false); break;
            case "inactive parent":
                // The source's own object stays active; it becomes inactive only through the
                // parent above it.
                var parent = new GameObject("parent");
                s.transform.SetParent(parent.transform, false);
                parent.SetActive(false);
                break;
            default: s.enabled = false; break;
        }
    }

    [Theory]
    [MemberData(nameof(Blockers))]
    public void Play_on_a_source_that_cannot_play_warns_and_does_nothing(string how)
    {
        using var rig = new AudioRig();
        using var log = new LogCapture();
        rig.Source.clip = AudioRig.Constant(1f, 0.5f);
        // Blocked before Play, so the calls themselves are refused; the next test blocks a source
        // that already sounds.
        Block(rig.Source, how);

        rig.Source.Play();
        rig.Source.PlayOneShot(AudioRig.Constant(1f, 0.5f));
        rig.Frames(3);

        Assert.True(log.HasWarning("AudioSource on speaker: Play ignored"));
        Assert.True(log.HasWarning("AudioSource on speaker: PlayOneShot ignored"));
        Assert.False(rig.Source.isPlaying);
        Assert.Equal(0f, rig.Peak());
    }

    [Theory]
    [MemberData(nameof(Blockers))]
    public void Losing_activity_stops_the_source_and_its_one_shots(string how)
    {
        using var rig = new AudioRig();
        rig.Source.clip = AudioRig.Constant(2f, 0.5f);
        // The looping clip and the two second one-shot would both outlast the test, so only the
        // loss of activity can end them.
        rig.Source.loop = true;
        rig.Source.Play();
        rig.Source.PlayOneShot(AudioRig.Constant(2f, 0.25f));
        rig.Frames(2);

        Block(rig.Source, how);
        int at = rig.Left.Count;
        rig.Frames(2);

        Assert.False(rig.Source.isPlaying);
        Assert.Equal(0, rig.Source.PlayingOneShotCount);
        Assert.Equal(0, rig.Source.timeSamples);
        Assert.Equal(0f, rig.Peak(at));
        Assert.Equal(0, rig.Mixer.ActiveSourceCount);
    }

    [Fact]
    public void Play_on_awake_plays_whenever_the_source_becomes_active_and_enabled()
    {
        using var rig = new AudioRig();
        var go = new GameObject("boom");
        // Deactivated before the component is added, so the clip can be assigned before the source
        // first becomes active.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = AudioRig.Constant(0.1f, 0.5f);
        Assert.False(s.isPlaying);

        // The sound starts within SetActive, before any frame is run.
        go.SetActive(true);
        Assert.True(s.isPlaying);
        // The clip lasts 0.1 s, or 6 frames, so it has ended by frame ten.
        rig.Frames(10);
        Assert.False(s.isPlaying);

        go.SetActive(false);
        go.SetActive(true);
        Assert.True(s.isPlaying, "a pooled object that comes back plays its sound again");
    }

    /// <summary>
    /// Settings are chosen away from plain values so that one left uncopied would show. The clip
    /// must be the same object, not a duplicate.
    /// </summary>
    [Fact]
    public void Instantiate_copies_the_settings_shares_the_clip_and_plays_on_awake()
    {
        using var rig = new AudioRig();
        var clip = AudioRig.Constant(1f, 0.5f);
        var template = rig.Host.Scenes.BuildTemplate(() =>
        {
            var go = new GameObject("fuse");
            var s = go.AddComponent<AudioSource>();
            s.clip = clip;
            s.volume = 0.25f;
            s.pitch = 1.5f;
            s.loop = true;
            s.mute = true;
            s.ignoreListenerPause = true;
            s.ignoreListenerVolume = true;
            return go;
        });
        // Building a template must not make a sound, although playOnAwake is on.
        Assert.False(template.GetComponent<AudioSource>()!.isPlaying);

        var copy = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<AudioSource>()!;

        Assert.Same(clip, copy.clip);
        Assert.Equal((0.25f, 1.5f, true, true, true, true, true),
            (copy.volume, copy.pitch, copy.loop, copy.mute, copy.playOnAwake, copy.ignoreListenerPause, copy.ignoreListenerVolume));
        Assert.True(copy.isPlaying);
    }

    [Fact]
    public void A_destroyed_source_leaves_the_mixer()
    {
        using var rig = new AudioRig();
        rig.Source.clip = AudioRig.Constant(1f, 0.5f);
        rig.Source.Play();
        rig.Frames(1);
        EngineObject.Destroy(rig.Source.gameObject);
        // One frame lets the destruction take effect; silence is measured from the frame after it.
        rig.Frames(1);
        int at = rig.Left.Count;
        rig.Frames(1);

        Assert.Equal(0, rig.Mixer.ActiveSourceCount);
        Assert.Equal(0f, rig.Peak(at));
    }

    /// <summary>
    /// The first clip stops and the new one waits for a Play, so the output is the one-shot's 0.125
    /// alone. That one-shot is also why isPlaying stays true.
    /// </summary>
    [Fact]
    public void Changing_the_clip_stops_the_old_one_but_not_the_one_shots()
    {
        using var rig = new AudioRig();
        rig.Source.clip = AudioRig.Constant(1f, 0.5f);
        rig.Source.Play();
        rig.Source.PlayOneShot(AudioRig.Constant(1f, 0.125f));
        rig.Frames(2);

        rig.Source.clip = AudioRig.Constant(1f, 0.25f);
        int at = rig.Left.Count;
        rig.Frames(1);

        Assert.Equal(0, rig.Source.timeSamples);
        Assert.Equal(0.125f, rig.Left[at]);
        Assert.True(rig.Source.isPlaying);
    }

    [Fact]
    public void Bad_values_are_refused_or_clamped()
    {
        using var rig = new AudioRig();
        using var log = new LogCapture();
        var s = rig.Source;
        s.volume = 3f;
        Assert.Equal(1f, s.volume);
        // NaN becomes 0, so it cannot spread into the mix.
        s.volume = float.NaN;
        Assert.Equal(0f, s.volume);
        s.pitch = 1.25f;
        // A pitch that is not finite is refused with a warning and the last good value kept, where
        // volume is clamped instead.
        s.pitch = float.PositiveInfinity;
        Assert.Equal(1.25f, s.pitch);
        Assert.True(log.HasWarning("AudioSource on speaker: pitch"));
        s.PlayOneShot(null);
        Assert.True(log.HasWarning("PlayOneShot was given no clip"));
        s.clip = null;
        s.Play();
        Assert.False(s.isPlaying);
        s.clip = AudioRig.Constant(1f, 0.5f);
        // Five seconds into a one second clip is clamped to its last sample, 44100 - 1.
        s.time = 5f;
        Assert.Equal(44099, s.timeSamples);
    }

    [Fact]
    public void An_unloaded_clip_plays_silence_for_its_length_and_logs_once()
    {
        using var rig = new AudioRig();
        using var log = new LogCapture();
        // Registered as a factory, so a load after the unload builds a new clip, as the last check
        // expects.
        rig.Host.Resources.Register("Sounds/Game/blip", () => AudioRig.Constant(0.5f, 0.5f));
        var clip = Resources.Load<AudioClip>("Sounds/Game/blip")!;
        Resources.UnloadAsset(clip);
        Assert.Equal(AudioDataLoadState.Unloaded, clip.loadState);
        Assert.Equal(0.5f, clip.length);

        rig.Source.clip = clip;
        rig.Source.Play();
        // Half a second is 30 frames: the unloaded clip still plays at 29 and ends on the next,
        // keeping the timing of the real sound.
        rig.Frames(29);
        Assert.True(rig.Source.isPlaying);
        rig.Frames(1);
        Assert.False(rig.Source.isPlaying);
        rig.Source.Play();
        rig.Frames(30);

        Assert.Equal(0f, rig.Peak());
        // Two plays give one warning. It carries the name "dc" that AudioRig.Constant gives its
        // clips, not the resource path.
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("\"dc\" was unloaded"));
        Assert.NotSame(clip, Resources.Load<AudioClip>("Sounds/Game/blip"));
    }
}
