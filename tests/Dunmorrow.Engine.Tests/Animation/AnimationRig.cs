using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Animation;

/// <summary>Receives animation events by name and keeps what arrived.</summary>
public sealed class EventLog : Behaviour
{
    public readonly List<string> calls = new();
    public Dunmorrow.Engine.Animation? stopOnMark;

    public void Hit() => calls.Add("Hit");

    public void Mark(int n)
    {
        // Fixed texts: the receiver itself must not allocate in the steady-play measurement.
        calls.Add(n switch { 1 => "Mark1", 2 => "Mark2", 3 => "Mark3", _ => "Mark" + n });
        stopOnMark?.Stop();
    }
}

/// <summary>A small figure "Bear/Body/Arm" with an animation player and an event receiver.</summary>
internal sealed class AnimationRig
{
    public readonly GameObject root;
    public readonly Transform body;
    public readonly Transform arm;
    public readonly Dunmorrow.Engine.Animation anim;
    public readonly EventLog log;

    public AnimationRig(string name = "Bear")
    {
        root = new GameObject(name);
        body = new GameObject("Body", root.transform).transform;
        arm = new GameObject("Arm", body).transform;
        anim = root.AddComponent<Dunmorrow.Engine.Animation>();
        log = root.AddComponent<EventLog>();
    }

    public float X => root.transform.localPosition.X;

    /// <summary>A clip moving the root's x linearly.</summary>
    public static AnimationClip MoveX(string name, float from, float to, float length = 1f, WrapMode wrap = WrapMode.Default)
    {
        var clip = new AnimationClip(name) { wrapMode = wrap };
        clip.SetCurve("", TransformProperty.LocalPositionX, AnimationCurve.Linear(0f, from, length, to));
        return clip;
    }

    public AnimationClip Add(AnimationClip clip)
    {
        anim.AddClip(clip, clip.name);
        return clip;
    }

    public static float Yaw(Quaternion q) => q.ToEuler().Y;

    public static float Roll(Quaternion q) => q.ToEuler().Z;
}
