/*
 * Checks how SoundManager plays effects: when it refuses, which source it uses, how long a pooled
 * source stays taken and when a clip is unloaded. Each test registers clips of known length on a
 * SoundRig, plays them by path and steps time. An idle source passed by the caller plays the clip
 * itself, and otherwise a pooled source moves from sourceAvail to sourceUsed and back once its
 * release is due. The rig runs at a game speed of 1.3 unless a test sets the time scale, and a
 * release waits the clip's length times 1.3 in game seconds.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.World;

public class SoundManagerPlayTests
{
    private const string Hit = "Sounds/Game/Hit";
    private const string Boom = "Sounds/Game/Boom";

    /// <summary>
    /// Pairs a reason with the step that brings it about. The reason also steers the test: "empty
    /// path" arranges nothing here and instead makes the test pass an empty string.
    /// </summary>
    public static TheoryData<string, Action<SoundRig>> Refusals => new()
    {
        { "empty path", _ => { } },
        { "sound switched off", r => r.Sound.SetSoundEnabled(false) },
        { "loader holding the game", r => r.LoaderOpen = false },
        { "no loader registered", _ => SoundManager.loaderGate = SoundManager.DefaultLoaderGate },
        { "registered loader before the tap", r => { SoundManager.loaderGate = SoundManager.DefaultLoaderGate; NewLoader(); r.Log.Clear(); } },
    };

    /// <summary>A bare loader (it says it has no splash picture; the refusal test clears that line).</summary>
    private static LoadingScript NewLoader()
    {
        // Clears any loader registered earlier, so that the one created next is the one the
        // default gate finds.
        Singleton<LoadingScript>.ResetForTests();
        return new GameObject("Loader").AddComponent<LoadingScript>();
    }

    [Fact]
    public void The_registered_loader_lets_effects_play_once_tapped()
    {
        using var rig = new SoundRig();
        rig.Clip(Hit, 0.5f);
        SoundManager.loaderGate = SoundManager.DefaultLoaderGate;
        var loader = NewLoader();
        // An untapped loader refuses the play. The same call succeeds after Tapped, so the gate is
        // asked again for each play.
        Assert.Equal(0f, rig.Sound.PlaySoundFromResources(Hit));
        loader.Tapped();
        Assert.Equal(0.5f, rig.Sound.PlaySoundFromResources(Hit), 3);
        Singleton<LoadingScript>.ResetForTests();
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_play_returns_zero_and_touches_nothing(string why, Action<SoundRig> arrange)
    {
        using var rig = new SoundRig();
        rig.Clip(Hit, 0.5f);
        // Runs after the rig and the clip are ready, so it overrides the rig's working defaults
        // and the refusal can only come from this one change.
        arrange(rig);
        var caller = rig.NewSource();
        string path = why == "empty path" ? "" : Hit;

        Assert.Equal(0f, rig.Sound.PlaySoundFromResources(path, caller));
        Assert.Equal(0f, rig.Sound.PlaySoundFromResources(path));
        Assert.Equal(0f, rig.Sound.PlaySoundFromResources([path]));

        Assert.False(caller.isPlaying);
        Assert.Empty(rig.Sound.sourceUsed);
        Assert.Empty(rig.Sound.sourceAvail);
        // A count of zero shows that the refusal comes before the clip is loaded, not merely
        // before it is played.
        Assert.Equal(0, rig.Builds[Hit]);
        Assert.Empty(rig.Log.Entries);
    }

    [Fact]
    public void A_missing_clip_logs_its_path_and_returns_zero()
    {
        using var rig = new SoundRig();
        // A missing clip is reported as an error, while the refusals above stay silent. No source
        // may be taken for it.
        Assert.Equal(0f, rig.Sound.PlaySoundFromResources("Sounds/Game/Nothing", true));
        Assert.True(rig.Log.HasError("Could not find sound at path Sounds/Game/Nothing"));
        Assert.Empty(rig.Sound.sourceUsed);
    }

    [Fact]
    public void An_idle_caller_source_plays_the_clip_itself_and_no_release_touches_it()
    {
        using var rig = new SoundRig();
        rig.Clip(Hit, 0.5f);
        var caller = rig.NewSource();
        caller.loop = true;

        // The result is the clip's own length, 0.5 s, even though a pitch of 2 plays it in half
        // that time.
        float length = rig.Sound.PlaySoundFromResources(Hit, caller, pitchVal: 2f);

        Assert.Equal(0.5f, length, 3);
        Assert.True(caller.isPlaying);
        Assert.Equal(Hit, caller.clip!.name);
        // An ordinary play clears the looping flag the caller had set, or the effect would repeat
        // for ever.
        Assert.False(caller.loop);
        Assert.Empty(rig.Sound.sourceUsed);
        rig.Seconds(2);
        // Nothing was pooled, so no release falls due, and the clip stays loaded although it was
        // not cached.
        Assert.False(caller.clip.IsUnloaded);
    }

    [Fact]
    public void A_busy_caller_source_hands_the_play_to_a_pooled_source_released_after_length_times_game_speed()
    {
        using var rig = new SoundRig();
        rig.Clip(Hit, 0.5f);
        var caller = rig.NewSource();
        rig.Sound.PlaySoundFromResources(Hit, caller);
        // The engine runs at the game speed, so the release's 0.5 x 1.3 game seconds are 0.5 real seconds.
        double start = rig.Now;
        rig.Sound.PlaySoundFromResources(Hit, caller);

        var pooled = Assert.Single(rig.Sound.sourceUsed);
        Assert.NotSame(caller, pooled);
        // Pooled sources are components on the service's own object.
        Assert.Same(rig.Sound.gameObject, pooled.gameObject);
        Assert.True(rig.RunUntil(() => rig.Sound.sourceAvail.Count == 1));
        // The tolerance is a little more than one frame of 1/60 s, because a release can only
        // happen on a frame.
        Assert.InRange(rig.Now - start, 0.5 - 0.02, 0.5 + 0.02);
        Assert.Empty(rig.Sound.sourceUsed);
    }

    [Fact]
    public void Pooled_and_delayed_plays_one_after_another_allocate_nothing_once_warm()
    {
        using var rig = new SoundRig();
        rig.Clip(Hit, 0.1f);
        void Three()
        {
            rig.Sound.PlaySoundFromResources(Hit, cached: true);
            rig.Sound.PlaySoundFromResources(Hit, cached: true);
            // Falls due after 0.05 game seconds, while the first two sources are held for 0.1 x
            // 1.3 = 0.13, so a third source is needed. It is free again at 0.18 game seconds, well
            // within the 0.3 s wait, and the next round starts with all three idle.
            rig.Sound.PlaySoundFromResourcesDelayed(Hit, null, 0.05f, cached: true);
            rig.Seconds(0.3);
        }
        Three();
        Three();
        Assert.Equal(0, Dunmorrow.Engine.Tests.Allocations.Fewest(3, Three));
        Assert.Empty(rig.Sound.sourceUsed);
        Assert.Equal(3, rig.Sound.sourceAvail.Count);
    }

    [Fact]
    public void The_release_counts_game_time_and_stands_still_while_the_game_is_paused()
    {
        using var rig = new SoundRig();
        rig.Clip(Hit, 0.4f);
        // Replaces the rig's 1.3. The release still waits the length times 1.3, so the factor does
        // not come from the current time scale.
        Time.timeScale = 1f;
        rig.Sound.PlaySoundFromResources(Hit);
        rig.Seconds(0.3);
        Time.timeScale = 0f;
        rig.Seconds(2);
        Assert.Single(rig.Sound.sourceUsed);

        Time.timeScale = 1f;
        // 0.4 x 1.3 = 0.52 game seconds in all, 0.3 of them already gone.
        rig.Seconds(0.2);
        Assert.Single(rig.Sound.sourceUsed);
        // Brings the counted time to 0.55 s, just past the 0.52 s that are due. The two paused
        // seconds add nothing.
        rig.Seconds(0.05);
        Assert.Empty(rig.Sound.sourceUsed);
        Assert.Single(rig.Sound.sourceAvail);
    }

    [Fact]
    public void The_pool_grows_only_while_every_source_is_busy_and_reuses_from_the_front()
    {
        using var rig = new SoundRig();
        rig.Clip(Hit, 0.2f);
        rig.Clip(Boom, 1f);
        rig.Sound.PlaySoundFromResources(Boom);
        rig.Sound.PlaySoundFromResources(Hit);
        var boomSource = rig.Sound.sourceUsed[0];
        var hitSource = rig.Sound.sourceUsed[1];
        // One source on the object is not part of the pool, hence the subtraction.
        Assert.Equal(2, rig.Sound.GetComponents<AudioSource>().Length - 1);

        rig.Seconds(0.4);
        Assert.Equal([hitSource], rig.Sound.sourceAvail);
        rig.Sound.PlaySoundFromResources(Hit);
        // The freed source is used again and joins the end of the used list, behind the longer
        // sound that is still playing.
        Assert.Equal([boomSource, hitSource], rig.Sound.sourceUsed);

        rig.Seconds(1.5);
        // Sources come back in the order of their releases: the short effect's falls due about 0.6
        // s after the start and the long one's after 1 s. The next play takes the one at the
        // front.
        Assert.Equal([hitSource, boomSource], rig.Sound.sourceAvail);
        rig.Sound.PlaySoundFromResources(Hit);
        Assert.Same(hitSource, rig.Sound.sourceUsed[0]);
        Assert.Equal(2, rig.Sound.GetComponents<AudioSource>().Length - 1);
    }

    [Fact]
    public void With_every_pooled_source_busy_at_the_limit_a_new_effect_is_dropped_with_one_warning()
    {
        using var rig = new SoundRig();
        rig.Clip(Boom, 5f);
        // No time passes while the pool fills, so none of the 5 s plays can be released before the
        // limit is reached.
        for (int i = 0; i < SoundManager.MaxPooledSources; i++) Assert.Equal(5f, rig.Sound.PlaySoundFromResources(Boom), 3);

        Assert.Equal(0f, rig.Sound.PlaySoundFromResources(Boom));
        Assert.Equal(0f, rig.Sound.PlaySoundFromResources(Boom));
        // Two plays were dropped but only one warning is logged, which keeps a busy scene from
        // flooding the log.
        Assert.Single(rig.Log.Messages(LogLevel.Warning), m => m.Contains("pooled sources are busy"));
        Assert.Equal(SoundManager.MaxPooledSources, rig.Sound.sourceUsed.Count);
    }

    [Fact]
    public void An_inactive_service_drops_pooled_plays_without_losing_a_source_but_still_plays_on_callers()
    {
        using var rig = new SoundRig();
        rig.Clip(Hit, 0.2f);
        // Disabling the component is enough to stop pooled plays, again with a single warning for
        // both of them. A play on the caller's own source needs no release and still works.
        rig.Sound.enabled = false;
        Assert.Equal(0f, rig.Sound.PlaySoundFromResources(Hit));
        Assert.Equal(0f, rig.Sound.PlaySoundFromResources(Hit));
        Assert.Single(rig.Log.Messages(LogLevel.Warning), m => m.Contains("pooled sounds are dropped"));
        Assert.Empty(rig.Sound.sourceUsed);

        var caller = rig.NewSource();
        Assert.Equal(0.2f, rig.Sound.PlaySoundFromResources(Hit, caller), 3);
        Assert.True(caller.isPlaying);
    }

    [Fact]
    public void Randomness_spreads_volume_and_pitch_and_without_it_they_are_exact()
    {
        using var rig = new SoundRig();
        rig.Clip(Hit, 0.1f);
        var volumes = new List<float>();
        var pitches = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            // A fresh source is idle, so each play lands on it and its volume and pitch can be
            // read directly.
            var source = rig.NewSource();
            rig.Sound.PlaySoundFromResources(Hit, source);
            volumes.Add(source.volume);
            pitches.Add(source.pitch);
        }
        // Sources hold volumes up to 1, so draws above it play at full volume.
        Assert.All(volumes, v => Assert.InRange(v, 0.75f, 1f));
        Assert.All(pitches, p => Assert.InRange(p, 0.95f, 1.3f));
        // Draws above 1 are cut to exactly 1, so more than 20 of the 200 must sit there, while the
        // minimum shows that the range is also used downwards.
        Assert.True(volumes.Min() < 0.8f && volumes.Count(v => v == 1f) > 20, "volumes are not spread");
        Assert.True(pitches.Min() < 1f && pitches.Max() > 1.25f, "pitches are not spread");

        var plain = rig.NewSource();
        rig.Sound.PlaySoundFromResources(Hit, plain, vol: 0.4f, addRandomness: false, pitchVal: 0.8f);
        // Exact equality is right here, since the values are passed on without any arithmetic.
        Assert.Equal(0.4f, plain.volume);
        Assert.Equal(0.8f, plain.pitch);
    }

    [Fact]
    public void A_one_shot_on_an_idle_caller_source_keeps_its_clip_and_looping_flag()
    {
        using var rig = new SoundRig();
        rig.Clip(Hit, 0.3f);
        var engine = AudioClip.Create("engine", 100, 1, 44100);
        var caller = rig.NewSource();
        caller.clip = engine;
        caller.loop = true;

        // An ordinary play would replace the clip and clear the looping flag. A one-shot sounds
        // beside them, so a source set up for a running engine keeps both.
        Assert.Equal(0.3f, rig.Sound.PlaySoundFromResources(Hit, caller, playOneShot: true), 3);

        Assert.Same(engine, caller.clip);
        Assert.True(caller.loop);
        Assert.Equal(1, caller.PlayingOneShotCount);
    }

    [Fact]
    public void A_cached_clip_is_loaded_once_and_outlives_its_pooled_source()
    {
        using var rig = new SoundRig();
        rig.Clip(Hit, 0.2f);
        rig.Sound.PlaySoundFromResources(Hit, true);
        var clip = rig.Sound.sourceUsed[0].clip!;
        // One second is long enough for the release, so the second play comes after the source
        // went back to the pool and still finds the clip in the cache.
        rig.Seconds(1);
        rig.Sound.PlaySoundFromResources(Hit, true);
        rig.Seconds(1);

        Assert.Equal(1, rig.Builds[Hit]);
        Assert.Same(clip, rig.Sound.clipCache[Hit]);
        Assert.False(clip.IsUnloaded);
    }

    /// <summary>
    /// Two cases: an uncached clip is unloaded after its release, but one listed in
    /// precachedAudioClips stays loaded.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_uncached_clip_is_unloaded_after_its_release_unless_the_scene_keeps_it(bool precached, bool unloaded)
    {
        using var rig = new SoundRig();
        rig.Clip(Hit, 0.2f);
        if (precached) rig.Sound.precachedAudioClips.Add(Resources.Load<AudioClip>(Hit)!);
        rig.Sound.PlaySoundFromResources(Hit);
        var clip = rig.Sound.sourceUsed[0].clip!;
        rig.Seconds(0.1);
        // At 0.1 s the 0.2 s clip is still playing, so unloading it now would cut it off.
        Assert.False(clip.IsUnloaded);

        rig.Seconds(0.5);
        Assert.Equal(unloaded, clip.IsUnloaded);
        Assert.Equal(unloaded, !rig.Host.Resources.IsLoaded(Hit));
    }

    [Fact]
    public void An_uncached_clip_stays_loaded_while_another_source_still_plays_it()
    {
        using var rig = new SoundRig();
        rig.Clip(Boom, 0.5f);
        // Without randomness both plays keep the same pitch, so the time each one sounds is
        // predictable. The second starts at 0.3 s.
        rig.Sound.PlaySoundFromResources(Boom, addRandomness: false);
        var clip = rig.Sound.sourceUsed[0].clip!;
        rig.Seconds(0.3);
        rig.Sound.PlaySoundFromResources(Boom, addRandomness: false);
        var second = rig.Sound.sourceUsed[1];
        Assert.Same(clip, second.clip);

        // The first release comes while the second play is only half way through.
        rig.Seconds(0.3);
        Assert.Single(rig.Sound.sourceUsed);
        Assert.False(clip.IsUnloaded);
        Assert.True(second.isPlaying);

        // At 1 s the second play, which ended at 0.8 s, has been released too. With no source left
        // on the clip, it is unloaded.
        rig.Seconds(0.4);
        Assert.Empty(rig.Sound.sourceUsed);
        Assert.True(clip.IsUnloaded);
    }

    [Fact]
    public void An_uncached_play_of_a_cached_path_leaves_the_cached_clip_loaded()
    {
        using var rig = new SoundRig();
        rig.Clip(Hit, 0.2f);
        rig.Sound.PlaySoundFromResources(Hit, true);
        // The same path is played both ways at once. The uncached play's release must not unload
        // the clip that the cache still holds.
        rig.Sound.PlaySoundFromResources(Hit, false);
        rig.Seconds(1);

        var cached = rig.Sound.clipCache[Hit]!;
        Assert.False(cached.IsUnloaded);
        Assert.Equal(0.2f, rig.Sound.PlaySoundFromResources(Hit, true), 3);
        Assert.Equal(1, rig.Builds[Hit]);
    }

    [Fact]
    public void A_caller_source_still_playing_a_shared_clip_keeps_it_loaded()
    {
        using var rig = new SoundRig();
        rig.Clip(Boom, 0.6f);
        var caller = rig.NewSource();
        rig.Sound.PlaySoundFromResources(Boom, addRandomness: false);
        rig.Seconds(0.3);
        rig.Sound.PlaySoundFromResources(Boom, caller, addRandomness: false);
        var clip = caller.clip!;

        // At 0.75 s the pooled play has been released, but the caller started at 0.3 s and sounds
        // until 0.9 s, so the unload has to wait for it.
        rig.Seconds(0.45);
        Assert.Empty(rig.Sound.sourceUsed);
        Assert.False(clip.IsUnloaded);
        Assert.True(caller.isPlaying);

        rig.Seconds(0.3);
        // By 1.05 s the caller has finished and the clip is gone, without another play to trigger
        // it.
        Assert.True(clip.IsUnloaded);
    }

    [Fact]
    public void The_array_forms_pick_among_all_entries_and_refuse_an_empty_array()
    {
        using var rig = new SoundRig();
        string[] paths = ["Sounds/Game/A", "Sounds/Game/B", "Sounds/Game/C"];
        foreach (var p in paths) rig.Clip(p, 0.05f);
        var seen = new HashSet<string>();
        // Sixty draws make it practically certain that each of the three entries comes up.
        for (int i = 0; i < 60; i++)
        {
            var caller = rig.NewSource();
            rig.Sound.PlaySoundFromResources(paths, caller, cached: true);
            seen.Add(caller.clip!.name);
        }
        Assert.Equal(paths.ToHashSet(), seen);

        Assert.Equal(0f, rig.Sound.PlaySoundFromResources(Array.Empty<string>()));
        // The cast picks the array form; a bare null would not say which overload is meant.
        Assert.Equal(0f, rig.Sound.PlaySoundFromResources((string[]?)null, rig.NewSource()));
        rig.Sound.PlaySoundFromResourcesDelayed(Array.Empty<string>(), null, 0.1f);
        rig.Sound.PlaySoundFromResourcesDelayed((string[]?)null, null, 0.1f);
        // Waits past the 0.1 s delay, so a delayed play that had been queued in spite of its empty
        // or null array would show up.
        rig.Seconds(0.5);
        Assert.Empty(rig.Sound.sourceUsed);
        Assert.Empty(rig.Log.Entries);
    }

    [Fact]
    public void A_delayed_play_waits_game_time_and_decides_its_source_then()
    {
        using var rig = new SoundRig();
        rig.Clip(Hit, 0.3f);
        rig.Clip(Boom, 1f);
        var caller = rig.NewSource();
        rig.Sound.PlaySoundFromResources(Boom, caller);
        Time.timeScale = 1f;

        rig.Sound.PlaySoundFromResourcesDelayed(Hit, caller, 1.5f);
        rig.Seconds(1.4);
        // At 1.4 s the delay has not run out: no pooled source was reserved and the caller still
        // holds its old clip.
        Assert.Empty(rig.Sound.sourceUsed);
        Assert.Equal(Boom, caller.clip!.name);

        // The caller's source has finished by now, so the delayed play lands on it.
        rig.Seconds(0.2);
        Assert.Equal(Hit, caller.clip!.name);
        Assert.True(caller.isPlaying);
        Assert.Empty(rig.Sound.sourceUsed);

        // An unknown path is accepted with a delay too, and its error has been logged once the
        // delay is over.
        rig.Sound.PlaySoundFromResourcesDelayed("Sounds/Game/Nothing", null, 0.2f);
        rig.Seconds(0.3);
        Assert.True(rig.Log.HasError("Could not find sound at path Sounds/Game/Nothing"));
    }

    [Fact]
    public void The_preload_fills_the_cache_in_order_and_the_unload_gives_it_up()
    {
        using var rig = new SoundRig(s => s.explicitlyLoadedSounds = [Hit, "Sounds/Game/Missing", Boom]);
        rig.Clip(Hit, 0.2f);
        rig.Clip(Boom, 0.2f);
        // The service was created before the clips existed: only empty entries.
        Assert.Equal([Hit, "Sounds/Game/Missing", Boom], rig.Sound.clipCache.Keys);
        Assert.All(rig.Sound.clipCache.Values, Assert.Null);

        rig.Sound.ExplicitLoad();
        var hit = rig.Sound.clipCache[Hit]!;
        Assert.NotNull(rig.Sound.clipCache[Boom]);
        // A sound that cannot be found keeps its key with a null value, so the others still load
        // and the order stays as listed.
        Assert.Null(rig.Sound.clipCache["Sounds/Game/Missing"]);
        Assert.Equal(0.2f, rig.Sound.PlaySoundFromResources(Hit, true), 3);
        // One build in all: the cached play takes the clip that the preload had put there.
        Assert.Equal(1, rig.Builds[Hit]);

        rig.Sound.ExplicitUnload();
        Assert.Empty(rig.Sound.clipCache);
        Assert.True(hit.IsUnloaded);
        Assert.Equal(0.2f, rig.Sound.PlaySoundFromResources(Hit, true), 3);
        // The unload emptied the cache, so the same path has to be built a second time.
        Assert.Equal(2, rig.Builds[Hit]);
    }
}
