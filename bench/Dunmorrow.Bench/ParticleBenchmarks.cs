using BenchmarkDotNet.Attributes;
using Dunmorrow.Engine;

namespace Dunmorrow.Bench;

/// <summary>50 looping systems held at about 200 live particles each (colour, size and velocity over
/// lifetime on), simulated one frame at a time through the particle module.</summary>
[MemoryDiagnoser]
public class ParticleBenchmarks
{
    private EngineHost host = null!;
    private ParticleModule module = null!;

    [Params(ParticleSystemSimulationSpace.Local, ParticleSystemSimulationSpace.World)]
    public ParticleSystemSimulationSpace Space { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new EngineOptions { Seed = 7 });
        host.Scenes.Register("Bench", () => { });
        host.Scenes.LoadSceneNow("Bench");
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("fx" + i);
            go.SetActive(false);
            var ps = go.AddComponent<ParticleSystem>();
            var main = ps.main;
            main.maxParticles = 200;
            main.duration = 1f;
            main.startLifetime = new MinMaxCurve(0.8f, 1.2f);
            main.startSpeed = new MinMaxCurve(1f, 4f);
            main.startSize = new MinMaxCurve(0.2f, 0.6f);
            main.startColor = new MinMaxGradient(Color.red, Color.yellow);
            main.gravityModifier = 0.3f;
            main.simulationSpace = Space;
            ps.shape.shapeType = ParticleSystemShapeType.Cone;
            ps.emission.rateOverTime = 200f;
            ps.colorOverLifetime.enabled = true;
            ps.colorOverLifetime.color = Gradient.FromTo(Color.white, Color.clear);
            ps.sizeOverLifetime.enabled = true;
            ps.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.EaseInOut(0f, 1f, 1f, 0f));
            ps.velocityOverLifetime.enabled = true;
            ps.velocityOverLifetime.y = 0.5f;
            go.transform.position = new System.Numerics.Vector3(i, 0f, 0f);
            go.SetActive(true);
        }
        module = host.GetModule<ParticleModule>()!;
        // Two seconds of warm-up: every system at its particle cap.
        host.RunSeconds(2.0);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame of all 50 systems (emission, motion, death, billboards).</summary>
    [Benchmark]
    public void SimulateFrame() => module.AfterLateUpdate(host);
}
