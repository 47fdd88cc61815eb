namespace Dunmorrow.Engine;

/// <summary>
/// Simulates every active particle system after LateUpdate (after animation) by scaled frame time.
/// Systems join while their object is active and they are enabled.
/// </summary>
public sealed class ParticleModule : IEngineModule
{
    private readonly ActiveList<ParticleSystem> systems = new();

    public int Order => 200;

    public int ActiveCount => systems.Count;

    internal void Add(ParticleSystem system) => systems.Add(system);

    internal void Remove(ParticleSystem system) => systems.Remove(system);

    public void AfterLateUpdate(EngineHost host)
    {
        float dt = host.Time.deltaTime;
        systems.BeginPass();
        try
        {
            int n = systems.SlotCount;
            for (int i = 0; i < n; i++)
            {
                var ps = systems[i];
                if (ps is null || ps.IsDestroyed) continue;
                try { ps.Step(dt, host); }
                catch (Exception ex) { Log.Exception(ex, $"ParticleSystem on {ps.name}: update"); }
            }
        }
        finally
        {
            systems.EndPass();
        }
    }
}
