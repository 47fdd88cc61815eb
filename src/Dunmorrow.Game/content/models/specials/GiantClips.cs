/*
 * Turns tables of timed body poses into the animation clips that GiantModel.Build adds to a giant.
 * Build derives each pose from Stand with only the changed channels named, then passes timed lists
 * of poses to Clip. Clip splits a list into one curve per bone and channel, and Set fills each
 * curve with one keyframe per pose. Bones are found by path, so these paths have to match the
 * names FigureRig.Build gives the rig. The clips are made once, on first use, and the same
 * instances go to every giant; the spin of the dizzy stars is a separate clip for a separate
 * object.
 */
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.Models.Specials;

/// <summary>
/// The giants' clips, as whole-body poses keyed in time over the giant rig (root bone, hips, spine,
/// head, arms, legs). The run keeps the giant loping beside the truck with a footstep event at each
/// plant; taunts, the hit, the side-step and the toss move only the spine and what hangs from it;
/// the attack, the kick-up and the death move the whole body. The events the code listens for sit
/// on the frames where they happen: the boss's pick-up and release, the mini-boss's blow and dizziness.
/// </summary>
internal static class GiantClips
{
    /// <summary>
    /// Paths start below the object that holds the Animation, which is the "Model" transform.
    /// Keying this bone rather than the model leaves the model's own height and scale untouched,
    /// and a RootY of 0.5 lifts the body by 0.5 times that scale.
    /// </summary>
    public const string Root = Waves.MiniBossBear.RootBone;
    private const string Hips = Root + "/Hips";
    private const string Spine = Hips + "/Spine";

    /// <summary>One pose: root drop and tilt, hips bob, spine lean, head turn, arm swing (x forward, z out), legs.</summary>
    public readonly record struct Pose(
        float RootY = 0f, float RootPitch = 0f, float HipsY = Bears.BearFigure.HipHeight, float HipsYaw = 0f,
        float SpinePitch = 6f, float SpineYaw = 0f, float SpineRoll = 0f,
        float HeadPitch = -4f, float HeadYaw = 0f, float HeadRoll = 0f,
        float ArmLx = -25f, float ArmLz = -22f, float ArmRx = -25f, float ArmRz = 22f,
        float LegLx = 0f, float LegRx = 0f, float LegSpread = 6f);

    private static readonly Pose Stand = new();

    /// <summary>
    /// Built on first access and then shared, so an event or curve changed here at run time would
    /// change the clip for later giants too.
    /// </summary>
    public static readonly Lazy<AnimationClip[]> All = new(Build);

