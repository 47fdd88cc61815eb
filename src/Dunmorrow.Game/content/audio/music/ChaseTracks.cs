namespace Dunmorrow.Game.Content.Audio.Music;

/// <summary>The game's music: numbered tracks, each a driving chase tune. Track 1 is the default and
/// the fallback of the track choice.</summary>
internal static class ChaseTracks
{
    /// <summary>Track 1: A minor at 150 beats a minute, sixteen bars of octave bass and a pulse lead.</summary>
    public static readonly ChaseSong Track1 = new()
    {
        BeatsPerMinute = 150f,
        Seed = 11,
        BarChords = ["Am", "F", "C", "G", "Am", "F", "G", "E", "F", "G", "Am", "Am", "F", "G", "E", "E"],
        Melody =
        [
            "A4 . C5 . E5 . D5 C5", "D5 . C5 . A4 . . F4", "G4 . C5 . E5 . G5 E5", "D5 - - . B4 . G4 .",
            "A4 . C5 . E5 . A5 G5", "F5 . E5 . D5 . C5 D5", "E5 . D5 . B4 . G4 B4", "G#4 - - . E4 . . .",
            "C5 C5 . C5 D5 . C5 A4", "B4 B4 . B4 D5 . B4 G4", "C5 C5 . C5 E5 . D5 C5", "A4 - - - . . E5 .",
            "F5 . E5 . F5 . A5 .", "G5 . F5 . E5 . D5 .", "E5 . D5 . B4 . G#4 .", "B4 - - - . . E4 .",
        ],
        BassFigure = "1 2 1 2 1 2 1 2",
        KickBar = "X . . . X . . . X . . . X . . .",
        SnareBar = ". . . . X . . . . . . . X . . .",
        HatBar = "x . X . x . X . x . X . x . X x",
        LeadVoice = BandInstruments.Lead,
        IntroMelody = [". . . . . . . .", ". . . . E4 . G#4 B4"],
        OutroMelody = ["A5 . G5 . E5 . C5 D5", "A4 - - - - - - -"],
    };

    /// <summary>Track 2: D minor at 138 beats a minute, eight bars with a syncopated groove and a soft lead.</summary>
    public static readonly ChaseSong Track2 = new()
    {
        BeatsPerMinute = 138f,
        Seed = 23,
        BarChords = ["Dm", "Bb", "F", "C", "Dm", "Bb", "Gm", "A"],
        Melody =
        [
            "D5 . F5 . A5 . F5 D5", "F5 . D5 . Bb4 . D5 F5", "A5 . G5 . F5 . C5 .", "E5 - - . G5 . E5 C5",
            "D5 . A5 . D6 . C6 A5", "Bb5 . A5 . F5 . D5 F5", "G5 . F5 . D5 . Bb4 D5", "C#5 - - . E5 . A4 .",
        ],
        BassFigure = "1 . 1 1 2 . 1 2",
        KickBar = "X . . . . . X . . . X . . . . .",
        SnareBar = ". . . . X . . . . . . . X . . x",
        HatBar = "x x X x x x X x x x X x x x X x",
        LeadVoice = BandInstruments.SoftLead,
        IntroMelody = [". . . . . . . .", ". . . . . . A4 C5"],
        OutroMelody = ["D5 . F5 . A5 . F5 E5", "D5 - - - - - - -"],
    };
}
