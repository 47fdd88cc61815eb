using System.Diagnostics;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Scenes;

namespace Dunmorrow.Bench.Table;

/// <summary>
/// The game scene headless on its 60 Hz clock, optionally with an arena of balls that bounce for ever
/// (awake bodies with contacts, out of the game's way far below the road). Per fixed step it times the
/// engine's whole physics step and, inside it, Jitter2's own World.Step: the ratio of the two is the
/// wrapper's cost on the scene's own bodies, measured in the same steps. Per frame it keeps the
/// simulation milliseconds, and it counts the bytes allocated on all threads.
/// </summary>
internal static class ScenePhysics
{
    public sealed record Result(int Bodies, int Awake, double WrapperUs, double JitterUs, double Ratio,
        double SimMean, double SimP99, double StepFrameMean, double OtherFrameMean, double BytesPerFrame);

    public static Result Run(int arenaBalls, int frames)
    {
        var data = Path.Combine(Path.GetTempPath(), "dunmorrow-bench-scene-" + Environment.ProcessId);
        try
        {
            using var host = new EngineHost(new EngineOptions { DataFolder = data, Seed = 3 });
            // As the game does: sounds are made on a worker ahead of play.
            GameInstaller.Prepare(null);
            GameInstaller.Install(host);
            host.Scenes.LoadSceneNow(GameInstaller.GameScene);
            if (arenaBalls > 0) BuildArena(arenaBalls);
            host.RunFrames(10);
            var physics = host.Physics;
            long stepStart = 0, jitterStart = 0, wrapperTicks = 0, jitterTicks = 0;
            int steps = 0;
            bool measuring = false;
            host.AddModule(new StepBracket(-51, () => stepStart = Stopwatch.GetTimestamp()));
            host.AddModule(new StepBracket(-49, () =>
            {
                if (!measuring) return;
                wrapperTicks += Stopwatch.GetTimestamp() - stepStart;
                steps++;
            }));
            physics.World.PreStep += _ => jitterStart = Stopwatch.GetTimestamp();
            physics.World.PostStep += _ =>
            {
                if (measuring) jitterTicks += Stopwatch.GetTimestamp() - jitterStart;
            };
            // Long enough for the runtime to finish compiling the hot code.
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < 2.5 || host.Time.time < 4f) host.RunFrame();
            host.Stats.Reserve(host.Stats.Count + frames + 8);
            int first = host.Stats.Count;
            int stepsBefore = physics.StepCount;
            var stepFrames = new bool[frames];
            measuring = true;
            long bytes = GC.GetTotalAllocatedBytes(precise: true);
            for (int i = 0; i < frames; i++)
            {
                int s = physics.StepCount;
                host.RunFrame();
                stepFrames[i] = physics.StepCount != s;
            }
            bytes = GC.GetTotalAllocatedBytes(precise: true) - bytes;
            measuring = false;
            var sim = new List<double>();
            var withStep = new List<double>();
            var without = new List<double>();
            for (int i = 0; i < frames; i++)
            {
                double ms = host.Stats.SimulationMs[first + i];
                sim.Add(ms);
                (stepFrames[i] ? withStep : without).Add(ms);
            }
            int awake = 0;
            foreach (var b in physics.World.RigidBodies.Active)
                if (b.MotionType == Jitter2.Dynamics.MotionType.Dynamic) awake++;
            double toUs = 1e6 / Stopwatch.Frequency;
            return new Result(physics.BodyCount, awake, wrapperTicks * toUs / steps, jitterTicks * toUs / steps, (double)wrapperTicks / jitterTicks,
                Measure.Mean(sim), Measure.Percentile(sim, 0.99), Measure.Mean(withStep), Measure.Mean(without), (double)bytes / frames);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Keeps a ball at about 6 m/s, as a bear keeps steering at its speed: it never slows down
    /// enough to sleep.</summary>
    public sealed class KeepMoving : Behaviour
    {
        private Dunmorrow.Engine.Rigidbody? body;

        protected internal override void Start() => body = GetComponent<Dunmorrow.Engine.Rigidbody>();

        protected internal override void FixedUpdate()
        {
            if (body is null) return;
            var v = body.velocity;
            float speed = v.Length();
            if (speed < 5f || speed > 7f) body.velocity = speed > 0.01f ? v * (6f / speed) : new Vector3(0, 6, 0);
        }
    }

    /// <summary>A closed box far below the road with balls that bounce off it and each other and are
    /// kept at speed: awake, touching, for as long as the run lasts.</summary>
    private static void BuildArena(int balls)
    {
        var centre = new Vector3(0, -300, 0);
        const float inner = 14f;
        var bouncy = new PhysicMaterial("bench bounce") { bounciness = 1f, dynamicFriction = 0f, staticFriction = 0f };
        var arena = new GameObject("BenchArena");
        arena.transform.position = centre;
        for (int axis = 0; axis < 3; axis++)
            for (int side = -1; side <= 1; side += 2)
            {
                var wall = new GameObject("wall", arena.transform);
                var offset = Vector3.Zero;
                offset[axis] = side * (inner / 2 + 0.5f);
                wall.transform.localPosition = offset;
                var box = wall.AddComponent<BoxCollider>();
                var size = new Vector3(inner + 2);
                size[axis] = 1f;
                box.size = size;
                box.sharedMaterial = bouncy;
            }
        var random = new System.Random(3);
        for (int i = 0; i < balls; i++)
        {
            var go = new GameObject("ball" + i);
            go.transform.position = centre + new Vector3(i % 5 * 2.5f - 5f, i / 5 % 5 * 2.5f - 5f, i / 25 * 2.5f - 5f);
            var sphere = go.AddComponent<SphereCollider>();
            sphere.radius = 0.5f;
            sphere.sharedMaterial = bouncy;
            var rb = go.AddComponent<Dunmorrow.Engine.Rigidbody>();
            rb.useGravity = false;
            rb.drag = 0f;
            rb.angularDrag = 0f;
            var dir = new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f);
            rb.velocity = Vector3.Normalize(dir) * 6f;
            go.AddComponent<KeepMoving>();
        }
    }
}