    private static AnimationClip[] Build()
    {
        // Each "with" below copies this pose and replaces the named channels; whatever is left out
        // keeps Stand's value and is still keyed.
        var s = Stand;
        var stepL = s with { HipsY = s.HipsY - 0.03f, LegLx = -38f, LegRx = 34f, ArmLx = 20f, ArmRx = -55f, SpinePitch = 12f, HipsYaw = -6f };
        var stepR = s with { HipsY = s.HipsY - 0.03f, LegLx = 34f, LegRx = -38f, ArmLx = -55f, ArmRx = 20f, SpinePitch = 12f, HipsYaw = 6f };
        var passL = s with { HipsY = s.HipsY + 0.05f, LegLx = -5f, LegRx = 5f, ArmLx = -20f, ArmRx = -20f, SpinePitch = 10f };
        // The last key repeats the first, so the loop closes without a jump. The strides sit 0.4
        // seconds apart, and one passing pose serves both halves because it lifts the hips by the
        // same amount each time.
        var run = Clip("giant_idleEdit", WrapMode.Loop, (0f, stepL), (0.2f, passL), (0.4f, stepR), (0.6f, passL), (0.8f, stepL));
        // The plants are the stride keys at 0 and 0.4; each event comes 0.02 seconds later, and
        // its number, 0 or 1, tells the two feet apart. Retiming the strides means moving these
        // too.
        run.AddEvent(new AnimationEvent(0.02f, "OnFootstep", 0));
        run.AddEvent(new AnimationEvent(0.42f, "OnFootstep", 1));

        // Outward is negative z for the left arm and positive z for the right, so 40 on the left
        // here folds that fist across the chest. The second pose mirrors this one, and alternating
        // them gives the drumming.
        var pound = s with { ArmLx = -95f, ArmLz = 40f, ArmRx = -60f, ArmRz = -10f, SpinePitch = -12f, HeadPitch = -25f };
        var pound2 = s with { ArmLx = -60f, ArmLz = 10f, ArmRx = -95f, ArmRz = -40f, SpinePitch = -12f, HeadPitch = -25f };
        var chest = Clip("giant_idle3", WrapMode.Once, (0f, s), (0.25f, pound), (0.45f, pound2), (0.65f, pound), (0.85f, pound2), (1.05f, pound),
            (1.3f, s with { SpinePitch = -20f, HeadPitch = -35f, ArmLx = -150f, ArmLz = -40f, ArmRx = -150f, ArmRz = 40f }), (1.7f, s));
        var roar = Clip("giant_attack", WrapMode.Once, (0f, s),
            (0.35f, s with { SpinePitch = -14f, HeadPitch = -30f, ArmLx = -175f, ArmLz = -35f, ArmRx = -175f, ArmRz = 35f }),
            (0.8f, s with { SpinePitch = 18f, HeadPitch = 10f, ArmLx = -100f, ArmLz = -60f, ArmRx = -100f, ArmRz = 60f }),
            (1.2f, s with { SpinePitch = 14f, HeadPitch = 5f, ArmLx = -95f, ArmLz = -65f, ArmRx = -95f, ArmRz = 65f }), (1.5f, s));
        // The blow lands in 0.08 seconds and takes 0.37 to fade, which makes it read as a snap.
        var hit = Clip("giant_hit1", WrapMode.Once, (0f, s), (0.08f, s with { SpinePitch = -12f, HeadPitch = -22f, HeadRoll = 10f, ArmLz = -40f, ArmRz = 40f }), (0.45f, s));
        var side = Clip("giant_sidestep", WrapMode.Once, (0f, s), (0.3f, s with { SpineRoll = 18f, ArmLz = -50f }), (0.6f, s with { SpineRoll = -12f, ArmRz = 50f }), (0.9f, s));
        // Clamped, and with no key back to Stand, so the body stays down on its last pose: tipped
        // 88 degrees backwards about the root bone.
        var death = Clip("giant_death", WrapMode.ClampForever, (0f, s), (0.3f, s with { SpinePitch = -25f, HeadPitch = -35f, ArmLx = -160f, ArmRx = -160f }),
            (0.9f, s with { RootPitch = -60f, SpinePitch = -10f, ArmLx = -170f, ArmLz = -70f, ArmRx = -170f, ArmRz = 70f, LegLx = -30f, LegRx = -10f }),
            (1.4f, s with { RootPitch = -88f, RootY = 0.1f, SpinePitch = 0f, HeadPitch = 20f, HeadRoll = 25f, ArmLx = -180f, ArmLz = -85f, ArmRx = -180f, ArmRz = 85f, LegLx = -20f, LegRx = 5f, LegSpread = 20f }));

        // The toss: reach down to the side, lift the bear over the shoulder, hurl it forward.
        var toss = Clip("giant_teddyToss", WrapMode.Once, (0f, s),
            (0.4f, s with { SpinePitch = 30f, SpineYaw = -25f, SpineRoll = -15f, ArmRx = -30f, ArmRz = 45f, HeadPitch = 15f }),
            (0.55f, s with { SpinePitch = 28f, SpineYaw = -25f, SpineRoll = -15f, ArmRx = -20f, ArmRz = 40f, HeadPitch = 15f }),
            (0.95f, s with { SpinePitch = -18f, SpineYaw = 25f, ArmRx = -190f, ArmRz = 10f, ArmLx = -70f, HeadPitch = -15f }),
            (1.15f, s with { SpinePitch = 25f, SpineYaw = -10f, ArmRx = -70f, ArmRz = 0f, ArmLx = -20f, HeadPitch = 10f }),
            (1.35f, s with { SpinePitch = 30f, SpineYaw = -15f, ArmRx = -20f, ArmRz = -10f }), (1.8f, s));
        // Falls between the two reaching poses at 0.4 and 0.55, while the hand is low at the
        // giant's side.
        toss.AddEvent(new AnimationEvent(0.5f, "SpawnTossBear"));
        // Falls inside the throw, as the right arm sweeps from -190 at 0.95 to -70 at 1.15. Moving
        // those keys without this event would let go at the wrong point of the swing.
        toss.AddEvent(new AnimationEvent(1.12f, "LetGoOfBear"));

        // The mini-boss's blow: fists high, then down onto the truck's tailgate.
        var raise = s with { SpinePitch = -20f, HeadPitch = -20f, ArmLx = -185f, ArmLz = -10f, ArmRx = -185f, ArmRz = 10f, LegLx = -15f, LegRx = 15f };
        var slam = s with { SpinePitch = 45f, HeadPitch = 10f, ArmLx = -80f, ArmLz = 10f, ArmRx = -80f, ArmRz = -10f, HipsY = s.HipsY - 0.1f, LegLx = -30f, LegRx = 25f };
        // The slam is keyed twice, at 0.85 and 1.2, to hold the fists down before the recovery.
        // The event below shares the time of the first slam key, so the two must move together.
        var attack = Clip("MiniBossAttack", WrapMode.Once, (0f, s), (0.5f, raise), (0.7f, raise with { ArmLx = -195f, ArmRx = -195f }), (0.85f, slam), (1.2f, slam), (1.6f, s));
        attack.AddEvent(new AnimationEvent(0.85f, "OnMiniBossAttack"));

        // Flung back: the whole body kicked up, arms and legs flying, then dizzy.
        var kick = Clip("MiniBossKickup", WrapMode.Once, (0f, s),
            (0.2f, s with { RootPitch = -25f, RootY = 0.5f, SpinePitch = -30f, HeadPitch = -40f, ArmLx = -160f, ArmLz = -80f, ArmRx = -160f, ArmRz = 80f, LegLx = -60f, LegRx = -40f }),
            (0.6f, s with { RootPitch = -10f, RootY = 0.2f, SpinePitch = -10f, HeadRoll = 25f, ArmLz = -60f, ArmRz = 60f, LegLx = -20f }),
            (1.2f, s with { HeadRoll = 15f, HeadYaw = 20f }));
        // Sent halfway, as the body is coming down from its highest point at 0.2; the clip itself
        // ends with the head still turned and tilted.
        kick.AddEvent(new AnimationEvent(0.6f, "StartDizzy"));

        return [run, chest, roar, hit, side, death, toss, attack, kick];
    }

