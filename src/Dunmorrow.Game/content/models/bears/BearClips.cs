/*
 * Turns a table of whole-body poses into named animation clips for three kinds of bear: riding,
 * stacked and on foot. Build writes the table, Clip splits each list of poses into one curve per
 * part through Set, and AddEvents then hangs events on the finished clips by name. The three sets
 * differ only in their "idle" and in a hip lift, which travels from Build to Clip in a per-thread
 * field. The bike's clips go through Curves instead, which takes raw numbers and uses neither lift
 * nor events. Each set is built on first use and then shared, so changing a returned array or clip
 * changes it for its other users.
 */
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.Models.Bears;

/// <summary>
/// The figure's clips, every name the bear code plays, as sequences of whole-body poses keyed in
/// time. A rider's clips keep the legs forward on the footpegs and the hands near the bars; the bear
/// on foot (the boss's throw bear) has its own "idle", a stand with a bounce. The events the code and
/// the sound receivers listen for sit on the frames where they happen.
/// </summary>
public static class BearClips
{
    /// <summary>One whole-body pose: hip height and turn, head turn, arm swing (x forward, z out) and leg swing.</summary>
    public readonly record struct Pose(
        float HipsY = BearFigure.HipHeight, float HipsPitch = 0f, float HipsRoll = 0f, float HipsYaw = 0f,
        float HeadPitch = 0f, float HeadYaw = 0f, float HeadRoll = 0f,
        float ArmLx = -65f, float ArmLz = -12f, float ArmRx = -65f, float ArmRz = 12f,
        float LegLx = -80f, float LegRx = -80f, float LegSpread = 10f);

    /// <summary>Seated on the bike, hands on the bars.</summary>
    public static readonly Pose Ride = new();

    /// <summary>Upright on the truck's tailgate, fists up.</summary>
    public static readonly Pose Stand = new(ArmLx: -40f, ArmLz: -25f, ArmRx: -40f, ArmRz: 25f, LegLx: 0f, LegRx: 0f, LegSpread: 6f);

    /// <summary>How much higher a stacked rider's hips sit: on the head of the bear below, not in its lap.</summary>
    public const float StackLift = 0.42f;

    /// <summary>
    /// Each factory runs at the first read of its Value and the result is kept. The sets hold
    /// separate clip objects, so events or curves changed in one don't show in another.
    /// </summary>
    private static readonly Lazy<AnimationClip[]> rider = new(() => Build(onFoot: false, 0f));
    private static readonly Lazy<AnimationClip[]> onFoot = new(() => Build(onFoot: true, 0f));
    /// <summary>
    /// A set of its own, because the lift is baked into the hip keys and can't be switched on a
    /// finished clip.
    /// </summary>
    private static readonly Lazy<AnimationClip[]> stacked = new(() => Build(onFoot: false, StackLift));

    /// <summary>The clips of a bear that rides.</summary>
    public static AnimationClip[] Rider => rider.Value;

    /// <summary>The clips of an extra rider stacked on a bear: the rider's, lifted by <see cref="StackLift"/>.</summary>
    public static AnimationClip[] Stacked => stacked.Value;

    /// <summary>The clips of the bear on foot (its "idle" is a standing bounce).</summary>
    public static AnimationClip[] OnFoot => onFoot.Value;

    /// <summary>The bike's own clips: a gentle rock while riding and a wobble when it swerves.</summary>
    public static readonly Lazy<AnimationClip[]> Vehicle = new(() =>
    [
        Curves("idle", WrapMode.Loop, 0.6f, ("Model", TransformProperty.LocalEulerZ, [0f, 0f, 0.3f, 1.5f, 0.6f, 0f]),
            ("Model", TransformProperty.LocalPositionY, [0f, 0f, 0.15f, 0.012f, 0.3f, 0f, 0.45f, 0.01f, 0.6f, 0f])),
        Curves("damaged", WrapMode.Once, 0.8f, ("Model", TransformProperty.LocalEulerZ, [0f, 0f, 0.2f, 18f, 0.45f, -14f, 0.65f, 6f, 0.8f, 0f]),
            ("Model", TransformProperty.LocalEulerY, [0f, 0f, 0.2f, -20f, 0.5f, 15f, 0.8f, 0f])),
    ]);

