namespace Dunmorrow.Engine.Synth;

/// <summary>
/// Renders step patterns into a buffer or clip: melodies, bass lines and drum grooves. A pattern is
/// one token per step, separated by spaces: a note name ("C4", "F#3"), "x" for a hit and "X" for an
/// accented hit (at the instrument's hit pitch), "." for a rest and "-" to hold the previous note one
/// step longer; "|" marks bars and is skipped. Shorter patterns repeat to the length of the longest.
/// The same tempo, patterns and seed always give the same samples.
/// </summary>
public sealed class NoteSequencer
{
    private const float HitVelocity = 0.6f;

    private readonly List<Track> tracks = new();

    public NoteSequencer(float beatsPerMinute, int stepsPerBeat = 4, int sampleRate = AudioMixer.OutputSampleRate, int seed = 0)
    {
        if (!(beatsPerMinute > 0f) || !float.IsFinite(beatsPerMinute)) throw new ArgumentOutOfRangeException(nameof(beatsPerMinute));
        if (stepsPerBeat <= 0) throw new ArgumentOutOfRangeException(nameof(stepsPerBeat));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        BeatsPerMinute = beatsPerMinute;
        StepsPerBeat = stepsPerBeat;
        SampleRate = sampleRate;
        Seed = seed;
    }

    public float BeatsPerMinute { get; }
    public int StepsPerBeat { get; }
    public int SampleRate { get; }
    public int Seed { get; }

    public double StepSeconds => 60.0 / BeatsPerMinute / StepsPerBeat;

    /// <summary>Steps in the longest pattern: the length of one pass.</summary>
    public int StepCount
    {
        get
        {
            int n = 0;
            foreach (var t in tracks) n = Math.Max(n, t.Steps.Length);
            return n;
        }
    }

    /// <summary>Samples in one pass, without any tail.</summary>
    public int PassSamples => (int)Math.Round(StepCount * StepSeconds * SampleRate);

    /// <summary>Adds a voice. <paramref name="gate"/> is the share of each step a note sounds before its
    /// release. An unknown token is logged and played as a rest.</summary>
    public NoteSequencer AddTrack(Instrument instrument, string pattern, float volume = 1f, float gate = 0.9f)
    {
        ArgumentNullException.ThrowIfNull(instrument);
        tracks.Add(new Track(instrument, Parse(pattern ?? ""), volume, Math.Clamp(gate, 0.01f, 1f)));
        return this;
    }

    public float[] Render(SequenceTail tail = SequenceTail.Keep)
    {
        int steps = StepCount;
        int pass = PassSamples;
        if (steps == 0 || pass == 0) return new float[1];
        float stepSeconds = (float)StepSeconds;
        float longestRelease = 0f;
        foreach (var t in tracks) longestRelease = MathF.Max(longestRelease, t.Instrument.Envelope.Release);
        // Room for a note held to the very end plus its release.
        int extra = (int)MathF.Ceiling((longestRelease + stepSeconds) * SampleRate) + 1;
        var buffer = new float[pass + extra];
        int used = pass;
        for (int ti = 0; ti < tracks.Count; ti++)
        {
            var track = tracks[ti];
            int len = track.Steps.Length;
            if (len == 0) continue;
            for (int s = 0; s < steps; s++)
            {
                var step = track.Steps[s % len];
                if (step.Kind is StepKind.Rest or StepKind.Hold) continue;
                int holds = 1;
                while (s + holds < steps && track.Steps[(s + holds) % len].Kind == StepKind.Hold) holds++;
                float gateSeconds = ((holds - 1) + track.Gate) * stepSeconds;
                float frequency = step.Kind == StepKind.Note ? Note.FromMidi(step.Midi) : track.Instrument.HitFrequency;
                float velocity = step.Kind == StepKind.Accent || step.Kind == StepKind.Note ? 1f : HitVelocity;
                int offset = (int)Math.Round(s * StepSeconds * SampleRate);
                int seed = unchecked((Seed * 7919) + (ti * 104729) + s);
                int length = track.Instrument.RenderNote(buffer, offset, frequency, gateSeconds, velocity * track.Volume, SampleRate, seed);
                used = Math.Max(used, Math.Min(buffer.Length, offset + length));
            }
        }
        switch (tail)
        {
            case SequenceTail.Cut:
                return buffer[..pass];
            case SequenceTail.Wrap:
            {
                var loop = buffer[..pass];
                for (int i = pass; i < used; i++) loop[(i - pass) % pass] += buffer[i];
                return loop;
            }
            default:
                return buffer[..used];
        }
    }

    public AudioClip RenderClip(string name, SequenceTail tail = SequenceTail.Keep)
        => SynthBuffer.ToClip(name, Render(tail), SampleRate);

    private static PatternStep[] Parse(string pattern)
    {
        var steps = new List<PatternStep>();
        foreach (var range in pattern.AsSpan().SplitAny(" \t\r\n"))
        {
            var token = pattern.AsSpan()[range].Trim();
            if (token.IsEmpty || token is "|") continue;
            if (token is ".") steps.Add(new PatternStep(StepKind.Rest, 0));
            else if (token is "-") steps.Add(new PatternStep(StepKind.Hold, 0));
            else if (token is "x") steps.Add(new PatternStep(StepKind.Hit, 0));
            else if (token is "X") steps.Add(new PatternStep(StepKind.Accent, 0));
            else if (Note.TryParseMidi(token, out int midi)) steps.Add(new PatternStep(StepKind.Note, midi));
            else
            {
                Log.Warning($"NoteSequencer: \"{token.ToString()}\" is not a step; it plays as a rest");
                steps.Add(new PatternStep(StepKind.Rest, 0));
            }
        }
        return steps.ToArray();
    }

    private enum StepKind
    {
        Rest,
        Hold,
        Note,
        Hit,
        Accent,
    }

    private readonly record struct PatternStep(StepKind Kind, int Midi);

    private sealed record Track(Instrument Instrument, PatternStep[] Steps, float Volume, float Gate);
}