    /// <summary>
    /// Writes all eighteen channels for whatever poses it gets, so even a taunt carries curves for
    /// root, hips and legs, held at Stand's values. HipsY is an absolute local height that replaces
    /// the pivot's own, not an offset from it. Callers here list their keys in rising time from 0.
    /// </summary>
    public static AnimationClip Clip(string name, WrapMode wrap, params (float t, Pose p)[] keys)
    {
        var clip = new AnimationClip(name) { wrapMode = wrap };
        Set(clip, Root, TransformProperty.LocalPositionY, keys, static p => p.RootY);
        Set(clip, Root, TransformProperty.LocalEulerX, keys, static p => p.RootPitch);
        Set(clip, Hips, TransformProperty.LocalPositionY, keys, static p => p.HipsY);
        Set(clip, Hips, TransformProperty.LocalEulerY, keys, static p => p.HipsYaw);
        Set(clip, Spine, TransformProperty.LocalEulerX, keys, static p => p.SpinePitch);
        Set(clip, Spine, TransformProperty.LocalEulerY, keys, static p => p.SpineYaw);
        Set(clip, Spine, TransformProperty.LocalEulerZ, keys, static p => p.SpineRoll);
        Set(clip, Spine + "/Head", TransformProperty.LocalEulerX, keys, static p => p.HeadPitch);
        Set(clip, Spine + "/Head", TransformProperty.LocalEulerY, keys, static p => p.HeadYaw);
        Set(clip, Spine + "/Head", TransformProperty.LocalEulerZ, keys, static p => p.HeadRoll);
        Set(clip, Spine + "/ArmL", TransformProperty.LocalEulerX, keys, static p => p.ArmLx);
        Set(clip, Spine + "/ArmL", TransformProperty.LocalEulerZ, keys, static p => p.ArmLz);
        Set(clip, Spine + "/ArmR", TransformProperty.LocalEulerX, keys, static p => p.ArmRx);
        Set(clip, Spine + "/ArmR", TransformProperty.LocalEulerZ, keys, static p => p.ArmRz);
        Set(clip, Hips + "/LegL", TransformProperty.LocalEulerX, keys, static p => p.LegLx);
        // One spread value opens both legs, so the left takes it negated: 20 in the death pose
        // gives -20 here and 20 on the right.
        Set(clip, Hips + "/LegL", TransformProperty.LocalEulerZ, keys, static p => -p.LegSpread);
        Set(clip, Hips + "/LegR", TransformProperty.LocalEulerX, keys, static p => p.LegRx);
        Set(clip, Hips + "/LegR", TransformProperty.LocalEulerZ, keys, static p => p.LegSpread);
        return clip;
    }

    /// <summary>
    /// Picks one number out of each pose through the selector, so the curves of a clip share the
    /// same key times.
    /// </summary>
    private static void Set(AnimationClip clip, string path, TransformProperty prop, (float t, Pose p)[] keys, Func<Pose, float> value)
    {
        var frames = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) frames[i] = new Keyframe(keys[i].t, value(keys[i].p));
        clip.SetCurve(path, prop, new AnimationCurve(frames));
    }

    /// <summary>The dizzy spiral's spin.</summary>
    public static readonly Lazy<AnimationClip> Dizzy = new(() =>
    {
        var clip = new AnimationClip(Waves.MiniBossBear.DizzyClip) { wrapMode = WrapMode.Loop };
        // A full turn in 0.6 seconds; 360 is the same heading as 0, so the loop has no visible
        // seam.
        clip.SetCurve("", TransformProperty.LocalEulerY, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.6f, 360f)));
        return clip;
    });
}