    /// <summary>
    /// Each key is a copy of Ride or Stand with a few fields changed, not of the key before it, so
    /// a field left out goes back to its base: in "idle3Edit" HeadPitch is -10 at 0.2 s and 0 again
    /// by 0.35 s. Looping clips end on their first pose, or a full turn from it, so that they
    /// repeat without a jump. Only "idle" depends on onFoot; the rest of a standing bear's set
    /// still includes the seated clips.
    /// </summary>
    private static AnimationClip[] Build(bool onFoot, float lift)
    {
        // Has to be set before the list below, whose Clip calls read it as they run. Set later, a
        // stacked rider would get the plain rider's hip height.
        hipsLift = lift;
        var r = Ride;
        var s = Stand;
        var list = new List<AnimationClip>
        {
            onFoot
                ? Clip("idle", WrapMode.Loop, (0f, s), (0.3f, s with { HipsY = BearFigure.HipHeight + 0.04f, ArmLx = -55f, ArmRx = -25f }), (0.6f, s))
                : Clip("idle", WrapMode.Loop, (0f, r), (0.4f, r with { HipsY = r.HipsY + 0.025f, HeadPitch = 4f, ArmLx = -62f, ArmRx = -62f }), (0.8f, r)),
            Clip("idle1Edit", WrapMode.Once, (0f, r), (0.25f, r with { ArmRx = -170f, ArmRz = 30f, HeadRoll = -8f }), (0.55f, r with { ArmRx = -170f, ArmRz = -5f, HeadRoll = 8f }),
                (0.85f, r with { ArmRx = -170f, ArmRz = 30f, HeadRoll = -8f }), (1.15f, r with { ArmRx = -170f, ArmRz = -5f }), (1.5f, r)),
            Clip("idle2Edit", WrapMode.Once, (0f, r), (0.2f, r with { ArmLx = -95f, ArmLz = 45f, ArmRx = -95f, ArmRz = -45f, HeadPitch = -12f }),
                (0.35f, r with { ArmLx = -80f, ArmLz = 30f, ArmRx = -105f, ArmRz = -50f }), (0.55f, r with { ArmLx = -105f, ArmLz = 50f, ArmRx = -80f, ArmRz = -30f }),
                (0.75f, r with { ArmLx = -80f, ArmLz = 30f, ArmRx = -105f, ArmRz = -50f }), (1.2f, r)),
            Clip("idle3Edit", WrapMode.Once, (0f, r), (0.2f, r with { ArmRx = -150f, ArmRz = 10f, HeadPitch = -10f }), (0.35f, r with { ArmRx = -165f, ArmRz = 20f }),
                (0.5f, r with { ArmRx = -145f, ArmRz = 5f }), (0.65f, r with { ArmRx = -165f, ArmRz = 20f }), (1.2f, r)),
            Clip("idle4Edit", WrapMode.Once, (0f, r), (0.25f, r with { ArmLx = -175f, ArmLz = -25f, ArmRx = -175f, ArmRz = 25f, HeadPitch = -18f, HipsY = r.HipsY + 0.06f }),
                (0.7f, r with { ArmLx = -165f, ArmLz = -35f, ArmRx = -165f, ArmRz = 35f, HeadPitch = -18f }), (1.1f, r)),
            Clip("idle5Edit", WrapMode.Once, (0f, r), (0.2f, r with { HeadYaw = 30f }), (0.4f, r with { HeadYaw = -30f }), (0.6f, r with { HeadYaw = 30f }), (0.8f, r with { HeadYaw = -30f }), (1f, r)),
            Clip("idle6Edit", WrapMode.Once, (0f, r), (0.3f, r with { HipsYaw = -30f, HeadYaw = -60f, ArmRx = -20f, ArmRz = 60f }),
                (0.9f, r with { HipsYaw = -30f, HeadYaw = -60f, HeadPitch = -15f, ArmRx = -30f, ArmRz = 70f }), (1.3f, r)),
            Clip("enter2Edit", WrapMode.Once, (0f, r), (0.2f, r with { HipsPitch = -14f, ArmLx = -110f, ArmRx = -110f }), (0.6f, r with { HipsPitch = -8f, ArmLx = -170f, ArmRx = -170f, ArmLz = -30f, ArmRz = 30f }), (1f, r)),
            Clip("damaged", WrapMode.Once, (0f, r), (0.15f, r with { HipsRoll = 22f, HeadRoll = -15f, ArmLx = -120f, ArmLz = -50f }), (0.4f, r with { HipsRoll = -18f, HeadRoll = 12f, ArmRx = -120f, ArmRz = 50f }), (0.8f, r)),
            Clip("flailing", WrapMode.Loop, (0f, r with { ArmLx = -170f, ArmLz = -40f, ArmRx = -140f, ArmRz = 50f, HeadYaw = 20f }),
                (0.15f, r with { ArmLx = -140f, ArmLz = -60f, ArmRx = -170f, ArmRz = 30f, HeadYaw = -20f, HipsY = r.HipsY + 0.05f }),
                (0.3f, r with { ArmLx = -170f, ArmLz = -40f, ArmRx = -140f, ArmRz = 50f, HeadYaw = 20f })),
            Clip("bear_jumpToTruck", WrapMode.Once, (0f, r), (0.25f, r with { HipsY = r.HipsY - 0.1f, HipsPitch = 20f, ArmLx = 20f, ArmRx = 20f }),
                (0.55f, s with { HipsY = BearFigure.HipHeight + 0.3f, ArmLx = -170f, ArmRx = -170f, LegLx = 30f, LegRx = -30f }), (1f, s)),
            Clip("bear_deathBellyFlopEdit", WrapMode.Once, (0f, r), (0.3f, r with { HipsPitch = 50f, ArmLx = -170f, ArmRx = -170f, LegLx = 20f, LegRx = 20f }),
                (0.7f, r with { HipsPitch = 90f, ArmLx = -180f, ArmRx = -180f, LegLx = 0f, LegRx = 0f, LegSpread = 30f }), (1.2f, Limp(90f))),
            Clip("death1", WrapMode.Once, (0f, r), (0.3f, r with { HeadPitch = -40f, HipsPitch = -30f, ArmLz = -90f, ArmRz = 90f, ArmLx = 0f, ArmRx = 0f }), (1f, Limp(-60f))),
            Clip("death3", WrapMode.Once, (0f, r), (0.25f, r with { HipsRoll = 60f, ArmLz = -110f, ArmRz = 110f }), (0.6f, r with { HipsRoll = 140f, HeadRoll = 40f }), (1f, Limp(0f) with { HipsRoll = 180f })),
            Clip("death4", WrapMode.Once, (0f, r), (0.4f, r with { HipsY = r.HipsY - 0.2f, HeadPitch = 45f, ArmLx = 10f, ArmRx = 10f }), (1f, Limp(30f))),
            Clip("death5", WrapMode.Once, (0f, r), (0.5f, r with { HipsPitch = -60f, ArmLx = -180f, ArmRx = -180f }), (1f, Limp(-80f))),
            Clip("deathPose", WrapMode.ClampForever, (0f, Limp(0f)), (0.1f, Limp(0f))),
            Clip("truckHit", WrapMode.Once, (0f, s), (0.12f, s with { HipsPitch = -18f, HeadPitch = -25f, ArmLx = 10f, ArmRx = 10f }), (0.5f, s)),
            Clip("hit1", WrapMode.Once, (0f, r), (0.1f, r with { HeadPitch = -45f, HipsPitch = -12f }), (0.3f, r with { HeadPitch = 20f, HeadRoll = 15f }), (0.6f, r)),
            Clip("hit2Edit", WrapMode.Once, (0f, r), (0.1f, r with { HipsPitch = -20f, HeadPitch = -25f, ArmLz = -70f, ArmRz = 70f }), (0.6f, r)),
            Clip("teddy_tossedByGiant", WrapMode.Loop, (0f, Ball(0f)), (0.25f, Ball(90f)), (0.5f, Ball(180f)), (0.75f, Ball(270f)), (1f, Ball(360f))),
            Clip("WaitAttack", WrapMode.Loop, (0f, s), (0.4f, s with { ArmLx = -60f, ArmRx = -30f, HipsY = s.HipsY - 0.03f }), (0.8f, s)),
            Clip("kamikaze", WrapMode.Loop, (0f, r with { ArmLx = -170f, ArmRx = -170f }), (0.3f, r with { ArmLx = -150f, ArmRx = -175f, HeadYaw = 15f }), (0.6f, r with { ArmLx = -170f, ArmRx = -170f })),
            Clip("temp_throwRock", WrapMode.Once, (0f, r), (0.3f, r with { ArmRx = 50f, ArmRz = 25f, HipsYaw = 15f, HeadPitch = -8f }),
                (0.62f, r with { ArmRx = -175f, ArmRz = 5f, HipsYaw = -20f }), (0.8f, r with { ArmRx = -120f, HipsYaw = -10f }), (1.2f, r)),
            Clip("bear_attackTruckEdit", WrapMode.Once, (0f, s), (0.2f, s with { ArmRx = 40f, ArmRz = 30f, HipsYaw = 20f }),
                (0.35f, s with { ArmRx = -95f, ArmRz = 0f, HipsYaw = -18f, HipsPitch = 15f }), (0.7f, s)),
            Clip("hitFromLeft", WrapMode.Once, (0f, r), (0.12f, r with { HipsRoll = -25f, HeadRoll = -20f, ArmRz = 70f }), (0.5f, r)),
            Clip("hitFromRight", WrapMode.Once, (0f, r), (0.12f, r with { HipsRoll = 25f, HeadRoll = 20f, ArmLz = -70f }), (0.5f, r)),
            Clip("hit3", WrapMode.Once, (0f, r), (0.2f, r with { ArmLx = -150f, ArmRx = -150f, ArmLz = 30f, ArmRz = -30f, HeadPitch = -20f }), (0.6f, r with { ArmLx = -140f, ArmRx = -160f, HeadYaw = 25f }), (1f, r)),
            Clip("hit3_2", WrapMode.Loop, (0f, r with { ArmLx = -150f, ArmRx = -160f, ArmLz = 30f, ArmRz = -30f, HeadYaw = -20f }),
                (0.3f, r with { ArmLx = -160f, ArmRx = -150f, ArmLz = 20f, ArmRz = -40f, HeadYaw = 20f }), (0.6f, r with { ArmLx = -150f, ArmRx = -160f, ArmLz = 30f, ArmRz = -30f, HeadYaw = -20f })),
            Clip("hit4", WrapMode.Once, (0f, r), (0.3f, r with { HipsRoll = 15f, ArmLx = -150f, ArmRx = -150f, HeadPitch = -30f }), (0.8f, r with { HipsRoll = -15f, HeadPitch = -30f }), (1.3f, r with { HipsPitch = 20f })),
            Clip("sleep", WrapMode.Loop, (0f, r with { HeadPitch = 28f, HeadRoll = 10f, ArmLx = -20f, ArmRx = -20f }),
                (1f, r with { HeadPitch = 32f, HeadRoll = 12f, ArmLx = -20f, ArmRx = -20f, HipsY = r.HipsY - 0.02f }), (2f, r with { HeadPitch = 28f, HeadRoll = 10f, ArmLx = -20f, ArmRx = -20f })),
        };
        // Runs on finished clips and finds them by name alone, so the on-foot and stacked sets get
        // the same events at the same times as the rider's.
        foreach (var c in list) AddEvents(c);
        // Back to zero, because Clip is public: a later call on this thread would otherwise
        // inherit the stacked rider's 0.42.
        hipsLift = 0f;
        return list.ToArray();
    }

