using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Particles;

/// <summary>Counts the stop message a system sends with the Callback stop action.</summary>
public sealed class StopListener : Behaviour
{
    public int stops;

    public void OnParticleSystemStopped() => stops++;
}

internal static class ParticleFixture
{
    /// <summary>A system set up while its object is inactive, then activated (it plays on activation
    /// unless <paramref name="play"/> is false). No rate unless the setup gives one.</summary>
    public static ParticleSystem Make(string name, Action<ParticleSystem> setup, bool play = true, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = play;
        ps.emission.rateOverTime = 0f;
        ps.shape.enabled = false;
        ps.main.startSpeed = 0f;
        setup(ps);
        go.SetActive(true);
        return ps;
    }
}
