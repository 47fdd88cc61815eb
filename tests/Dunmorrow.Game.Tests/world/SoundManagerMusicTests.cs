/*
 * Checks how SoundManager moves its single music source between a track's intro, loop and outro.
 * Each test builds a SoundRig, registers tracks with chosen clip lengths and calls LoadRandomMusic
 * before it starts any music, because that call decides which clips are used. It then steps time
 * and reads the source's clip name, looping flag and playing state. The later tests cover which
 * track is chosen and what happens when clips are missing.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.World;

public class SoundManagerMusicTests
{
    /// <summary>
    /// Gives an empty name when the source has no clip, so a name check fails as an assertion and
    /// not with a null reference.
    /// </summary>
    private static string Name(AudioSource s) => s.clip?.name ?? "";

    [Fact]
    public void A_run_plays_the_intro_for_its_length_then_loops_the_loop_until_the_outro()
    {
        using var rig = new SoundRig();
        rig.Track("Track1", 1.2f, 2f, 0.8f);
        rig.Sound.LoadRandomMusic("Track1");
        // Game time runs at the game speed; the intro's wait is real time all the same.
        double start = rig.Now;
        rig.Sound.StartMusic();

        Assert.Equal("Sounds/Music/Track1/intro", Name(rig.Music));
        Assert.False(rig.Music.loop);
        Assert.True(rig.RunUntil(() => Name(rig.Music).EndsWith("/loop")));
        // The loop may start up to one and a half frames late, since the wait can only end on a
        // frame, but never before the intro is over.
        Assert.InRange(rig.Now - start, 1.2, 1.2 + (1.5 / 60));
        Assert.True(rig.Music.loop);
        Assert.True(rig.Music.isPlaying);

        // Five seconds are two and a half passes of the 2 s loop, so it must really repeat.
        rig.Seconds(5);
        Assert.True(rig.Music.isPlaying);
        Assert.EndsWith("/loop", Name(rig.Music));

        rig.Sound.PlayMusicOutro();
        Assert.Equal("Sounds/Music/Track1/outro", Name(rig.Music));
        Assert.False(rig.Music.loop);
        // The 0.8 s outro still sounds after 0.7 s and has ended by 0.9 s, because it does not
        // loop.
        rig.Seconds(0.7);
        Assert.True(rig.Music.isPlaying);
        rig.Seconds(0.2);
        Assert.False(rig.Music.isPlaying);
    }

    [Fact]
    public void The_intro_wait_runs_in_real_time_through_a_pause()
    {
        using var rig = new SoundRig();
        rig.Track("Track1", 1f, 2f, 1f);
        rig.Sound.LoadRandomMusic("Track1");
        rig.Sound.StartMusic();
        // The scale drops to zero only after the intro has begun. A wait counted in game time
        // would never end, and the intro would stay on the source.
        Time.timeScale = 0f;
        rig.Seconds(1.1);
        Assert.EndsWith("/loop", Name(rig.Music));
    }

    [Fact]
    public void Music_switched_off_during_the_intro_stops_at_once_and_no_loop_follows()
    {
        using var rig = new SoundRig();
        rig.Track("Track1", 1f, 2f, 1f);
        rig.Sound.LoadRandomMusic("Track1");
        rig.Sound.StartMusic();
        // Starting twice means that switching off must leave no wait pending from either call. The
        // 2 s that follow run well past the 1 s intro.
        rig.Sound.StartMusic();
        rig.Seconds(0.4);

        rig.Sound.SetMusicEnabled(false);
        Assert.False(rig.Music.isPlaying);
        rig.Seconds(2);
        Assert.False(rig.Music.isPlaying);
        Assert.EndsWith("/intro", Name(rig.Music));

        // While music is off, none of the three ways to start it may have an effect, not even
        // after an intro's length.
        rig.Sound.StartMusic();
        rig.Sound.PlayMenuLoop();
        rig.Sound.PlayMusicOutro();
        rig.Seconds(1.5);
        Assert.False(rig.Music.isPlaying);
    }

    [Fact]
    public void Music_switched_on_starts_intro_then_loop_even_in_the_menu()
    {
        using var rig = new SoundRig();
        rig.Track("Track1", 0.5f, 2f, 1f);
        rig.Sound.SetMusicEnabled(false);
        rig.Sound.LoadRandomMusic("Track1");
        rig.Sound.PlayMenuLoop();
        Assert.False(rig.Music.isPlaying);

        // Switching on starts with the intro even though the last request was for the menu loop.
        rig.Sound.SetMusicEnabled(true);
        Assert.EndsWith("/intro", Name(rig.Music));
        rig.Seconds(0.6);
        Assert.EndsWith("/loop", Name(rig.Music));
        Assert.True(rig.Music.loop);
    }

    [Fact]
    public void The_menu_loop_plays_the_loop_and_keeps_the_sources_looping_flag()
    {
        using var rig = new SoundRig();
        rig.Track("Track1", 0.5f, 2f, 1f);
        rig.Sound.LoadRandomMusic("Track1");
        // Set by hand beforehand, since PlayMenuLoop is expected to leave a true flag as it is.
        rig.Music.loop = true;
        rig.Sound.PlayMenuLoop();
        Assert.EndsWith("/loop", Name(rig.Music));
        Assert.True(rig.Music.loop && rig.Music.isPlaying);
    }

    [Fact]
    public void The_outro_cuts_off_an_intro_still_waiting_so_no_loop_plays_over_the_ending()
    {
        using var rig = new SoundRig();
        rig.Track("Track1", 1f, 2f, 3f);
        rig.Sound.LoadRandomMusic("Track1");
        rig.Sound.StartMusic();
        rig.Seconds(0.5);
        rig.Sound.PlayMusicOutro();
        // Two seconds after the start, the intro's wait would have ended a second ago, while the 3
        // s outro has half its length left.
        rig.Seconds(1.5);
        Assert.EndsWith("/outro", Name(rig.Music));
        Assert.True(rig.Music.isPlaying);
    }

    [Fact]
    public void A_folder_without_a_loop_falls_back_to_a_random_numbered_track()
    {
        using var rig = new SoundRig();
        // Being the only numbered track, it makes the random fallback predictable.
        rig.Track("Track1", 0.5f, 1f, 0.5f);
        rig.Clip("Sounds/Music/Broken/intro", 0.5f);
        rig.Sound.LoadRandomMusic("Broken");
        Assert.Equal("Sounds/Music/Track1/intro", rig.Sound.musicIntro!.name);
        Assert.Equal("Sounds/Music/Track1/loop", rig.Sound.musicLoop!.name);
        Assert.Empty(rig.Log.Entries);
    }

    [Fact]
    public void The_track_is_chosen_among_all_numbered_tracks()
    {
        var chosen = new HashSet<string>();
        for (int seed = 1; seed <= 12; seed++)
        {
            // Declared inside the loop, so each rig is disposed before the next seed gets its own.
            using var rig = new SoundRig(seed: seed);
            rig.Track("Track1", 0.5f, 1f, 0.5f);
            rig.Track("Track2", 0.5f, 1f, 0.5f);
            rig.Sound.LoadRandomMusic();
            chosen.Add(rig.Sound.musicLoop!.name);
        }
        Assert.Equal(new HashSet<string> { "Sounds/Music/Track1/loop", "Sounds/Music/Track2/loop" }, chosen);
    }

    [Fact]
    public void A_chosen_track_without_an_intro_logs_and_loads_track_one()
    {
        for (int seed = 1; seed <= 12; seed++)
        {
            using var rig = new SoundRig(seed: seed);
            rig.Track("Track1", 0.5f, 1f, 0.5f);
            // An intro length of 0 leaves this track without one. Three clips, two clips and the
            // extra one below make six, which at three per track still counts as two tracks.
            rig.Track("Track2", 0f, 1f, 0.5f);
            // The count still finds two tracks' worth of clips with a third one elsewhere in the folder.
            rig.Clip("Sounds/Music/Extra/sting", 0.5f);
            rig.Sound.LoadRandomMusic();
            Assert.Equal("Sounds/Music/Track1/loop", rig.Sound.musicLoop!.name);
            // Track 1 must be loaded whichever track was drawn. The test ends at the first seed
            // that drew track 2, and fails if none of the twelve did.
            if (rig.Log.HasError("Unable to load music track 2, loading track 1 as backup")) return;
        }
        Assert.Fail("track 2 was never chosen");
    }

    [Fact]
    public void Without_any_track_the_music_plays_nothing()
    {
        using var rig = new SoundRig();
        rig.Sound.LoadRandomMusic("Track1");
        Assert.True(rig.Log.HasError("Unable to load music track 1, loading track 1 as backup"));
        Assert.Null(rig.Sound.musicIntro);
        // Neither call may fail on the missing clips.
        rig.Sound.StartMusic();
        rig.Sound.PlayMusicOutro();
        rig.Frames(3);
        Assert.False(rig.Music.isPlaying);
    }
}