    /// <summary>
    /// The slack pose that the deaths end on. Only the pitch varies; hip height, roll and yaw keep
    /// the Pose defaults, so "death3" adds its own 180 degree roll to stay on its back after
    /// tumbling through 140.
    /// </summary>
    private static Pose Limp(float pitch) => new(HipsPitch: pitch, HeadPitch: 30f, HeadRoll: 20f, ArmLx: -20f, ArmLz: -80f, ArmRx: -20f, ArmRz: 80f, LegLx: -30f, LegRx: -50f, LegSpread: 25f);

    /// <summary>
    /// A curled-up pose turned by spin about the hips' x axis. "teddy_tossedByGiant" steps it by 90
    /// degrees up to 360 rather than back to 0: both look the same, but a last key of 0 would make
    /// the curve run backwards from 270 in the final quarter second.
    /// </summary>
    private static Pose Ball(float spin) => new(HipsPitch: spin, HeadPitch: 30f, ArmLx: -120f, ArmLz: 20f, ArmRx: -120f, ArmRz: -20f, LegLx: -110f, LegRx: -110f);

    /// <summary>The frames the code and the sound receivers listen for.</summary>
    private static void AddEvents(AnimationClip c)
    {
        // A clip whose name has no case gets no events and no error, so renaming a clip in Build
        // means renaming it here too. The times are seconds typed by hand; when a pose key moves,
        // the matching event must be moved with it.
        switch (c.name)
        {
            case "bear_attackTruckEdit":
                // 0.35 s is the key where the right arm has come down from 40 to -95 degrees, the
                // blow itself; the particles follow 0.02 s later.
                c.AddEvent(new AnimationEvent(0.35f, "OnAttackAnimation"));
                c.AddEvent(new AnimationEvent(0.37f, "AttackTruckParticle"));
                break;
            case "temp_throwRock":
                // The rock appears during the backswing, which peaks at 0.3 s, and leaves at 0.62
                // s on the key where the arm is fully over at -175. Creation must stay ahead of
                // the throw.
                c.AddEvent(new AnimationEvent(0.2f, "CreateRock"));
                c.AddEvent(new AnimationEvent(0.62f, "ThrowRock"));
                break;
            case "idle1Edit": c.AddEvent(new AnimationEvent(0.25f, "OnIdleAnimation")); break;
            case "idle2Edit":
                // Fires on the two keys that share one pose, right arm at -105 and left at -80.
                // The mirrored beat between them, at 0.55 s, has no event.
                c.AddEvent(new AnimationEvent(0.35f, "OnChestPoundAnimation"));
                c.AddEvent(new AnimationEvent(0.75f, "OnChestPoundAnimation"));
                break;
            case "idle3Edit": c.AddEvent(new AnimationEvent(0.2f, "OnIdle3Animation")); break;
            // One time serves both clips: in "idle4Edit" it is the key with both arms up, in
            // "enter2Edit" it falls just after the 0.2 s key, while the arms are still rising.
            case "idle4Edit":
            case "enter2Edit": c.AddEvent(new AnimationEvent(0.25f, "OnWoohooAnimation")); break;
            // Halfway to the recoil key at 0.1 s, so it comes before the body is fully thrown
            // back.
            case "hit2Edit": c.AddEvent(new AnimationEvent(0.05f, "OnHit2Animation")); break;
        }
    }

