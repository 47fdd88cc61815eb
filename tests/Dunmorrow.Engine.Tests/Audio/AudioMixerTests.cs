/*
 * Checks the mixer's output sample by sample, together with the playing state and time that
 * sources report. The tests share one pattern: set up sources on an AudioRig, run frames, and
 * compare rig.Left and rig.Right with values worked out by hand. The rig's clock runs at 60 Hz and
 * the output at 44100 Hz, so one frame of the host yields 735 sample frames, the number behind
 * most of the arithmetic here. An index saved from rig.Left.Count marks where in the output a
 * change was made. Two tests go without the rig's drain, to see what happens with no reader and
 * with a reader on another thread.
 */
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Expected frames are 44100 / pitch, and 440 cycles cross zero 880 times whatever the pitch.
    /// </summary>
    [Theory]
    [InlineData(1f, 44100, 880)]
    [InlineData(2f, 22050, 880)]
    [InlineData(0.5f, 88200, 880)]
    public void A_sine_plays_for_its_length_over_pitch_at_its_own_peak_and_pitch(float pitch, int expectedFrames, int crossings)
    {
        using var rig = new AudioRig();
        rig.Source.clip = AudioRig.Sine(1f, 440f, 0.8f);
        rig.Source.pitch = pitch;
        rig.Source.Play();
        // 200 frames give 147000 sample frames, enough for the longest case of 88200.
        rig.Frames(200);

        Assert.InRange(rig.SoundEnd(), expectedFrames - 2, expectedFrames);
        Assert.InRange(rig.Peak(), 0.8f * 0.99f, 0.8f * 1.01f);
        // Resampling keeps the waveform: the cycles are all there, squeezed or stretched.
        int signChanges = 0;
        // A sample of exactly 0 is skipped and the next non-zero one counted, so a crossing that
        // lands on zero counts once. The step from the opening 0 to the first positive sample
        // counts too.
        for (int i = 1; i < expectedFrames - 2; i++)
            if (MathF.Sign(rig.Left[i]) != MathF.Sign(rig.Left[i - 1]) && rig.Left[i] != 0f) signChanges++;
        Assert.InRange(signChanges, crossings - 3, crossings + 1);
        Assert.Equal(rig.Left, rig.Right);
    }

    /// <summary>
    /// One second is 60 frames at pitch 1 and 30 at pitch 2. Time scales 0, 1 and 3 must not change
    /// that, because sound runs on real time.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 60)]
    [InlineData(1f, 0f, 60)]
    [InlineData(1f, 3f, 60)]
    [InlineData(2f, 1f, 30)]
    [InlineData(2f, 0f, 30)]
    public void IsPlaying_ends_on_the_frame_the_clip_ends_in_real_time_whatever_the_time_scale(float pitch, float timeScale, int frames)
    {
        using var rig = new AudioRig();
        rig.Host.Time.timeScale = timeScale;
        rig.Source.clip = AudioRig.Constant(1f, 0.5f);
        rig.Source.pitch = pitch;
        rig.Source.Play();

        // Stopping one frame short pins the end to a single frame: still playing here, finished
        // after the next.
        rig.Frames(frames - 1);
        Assert.True(rig.Source.isPlaying);
        rig.Frames(1);
        Assert.False(rig.Source.isPlaying);
        Assert.Equal(0, rig.Mixer.ActiveSourceCount);
        Assert.Equal(0f, rig.Source.time);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_wraps_its_time()
    {
        using var rig = new AudioRig();
        rig.Source.clip = AudioRig.Ramp(11025); // a quarter of a second
        rig.Source.loop = true;
        rig.Source.Play();
        rig.Frames(125); // 125 * 735 = 91875 = 8 loops and 3675 frames

        Assert.True(rig.Source.isPlaying);
        Assert.Equal(3675, rig.Source.timeSamples);
        Assert.Equal(3675f / 44100f, rig.Source.time, 5);
        // The ramp restarts at the loop point and keeps sounding to the end.
        Assert.Equal(11024f / 11025f, rig.Left[11024], 5);
        // The ramp's first sample directly follows its last, with no gap at the loop point.
        Assert.Equal(0f, rig.Left[11025]);
        Assert.Equal(1f / 11025f, rig.Left[11026], 5);
        // The last frame of output covers ramp samples 2940 to 3674, so its peak is 3674 / 11025,
        // about 0.333.
        Assert.True(rig.Peak(rig.Left.Count - 735) > 0.3f);
    }

    [Fact]
    public void A_stopped_source_is_silent_from_the_next_frame_and_starts_over()
    {
        using var rig = new AudioRig();
        // Two seconds is far longer than the 15 frames run, so the silence can only come from
        // Stop.
        rig.Source.clip = AudioRig.Constant(2f, 0.5f);
        rig.Source.Play();
        rig.Frames(10);
        rig.Source.Stop();
        int stoppedAt = rig.Left.Count;
        rig.Frames(5);

        Assert.False(rig.Source.isPlaying);
        Assert.Equal(0.5f, rig.Left[stoppedAt - 1]);
        Assert.Equal(0f, rig.Peak(stoppedAt));
        Assert.Equal(0, rig.Source.timeSamples);
    }

    /// <summary>
    /// Ten frames put the position at 7350. The ramp makes it audible: a true resume sounds 7350 /
    /// 44100, about 0.167, while a restart would sound 0. Play and UnPause must both resume.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pause_holds_the_position_and_resume_goes_on_from_there(bool resumeWithPlay)
    {
        using var rig = new AudioRig();
        rig.Source.clip = AudioRig.Ramp(44100);
        rig.Source.Play();
        rig.Frames(10);
        rig.Source.Pause();
        int pausedAt = rig.Left.Count;
        rig.Frames(5);

        Assert.False(rig.Source.isPlaying);
        Assert.Equal(7350, rig.Source.timeSamples);
        Assert.Equal(0f, rig.Peak(pausedAt));

        if (resumeWithPlay) rig.Source.Play();
        else rig.Source.UnPause();
        int resumedAt = rig.Left.Count;
        rig.Frames(1);

        Assert.True(rig.Source.isPlaying);
        Assert.Equal(7350f / 44100f, rig.Left[resumedAt], 5);
        Assert.Equal(8085, rig.Source.timeSamples);
    }

    [Fact]
    public void Play_while_playing_restarts_and_time_set_while_stopped_chooses_the_start()
    {
        using var rig = new AudioRig();
        rig.Source.clip = AudioRig.Ramp(44100);
        // Half a second is sample 22050 of 44100, where the ramp holds 0.5.
        rig.Source.time = 0.5f;
        rig.Source.Play();
        rig.Frames(2);
        Assert.Equal(0.5f, rig.Left[0], 5);

        // A second Play goes back to the start of the clip, not to the 0.5 s chosen earlier.
        rig.Source.Play();
        int restart = rig.Left.Count;
        rig.Frames(1);
        Assert.Equal(0f, rig.Left[restart]);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_leave_the_clip_and_loop_alone()
    {
        using var rig = new AudioRig();
        var own = AudioRig.Constant(1f, 0.1f);
        // The source's own clip is assigned but not played; its level of 0.1 would show in the
        // sums below.
        rig.Source.clip = own;
        rig.Source.loop = true;
        var shot = AudioRig.Constant(0.5f, 0.25f);

        rig.Source.PlayOneShot(shot);
        rig.Frames(10);
        rig.Source.PlayOneShot(shot, 0.5f);
        // Each shot lasts 22050 frames. The second starts at 7350 at half volume, so the output is
        // 0.25, then 0.25 + 0.125, then 0.125 alone, and silence from 29400. The 50 frames run
        // reach 36750.
        rig.Frames(40);

        Assert.Same(own, rig.Source.clip);
        Assert.True(rig.Source.loop);
        Assert.Equal(0.25f, rig.Left[0]);
        Assert.Equal(0.375f, rig.Left[7350 + 100], 5);   // both
        Assert.Equal(0.125f, rig.Left[22050 + 100], 5);  // the first ended, the second plays on
        Assert.Equal(0f, rig.Left[7350 + 22050 + 1]);
        Assert.False(rig.Source.isPlaying);
        Assert.Equal(0, rig.Mixer.ActiveSourceCount);
    }

    [Fact]
    public void Listener_volume_scales_sources_that_do_not_ignore_it()
    {
        using var rig = new AudioRig();
        var other = rig.NewSource("ui");
        other.ignoreListenerVolume = true;
        rig.Source.clip = AudioRig.Constant(1f, 0.25f);
        other.clip = AudioRig.Constant(1f, 0.125f);
        rig.Source.volume = 0.5f;
        // The listener's volume multiplies the source's own: 0.25 * 0.5 * 0.5 = 0.0625. The other
        // source keeps its full 0.125.
        AudioListener.volume = 0.5f;
        rig.Source.Play();
        other.Play();
        rig.Frames(1);

        Assert.Equal(0.5f, AudioListener.volume);
        Assert.Equal(0.25f * 0.5f * 0.5f + 0.125f, rig.Left[100], 5);
    }

    [Fact]
    public void Listener_pause_holds_sources_except_those_that_ignore_it()
    {
        using var rig = new AudioRig();
        var ui = rig.NewSource("ui");
        ui.ignoreListenerPause = true;
        rig.Source.clip = AudioRig.Ramp(44100);
        ui.clip = AudioRig.Constant(1f, 0.125f);
        rig.Source.Play();
        rig.Frames(2);
        AudioListener.pause = true;
        // Started while the pause is already on, so ignoring it must work for a new play too.
        ui.Play();
        int pausedAt = rig.Left.Count;
        rig.Frames(10);

        Assert.Equal(1470, rig.Source.timeSamples);
        // A source held by the listener still counts as playing, unlike one held by its own Pause.
        Assert.True(rig.Source.isPlaying);
        Assert.Equal(0.125f, rig.Left[pausedAt + 5]);
        Assert.Equal(7350, ui.timeSamples);

        AudioListener.pause = false;
        int resumedAt = rig.Left.Count;
        rig.Frames(1);
        // The held ramp goes on from frame 1470, added to the constant of the other source.
        Assert.Equal(1470f / 44100f + 0.125f, rig.Left[resumedAt], 5);
    }

    /// <summary>
    /// Two equal sines in phase would reach 2 and -2, and the constant -1 that joins after ten
    /// frames pulls the sum down towards -3, so both limits are tested.
    /// </summary>
    [Fact]
    public void Loud_sources_together_never_leave_minus_one_to_one()
    {
        using var rig = new AudioRig();
        var second = rig.NewSource("second");
        var third = rig.NewSource("third");
        rig.Source.clip = AudioRig.Sine(0.5f, 220f, 1f);
        second.clip = AudioRig.Sine(0.5f, 220f, 1f);
        third.clip = AudioRig.Constant(0.5f, -1f);
        rig.Source.Play();
        second.Play();
        rig.Frames(10);
        third.Play();
        rig.Frames(30);

        foreach (var s in rig.Left) Assert.InRange(s, -1f, 1f);
        Assert.True(rig.Peak() > 0.95f, "the limiter keeps the mix loud, it does not mute it");
    }

    /// <summary>
    /// 29 frames are 21315 samples of a 22050 sample clip, so the source is still playing and ends
    /// on frame 30. The output still receives its frames, filled with zeros.
    /// </summary>
    [Fact]
    public void Muted_output_is_silent_while_sources_move_on_as_before()
    {
        using var rig = new AudioRig();
        rig.Mixer.Muted = true;
        rig.Source.clip = AudioRig.Constant(0.5f, 0.5f);
        rig.Source.Play();
        rig.Frames(29);

        Assert.True(rig.Source.isPlaying);
        Assert.Equal(29 * 735, rig.Source.timeSamples);
        Assert.Equal(29 * 735, rig.Left.Count);
        Assert.Equal(0f, rig.Peak());
        // Nothing was sounded only to be thrown away.
        Assert.Equal(0, rig.Mixer.SoundedVoiceFrames);
        rig.Frames(1);
        Assert.False(rig.Source.isPlaying);
    }

    /// <summary>
    /// The same scene is played twice, mixed on the calling thread and then on the worker, and the
    /// two runs must match exactly in reported times and in samples. The first rig is disposed
    /// before the second is built.
    /// </summary>
    [Fact]
    public void On_its_worker_the_mixer_sounds_the_same_samples_and_sources_keep_the_same_time()
    {
        var (inlineTimes, inlineLeft, inlineRight, inlineThread) = Play(onWorker: false);
        var (workedTimes, workedLeft, workedRight, workedThread) = Play(onWorker: true);

        // What the sources say never waits for the mix.
        Assert.Equal(inlineTimes, workedTimes);
        Assert.Equal(Environment.CurrentManagedThreadId, inlineThread);
        Assert.NotEqual(Environment.CurrentManagedThreadId, workedThread);
        Assert.Equal(90 * 735, workedLeft.Count);
        Assert.Equal(inlineLeft, workedLeft);
        Assert.Equal(inlineRight, workedRight);

        static (List<int> times, List<float> left, List<float> right, int thread) Play(bool onWorker)
        {
            using var rig = new AudioRig();
            // Started before anything plays, so the whole run is mixed on the worker.
            if (onWorker) rig.Mixer.StartWorker();
            Assert.Equal(onWorker, rig.Mixer.MixesOnWorker);
            rig.Source.clip = AudioRig.Sine(0.4f, 330f, 0.5f);
            rig.Source.loop = true;
            rig.Source.pitch = 1.3f;
            rig.Source.Play();
            rig.Source.PlayOneShot(AudioRig.Ramp(20000), 0.7f);
            var late = rig.NewSource("late");
            late.clip = AudioRig.Constant(0.3f, 0.25f);
            // Waits 12 frames and then plays for 18, so within the 90 frames the set of active
            // sources changes.
            late.PlayDelayed(0.2f);
            var times = new List<int>();
            for (int frame = 0; frame < 90; frame++)
            {
                rig.Host.RunFrame();
                // Test frames take microseconds; a device drains once per frame of play, long after
                // the worker is done. (Without a worker there is nothing to wait for.)
                rig.Mixer.Flush();
                rig.Drain();
                // Packs three facts into one number so that lists compare simply: the position
                // times ten, plus the active count, plus 5 while the late source plays. With at
                // most two sources the last digit stays at 7 or below, so the parts do not run
                // together.
                times.Add(rig.Source.timeSamples * 10 + rig.Mixer.ActiveSourceCount + (late.isPlaying ? 5 : 0));
            }
            return (times, rig.Left, rig.Right, rig.Mixer.LastMixThread);
        }
    }

    [Fact]
    public void A_delayed_play_starts_on_the_exact_sample_and_counts_as_playing_while_it_waits()
    {
        using var rig = new AudioRig();
        rig.Source.clip = AudioRig.Constant(0.25f, 0.5f);
        rig.Source.PlayDelayed(0.1f);
        // Two frames reach only sample 1470, well before the start at 0.1 * 44100 = 4410.
        rig.Frames(2);
        Assert.True(rig.Source.isPlaying);
        rig.Frames(20);

        Assert.Equal(0f, rig.Left[4409]);
        Assert.Equal(0.5f, rig.Left[4410]);
        // The wait shifts the clip without cutting it: 4410 + 11025 = 15435, inside the 16170
        // samples run.
        Assert.Equal(4410 + 11025, rig.SoundEnd());
    }

    /// <summary>
    /// The position stays at 735 through ten held frames and the source still counts as playing.
    /// Setting the pitch back to 1 goes on to 1470 with no new Play.
    /// </summary>
    [Fact]
    public void A_pitch_of_zero_or_below_holds_the_source_silent_in_place()
    {
        using var rig = new AudioRig();
        rig.Source.clip = AudioRig.Constant(1f, 0.5f);
        rig.Source.Play();
        rig.Frames(1);
        rig.Source.pitch = 0f;
        int heldAt = rig.Left.Count;
        rig.Frames(5);
        rig.Source.pitch = -1f;
        rig.Frames(5);

        Assert.Equal(735, rig.Source.timeSamples);
        Assert.True(rig.Source.isPlaying);
        Assert.Equal(0f, rig.Peak(heldAt));

        rig.Source.pitch = 1f;
        rig.Frames(1);
        Assert.Equal(1470, rig.Source.timeSamples);
    }

    [Fact]
    public void Without_a_reader_old_samples_are_dropped_and_steady_play_allocates_nothing()
    {
        using var t = new TestHost();
        var mixer = t.Host.Audio;
        var source = new GameObject("hum").AddComponent<AudioSource>();
        source.clip = AudioRig.Sine(0.3f, 110f, 0.5f);
        source.loop = true;
        source.Play();
        // Twenty seconds outlasts the 660 mixes of the test, so the one-shot is part of the steady
        // load throughout.
        source.PlayOneShot(AudioRig.Constant(20f, 0.1f));
        t.Host.RunFrames(60);

        Assert.Equal(0, Allocations.Fewest(3, () =>
        {
            // Calls the mixer's own step and not a whole frame, so allocations elsewhere in the
            // host are not counted. Three runs of 200 on top of the 60 frames above make the 660
            // mixes expected below.
            for (int i = 0; i < 200; i++) mixer.AfterLateUpdate(t.Host);
        }));
        Assert.Equal(mixer.BufferCapacityFrames, mixer.BufferedFrames);
        Assert.Equal(660L * 735, mixer.MixedFrames);
        Assert.Equal(mixer.MixedFrames - mixer.BufferCapacityFrames, mixer.DroppedFrames);
        // What is left is the newest sound, whole frames in order.
        var tail = new float[2 * mixer.BufferCapacityFrames];
        // ReadOutput counts floats, two for each stereo frame, and reading them all empties the
        // buffer.
        Assert.Equal(tail.Length, mixer.ReadOutput(tail));
        Assert.Equal(0, mixer.BufferedFrames);
    }

    [Fact]
    public void A_reader_on_another_thread_gets_whole_frames()
    {
        using var rig = new AudioRig();
        // Left and right differ, so a read that begins or ends in the middle of a frame swaps them
        // and is noticed.
        var stereo = AudioClip.Create("lr", 44100, 2, 44100, Interleave(0.25f, -0.5f, 44100));
        rig.Source.clip = stereo;
        rig.Source.loop = true;
        rig.Source.Play();

        long taken = 0;
        bool torn = false;
        using var stop = new CancellationTokenSource();
        var reader = new Thread(() =>
        {
            // Odd lengths too: the reader must still get whole frames.
            var buffer = new float[257];
            while (!stop.IsCancellationRequested)
            {
                int n = rig.Mixer.ReadOutput(buffer);
                for (int i = 0; i < n; i += 2)
                    if (buffer[i] != 0.25f || buffer[i + 1] != -0.5f) torn = true;
                // Whatever the read did not fill, including the odd last float, must be zero.
                for (int i = n; i < buffer.Length; i++)
                    if (buffer[i] != 0f) torn = true;
                taken += n;
            }
        });
        reader.Start();
        for (int i = 0; i < 300; i++) rig.Host.RunFrame();
        stop.Cancel();
        // Join comes before the checks, so torn and taken are final and no read is under way while
        // the counters are compared.
        reader.Join();

        Assert.False(torn);
        // In floats, all that was mixed was either read, is still buffered or was dropped; nothing
        // is lost or counted twice.
        Assert.Equal(rig.Mixer.MixedFrames * 2, taken + (2L * rig.Mixer.BufferedFrames) + (2L * rig.Mixer.DroppedFrames));
    }

    /// <summary>
    /// Puts left at even indexes and right at odd ones, the layout a stereo clip expects.
    /// </summary>
    private static float[] Interleave(float l, float r, int frames)
    {
        var data = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            data[2 * i] = l;
            data[(2 * i) + 1] = r;
        }
        return data;
    }
}
