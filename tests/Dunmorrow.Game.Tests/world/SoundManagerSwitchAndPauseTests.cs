/*
 * Checks how the sound service reads and stores its two on/off switches, and how it pauses and
 * resumes the audio sources registered with it. Each test builds its own SoundRig, which resets
 * the shared static state when created and again when disposed, so a switch stored by one case
 * doesn't reach the next. The pause tests read two lists of the service: sourcesToPauseOnPause
 * holds what is registered, sourcesPlayingOnPause what a pause found playing.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.World;

public class SoundManagerSwitchAndPauseTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_a_stored_one_or_no_value_switches_sound_and_music_on(int? stored, bool on)
    {
        using var rig = new SoundRig();
        // The values are stored after the rig is built, because its constructor resets the prefs.
        // A null stores nothing and so covers the missing key, which counts as on, while 2 and -1
        // count as off.
        if (stored is { } v)
        {
            KeychainPrefs.SetInt("SoundOnPref", v);
            KeychainPrefs.SetInt("MusicOnPref", v);
        }
        Assert.Equal(on, rig.Sound.SoundEnabled());
        Assert.Equal(on, rig.Sound.MusicEnabled());
    }

    [Fact]
    public void The_switches_store_one_or_zero_under_their_keys()
    {
        using var rig = new SoundRig();
        rig.Sound.SetSoundEnabled(false);
        rig.Sound.SetMusicEnabled(false);
        // The fallback -5 is a value neither switch state uses, so a key that was never written
        // fails here instead of passing as 0.
        Assert.Equal(0, Prefs.GetInt("SoundOnPref", -5));
        Assert.Equal(0, Prefs.GetInt("MusicOnPref", -5));
        rig.Sound.SetSoundEnabled(true);
        rig.Sound.SetMusicEnabled(true);
        Assert.Equal(1, Prefs.GetInt("SoundOnPref", -5));
        Assert.Equal(1, Prefs.GetInt("MusicOnPref", -5));
    }

    [Fact]
    public void Switching_sound_off_leaves_running_loops_to_their_owners()
    {
        using var rig = new SoundRig();
        rig.Clip("Sounds/Game/Engine", 2f);
        var engine = rig.NewSource("Engine");
        rig.Sound.PlaySoundFromResources("Sounds/Game/Engine", engine);
        rig.Sound.SetSoundEnabled(false);
        Assert.True(engine.isPlaying);
        // The loop already running was left alone, but a new request is refused while sound is off
        // and returns a length of 0.
        Assert.Equal(0f, rig.Sound.PlaySoundFromResources("Sounds/Game/Engine", true));
    }

    [Fact]
    public void A_pause_silences_the_registered_sources_that_play_and_the_resume_carries_them_on()
    {
        using var rig = new SoundRig();
        rig.Clip("Sounds/Game/Long", 3f);
        var bear = rig.NewSource("Bear");
        var fence = rig.NewSource("Fence");
        var idle = rig.NewSource("Idle");
        var unregistered = rig.NewSource("Unregistered");
        // The bear is registered twice on purpose: a duplicate must not add a second entry, hence
        // the count of 3.
        foreach (var s in new[] { bear, fence, idle, bear }) rig.Sound.RegisterSourceForPause(s);
        Assert.Equal(3, rig.Sound.sourcesToPauseOnPause.Count);
        rig.Sound.PlaySoundFromResources("Sounds/Game/Long", bear, addRandomness: false);
        rig.Sound.PlaySoundFromResources("Sounds/Game/Long", fence, addRandomness: false);
        rig.Sound.PlaySoundFromResources("Sounds/Game/Long", unregistered, addRandomness: false);
        rig.Sound.PlaySoundFromResources("Sounds/Game/Long", addRandomness: false);
        // The call above names no source, so the service plays on one of its own, which must go on
        // through the pause like the unregistered one.
        var pooled = rig.Sound.sourceUsed[0];
        var menu = new GameObject("Menu").AddComponent<Menu>();
        rig.Seconds(1);

        // The pause screen opening raises the menu's pause event, which the service follows.
        menu.ShowPauseGameOver(false, 0);
        Assert.Equal([bear, fence], rig.Sound.sourcesPlayingOnPause);
        Assert.True(bear.isPaused && fence.isPaused);
        Assert.True(unregistered.isPlaying && pooled.isPlaying && !idle.isPlaying);
        float held = bear.time;
        rig.Seconds(1);
        Assert.Equal(held, bear.time);

        // Unregistered during the pause, but remembered at its start: it resumes too.
        rig.Sound.UnRegisterSourceForPause(fence);
        menu.AnimationOutComplete();
        Assert.True(bear.isPlaying && fence.isPlaying && !idle.isPlaying);
        Assert.Empty(rig.Sound.sourcesPlayingOnPause);
        Assert.Equal([bear, idle], rig.Sound.sourcesToPauseOnPause);
        rig.Frames(2);
        Assert.True(bear.time > held);
    }

    [Fact]
    public void Registered_sources_destroyed_without_unregistering_are_skipped()
    {
        using var rig = new SoundRig();
        rig.Clip("Sounds/Game/Long", 3f);
        var gone = rig.NewSource("Gone");
        var kept = rig.NewSource("Kept");
        rig.Sound.RegisterSourceForPause(gone);
        rig.Sound.RegisterSourceForPause(kept);
        rig.Sound.PlaySoundFromResources("Sounds/Game/Long", gone);
        rig.Sound.PlaySoundFromResources("Sounds/Game/Long", kept);
        // Destroyed at once and without unregistering, so the pause below meets a dead entry in
        // the registered list.
        EngineObject.DestroyImmediate(gone.gameObject);

        rig.Sound.PauseRegisteredSources();
        Assert.Equal([kept], rig.Sound.sourcesPlayingOnPause);
        // This one dies after the pause remembered it, so the resume meets a dead entry too. The
        // empty log shows that neither step reported anything.
        EngineObject.DestroyImmediate(kept.gameObject);
        rig.Sound.ResumeRegisteredSources();
        Assert.Empty(rig.Log.Entries);
    }
}
