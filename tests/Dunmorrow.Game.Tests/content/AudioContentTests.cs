/*
 * Checks the game's synthesised sounds and music by loading them through Resources, as play does,
 * and measuring the raw samples. The constructor installs the game on a fresh host, which
 * registers the audio paths; without it nothing would load. Samples turns a clip into an array,
 * and the tests judge its peak, mean, loop seam or likeness to another clip. The music tests
 * measure lengths in bars taken from each song's tempo.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Audio;
using Dunmorrow.Game.Content.Audio.Music;
using Dunmorrow.Game.Content.Scenes;

namespace Dunmorrow.Game.Tests.Content;

public class AudioContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one has its own host and unloading a
    /// clip in one test cannot affect another.
    /// </summary>
    private readonly GameTestHost test = new();

    public AudioContentTests() => GameInstaller.Install(test.Host);

    public void Dispose() => test.Dispose();

    /// <summary>The paths the game plays by name; the scene's own lists use the rest of the catalogue.</summary>
    public static TheoryData<string> PlayedPaths => new()
    {
        "Sounds/Game/SndGame_nuke_explode", "Sounds/Game/SndGame_mallet_swing1", "Sounds/Game/SndGame_mallet_swing2",
        "Sounds/Game/SndGame_mallet_hit1", "Sounds/Game/SndGame_grenade_pin", "Sounds/Game/SndGame_Plunger_Twang",
        "Sounds/Game/SndGame_nuke_alarm_loop", "Sounds/Game/SndGame_nuke_drop", "Sounds/Game/SndGame_explosion_close1",
        "Sounds/Game/SndGame_explosion_close2", "Sounds/Game/SndGame_explosion_close3", "Sounds/Game/SndGame_explosion_close4",
        "Sounds/Game/SndGame_explosion_close5", "Sounds/Game/SndGame_electric_fence_on", "Sounds/Game/SndGame_electric_fence_off",
        "Sounds/Game/SndGame_electric_fence_arc1", "Sounds/Game/SndGame_electric_fence_arc2", "Sounds/Game/SndGame_electric_fence_zap",
        "Sounds/Game/SndGame_oil_pour", "Sounds/Game/SndGame_truck_repair", "Sounds/Game/SndGame_critical_hit",
        "Sounds/Game/SndGame_coin", "Sounds/GUI/SndGUI_select", "Sounds/Game/SndGame_truck_engine_loop",
        "Sounds/Game/SndGame_toss1", "Sounds/Game/SndGame_bounce1", "Sounds/Game/SndGame_bear_hit1",
        "Sounds/Game/SndGame_rhino_hit1", "Sounds/Game/SndGame_barrel_shake1", "Sounds/Game/SndGame_fuse_loop",
        "Sounds/Game/SndGame_punch1",
    };

    /// <summary>
    /// The buffer holds a value per channel for each sample position: half a second of mono at
    /// 44100 Hz gives 22050 values. A failed read fails the test here.
    /// </summary>
    private static float[] Samples(AudioClip clip)
    {
        var data = new float[clip.samples * clip.channels];
        Assert.True(clip.GetData(data, 0));
        return data;
    }

    [Theory]
    [MemberData(nameof(PlayedPaths))]
    public void Every_played_path_loads_a_short_sound_at_44_1_kHz_mono_within_full_scale(string path)
    {
        var clip = Resources.Load<AudioClip>(path);
        Assert.NotNull(clip);
        Assert.Equal(44100, clip.frequency);
        Assert.Equal(1, clip.channels);
        // The clip is named after the last segment of its path: "Sounds/GUI/SndGUI_select" gives
        // "SndGUI_select".
        Assert.Equal(path[(path.LastIndexOf('/') + 1)..], clip.name);
        Assert.InRange(clip.length, 0.05f, 5f);
        var data = Samples(clip);
        float peak = 0f;
        double sum = 0;
        foreach (var s in data)
        {
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
            sum += s;
        }
        // The lower bound catches a sound that is almost silent, the upper one keeps headroom
        // below full scale.
        Assert.InRange(peak, 0.3f, 0.95f);
        // A mean away from zero is a constant offset, which wastes headroom and can click where
        // the sound starts and stops.
        Assert.InRange(sum / data.Length, -0.01, 0.01);
    }

    [Fact]
    public void Every_catalogued_sound_renders_and_the_null_sound_is_silence()
    {
        // Covers the whole catalogue with looser limits than the played paths get: a peak above
        // 0.1 and up to 1, except for the null sound, which must be exactly zero.
        foreach (var path in GameAudio.Paths)
        {
            var clip = Resources.Load<AudioClip>(path)!;
            var data = Samples(clip);
            float peak = data.Max(MathF.Abs);
            if (path == "Sounds/Game/SndGame_null") Assert.Equal(0f, peak);
            else Assert.True(peak is > 0.1f and <= 1f, path + " peaks at " + peak);
        }
    }

    [Fact]
    public void Sounds_are_synthesised_the_same_every_time_and_a_reload_after_an_unload_is_whole_again()
    {
        var first = Resources.Load<AudioClip>("Sounds/Game/SndGame_explosion_close3")!;
        var copy = GameAudio.MakeClip("Sounds/Game/SndGame_explosion_close3")!;
        // Two separate clips, so the equal samples below come from two renderings and not from one
        // clip compared with itself.
        Assert.NotSame(first, copy);
        Assert.Equal(Samples(first), Samples(copy));

        // The copy was made outside the resource lookup, so it still holds its samples as the
        // reference after this unload.
        Resources.UnloadAsset(first);
        Assert.True(first.IsUnloaded);
        var again = Resources.Load<AudioClip>("Sounds/Game/SndGame_explosion_close3")!;
        Assert.False(again.IsUnloaded);
        Assert.Equal(Samples(copy), Samples(again));
        // An unknown path gives null, not an exception or an empty clip.
        Assert.Null(GameAudio.MakeClip("Sounds/Game/Nothing"));
    }

    [Fact]
    public void The_five_close_explosions_all_sound_different()
    {
        var blasts = Enumerable.Range(1, 5).Select(i => Samples(Resources.Load<AudioClip>("Sounds/Game/SndGame_explosion_close" + i)!)).ToArray();
        // Starting b at a + 1 compares each of the ten pairs once and no blast with itself.
        for (int a = 0; a < 5; a++)
            for (int b = a + 1; b < 5; b++)
                Assert.True(Correlation(blasts[a], blasts[b]) < 0.9, $"explosions {a + 1} and {b + 1} are near copies");
    }

    public static TheoryData<string> Loops => new()
    {
        "Sounds/Game/SndGame_truck_engine_loop", "Sounds/Game/SndGame_fuse_loop", "Sounds/Game/SndGame_nuke_alarm_loop",
        "Sounds/Music/Track1/loop", "Sounds/Music/Track2/loop",
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_run_from_their_end_into_their_start_without_a_jump(string path)
    {
        var data = Samples(Resources.Load<AudioClip>(path)!);
        var steps = new float[data.Length - 1];
        for (int i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(data[i + 1] - data[i]);
        Array.Sort(steps);
        // The 99th percentile of the clip's own steps sets the limit: of 1000 sorted steps, the
        // one at index 990. A noisy loop may thus have a larger seam than a smooth one, and a few
        // sharp hits do not loosen the limit as the maximum would.
        float typicalLarge = steps[(int)(steps.Length * 0.99)];
        float seam = MathF.Abs(data[0] - data[^1]);
        Assert.True(seam <= typicalLarge, $"the seam jumps {seam}, while 99% of steps stay under {typicalLarge}");
    }

    public static TheoryData<int> TrackNumbers => new() { 1, 2 };

    [Theory]
    [MemberData(nameof(TrackNumbers))]
    public void Each_track_has_a_short_intro_a_whole_bar_loop_and_a_short_ending(int number)
    {
        var song = number == 1 ? ChaseTracks.Track1 : ChaseTracks.Track2;
        // Four beats to the bar, in seconds: at 120 beats per minute a bar lasts 2 s.
        float bar = 4f * 60f / song.BeatsPerMinute;
        var intro = Resources.Load<AudioClip>($"Sounds/Music/Track{number}/intro")!;
        var loop = Resources.Load<AudioClip>($"Sounds/Music/Track{number}/loop")!;
        var outro = Resources.Load<AudioClip>($"Sounds/Music/Track{number}/outro")!;

        float loopBars = loop.length / bar;
        Assert.InRange(loopBars, 8f - 0.001f, 16f + 0.001f);
        // Whole bars to two decimals, so that the beat holds across each repeat: 8.004 bars pass,
        // 8.02 do not.
        Assert.Equal(MathF.Round(loopBars), loopBars, 2);
        Assert.InRange(intro.length / bar, 1f, 2f + 0.001f);
        // Unlike the intro, the ending only has to last one to three bars and need not fill whole
        // ones.
        Assert.InRange(outro.length, bar, 3f * bar);
        // The intro lands on the loop's downbeat: it ends on a whole bar.
        Assert.Equal(MathF.Round(intro.length / bar), intro.length / bar, 2);
    }

    [Fact]
    public void The_music_folder_holds_whole_tracks_for_the_track_choice()
    {
        // A track is an intro, a loop and an outro, so its paths come in threes: two tracks give
        // 6, and a seventh stray path fails.
        int count = test.Host.Resources.RegisteredPaths.Count(p => p.StartsWith("Sounds/Music/", StringComparison.Ordinal));
        Assert.Equal(0, count % 3);
        Assert.True(count / 3 >= 2);
    }

    /// <summary>
    /// Normalised correlation at matching sample positions over the shorter clip: 1 for the same
    /// shape at whatever volume, near 0 for unrelated sounds. A silent clip gives 0 / 0, which is
    /// NaN, and so fails the caller's "&lt; 0.9".
    /// </summary>
    private static double Correlation(float[] a, float[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < n; i++)
        {
            ab += a[i] * b[i];
            aa += a[i] * a[i];
            bb += b[i] * b[i];
        }
        return ab / Math.Sqrt(aa * bb);
    }
}
