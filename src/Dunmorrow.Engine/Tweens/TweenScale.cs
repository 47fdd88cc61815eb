/*
 * Blends the local scale between from and to, with OnUpdate writing through value; Begin takes the
 * current scale as the start.
 */
using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>Tweens the object's local scale.</summary>
public sealed class TweenScale : UITweener
{
    public Vector3 from = Vector3.One;
    public Vector3 to = Vector3.One;

    public Vector3 value
    {
        get => transform.localScale;
        set => transform.localScale = value;
    }

    /// <summary>
    /// Each axis blends on its own: 1 to 3 at factor 0.25 gives 1.5.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = from + ((to - from) * factor);

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    public static TweenScale Begin(GameObject go, float duration, Vector3 scale)
    {
        var comp = Begin<TweenScale>(go, duration);
        comp.from = comp.value;
        comp.to = scale;
        FinishIfInstant(comp);
        return comp;
    }
}