    /// <summary>
    /// One value per thread, so two sets built at the same time on different threads can't mix
    /// their lifts. It has no initialiser, since that would run on one thread only; every thread
    /// starts at the default 0.
    /// </summary>
    [ThreadStatic] private static float hipsLift;

    /// <summary>A clip from poses: one curve per moving part and property.</summary>
    public static AnimationClip Clip(string name, WrapMode wrap, params (float t, Pose p)[] keys)
    {
        var clip = new AnimationClip(name) { wrapMode = wrap };
        // Zero unless Build is running with a lift. It is added to every hip key alike, so the
        // motion keeps its shape: the rider's bounce key at HipHeight + 0.025 becomes HipHeight +
        // 0.445 when stacked.
        float lift = hipsLift;
        Set(clip, "Hips", TransformProperty.LocalPositionY, keys, p => p.HipsY + lift);
        Set(clip, "Hips", TransformProperty.LocalEulerX, keys, static p => p.HipsPitch);
        Set(clip, "Hips", TransformProperty.LocalEulerY, keys, static p => p.HipsYaw);
        Set(clip, "Hips", TransformProperty.LocalEulerZ, keys, static p => p.HipsRoll);
        // The path puts the head under the hips, so its angles add to theirs: in "idle6Edit" a hip
        // yaw of -30 and a head yaw of -60 leave the head looking 90 degrees aside.
        Set(clip, "Hips/Head", TransformProperty.LocalEulerX, keys, static p => p.HeadPitch);
        Set(clip, "Hips/Head", TransformProperty.LocalEulerY, keys, static p => p.HeadYaw);
        Set(clip, "Hips/Head", TransformProperty.LocalEulerZ, keys, static p => p.HeadRoll);
        Set(clip, "Hips/ArmL", TransformProperty.LocalEulerX, keys, static p => p.ArmLx);
        Set(clip, "Hips/ArmL", TransformProperty.LocalEulerZ, keys, static p => p.ArmLz);
        Set(clip, "Hips/ArmR", TransformProperty.LocalEulerX, keys, static p => p.ArmRx);
        Set(clip, "Hips/ArmR", TransformProperty.LocalEulerZ, keys, static p => p.ArmRz);
        Set(clip, "Hips/LegL", TransformProperty.LocalEulerX, keys, static p => p.LegLx);
        // One spread drives both legs with opposite signs, so the default 10 gives -10 on the left
        // and 10 on the right. The arms have a field per side and must be mirrored by hand in the
        // poses.
        Set(clip, "Hips/LegL", TransformProperty.LocalEulerZ, keys, static p => -p.LegSpread);
        Set(clip, "Hips/LegR", TransformProperty.LocalEulerX, keys, static p => p.LegRx);
        Set(clip, "Hips/LegR", TransformProperty.LocalEulerZ, keys, static p => p.LegSpread);
        return clip;
    }

