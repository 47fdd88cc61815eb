using System.Text;
using Dunmorrow.Engine.Synth;

namespace Dunmorrow.Game.Content.Audio.Music;

/// <summary>The three clips of one music track.</summary>
internal sealed record SongParts(float[] Intro, float[] Loop, float[] Outro);

/// <summary>
/// One chase tune written as bars: a chord per bar (which drives the bass and the pad), a melody in
/// eighth notes, and one-bar drum grooves. It renders the three clips a track needs: a short intro
/// that lands on the loop's downbeat, the loop itself with its ringing tails folded back to the start
/// so it repeats without a seam, and an ending that lets the last chord ring out.
/// </summary>
internal sealed class ChaseSong
{
    private const int StepsPerBar = 16;

    private static readonly Dictionary<string, (string bass, string[] pad)> Chords = new(StringComparer.Ordinal)
    {
        ["Am"] = ("A1", ["A3", "C4", "E4"]),
        ["F"] = ("F1", ["F3", "A3", "C4"]),
        ["C"] = ("C2", ["G3", "C4", "E4"]),
        ["G"] = ("G1", ["G3", "B3", "D4"]),
        ["E"] = ("E1", ["G#3", "B3", "E4"]),
        ["Dm"] = ("D2", ["F3", "A3", "D4"]),
        ["Bb"] = ("Bb1", ["F3", "Bb3", "D4"]),
        ["Gm"] = ("G1", ["G3", "Bb3", "D4"]),
        ["A"] = ("A1", ["A3", "C#4", "E4"]),
    };

    public required float BeatsPerMinute { get; init; }
    public required int Seed { get; init; }

    /// <summary>One chord name per bar of the loop.</summary>
    public required string[] BarChords { get; init; }

    /// <summary>One bar of eighth-note melody per loop bar ("A4 . C5 -": note, rest, hold).</summary>
    public required string[] Melody { get; init; }

    /// <summary>Eight eighth-note steps per bar; "1" is the chord's low root, "2" an octave up, "." rest.</summary>
    public required string BassFigure { get; init; }

    public required string KickBar { get; init; }
    public required string SnareBar { get; init; }
    public required string HatBar { get; init; }

    public required Instrument LeadVoice { get; init; }

    /// <summary>Two intro bars of melody (the pickup into the loop) and two of the ending.</summary>
    public required string[] IntroMelody { get; init; }
    public required string[] OutroMelody { get; init; }

    public SongParts Render()
    {
        if (Melody.Length != BarChords.Length) throw new InvalidOperationException("The melody needs one bar per chord");
        var loop = RenderLoop();
        var intro = RenderIntro();
        var outro = RenderOutro();
        // One gain for all three so the hand-overs keep their level.
        float peak = MathF.Max(SynthBuffer.Peak(loop), MathF.Max(SynthBuffer.Peak(intro), SynthBuffer.Peak(outro)));
        float gain = peak > 1e-6f ? 0.8f / peak : 1f;
        foreach (var part in new[] { loop, intro, outro }) SynthBuffer.Scale(part, gain);
        SynthBuffer.FadeOut(intro, SynthBuffer.Frames(0.01f));
        SynthBuffer.FadeOut(outro, SynthBuffer.Frames(0.4f));
        return new SongParts(intro, loop, outro);
    }

    private float[] RenderIntro()
    {
        string first = BarChords[0];
        var seq = new NoteSequencer(BeatsPerMinute, 4, SfxBuffer.Rate, Seed + 1);
        seq.AddTrack(BandInstruments.Kick, "X . . . X . . . X . . . X . . . | X . . . X . . . X . . . X . X .");
        seq.AddTrack(BandInstruments.Hat, ". . x . . . x . . . x . . . x . | . . x . . . x . x x x x X x X x");
        seq.AddTrack(BandInstruments.SnareNoise, ". . . . . . . . . . . . . . . . | . . . . X . . . . . . . X . X X");
        seq.AddTrack(BandInstruments.SnareBody, ". . . . . . . . . . . . . . . . | . . . . X . . . . . . . X . X X");
        seq.AddTrack(BandInstruments.Bass, Bass([first, first]), gate: 0.7f);
        seq.AddTrack(LeadVoice, Eighths(IntroMelody), gate: 0.85f);
        return seq.Render(SequenceTail.Cut);
    }

