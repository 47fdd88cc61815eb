using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Models.Bears;
using Pose = Dunmorrow.Game.Content.Models.Bears.BearClips.Pose;

namespace Dunmorrow.Game.Content.Models.Specials;

/// <summary>
/// The clips of the armoured truck and its crew: the truck's heavy rock on its springs; the driver's
/// grip on the wheel, the side rider clinging to the grab rail, the roof rider covering the road with
/// his shotgun; and the crew's flinch ("damage1") and slump ("death").
/// </summary>
internal static class CoinTruckClips
{
    private static readonly Pose Driver = new(ArmLx: -78f, ArmLz: -6f, ArmRx: -78f, ArmRz: 6f, LegLx: -85f, LegRx: -85f);
    private static readonly Pose Clinging = new(ArmLx: -172f, ArmLz: -14f, ArmRx: -40f, ArmRz: 40f, LegLx: 0f, LegRx: 10f, LegSpread: 8f, HipsRoll: -6f);
    private static readonly Pose Aiming = new(ArmLx: -88f, ArmLz: 22f, ArmRx: -82f, ArmRz: -8f, LegLx: 0f, LegRx: 0f, LegSpread: 14f, HeadPitch: 6f);

    public static AnimationClip[] Crew(Pose rest, string idleName) =>
    [
        BearClips.Clip(idleName, WrapMode.Loop, (0f, rest), (0.6f, rest with { HipsY = rest.HipsY + 0.03f, HeadYaw = rest.HeadYaw + 8f }), (1.2f, rest)),
        BearClips.Clip("damage1", WrapMode.Once, (0f, rest), (0.1f, rest with { HipsPitch = -18f, HeadPitch = -30f, ArmLz = -70f, ArmRz = 70f }), (0.45f, rest)),
        BearClips.Clip("death", WrapMode.ClampForever, (0f, rest), (0.3f, rest with { HeadPitch = 40f, HipsPitch = 25f }),
            (0.8f, rest with { HeadPitch = 50f, HeadRoll = 25f, HipsPitch = 40f, ArmLx = -10f, ArmRx = -10f, ArmLz = -50f, ArmRz = 50f })),
    ];

    public static readonly Lazy<AnimationClip[]> DriverClips = new(() => Crew(Driver, "brinks1_idle"));
    public static readonly Lazy<AnimationClip[]> RiderClips = new(() => Crew(Clinging, "idle"));
    public static readonly Lazy<AnimationClip[]> TopRiderClips = new(() => Crew(Aiming, "shotgunIdle"));

    /// <summary>The truck body's slow, heavy rock while it drives.</summary>
    public static readonly Lazy<AnimationClip> TruckIdle = new(() =>
    {
        var clip = new AnimationClip("idle") { wrapMode = WrapMode.Loop };
        clip.SetCurve("Vehicle", TransformProperty.LocalEulerZ, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 0.8f), new Keyframe(1f, 0f), new Keyframe(1.5f, -0.8f), new Keyframe(2f, 0f)));
        clip.SetCurve("Vehicle", TransformProperty.LocalPositionY, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 0.03f), new Keyframe(1f, 0f), new Keyframe(1.5f, 0.025f), new Keyframe(2f, 0f)));
        return clip;
    });
}
