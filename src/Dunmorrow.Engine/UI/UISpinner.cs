using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>Turns its object while enabled: <see cref="rotationsPerSecond"/> whole turns a second
/// about each local axis. Like the rest of the interface it runs on real time unless told not to.</summary>
public sealed class UISpinner : Behaviour
{
    public Vector3 rotationsPerSecond = new(0f, 0f, 0.1f);
    public bool ignoreTimeScale = true;

    protected internal override void Update()
    {
        float dt = ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        if (dt <= 0f) return;
        var step = QuaternionExt.Euler(rotationsPerSecond * (360f * dt));
        transform.localRotation = transform.localRotation * step;
    }
}
