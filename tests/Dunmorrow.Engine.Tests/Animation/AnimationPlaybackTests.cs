/*
 * Exercises the Animation player from starting a clip to the pose it leaves on the transforms:
 * wrapping, fades, layers, masks, time scaling, clip lookup and cloning. Most tests build an
 * AnimationRig inside a TestHost, play clips with simple linear or constant curves, run frames of
 * known length and compare positions or angles with values worked out by hand. Because clip time
 * builds up from frame to frame, later assertions in a test depend on the frames run before them.
 * The last test covers AnimationPose.Copy, which needs no player.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Animation;

public class AnimationPlaybackTests
{
    /// <summary>
    /// Each row runs quarterSeconds frames of 0.25 s over a 1 s clip whose x equals its time. Five
    /// frames reach 1.25 s, which Loop wraps to 0.25 and PingPong reflects to 0.75; nine reach 2.25
    /// s, where PingPong is moving forward again at 0.25. Default ends like Once: x rests at 1 and
    /// the state no longer plays.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Default, 6, 1f, false)]
    [InlineData(WrapMode.Once, 2, 0.5f, true)]
    [InlineData(WrapMode.Once, 6, 1f, false)]
    [InlineData(WrapMode.Loop, 5, 0.25f, true)]
    [InlineData(WrapMode.PingPong, 5, 0.75f, true)]
    [InlineData(WrapMode.PingPong, 9, 0.25f, true)]
    [InlineData(WrapMode.ClampForever, 6, 1f, true)]
    public void WrapModesSampleThePoseAtTheWrappedTime(WrapMode wrap, int quarterSeconds, float expectedX, bool stillPlaying)
    {
        using var t = new TestHost();
        var rig = new AnimationRig();
        rig.Add(AnimationRig.MoveX("move", 0f, 1f, 1f, wrap));
        Assert.True(rig.anim.Play("move"));
        for (int i = 0; i < quarterSeconds; i++) t.Host.RunFrame(0.25);
        Assert.Equal(expectedX, rig.X, 4);
        Assert.Equal(stillPlaying, rig.anim.IsPlaying("move"));
        Assert.Equal(stillPlaying, rig.anim.isPlaying);
    }

    [Fact]
    public void OnceLetsGoOfThePoseAtItsEndWhileClampForeverKeepsHoldingIt()
    {
        using var t = new TestHost();
        var once = new AnimationRig("once");
        var clamp = new AnimationRig("clamp");
        once.Add(AnimationRig.MoveX("move", 0f, 1f, 1f, WrapMode.Once));
        clamp.Add(AnimationRig.MoveX("move", 0f, 1f, 1f, WrapMode.ClampForever));
        once.anim.Play("move");
        clamp.anim.Play("move");
        t.Seconds(1.5);
        // Finishing rewinds a Once state to 0, while a ClampForever state keeps counting past the
        // clip's length of 1 s.
        Assert.Equal(0f, once.anim["move"]!.time);
        Assert.True(clamp.anim["move"]!.time > 1.4f);

        // Moving both roots by hand shows who still writes the pose: the finished Once player
        // leaves 5 alone, and the clamped one puts x back to 1 on the next frames.
        once.root.transform.localPosition = new Vector3(5f, 0f, 0f);
        clamp.root.transform.localPosition = new Vector3(5f, 0f, 0f);
        t.Frames(2);
        Assert.Equal(5f, once.X);
        Assert.Equal(1f, clamp.X, 4);

        // Playing a finished Once clip again starts it over.
        once.anim.Play("move");
        t.Host.RunFrame(0.25);
        Assert.Equal(0.25f, once.X, 4);
    }

    [Fact]
    public void CrossFadeMovesTheWeightsAcrossOverTheFadeAndBlendNormalisesThem()
    {
        using var t = new TestHost();
        var rig = new AnimationRig();
        // A holds x at 0 and B holds it at 10, so x divided by 10 reads B's share of the blend
        // directly, whatever the clip times are.
        var a = new AnimationClip("A") { wrapMode = WrapMode.Loop };
        a.SetCurve("", TransformProperty.LocalPositionX, AnimationCurve.Constant(0f, 1f, 0f));
        var b = new AnimationClip("B") { wrapMode = WrapMode.Loop };
        b.SetCurve("", TransformProperty.LocalPositionX, AnimationCurve.Constant(0f, 1f, 10f));
        rig.Add(a);
        rig.Add(b);
        rig.anim.Play("A");
        t.Host.RunFrame(0.25);
        Assert.Equal(0f, rig.X);

        rig.anim.CrossFade("B", 1f);
        // The fade lasts 1 s, so each frame of 0.25 s moves a quarter of the weight from A to B.
        // The last pair is the end of the fade, where A must also have stopped and not merely
        // reached zero weight.
        var expected = new[] { (0.75f, 0.25f), (0.5f, 0.5f), (0.25f, 0.75f), (0f, 1f) };
        foreach (var (wa, wb) in expected)
        {
            t.Host.RunFrame(0.25);
            Assert.Equal(wa, rig.anim["A"]!.weight, 4);
            Assert.Equal(wb, rig.anim["B"]!.weight, 4);
            Assert.Equal(10f * wb, rig.X, 3);
        }
        Assert.False(rig.anim.IsPlaying("A"));
        Assert.True(rig.anim.IsPlaying("B"));

        // A second state blended in at half weight: weights above 1 in a layer are normalised.
        rig.anim.Play("A");
        // Blend adds B without stopping A, and a fade length of 0 gives it its weight at once. The
        // weights 1 and 0.5 add up to 1.5, so B's share is 0.5 / 1.5 and x is about 3.33.
        rig.anim.Blend("B", 0.5f, 0f);
        t.Host.RunFrame(0.25);
        Assert.True(rig.anim.IsPlaying("A") && rig.anim.IsPlaying("B"));
        Assert.Equal(10f * 0.5f / 1.5f, rig.X, 3);
    }

    [Fact]
    public void A_clip_first_played_long_after_its_object_was_made_plays_without_allocating()
    {
        using var t = new TestHost();
        var rig = new AnimationRig();
        var idle = rig.Add(AnimationRig.MoveX("Idle", 0f, 1f, wrap: WrapMode.Loop));
        var death = AnimationRig.MoveX("Death", 0f, -2f);
        // Idle drives only the root, so Body is a target that no clip has moved before Death
        // plays. Any set-up put off until a clip's first play would therefore show up as allocated
        // bytes.
        death.SetCurve("Body", TransformProperty.LocalPositionY, AnimationCurve.Linear(0f, 0f, 1f, -1f));
        rig.Add(death);
        rig.anim.Play(idle.name);
        // A second of Idle comes first, so the measurement covers the switch to Death and not the
        // player's own first frames.
        for (int i = 0; i < 60; i++) t.Host.RunFrame(1 / 60.0);
        long bytes = Allocations.Fewest(1, () =>
        {
            rig.anim.Play("Death");
            t.Host.RunFrame(0.25);
        });
        Assert.Equal(0, bytes);
        // A quarter of the way through Death, x is -2 * 0.25 and the body's y is -1 * 0.25. This
        // proves that the measured call really animated both transforms.
        Assert.Equal(-0.5f, rig.X, 4);
        Assert.Equal(-0.25f, rig.body.localPosition.Y, 4);
    }

    [Fact]
    public void AnAdditiveClipAddsItsChangeOnTopOfTheBlendedPose()
    {
        using var t = new TestHost();
        var rig = new AnimationRig();
        rig.Add(AnimationRig.MoveX("walk", 0f, 10f, 1f, WrapMode.Loop));
        var breathe = new AnimationClip("breathe") { wrapMode = WrapMode.Loop };
        // Starts at 3 and not at 0, so adding the raw value instead of the change since the first
        // frame would give x 8.5 where 5.5 is expected.
        breathe.SetCurve("", TransformProperty.LocalPositionX, AnimationCurve.Linear(0f, 3f, 1f, 4f));
        breathe.SetCurve("", TransformProperty.LocalPositionY, AnimationCurve.Linear(0f, 0f, 1f, 2f));
        rig.Add(breathe);
        rig.anim["breathe"]!.blendMode = AnimationBlendMode.Additive;
        rig.anim["breathe"]!.layer = 1;

        rig.anim.Play("walk");
        // Blend starts breathe beside walk, which keeps playing as the base that the change is
        // added to.
        rig.anim.Blend("breathe", 1f, 0f);
        t.Host.RunFrame(0.25);
        t.Host.RunFrame(0.25);
        // walk gives x 5; breathe adds its change since its first frame: +0.5 in x, +1 in y.
        Assert.Equal(5.5f, rig.X, 3);
        Assert.Equal(1f, rig.root.transform.localPosition.Y, 3);

        // Weight scales only the added change and takes nothing from walk. At 0.75 s walk gives
        // 7.5, and the changes of 0.75 in x and 1.5 in y are halved to 0.375 and 0.75.
        rig.anim["breathe"]!.weight = 0.5f;
        t.Host.RunFrame(0.25);
        Assert.Equal(7.5f + 0.375f, rig.X, 3);
        Assert.Equal(0.75f, rig.root.transform.localPosition.Y, 3);
    }

    [Fact]
    public void AMixingTransformLimitsAClipToItsSubtreeOnAHigherLayer()
    {
        using var t = new TestHost();
        var rig = new AnimationRig();
        var run = new AnimationClip("run") { wrapMode = WrapMode.Loop };
        run.SetCurve("", TransformProperty.LocalPositionX, AnimationCurve.Linear(0f, 0f, 1f, 4f));
        run.SetCurve("Body/Arm", TransformProperty.LocalEulerZ, AnimationCurve.Linear(0f, 0f, 1f, 40f));
        var wave = new AnimationClip("wave") { wrapMode = WrapMode.Loop };
        // The root lies outside the mask set below, so this 100 must never reach x; any leak would
        // be obvious beside run's range of 0 to 4.
        wave.SetCurve("", TransformProperty.LocalPositionX, AnimationCurve.Constant(0f, 1f, 100f));
        wave.SetCurve("Body/Arm", TransformProperty.LocalEulerZ, AnimationCurve.Constant(0f, 1f, 90f));
        rig.Add(run);
        rig.Add(wave);
        var waving = rig.anim["wave"]!;
        waving.layer = 1;
        waving.AddMixingTransform(rig.body);

        rig.anim.Play("run");
        // Play stops other clips only within its own layer, so run goes on under wave. That is why
        // wave's layer is set before this call.
        rig.anim.Play("wave");
        t.Host.RunFrame(0.25);
        t.Host.RunFrame(0.25);
        Assert.True(rig.anim.IsPlaying("run"));
        // At 0.5 s run alone gives x 2. It would turn the arm to 20 degrees, but wave covers the
        // arm at full weight and replaces that with 90.
        Assert.Equal(2f, rig.X, 3);
        Assert.Equal(90f, AnimationRig.Roll(rig.arm.localRotation), 2);

        // Half weight on the upper layer leaves half to the run below it.
        waving.weight = 0.5f;
        t.Host.RunFrame(0.25);
        // At 0.75 s run has x 3 and the arm at 30, so half of 90 plus half of 30 makes 60. The
        // masked root still follows run alone.
        Assert.Equal(3f, rig.X, 3);
        Assert.Equal(60f, AnimationRig.Roll(rig.arm.localRotation), 2);

        // A non-recursive mask on the body leaves its arm alone.
        waving.RemoveMixingTransform(rig.body);
        waving.AddMixingTransform(rig.body, recursive: false);
        // Full weight again, so only the narrower mask can explain the arm returning to run's
        // value: 40 * 0.875 = 35.
        waving.weight = 1f;
        t.Host.RunFrame(0.125);
        Assert.Equal(3.5f, rig.X, 3);
        Assert.Equal(35f, AnimationRig.Roll(rig.arm.localRotation), 2);
    }

    [Fact]
    public void RotationKeysSlerpAndEulerCurvesTurnPastAHalfTurn()
    {
        using var t = new TestHost();
        var rig = new AnimationRig();
        var turn = new AnimationClip("turn");
        turn.SetRotationKeys("", new QuaternionKeyframe(0f, Quaternion.Identity), new QuaternionKeyframe(1f, new Vector3(0f, 90f, 0f)));
        var spin = new AnimationClip("spin");
        // The curve runs through a full turn. As rotations, 0 and 360 degrees are the same, so
        // only interpolating the angle itself can reach 270 at three quarters.
        spin.SetCurve("Body", "localEulerAngles.y", AnimationCurve.Linear(0f, 0f, 1f, 360f));
        rig.Add(turn);
        rig.Add(spin);
        rig.anim.Play("turn");
        rig.anim.Play("spin", PlayMode.StopSameLayer);
        Assert.False(rig.anim.IsPlaying("turn"));
        // The Play call above stopped turn because both clips shared a layer. On a layer of its
        // own it can run together with spin.
        rig.anim["turn"]!.layer = 1;
        rig.anim.Play("turn");
        rig.anim["turn"]!.time = 0.5f;
        rig.anim["spin"]!.time = 0.75f;
        // Applies the pose for the times just set by hand without running a frame, so turn's time
        // is still exactly 0.5 afterwards.
        rig.anim.Sample();
        Assert.Equal(45f, AnimationRig.Yaw(rig.root.transform.localRotation), 2);
        Assert.Equal(270f, AnimationRig.Yaw(rig.body.localRotation), 2);
        Assert.Equal(0.5f, rig.anim["turn"]!.time);
        // The clip has rotation keys and no curves, so its length must come from the last key.
        Assert.Equal(1f, turn.length);
    }

    [Fact]
    public void ZeroTimeScaleAndAnInactiveObjectFreezePlayback()
    {
        using var t = new TestHost();
        var rig = new AnimationRig();
        // x runs from 0 to 10 over 10 s, so it equals the clip time in seconds, and no wrap
        // happens in this test.
        rig.Add(AnimationRig.MoveX("move", 0f, 10f, 10f, WrapMode.Loop));
        rig.anim.Play("move");
        t.Host.RunFrame(0.25);
        Time.timeScale = 0f;
        t.Frames(10);
        Assert.Equal(0.25f, rig.anim["move"]!.time, 5);

        Time.timeScale = 2f;
        t.Host.RunFrame(0.25);
        // The frame of 0.25 s counts double: 0.25 + 0.25 * 2 = 0.75.
        Assert.Equal(0.75f, rig.anim["move"]!.time, 5);

        Time.timeScale = 1f;
        rig.root.SetActive(false);
        t.Frames(10);
        Assert.Equal(0.75f, rig.anim["move"]!.time, 5);
        // Reactivating resumes at 0.75 and does not rewind. Half speed then adds 0.125, giving
        // 0.875.
        rig.root.SetActive(true);
        rig.anim["move"]!.speed = 0.5f;
        t.Host.RunFrame(0.25);
        Assert.Equal(0.875f, rig.anim["move"]!.time, 5);
        Assert.Equal(0.875f, rig.X, 3);
    }

    [Fact]
    public void ClipsAreLookedUpByNameAndBadNamesAreReported()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        var rig = new AnimationRig();
        var hit = rig.Add(AnimationRig.MoveX("hit", 0f, 1f, 0.4f));
        rig.Add(AnimationRig.MoveX("bump", 0f, 2f));
        Assert.Equal(2, rig.anim.GetClipCount());
        Assert.Same(hit, rig.anim.GetClip("hit"));
        Assert.Equal(0.4f, rig.anim["hit"]!.length, 5);
        Assert.Null(rig.anim["idleShaking"]);
        Assert.Null(rig.anim.GetClip("idleShaking"));

        Assert.False(rig.anim.Play("idleShaking"));
        Assert.True(log.HasWarning("idleShaking"));
        // Adding clips does not choose a default one, so Play without a name has nothing to start.
        // This has to be checked before clip is assigned below.
        Assert.False(rig.anim.Play());

        rig.anim.clip = hit;
        Assert.True(rig.anim.Play());
        Assert.True(rig.anim.IsPlaying("hit"));
        // Removing the clip that is both default and playing must clear the default and stop
        // playback, leaving only bump.
        rig.anim.RemoveClip("hit");
        Assert.Equal(1, rig.anim.GetClipCount());
        Assert.Null(rig.anim.clip);
        Assert.False(rig.anim.isPlaying);
    }

    [Fact]
    public void PlayAutomaticallyStartsTheDefaultClipWhenTheObjectBecomesActive()
    {
        using var t = new TestHost();
        var go = new GameObject("idle");
        // The object is inactive before the player is added, so the clip can be assigned first and
        // activation is what starts it.
        go.SetActive(false);
        var anim = go.AddComponent<Dunmorrow.Engine.Animation>();
        anim.clip = AnimationRig.MoveX("idle", 0f, 1f, 1f, WrapMode.Loop);
        Assert.False(anim.isPlaying);
        go.SetActive(true);
        Assert.True(anim.IsPlaying("idle"));

        var off = new GameObject("off");
        var manual = off.AddComponent<Dunmorrow.Engine.Animation>();
        manual.playAutomatically = false;
        manual.clip = AnimationRig.MoveX("idle", 0f, 1f);
        // Switching off and on gives the player an activation with its clip already set, so only
        // playAutomatically can be what keeps it still.
        off.SetActive(false);
        off.SetActive(true);
        Assert.False(manual.isPlaying);
    }

    [Fact]
    public void ClonesShareClipsAndStartFreshWithTheirOwnMasks()
    {
        using var t = new TestHost();
        var clip = new AnimationClip("wave") { wrapMode = WrapMode.Loop };
        clip.SetCurve("", TransformProperty.LocalPositionX, AnimationCurve.Linear(0f, 0f, 1f, 1f));
        clip.SetCurve("Body/Arm", TransformProperty.LocalPositionY, AnimationCurve.Linear(0f, 0f, 1f, 1f));
        var template = t.Host.Scenes.BuildTemplate(() =>
        {
            var rig = new AnimationRig("Template");
            // Assigning the default clip also registers it under its own name, which the two lines
            // below need to find the state.
            rig.anim.clip = clip;
            rig.anim["wave"]!.speed = 2f;
            rig.anim["wave"]!.AddMixingTransform(rig.arm);
            return rig.root;
        });

        var copy = EngineObject.Instantiate(template);
        var anim = copy.GetComponent<Dunmorrow.Engine.Animation>()!;
        // The clip itself is shared, while speed is carried over into a state of the copy's own
        // that starts at time 0.
        Assert.Same(clip, anim.GetClip("wave"));
        Assert.Equal(2f, anim["wave"]!.speed);
        Assert.True(anim.IsPlaying("wave"));
        Assert.Equal(0f, anim["wave"]!.time);

        t.Host.RunFrame(0.25);
        var arm = copy.transform.Find("Body/Arm")!;
        // 0.25 s at speed 2 gives 0.5. The arm moves only if the copied mask points at the copy's
        // arm and not the template's, and x stays 0 because the mask leaves out the root.
        Assert.Equal(0.5f, arm.localPosition.Y, 4);
        Assert.Equal(0f, copy.transform.localPosition.X);
        Assert.Equal(0f, template.transform.Find("Body/Arm")!.localPosition.Y);
    }

    [Fact]
    public void PoseCopyMatchesTransformsByTheirPathOfNames()
    {
        using var t = new TestHost();
        var from = new GameObject("Bear");
        var fBody = new GameObject("Body", from.transform).transform;
        var fArm = new GameObject("Arm", fBody).transform;
        // Has no counterpart in the target, so it is passed over and not counted.
        new GameObject("Leg", fBody);
        from.transform.localPosition = new Vector3(9f, 9f, 9f);
        fBody.localPosition = new Vector3(0f, 1f, 0f);
        fArm.SetLocalPositionAndRotation(new Vector3(0.5f, 0f, 0f), QuaternionExt.Euler(0f, 0f, 30f));
        fArm.localScale = new Vector3(2f, 2f, 2f);

        var to = new GameObject("Zap");
        var tBody = new GameObject("Body", to.transform).transform;
        var tArm = new GameObject("Arm", tBody).transform;
        var tail = new GameObject("Tail", tBody).transform;
        tail.localPosition = new Vector3(0f, 0f, -1f);
        // Same name at another depth is not the same bone.
        var looseArm = new GameObject("Arm", to.transform).transform;

        // Counts the matched transforms, here Body and Body/Arm. Paths start below the roots, so
        // the different names Bear and Zap do not matter, and the target's root stays where it
        // was.
        Assert.Equal(2, AnimationPose.Copy(from.transform, to.transform));
        Assert.Equal(Vector3.Zero, to.transform.localPosition);
        Assert.Equal(fBody.localPosition, tBody.localPosition);
        Assert.Equal(fArm.localPosition, tArm.localPosition);
        Assert.Equal(30f, tArm.localEulerAngles.Z, 3);
        Assert.Equal(fArm.localScale, tArm.localScale);
        Assert.Equal(new Vector3(0f, 0f, -1f), tail.localPosition);
        Assert.Equal(Vector3.Zero, looseArm.localPosition);

        Assert.Equal(3, AnimationPose.Copy(from.transform, to.transform, includeRoots: true));
        Assert.Equal(from.transform.localPosition, to.transform.localPosition);
    }
}