    /// <summary>
    /// Makes one keyframe per pose, also where the value never changes, so every clip states the
    /// whole body and not just what moves. Keys are taken in the order given, without sorting.
    /// </summary>
    private static void Set(AnimationClip clip, string path, TransformProperty prop, (float t, Pose p)[] keys, Func<Pose, float> value)
    {
        var frames = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) frames[i] = new Keyframe(keys[i].t, value(keys[i].p));
        clip.SetCurve(path, prop, new AnimationCurve(frames));
    }

    /// <summary>
    /// Each tv array is a flat run of time, value pairs: the ten numbers of the "damaged" roll make
    /// five keys, from (0, 0) through (0.2, 18) to (0.8, 0). Integer division drops an odd number
    /// at the end without a word.
    /// </summary>
    private static AnimationClip Curves(string name, WrapMode wrap, float length, params (string path, TransformProperty prop, float[] tv)[] curves)
    {
        var clip = new AnimationClip(name) { wrapMode = wrap };
        foreach (var (path, prop, tv) in curves)
        {
            var frames = new Keyframe[tv.Length / 2];
            for (int i = 0; i < frames.Length; i++) frames[i] = new Keyframe(tv[i * 2], tv[i * 2 + 1]);
            clip.SetCurve(path, prop, new AnimationCurve(frames));
        }
        // Given by the caller, not worked out from the keys. Both bike clips pass the time of
        // their last key, so retiming one means changing both numbers.
        clip.length = length;
        return clip;
    }
}
