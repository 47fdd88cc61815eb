/*
 * Checks the animation helpers in AnimUtil, and the ScaleAnimSpeed component, against real clips
 * on a headless host. The constructor resets the game speed, copies it to the engine clock and
 * builds one object with four looping clips of known length, which the tests then play while
 * stepping the host. Play speeds are divided by the game speed of 1.3 while the clock runs 1.3
 * times as fast, so a clip's pace in real time comes out as asked. The chained routines wait in
 * game time instead, so their real waits are shorter by the same factor.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.World;
using Anim = Dunmorrow.Engine.Animation;

namespace Dunmorrow.Game.Tests.World;

public class AnimUtilTests : IDisposable
{
    private readonly GameTestHost test;
    private readonly LogCapture log = new();
    private readonly Anim anim;

    public AnimUtilTests()
    {
        GameController.ResetForTests();
        test = new GameTestHost();
        // The engine clock has to run at the game speed, or the division by 1.3 in the play speed
        // would not cancel out.
        Time.timeScale = GameController.timeScale;
        anim = new GameObject("Bear").AddComponent<Anim>();
        // Nothing may start by itself, because a later test expects no clip to be playing after a
        // failed play.
        anim.playAutomatically = false;
        foreach (var (name, length) in new[] { ("run", 2f), ("hit", 0.5f), ("idle", 1f), ("die", 3f) }) anim.AddClip(Clip(name, length), name);
    }

    public void Dispose()
    {
        log.Dispose();
        test.Dispose();
        GameController.ResetForTests();
    }

    private static AnimationClip Clip(string name, float length)
    {
        var clip = new AnimationClip(name) { wrapMode = WrapMode.Loop };
        // The last key sits at the wanted length, which is what gives the clip its length.
        clip.SetCurve("", TransformProperty.LocalPositionX, AnimationCurve.Linear(0f, 0f, length, 1f));
        return clip;
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(2f, true)]
    [InlineData(0.5f, false)]
    public void A_clip_plays_at_the_asked_speed_over_the_game_speed_and_reports_its_own_length(float speed, bool crossfade)
    {
        float length = AnimUtil.PlayAnimation(anim, "run", crossfade, speed);
        Assert.Equal(2f, length);
        Assert.Equal(speed / 1.3f, anim["run"]!.speed, 4);
        Assert.True(anim.IsPlaying("run"));

        // At the game speed the clip keeps its authored pace in real time.
        test.Seconds(1);
        // One real second is 1.3 game seconds, and 1.3 * (2 / 1.3) = 2 for the fast row: the time
        // of a looping clip counts on and is not wrapped at its 2 s length.
        Assert.Equal(speed * 1f, anim["run"]!.time, 1);
    }

    [Fact]
    public void A_play_without_crossfade_stops_the_other_clips_and_a_crossfade_blends_into_the_new_one()
    {
        AnimUtil.PlayAnimation(anim, "run", false, 1f);
        AnimUtil.PlayAnimation(anim, "idle", false, 1f);
        Assert.False(anim.IsPlaying("run"));

        AnimUtil.PlayAnimation(anim, "run", true, 1f);
        // Right after the call both clips play, since the old one is still fading out; a second
        // later the fade is over and it has stopped.
        Assert.True(anim.IsPlaying("idle") && anim.IsPlaying("run"));
        test.Seconds(1);
        Assert.False(anim.IsPlaying("idle"));
    }

    [Fact]
    public void Missing_components_and_clips_play_nothing_and_say_so_where_it_matters()
    {
        Assert.Equal(0f, AnimUtil.PlayAnimation(null, "run", false, 1f));
        Assert.True(log.HasError("Animation object is null, can't play animation"));
        // Emptied here so that the check for no entries below covers just the calls with a missing
        // clip and the length queries.
        log.Clear();

        Assert.Equal(0f, AnimUtil.PlayAnimation(anim, "fly", true, 1f));
        Assert.Equal(0f, AnimUtil.QueryAnimLength(anim, "fly"));
        Assert.Equal(0f, AnimUtil.QueryAnimLength(null, "run"));
        Assert.Equal(3f, AnimUtil.QueryAnimLength(anim, "die"));
        Assert.False(anim.isPlaying);
        Assert.Empty(log.Entries);

        // Unlike the plain play, which returns 0 silently for a missing clip, the random-frame
        // form warns and names the object.
        AnimUtil.PlayAnimationAtRandomFrame(anim, "fly");
        Assert.True(log.HasWarning("Could not find clip fly in animations on object Bear"));
        AnimUtil.PlayAnimationAtRandomFrame(null, "run");
        Assert.True(log.HasError("Animation object is null, can't play animation"));
        // There is nothing to assert: the call passes by not throwing on null.
        AnimUtil.StopAnimations(null);
    }

    [Fact]
    public void Random_frames_spread_over_the_whole_clip_at_the_game_pace()
    {
        var times = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            AnimUtil.PlayAnimationAtRandomFrame(anim, "die");
            times.Add(anim["die"]!.time);
        }
        Assert.All(times, t => Assert.InRange(t, 0f, 3f));
        // Asks for a start in the first and in the last quarter of the 3 s clip. With even draws,
        // 40 tries miss a given quarter with a chance of 0.75^40, about 1 in 100,000.
        Assert.True(times.Min() < 0.75f && times.Max() > 2.25f, "start times are not spread over the clip");
        Assert.Equal(1f / 1.3f, anim["die"]!.speed, 4);
        Assert.True(anim.IsPlaying("die"));
    }

    [Fact]
    public void One_clip_then_another_follows_after_the_first_length_in_game_time()
    {
        var owner = anim.gameObject.AddComponent<CommonBehaviour>();
        double start = Time.realtimeSinceStartupAsDouble;
        owner.StartRoutine(AnimUtil.Anim1ThenAnim2(anim, "run", "idle", 0f));
        Assert.True(anim.IsPlaying("run"));

        // 2 game seconds at the game speed 1.3 are about 1.54 real seconds.
        while (!anim.IsPlaying("idle") && Time.realtimeSinceStartupAsDouble - start < 5) test.Frames(1);
        Assert.InRange(Time.realtimeSinceStartupAsDouble - start, 2 / 1.3 - 0.02, 2 / 1.3 + 0.03);

        // The first clip does not exist and adds no length, so the wait is the 0.5 game seconds
        // alone, about 0.385 real seconds: not yet due at 0.335, done by 0.435.
        owner.StartRoutine(AnimUtil.Anim1ThenAnim2(anim, "fly", "die", 0.5f));
        test.Seconds(0.5 / 1.3 - 0.05);
        Assert.False(anim.IsPlaying("die"));
        test.Seconds(0.1);
        Assert.True(anim.IsPlaying("die"));
    }

    [Fact]
    public void The_array_forms_pick_the_second_name_only_when_it_is_due()
    {
        var owner = anim.gameObject.AddComponent<CommonBehaviour>();
        string[] seconds = ["idle"];
        owner.StartRoutine(AnimUtil.Anim1ThenAnim2(anim, ["hit"], seconds, 0f));
        // Changed while the first clip still runs. Had the routine picked its second name at the
        // start, "idle" would play instead of "die".
        seconds[0] = "die";
        test.Seconds(0.5);
        Assert.True(anim.IsPlaying("die"));

        var picked = new HashSet<string>();
        for (int i = 0; i < 40; i++)
        {
            AnimUtil.PlayAnimation(anim, ["run", "hit", "idle"], false);
            // Each play without crossfade stops the other clips, so the enabled state is the one
            // just picked. With even picks, 40 rounds miss one of three names about 3 times in ten
            // million.
            foreach (var s in anim.States) if (s.enabled) picked.Add(s.name);
        }
        Assert.Equal(new HashSet<string> { "run", "hit", "idle" }, picked);
    }

    [Fact]
    public void Clip_then_clip_again_and_again_allocates_nothing_once_warm_even_when_stopped_halfway()
    {
        var owner = anim.gameObject.AddComponent<CommonBehaviour>();
        // The arrays are made once, outside the measured function, so that their own allocation is
        // not counted.
        string[] firsts = ["hit"];
        string[] thens = ["idle"];
        void Twice()
        {
            owner.StartRoutine(AnimUtil.Anim1ThenAnim2(anim, "hit", "die", 0f));
            test.Seconds(0.5);
            owner.StopAllRoutines();
            owner.StartRoutine(AnimUtil.Anim1ThenAnim2(anim, firsts, thens, 0.1f));
            test.Seconds(0.6);
        }
        // Two unmeasured rounds first, so that what is allocated on first use is already there
        // when counting begins.
        Twice();
        Twice();
        Assert.Equal(0, Dunmorrow.Engine.Tests.Allocations.Fewest(3, Twice));
        Assert.True(anim.IsPlaying("idle"));
        Assert.False(anim.IsPlaying("die"));
    }

    [Fact]
    public void Stopping_stops_every_clip()
    {
        AnimUtil.PlayAnimation(anim, "run", false, 1f);
        // Crossfaded in, so that two clips are playing when the stop comes.
        AnimUtil.PlayAnimation(anim, "hit", true, 1f);
        AnimUtil.StopAnimations(anim);
        Assert.False(anim.isPlaying);
    }

    /// <summary>
    /// The numbers are the expected speeds of run, idle and hit. In the first row "run" goes to 2
    /// and the unknown "fly" is passed over; in the second the list is empty, so the default clip
    /// "hit" goes to 0.5 and the others keep 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "run", "fly" }, 2f, 1f, 1f)]
    [InlineData(new string[0], 1f, 1f, 0.5f)]
    public void ScaleAnimSpeed_sets_the_named_clips_or_the_default_clip(string[] names, float run, float idle, float hit)
    {
        var go = new GameObject("Model");
        // Kept inactive until the clips, names and speed are set, so that the component starts up
        // with its final settings.
        go.SetActive(false);
        var model = go.AddComponent<Anim>();
        foreach (var (name, length) in new[] { ("run", 2f), ("idle", 1f), ("hit", 0.5f) }) model.AddClip(Clip(name, length), name);
        model.clip = model.GetClip("hit");
        var scale = go.AddComponent<ScaleAnimSpeed>();
        scale.clipsToScale = names;
        scale.newSpeed = names.Length > 0 ? 2f : 0.5f;
        go.SetActive(true);
        test.Frames(1);

        Assert.Equal(run, model["run"]!.speed);
        Assert.Equal(idle, model["idle"]!.speed);
        Assert.Equal(hit, model["hit"]!.speed);
    }
}
