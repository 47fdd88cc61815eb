using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dunmorrow.Engine;

namespace Dunmorrow.Bench;

/// <summary>
/// One physics fixed step (0.05 s, 3 substeps) of 150 awake bodies: 20 crates resting on the floor
/// (touching it, with contact callbacks) and 130 spinning balls that touch nothing. Sleeping is off so
/// every body is simulated in every step, as in a busy wave.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private EngineHost host = null!;
    private PhysicsWorld physics = null!;

    public sealed class Counter : Behaviour
    {
        public int stays;

        protected internal override void OnCollisionStay(Collision collision) => stays++;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost();
        host.Scenes.Register("Bench", () => { });
        host.Scenes.LoadSceneNow("Bench");
        var floor = new GameObject("floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        for (int i = 0; i < 20; i++)
        {
            var crate = new GameObject("crate" + i);
            crate.transform.position = new Vector3(i * 3 - 30, 0.5f, 0);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>().mass = 400f;
            crate.AddComponent<Counter>();
        }
        for (int i = 0; i < 130; i++)
        {
            var ball = new GameObject("ball" + i);
            ball.transform.position = new Vector3(i % 13 * 3 - 20, 5 + i / 13 * 3, 10);
            ball.AddComponent<SphereCollider>().radius = 0.5f;
            var rb = ball.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.angularDrag = 0f;
            rb.angularVelocity = new Vector3(0, 2, 1);
        }
        physics = host.Physics;
        physics.Sync();
        physics.World.AllowDeactivation = false;
        for (int i = 0; i < 200; i++) physics.Step(0.05f);
    }

    [Benchmark(Baseline = true)]
    public void FixedStep() => physics.Step(0.05f);

    /// <summary>The solver alone, for comparison: what the engine layer adds is the difference.</summary>
    [Benchmark]
    public void SolverOnly() => physics.World.Step(0.05f, false);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
