namespace Dunmorrow.Engine.Synth;

/// <summary>Note names ("A4", "F#3", "Bb2") and MIDI numbers to frequencies, in equal temperament
/// with A4 = 440 Hz.</summary>
public static class Note
{
    private static readonly int[] LetterSemitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    public static float FromMidi(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>The frequency of a named note; throws on a name that is not one.</summary>
    public static float Frequency(string name)
        => TryParseMidi(name, out int midi) ? FromMidi(midi) : throw new FormatException($"\"{name}\" is not a note name");

    /// <summary>Reads a letter A-G, any sharps (#) or flats (b), and an octave (-1..9): "C4" is 60.</summary>
    public static bool TryParseMidi(ReadOnlySpan<char> name, out int midi)
    {
        midi = 0;
        if (name.Length < 2) return false;
        char letter = char.ToUpperInvariant(name[0]);
        if (letter < 'A' || letter > 'G') return false;
        int semitone = LetterSemitones[letter - 'A'];
        int i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            semitone += name[i] == '#' ? 1 : -1;
            i++;
        }
        if (!int.TryParse(name[i..], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave)) return false;
        if (octave < -1 || octave > 9) return false;
        midi = ((octave + 1) * 12) + semitone;
        return midi is >= 0 and <= 127;
    }
}
