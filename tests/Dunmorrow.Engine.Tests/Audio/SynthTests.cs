/*
 * Runs the synth code on short buffers and checks the samples by measurement: counted sign changes
 * stand for pitch, peak and RMS for loudness, and exact comparison for repeatability. The tests
 * climb from single parts (oscillator, envelope, filter, note names) to an instrument that joins
 * them, then to a sequencer that places instrument notes on a step grid. Run, Crossings and Rms
 * are the shared measuring helpers, and Groove builds the two-track pattern that the sequencer
 * tests render. The expected lengths all rest on 44100 samples per second.
 */
using Dunmorrow.Engine;
using Dunmorrow.Engine.Synth;

namespace Dunmorrow.Engine.Tests.Audio;

public class SynthTests
{
    private static float[] Run(Oscillator osc, int n)
    {
        var data = new float[n];
        osc.Render(data);
        return data;
    }

    /// <summary>
    /// Counts neighbouring samples of opposite sign. Zero counts as not negative, so a wave that
    /// touches 0 on its way up adds one crossing, not two. A steady tone gives two per cycle.
    /// </summary>
    private static int Crossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++)
            if ((s[i - 1] < 0f) != (s[i] < 0f)) n++;
        return n;
    }

    /// <summary>
    /// The squares are summed in a double so that tens of thousands of small terms keep their
    /// precision. An empty span would give NaN, from 0 divided by 0.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s) sum += x * x;
        return (float)Math.Sqrt(sum / s.Length);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    public void Periodic_waves_have_their_frequency_and_stay_in_range(Waveform wave)
    {
        var s = Run(new Oscillator(wave, 441f), 44100);

        // One second at 441 Hz is 441 cycles with two sign changes each, so 882. The margin of two
        // allows for a crossing gained or lost at the ends.
        Assert.InRange(Crossings(s), 880, 884);
        Assert.InRange(SynthBuffer.Peak(s), 0.99f, 1f);
    }

    [Fact]
    public void Square_duty_sets_the_share_of_high_samples()
    {
        var s = Run(new Oscillator(Waveform.Square, 100f) { Duty = 0.25f }, 44100);
        int high = 0;
        foreach (float x in s) if (x > 0f) high++;
        // At 100 Hz a cycle is 441 samples, and a quarter of that is 110.25. The exact share is
        // 11025 of 44100; if each of the 100 cycles rounds up to 111 high samples the count is
        // 11100, the upper bound.
        Assert.InRange(high, 11025, 11100);
    }

    [Fact]
    public void Noise_repeats_with_its_seed_and_brown_noise_is_darker_than_white()
    {
        var a = Run(new Oscillator(Waveform.WhiteNoise, 0f, seed: 7), 4096);
        var b = Run(new Oscillator(Waveform.WhiteNoise, 0f, seed: 7), 4096);
        var c = Run(new Oscillator(Waveform.WhiteNoise, 0f, seed: 8), 4096);
        var brown = Run(new Oscillator(Waveform.BrownNoise, 0f, seed: 7), 44100);

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        // The lower bound matters for the comparison below: silent brown noise would have no steps
        // at all and would pass it.
        Assert.InRange(SynthBuffer.Peak(brown), 0.05f, 1f);
        // Darkness is measured as the mean jump between neighbouring samples, since less
        // high-frequency content means smaller jumps. The sums are divided by their own lengths
        // because the buffers hold 44100 and 4096 samples.
        float step = 0f;
        for (int i = 1; i < brown.Length; i++) step += MathF.Abs(brown[i] - brown[i - 1]);
        float whiteStep = 0f;
        for (int i = 1; i < a.Length; i++) whiteStep += MathF.Abs(a[i] - a[i - 1]);
        Assert.True(step / brown.Length < 0.1f * whiteStep / a.Length);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]   // half way up the attack
    [InlineData(0.1f, 1f)]      // top
    [InlineData(0.2f, 0.75f)]   // half way down the decay
    [InlineData(0.5f, 0.5f)]    // sustain
    [InlineData(1.1f, 0.25f)]   // half way through the release
    [InlineData(1.3f, 0f)]
    [InlineData(-1f, 0f)]
    public void The_envelope_rises_falls_holds_and_releases(float t, float level)
    {
        // Attack 0.1 s, decay 0.2 s, sustain level 0.5, release 0.2 s, with a gate of 1 s. At 1.1
        // s the release is half done, so the level is 0.5 * 0.5 = 0.25. The duration is gate plus
        // release, 1.2 s.
        var env = new Envelope(0.1f, 0.2f, 0.5f, 0.2f);
        Assert.Equal(level, env.Level(t, 1f), 4);
        Assert.Equal(1.2f, env.Duration(1f), 5);
    }

    [Fact]
    public void A_gate_shorter_than_the_attack_releases_from_where_it_got()
    {
        // The gate closes at 0.05 s, half way up the attack, at level 0.5. Release must start from
        // there and not from the sustain level of 1: at 0.1 s it is half over, which leaves 0.25.
        var env = new Envelope(0.1f, 0.1f, 1f, 0.1f);
        Assert.Equal(0.5f, env.Level(0.05f, 0.05f), 4);
        Assert.Equal(0.25f, env.Level(0.1f, 0.05f), 4);
    }

    [Fact]
    public void Low_pass_keeps_the_low_and_damps_the_high_and_high_pass_the_reverse()
    {
        var low = Run(new Oscillator(Waveform.Sine, 100f), 44100);
        var high = Run(new Oscillator(Waveform.Sine, 8000f), 44100);
        // Gives the share of loudness that survives the filter. Apply works in place, so it gets a
        // clone and the source stays usable for the next assertion. The first 4410 samples, 0.1 s,
        // are left out so that the filter's settling does not count.
        float Filtered(float[] s, OnePoleFilter f)
        {
            var copy = (float[])s.Clone();
            f.Apply(copy);
            return Rms(copy.AsSpan(4410)) / Rms(s);
        }

        Assert.True(Filtered(low, OnePoleFilter.LowPass(500f)) > 0.95f);
        Assert.True(Filtered(high, OnePoleFilter.LowPass(500f)) < 0.1f);
        Assert.True(Filtered(low, OnePoleFilter.HighPass(2000f)) < 0.1f);
        Assert.True(Filtered(high, OnePoleFilter.HighPass(2000f)) > 0.8f);
    }

    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.6256f)]
    [InlineData("A#4", 466.1638f)]
    [InlineData("Bb4", 466.1638f)]
    [InlineData("c-1", 8.175799f)]
    public void Note_names_give_equal_tempered_frequencies(string name, float hz)
    {
        // A semitone is a factor of 2^(1/12) from A4 = 440, so C4, nine below, is 440 * 2^(-9/12)
        // = 261.6256. The rows also fix that A# equals Bb, that lower case is read, and that the
        // minus in "c-1" belongs to the octave.
        Assert.Equal(hz, Note.Frequency(name), 2);
    }

    [Theory]
    [InlineData("")]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C10")]
    [InlineData("Cx4")]
    public void Wrong_note_names_are_refused(string name)
    {
        // C10 is well formed but out of range: with C-1 as MIDI note 0 it would be 132, above the
        // top note 127.
        Assert.False(Note.TryParseMidi(name, out _));
        Assert.Throws<FormatException>(() => Note.Frequency(name));
    }

    [Fact]
    public void An_instrument_note_sweeps_and_fits_its_envelope()
    {
        var whoosh = new Instrument { Waveform = Waveform.Sine, Envelope = new Envelope(0f, 0f, 1f, 0.1f), SweepRatio = 0.5f };
        var s = whoosh.Render(1000f, 0.4f);

        // The gate of 0.4 s plus the release of 0.1 s makes 0.5 s, or 22050 samples. The two
        // slices below are 0.1 s each, so their crossing counts compare directly; the second ends
        // at sample 17640, where the gate closes.
        Assert.Equal(22050, s.Length);
        // The pitch falls: more cycles in the first tenth than in the last part of the gate.
        Assert.True(Crossings(s.AsSpan(0, 4410)) > Crossings(s.AsSpan(13230, 4410)) * 1.3f);
        Assert.Equal(0f, s[^1], 2);
    }

    /// <summary>
    /// Both tracks have eight steps, as "|" takes no step. The lead's last note starts on the last
    /// step and its 0.2 s release runs past the end of the pass, which the tail tests rely on. The
    /// seed can only be heard through the noise snare.
    /// </summary>
    private static NoteSequencer Groove(int seed = 3)
    {
        var lead = new Instrument { Waveform = Waveform.Square, Envelope = new Envelope(0.001f, 0.05f, 0.6f, 0.2f), Volume = 0.3f };
        var snare = new Instrument { Waveform = Waveform.WhiteNoise, Envelope = Envelope.Pluck(0.1f), Volume = 0.5f };
        return new NoteSequencer(120f, 4, seed: seed)
            .AddTrack(lead, "C4 - E4 . | G4 . . C5")
            .AddTrack(snare, ". . X . . . x .");
    }

    [Fact]
    public void The_sequencer_places_notes_on_their_steps_and_sizes_the_pass()
    {
        var seq = Groove();
        Assert.Equal(8, seq.StepCount);
        // At 120 beats a minute a beat is 0.5 s, and four steps to the beat give 0.125 s. Eight
        // steps fill one second.
        Assert.Equal(0.125, seq.StepSeconds, 9);
        Assert.Equal(44100, seq.PassSamples);

        var lead = new Instrument { Waveform = Waveform.Square, Envelope = new Envelope(0f, 0f, 1f, 0f) };
        var only = new NoteSequencer(120f).AddTrack(lead, ". . A4 -").Render(SequenceTail.Cut);
        // Four steps of 5512.5 samples make 22050, and the note on the third step starts at 11025.
        // With no attack the square is at full level on its first sample.
        Assert.Equal(22050, only.Length);
        Assert.Equal(0f, SynthBuffer.Peak(only.AsSpan(0, 11025)));
        Assert.Equal(1f, only[11025]);
        // "-" holds the note into the next step, up to the gate of 0.9 of it.
        Assert.Equal(1f, MathF.Abs(only[11025 + 5512 + 4000]));
        // The held note lasts 1.9 steps, about 10474 samples, and there is no release, so silence
        // is due from 10500 on.
        Assert.Equal(0f, SynthBuffer.Peak(only.AsSpan(11025 + 10500)));
    }

    [Fact]
    public void Tails_are_kept_cut_or_wrapped_onto_the_start_without_losing_sound()
    {
        var keep = Groove().Render(SequenceTail.Keep);
        var cut = Groove().Render(SequenceTail.Cut);
        var wrap = Groove().Render(SequenceTail.Wrap);

        Assert.True(keep.Length > 44100);
        Assert.Equal(44100, cut.Length);
        Assert.Equal(44100, wrap.Length);
        Assert.Equal(keep.AsSpan(0, 44100).ToArray(), cut);
        // Wrapping adds the tail onto the start, so the sum over all samples must match the uncut
        // render. A dropped or overwritten tail would change it.
        double keepSum = 0, wrapSum = 0;
        foreach (float x in keep) keepSum += x;
        foreach (float x in wrap) wrapSum += x;
        Assert.Equal(keepSum, wrapSum, 3);
        Assert.NotEqual(cut[10], wrap[10]); // the last note's release rings into the start
    }

    [Fact]
    public void The_same_seed_renders_the_same_samples()
    {
        Assert.Equal(Groove(3).Render(), Groove(3).Render());
        Assert.NotEqual(Groove(3).Render(), Groove(4).Render());
    }

    [Fact]
    public void An_unknown_step_is_logged_and_rests()
    {
        // The capture has to exist before AddTrack, which parses the pattern and logs. The unknown
        // token still takes its place, so the steps after it do not shift.
        using var log = new LogCapture();
        var seq = new NoteSequencer(120f).AddTrack(new Instrument(), "C4 zz C4");
        Assert.Equal(3, seq.StepCount);
        Assert.True(log.HasWarning("\"zz\" is not a step"));
    }

    [Fact]
    public void Buffers_mix_at_an_offset_normalise_and_become_clips()
    {
        var a = new float[] { 0.1f, 0.2f, 0.3f, 0.4f };
        // Gain 0.5 at offset 2 gives 0.3 + 0.5 and 0.4 + 0.5. The third source sample falls past
        // the end of the target and is dropped.
        SynthBuffer.Mix(a, new[] { 1f, 1f, 1f }, 0.5f, 2);
        Assert.Equal(new[] { 0.1f, 0.2f, 0.8f, 0.9f }, a);

        // Normalize returns the gain it applied: the peak is already 0.9, so the gain is 1.
        // Silence has no peak to scale by and is left alone, also with gain 1.
        Assert.Equal(0.9f / 0.9f, SynthBuffer.Normalize(a, 0.9f), 5);
        var silent = new float[3];
        Assert.Equal(1f, SynthBuffer.Normalize(silent));
        Assert.Equal(new float[3], silent);

        // The right channel is one sample shorter and is filled up with 0. Samples are interleaved
        // left, right, so the data reads 1, 3, 2, 0.
        var clip = SynthBuffer.ToStereoClip("st", new[] { 1f, 2f }, new[] { 3f });
        var data = new float[4];
        clip.GetData(data, 0);
        Assert.Equal((2, 2), (clip.samples, clip.channels));
        Assert.Equal(new[] { 1f, 3f, 2f, 0f }, data);
        Assert.Equal(new[] { 1f, 2f, 3f }, SynthBuffer.Concat([1f], [2f, 3f]));
    }
}
