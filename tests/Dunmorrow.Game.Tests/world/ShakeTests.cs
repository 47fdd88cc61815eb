/*
 * Steps a simulated engine frame by frame and checks how CameraShake, SmoothShake, SmoothShake2
 * and SmoothShake3 move an object away from its rest pose and bring it back. Make builds a posed
 * object with one of these components, a test calls handlers such as QuickShake, HandleUnpause or
 * HandlePause, and Off or MaxOff measures the resulting turn while frames pass. Sixty frames count
 * as one second, so expected times are checked a little before and a little after they fall due.
 * The time scale and the sound service are static state that outlives a test, so the constructor
 * sets the first and the bump clip test puts back the second.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.World;
using Anim = Dunmorrow.Engine.Animation;

namespace Dunmorrow.Game.Tests.World;

public class ShakeTests : IDisposable
{
    /// <summary>
    /// Deliberately not the identity: a component that went back to zero rotation instead of the
    /// pose it was given would fail the comparisons with Rest.
    /// </summary>
    private static readonly Quaternion Rest = QuaternionExt.Euler(new Vector3(10f, 20f, 0f));
    private readonly GameTestHost test = new();
    private readonly LogCapture log = new();

    /// <summary>
    /// The time scale is static, so a value left by another test would stretch the waits here. At
    /// 1, game seconds and simulated seconds agree.
    /// </summary>
    public ShakeTests()
    {
        Time.timeScale = 1f;
    }

    /// <summary>
    /// Releases in the reverse of the order in which the field initialisers created the two.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        test.Dispose();
    }

    private static float Off(Transform t, Quaternion rest) => QuaternionExt.Angle(rest, t.localRotation);

    /// <summary>
    /// Adds the component while its object is inactive, so the pose and the values from setup are
    /// in place before activation lets it run. One frame then passes, which gives start-up work its
    /// turn before the test begins to measure.
    /// </summary>
    private T Make<T>(string name, Action<T>? setup = null) where T : Behaviour, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.localRotation = Rest;
        go.transform.localPosition = new Vector3(0f, 1f, 0f);
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        go.SetActive(true);
        test.Frames(1);
        return c;
    }

    /// <summary>The largest turn away from the rest pose over the coming seconds.</summary>
    private float MaxOff(Transform t, double seconds, Quaternion rest)
    {
        float max = 0f;
        // Rounding keeps a product that lands just under a whole number from losing a frame: 0.45
        // s gives 27 frames and 0.5 s gives 30.
        int frames = (int)Math.Round(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            // The frame comes before the measurement, so the pose held on entry is not sampled,
            // only what the coming frames produce.
            test.Frames(1);
            max = MathF.Max(max, Off(t, rest));
        }
        return max;
    }

    // ---- the camera shake ----------------------------------------------------------------------

    [Fact]
    public void A_quick_shake_jitters_the_rig_for_its_time_and_then_rests_exactly()
    {
        var shake = Make<CameraShake>("Rig");
        Assert.True(MaxOff(shake.transform, 0.5, Rest) < 1e-3f);

        shake.QuickShake(0.5f);
        // Samples 27 of the shake's 30 frames, so it must still be running afterwards. The next
        // 0.1 s carries the clock to 0.55 s, past the stop.
        float moved = MaxOff(shake.transform, 0.45, Rest);
        Assert.InRange(moved, 0.05f, 1.5f);
        Assert.True(shake.shaking);
        test.Seconds(0.1);
        Assert.False(shake.shaking);
        // Exact equality, not a tolerance: the stop has to put the rest rotation back, because
        // summed jitter would leave a small remainder.
        Assert.Equal(Rest, shake.transform.localRotation);
        Assert.True(MaxOff(shake.transform, 0.5, Rest) < 1e-3f);
    }

    [Fact]
    public void Overlapping_shakes_end_at_the_earliest_pending_stop()
    {
        // Stops stay pending independently of each other. The first call's stop is due at 1 s and
        // the second's at 0.2 + 0.4 = 0.6 s, so the rig still shakes at 0.55 s and is still at
        // 0.65 s. The third call comes at 0.95 s.
        var shake = Make<CameraShake>("Rig");
        shake.QuickShake(1f);
        test.Seconds(0.2);
        shake.QuickShake(0.4f);
        test.Seconds(0.35);
        Assert.True(shake.shaking);
        test.Seconds(0.1);
        Assert.False(shake.shaking);
        test.Seconds(0.3);
        shake.QuickShake(0.6f);
        // The first call's stop at 1 s cuts this one short.
        test.Seconds(0.1);
        Assert.False(shake.shaking);
    }

    [Fact]
    public void Quick_shakes_one_after_another_allocate_nothing_once_warm()
    {
        var shake = Make<CameraShake>("Rig");
        // One round with both of its stops used up. The 0.2 s stop ends the shaking before the
        // check at 0.25 s, and the further 0.1 s lets the 0.3 s stop expire, so it cannot cut
        // short the next round.
        void Two()
        {
            shake.QuickShake(0.3f);
            shake.QuickShake(0.2f);
            test.Seconds(0.25);
            Assert.False(shake.shaking);
            test.Seconds(0.1);
        }
        // Two unmeasured rounds come first, so that one-time costs such as first-use buffers are
        // not counted.
        Two();
        Two();
        Assert.Equal(0, Dunmorrow.Engine.Tests.Allocations.Fewest(3, Two));
    }

    [Fact]
    public void A_shake_on_an_inactive_rig_does_nothing_not_even_its_timed_stop()
    {
        var shake = Make<CameraShake>("Rig");
        shake.gameObject.SetActive(false);
        // If this call had queued its stop in spite of the inactive object, that stop would end
        // the later StartShake within the 0.5 s wait, and shaking would read false.
        shake.QuickShake(0.3f);
        shake.gameObject.SetActive(true);
        shake.StartShake();
        test.Seconds(0.5);
        Assert.True(shake.shaking);
    }

    [Fact]
    public void A_pause_returns_the_rig_to_rest_at_once_and_disabling_does_too()
    {
        var shake = Make<CameraShake>("Rig");
        shake.QuickShake(1f);
        test.Seconds(0.3);
        shake.HandlePause();
        // No frame passes between the pause and this check, so HandlePause itself must restore the
        // pose. The following second covers the 0.7 s the shake still had to run and shows that
        // nothing resumes.
        Assert.Equal(Rest, shake.transform.localRotation);
        Assert.True(MaxOff(shake.transform, 1, Rest) < 1e-3f);

        shake.StartShake();
        test.Seconds(0.2);
        shake.enabled = false;
        // Disabling must restore the pose inside the setter, since again no frame is stepped
        // before the check.
        Assert.Equal(Rest, shake.transform.localRotation);
    }

    [Fact]
    public void A_rig_set_to_shake_on_start_shakes_until_stopped()
    {
        // ShakeOnStart has to be set through setup: by the time Make returns, the component has
        // been activated and has lived through a frame.
        var shake = Make<CameraShake>("Rig", s => s.ShakeOnStart = true);
        Assert.True(MaxOff(shake.transform, 0.5, Rest) > 0.05f);
        shake.StopShake();
        Assert.Equal(Rest, shake.transform.localRotation);
    }

    // ---- the tailgate shake --------------------------------------------------------------------

    [Theory]
    [InlineData(5f, "bump")]
    [InlineData(4.9f, "bump")]
    [InlineData(4.8f, "smallBump")]
    [InlineData(3f, "smallBump")]
    [InlineData(2f, null)]
    [InlineData(-6f, null)]
    public void Only_the_bigger_upward_bumps_play_a_bump_clip(float move, string? clip)
        => Assert.Equal(clip, SmoothShake.BumpClipFor(move, 8f));

    [Fact]
    public void The_tailgate_keeps_still_until_play_resumes_then_turns_and_bumps_about_its_rest_pose()
    {
        // Turning about Z alone lets the loop below check that the other two angles stay at zero.
        var shake = Make<SmoothShake>("Tailgate", s => s.axis = SmoothShake.AxisToShake.Z);
        Assert.True(MaxOff(shake.transform, 1, Rest) < 1e-3f);

        shake.HandleUnpause();
        float maxOff = 0f, maxLift = 0f;
        var turns = new HashSet<float>();
        for (int i = 0; i < 60 * 6; i++)
        {
            test.Frames(1);
            maxOff = MathF.Max(maxOff, Off(shake.transform, Rest));
            maxLift = MathF.Max(maxLift, MathF.Abs(shake.transform.localPosition.Y - 1f));
            turns.Add(shake.lastTurn);
            // The local rotation is the rest pose followed by the turn, so multiplying by the
            // inverse of Rest from the left leaves the turn alone, in the rest pose's own axes.
            var e = (Quaternion.Inverse(Rest) * shake.transform.localRotation).ToEuler();
            // DeltaAngle measures the short way round, so an angle reported as 359.995 counts as
            // 0.005 off and not as almost a full circle.
            Assert.True(MathF.Abs(Mathf.DeltaAngle(0f, e.X)) < 0.01f && MathF.Abs(Mathf.DeltaAngle(0f, e.Y)) < 0.01f, "turned off its axis");
        }
        // The lower bounds prove that there was movement at all. The upper ones are the limits of
        // 2.5 degrees and 0.08 units, with a little room for rounding.
        Assert.InRange(maxOff, 0.3f, 2.5f + 0.01f);
        Assert.InRange(maxLift, 0.005f, 0.08f + 1e-4f);
        Assert.True(turns.Count > 3);
        Assert.True(shake.RunningRoutineCount >= 2);

        // Stopping the turn and the bump by name must bring the count to zero, which shows that no
        // other routine was keeping it up.
        shake.StopRoutine(SmoothShake.TurnRoutine);
        shake.StopRoutine(SmoothShake.BumpRoutine);
        Assert.Equal(0, shake.RunningRoutineCount);
    }

    [Fact]
    public void A_pause_stops_the_tailgate_where_it_is_and_a_resume_restarts_it_from_rest()
    {
        // With no rest time the first turn begins at once, so 0.1 s is enough to be off the rest
        // pose when the pause comes.
        var shake = Make<SmoothShake>("Tailgate", s => { s.minRestTime = 0f; s.maxRestTime = 0f; });
        shake.HandleUnpause();
        test.Seconds(0.1);
        var pose = shake.transform.localRotation;
        var lift = shake.transform.localPosition;
        Assert.NotEqual(Rest, pose);

        shake.HandlePause();
        test.Seconds(1);
        // Unlike CameraShake, a paused tailgate keeps the pose it had reached. Only the next
        // HandleUnpause snaps rotation and position back, before any frame runs, and starts both
        // routines again.
        Assert.Equal(pose, shake.transform.localRotation);
        Assert.Equal(lift, shake.transform.localPosition);
        Assert.Equal(0, shake.RunningRoutineCount);

        shake.HandleUnpause();
        Assert.Equal(Rest, shake.transform.localRotation);
        Assert.Equal(new Vector3(0f, 1f, 0f), shake.transform.localPosition);
        Assert.Equal(2, shake.RunningRoutineCount);
    }

    [Fact]
    public void With_only_the_extremes_every_turn_is_a_full_turn_either_way()
    {
        var shake = Make<SmoothShake>("Tailgate", s => { s.useNegPosRotAmountOnly = true; s.maxRestTime = 0.1f; });
        shake.HandleUnpause();
        var turns = new HashSet<float>();
        // The set is filled only after a frame has run, and it must equal exactly -2.5 and 2.5. So
        // lastTurn already holds a real turn after the first frame, and eight seconds must be long
        // enough for both signs to be drawn.
        for (int i = 0; i < 60 * 8; i++)
        {
            test.Frames(1);
            turns.Add(shake.lastTurn);
        }
        Assert.Equal(new HashSet<float> { -2.5f, 2.5f }, turns);
        Assert.InRange(MaxOff(shake.transform, 1, Rest), 2.4f, 2.51f);
    }

    [Fact]
    public void The_wait_after_a_resume_holds_only_the_first_turn_not_the_bumps()
    {
        var shake = Make<SmoothShake>("Tailgate", s => { s.waitSecondsAfterUnpause = 1f; s.minRestTime = 0f; s.maxRestTime = 0.05f; });
        shake.HandleUnpause();
        float lift = 0f;
        // 54 frames are 0.9 s, just inside the one second wait. The rotation must equal Rest in
        // each of them while the height already changes. The 0.3 s sampled afterwards reaches 1.2
        // s, by which time turning has begun.
        for (int i = 0; i < 54; i++)
        {
            test.Frames(1);
            Assert.Equal(Rest, shake.transform.localRotation);
            lift = MathF.Max(lift, MathF.Abs(shake.transform.localPosition.Y - 1f));
        }
        Assert.True(lift > 0f);
        Assert.True(MaxOff(shake.transform, 0.3, Rest) > 0f);
    }

    [Fact]
    public void Upward_bumps_play_the_truck_models_bump_clips_with_a_barrel_rattle()
    {
        GameController.ResetForTests();
        KeychainPrefs.ResetForTests();
        // Opens the gate that could otherwise refuse effects, as no loader is set up here. The
        // gate is static, hence the finally block.
        SoundManager.loaderGate = static () => true;
        try
        {
            test.Host.Resources.Register("Sounds/Game/Rattle", () => AudioClip.Create("Rattle", 4410, 1, 44100));
            new GameObject("SoundManager").AddComponent<SoundManager>();
            var model = new GameObject("Model").AddComponent<Anim>();
            foreach (var clip in new[] { "idleShaking", "bump", "smallBump" })
            {
                var c = new AnimationClip(clip) { wrapMode = clip == "idleShaking" ? WrapMode.Loop : WrapMode.Once };
                // The curve runs from 0 to 0, so the clip moves nothing. It only gives the clip
                // 0.3 s of length, so that IsPlaying has something to report.
                c.SetCurve("", TransformProperty.LocalPositionZ, AnimationCurve.Linear(0f, 0f, 0.3f, 0f));
                model.AddClip(c, clip);
            }
            AudioSource source = null!;
            var shake = Make<SmoothShake>("Tailgate", s =>
            {
                s.bumpAnim = model;
                s.barrelShakeSounds = ["Sounds/Game/Rattle"];
                s.minRestTime = 0f;
                s.maxRestTime = 0.05f;
                // Added during setup so that the source exists before the component is activated.
                // With playOnAwake off, isPlaying can only become true through a rattle.
                source = s.gameObject.AddComponent<AudioSource>();
                source.playOnAwake = false;
            });

            test.Frames(3);
            Assert.True(model.IsPlaying("idleShaking"));
            shake.HandleUnpause();
            var seen = new HashSet<string>();
            bool rattled = false;
            // NaN differs from every number, itself included, so the first pass always takes the
            // branch and looks at the current lastBump.
            float bump = float.NaN;
            for (int i = 0; i < 60 * 10; i++)
            {
                if (shake.lastBump != bump)
                {
                    bump = shake.lastBump;
                    // Read in the same frame as the bump clip's state, so the assertion applies
                    // only while the idle clip is playing too. Otherwise a matching clip merely
                    // counts towards seen.
                    bool wasIdle = model.IsPlaying("idleShaking");
                    string? expected = SmoothShake.BumpClipFor(bump, 8f);
                    if (wasIdle && expected is not null) Assert.True(model.IsPlaying(expected), $"bump {bump} did not play {expected}");
                    if (expected is not null && model.IsPlaying(expected)) seen.Add(expected);
                    rattled |= source.isPlaying;
                }
                test.Frames(1);
            }
            Assert.Equal(new HashSet<string> { "bump", "smallBump" }, seen);
            Assert.True(rattled, "no barrel rattle played");
        }
        finally
        {
            // Later tests would otherwise find the open gate and a service belonging to this
            // test's host.
            SoundManager.loaderGate = SoundManager.DefaultLoaderGate;
            SoundManager.instance = null;
        }
    }

    [Fact]
    public void A_tweened_reset_stops_the_loops_and_turns_back_to_rest_over_seven_tenths()
    {
        // Fixing the time at 0.5 s and allowing only full turns makes the pose at 0.45 s
        // predictable: the turn is nearly complete and well over one degree.
        var shake = Make<SmoothShake2>("CameraTween", s => { s.minRotateTime = 0.5f; s.maxRotateTime = 0.5f; s.useNegPosRotAmountOnly = true; });
        shake.HandleUnpause();
        test.Seconds(0.45);
        Assert.True(Off(shake.transform, Rest) > 1f);

        shake.TweenedReset();
        Assert.Equal(0, shake.RunningRoutineCount);
        // Brackets the length of the way back: not yet home after 0.4 s, home after 0.75 s.
        test.Seconds(0.4);
        Assert.True(Off(shake.transform, Rest) > 0.01f);
        test.Seconds(0.35);
        Assert.True(Off(shake.transform, Rest) < 0.01f);
    }

    // ---- the camera sway -----------------------------------------------------------------------

    [Fact]
    public void The_camera_sway_turns_by_its_amount_and_plays_the_turn_back()
    {
        var shake = Make<SmoothShake2>("CameraTween", s =>
        {
            s.axis = SmoothShake2.AxisToShake.Y;
            // Equal minimum and maximum take the chance out of the timing. The turn then lasts 18
            // frames, and the 19 frames sampled below cover its peak.
            s.minRotateTime = s.maxRotateTime = 0.3f;
            s.minRestTime = s.maxRestTime = 0.5f;
        });
        shake.HandleUnpause();
        float peak = 0f, peakAngle = 0f;
        for (int i = 0; i < 19; i++)
        {
            test.Frames(1);
            var turned = (Quaternion.Inverse(Rest) * shake.transform.localRotation).ToEuler();
            float y = Mathf.DeltaAngle(0f, turned.Y);
            // Keeps the sign of the largest turn, so dividing it by targetRot.Y also checks the
            // direction: a turn the wrong way would give a negative ratio.
            if (MathF.Abs(y) > MathF.Abs(peak)) peak = y;
            peakAngle = MathF.Max(peakAngle, Off(shake.transform, Rest));
        }
        // The turn back starts in the frame the wait ends, before that frame's tween step.
        Assert.InRange(peak / shake.targetRot.Y, 0.85f, 1.05f);
        // The whole angle must stay as close to the target as the Y part does, which leaves no
        // room for a noticeable turn about another axis.
        Assert.InRange(peakAngle, 0.85f * MathF.Abs(shake.targetRot.Y), 1.05f * MathF.Abs(shake.targetRot.Y));
        Assert.Equal(0f, shake.targetRot.X);
        test.Seconds(0.32);
        Assert.True(Off(shake.transform, Rest) < 0.01f);

        // A pause stops the loop but lets a turn in flight play on.
        test.Seconds(0.4);
        shake.HandlePause();
        test.Seconds(2);
        // With the loop stopped, nothing plays this turn back, so the object is still off its rest
        // pose two seconds later.
        Assert.True(Off(shake.transform, Rest) > 0f);
        Assert.Equal(0, shake.RunningRoutineCount);
    }

    [Fact]
    public void The_truck_s_idle_shakes_allocate_nothing_per_frame_once_warm()
    {
        var tailgate = Make<SmoothShake>("Tailgate", s => s.axis = SmoothShake.AxisToShake.Z);
        var sway = Make<SmoothShake2>("CameraTween", s =>
        {
            s.minRotateTime = s.maxRotateTime = 0.2f;
            s.minRestTime = s.maxRestTime = 0.1f;
        });
        var wobble = Make<SmoothShake3>("Sign", s =>
        {
            s.minWaitBeforeReverse = s.maxWaitBeforeReverse = 0.05f;
            s.maxRestTime = 0.05f;
        });
        tailgate.HandleUnpause();
        sway.HandleUnpause();
        wobble.HandleUnpause();
        // Six seconds let all three components go through several cycles, so that work done only
        // the first time is over before counting starts.
        test.Seconds(6);
        long fewest = long.MaxValue;
        for (int pass = 0; pass < 3; pass++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            test.Frames(120);
            // Takes the smallest of three passes: a stray allocation in one of them is forgiven,
            // while one made per frame would show in all three.
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
        // Zero bytes would mean little if the components had stopped, so they must still be
        // running.
        Assert.True(tailgate.RunningRoutineCount >= 2 && sway.RunningRoutineCount >= 1 && wobble.IsRunning);
    }

    // ---- the free wobble -----------------------------------------------------------------------

    [Fact]
    public void The_free_wobble_starts_once_runs_through_pauses_and_picks_among_its_axes()
    {
        var shake = Make<SmoothShake3>("Sign", s =>
        {
            s.axis = [SmoothShake3.AxisToShake.X, SmoothShake3.AxisToShake.Z];
            s.minWaitBeforeReverse = s.maxWaitBeforeReverse = 0.1f;
            s.maxRestTime = 0.1f;
            s.minMoveAmount = 0.5f;
            s.maxMoveAmount = 1f;
        });
        Assert.False(shake.IsRunning);
        shake.HandleUnpause();
        shake.HandleUnpause();
        // The message gives the state before the call acts, hence False for the first call and
        // True for the second. The second call must not start another routine, as the count of one
        // shows.
        Assert.Contains("Unpause, coroutine running? False", log.Messages(LogLevel.Info));
        Assert.Contains("Unpause, coroutine running? True", log.Messages(LogLevel.Info));
        Assert.Equal(1, shake.RunningRoutineCount);

        var axes = new HashSet<string>();
        var moves = new HashSet<float>();
        for (int i = 0; i < 60 * 10; i++)
        {
            test.Frames(1);
            if (shake.targetRot.X != 0f) axes.Add("X");
            if (shake.targetRot.Z != 0f) axes.Add("Z");
            Assert.Equal(0f, shake.targetRot.Y);
            // With a minimum of 0.5 and a maximum of 1, the moves seen are exactly -0.5 and 1: the
            // minimum is used downwards and the maximum upwards.
            moves.Add(shake.targetMove);
        }
        Assert.Equal(new HashSet<string> { "X", "Z" }, axes);
        Assert.Equal(new HashSet<float> { -0.5f, 1f }, moves);

        shake.TweenedReset();
        Assert.False(shake.IsRunning);
        test.Seconds(0.8);
        Assert.True(Off(shake.transform, Rest) < 0.01f);
        // The rotation goes back to Rest, but the position ends at the local origin and not at the
        // (0, 1, 0) where Make placed the object.
        Assert.True(shake.transform.localPosition.Length() < 1e-3f);
    }
}