    private float[] RenderOutro()
    {
        string last = BarChords[0];
        var seq = new NoteSequencer(BeatsPerMinute, 4, SfxBuffer.Rate, Seed + 2);
        seq.AddTrack(BandInstruments.Kick, "X . . . X . . . X . . . X . X . | X . . . . . . . . . . . . . . .");
        seq.AddTrack(BandInstruments.SnareNoise, ". . . . X . . . . . . . X . X X | . . . . . . . . . . . . . . . .");
        seq.AddTrack(BandInstruments.SnareBody, ". . . . X . . . . . . . X . X X | . . . . . . . . . . . . . . . .");
        seq.AddTrack(BandInstruments.Crash, ". . . . . . . . . . . . . . . . | X . . . . . . . . . . . . . . .");
        seq.AddTrack(BandInstruments.Bass, Bass([last]) + " | " + Hold(Chords[last].bass, StepsPerBar), gate: 0.7f);
        foreach (var voice in Pad([last, last])) seq.AddTrack(BandInstruments.Pad, voice);
        seq.AddTrack(LeadVoice, Eighths(OutroMelody), gate: 0.9f);
        return seq.Render(SequenceTail.Keep);
    }

    private float[] RenderLoop()
    {
        var seq = new NoteSequencer(BeatsPerMinute, 4, SfxBuffer.Rate, Seed);
        seq.AddTrack(BandInstruments.Kick, KickBar);
        seq.AddTrack(BandInstruments.SnareNoise, SnareBar);
        seq.AddTrack(BandInstruments.SnareBody, SnareBar);
        seq.AddTrack(BandInstruments.Hat, HatBar);
        seq.AddTrack(BandInstruments.Bass, Bass(BarChords), gate: 0.7f);
        foreach (var voice in Pad(BarChords)) seq.AddTrack(BandInstruments.Pad, voice);
        seq.AddTrack(LeadVoice, Eighths(Melody), gate: 0.85f);
        int steps = StepsPerBar * BarChords.Length;
        if (seq.StepCount != steps) throw new InvalidOperationException($"The song's parts do not line up: {seq.StepCount} steps, {steps} expected");
        return seq.Render(SequenceTail.Wrap);
    }

    private string Bass(string[] chords)
    {
        var sb = new StringBuilder();
        var figure = BassFigure.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (var chord in chords)
        {
            string low = Chords[chord].bass;
            string high = OctaveUp(low);
            foreach (var step in figure)
                sb.Append(step switch { "1" => low, "2" => high, _ => "." }).Append(" . ");
            sb.Append("| ");
        }
        return sb.ToString();
    }

    /// <summary>Three pad voices, each holding its chord tone for the whole bar.</summary>
    private static string[] Pad(string[] chords)
    {
        var voices = new StringBuilder[] { new(), new(), new() };
        foreach (var chord in chords)
        {
            var notes = Chords[chord].pad;
            for (int v = 0; v < 3; v++) voices[v].Append(Hold(notes[v], StepsPerBar)).Append(" | ");
        }
        return [voices[0].ToString(), voices[1].ToString(), voices[2].ToString()];
    }

    private static string Hold(string note, int steps) => note + string.Concat(Enumerable.Repeat(" -", steps - 1));

    /// <summary>Eighth-note bars as sixteenth steps: a note sounds for both of its halves.</summary>
    private static string Eighths(string[] bars)
    {
        var sb = new StringBuilder();
        foreach (var bar in bars)
        {
            var tokens = bar.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (tokens.Length != 8) throw new InvalidOperationException($"A melody bar needs eight steps: \"{bar}\"");
            foreach (var t in tokens) sb.Append(t).Append(t == "." ? " . " : " - ");
            sb.Append("| ");
        }
        return sb.ToString();
    }

    private static string OctaveUp(string note)
    {
        char octave = note[^1];
        return note[..^1] + (char)(octave + 1);
    }
}
