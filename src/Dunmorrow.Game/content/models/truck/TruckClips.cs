using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.Models.Truck;

/// <summary>The truck model's clips, all on its "Body": a soft idle bob, a big bump and a small one.</summary>
public static class TruckClips
{
    public const string Idle = "idleShaking";
    public const string Bump = "bump";
    public const string SmallBump = "smallBump";

    private static readonly Lazy<AnimationClip[]> all = new(() => [MakeIdle(), MakeBump(Bump, 0.07f, 2.5f, 0.42f), MakeBump(SmallBump, 0.03f, 1.2f, 0.3f)]);

    public static AnimationClip[] All => all.Value;

    private static AnimationClip MakeIdle()
    {
        var clip = new AnimationClip(Idle) { wrapMode = WrapMode.Loop };
        clip.SetCurve("Body", TransformProperty.LocalPositionY, new AnimationCurve(
            new Keyframe(0f, 0f), new Keyframe(0.12f, 0.008f), new Keyframe(0.24f, -0.004f), new Keyframe(0.36f, 0f)));
        clip.SetCurve("Body", TransformProperty.LocalEulerZ, new AnimationCurve(
            new Keyframe(0f, 0f), new Keyframe(0.18f, 0.4f), new Keyframe(0.36f, 0f)));
        return clip;
    }

    /// <summary>Up by <paramref name="height"/>, nose up by <paramref name="pitch"/> degrees, a little
    /// drop past rest on landing, then rest.</summary>
    private static AnimationClip MakeBump(string name, float height, float pitch, float length)
    {
        var clip = new AnimationClip(name) { wrapMode = WrapMode.Once };
        clip.SetCurve("Body", TransformProperty.LocalPositionY, new AnimationCurve(
            new Keyframe(0f, 0f), new Keyframe(length * 0.3f, height), new Keyframe(length * 0.7f, -height * 0.2f), new Keyframe(length, 0f)));
        clip.SetCurve("Body", TransformProperty.LocalEulerX, new AnimationCurve(
            new Keyframe(0f, 0f), new Keyframe(length * 0.25f, -pitch), new Keyframe(length * 0.65f, pitch * 0.4f), new Keyframe(length, 0f)));
        return clip;
    }
}
