using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>Tweens the object's local rotation between two sets of Euler angles (degrees).
/// Angles are blended as numbers, so 0 to 360 is a whole turn; with <see cref="quaternionLerp"/>
/// the rotation takes the shortest arc instead.</summary>
public sealed class TweenRotation : UITweener
{
    public Vector3 from;
    public Vector3 to;
    public bool quaternionLerp;

    public Quaternion value
    {
        get => transform.localRotation;
        set => transform.localRotation = value;
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        value = quaternionLerp
            ? Quaternion.Slerp(QuaternionExt.Euler(from), QuaternionExt.Euler(to), factor)
            : QuaternionExt.Euler(from + ((to - from) * factor));
    }

    public override void SetStartToCurrentValue() => from = transform.localEulerAngles;

    public override void SetEndToCurrentValue() => to = transform.localEulerAngles;

    public static TweenRotation Begin(GameObject go, float duration, Vector3 eulerAngles)
    {
        var comp = Begin<TweenRotation>(go, duration);
        comp.from = comp.transform.localEulerAngles;
        comp.to = eulerAngles;
        FinishIfInstant(comp);
        return comp;
    }

    public static TweenRotation Begin(GameObject go, float duration, Quaternion rotation)
    {
        var comp = Begin(go, duration, rotation.ToEuler());
        comp.quaternionLerp = true;
        return comp;
    }
}
