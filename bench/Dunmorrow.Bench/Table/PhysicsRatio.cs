/*
 * Measures what the engine's layer over Jitter2 costs per physics step. Run builds two worlds
 * holding the same boxes, both laid out by Place, warms them side by side, then times them in
 * short rounds through Measure and returns medians. Both worlds must get the same calls in the
 * same order, Lift included, or the ratio compares different states. Soak instead steps one of the
 * two worlds for a given time and prints the number of steps.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Dunmorrow.Bench.Table;

/// <summary>
/// The engine's physics step against Jitter2 stepping the same bodies by itself: unit boxes on a
/// floor, either resting (asleep once settled) or falling apart from each other (awake). Rounds of
/// steps alternate between the two worlds, and the ratio is the median of the rounds' ratios, so a
/// busy machine slows both sides of a round alike.
/// </summary>
internal static class PhysicsRatio
{
    public sealed record Row(int Bodies, bool Falling, double WrapperUs, double JitterUs, double Ratio);

    /// <summary>
    /// Simulated time per step: a round of 10 steps covers half a second of falling.
    /// </summary>
    private const float StepSeconds = 0.05f;
    private const int Rounds = 15;
    private const double WarmSeconds = 1.5;
    private const int StepsPerRound = 10;

    public static Row Run(int count, bool falling)
    {
        using var wrapped = new WrappedWorld(count, falling);
        var alone = new BareWorld(count, falling);
        // Settle (resting: until asleep), and give the runtime time to compile the hot code fully:
        // tiered compilation only promotes methods after a while of steady running.
        var warm = System.Diagnostics.Stopwatch.StartNew();
        // Both limits have to be passed: at least 200 steps (10 simulated seconds, for settling)
        // and at least 1.5 seconds of wall time, which small worlds reach much later.
        for (int i = 0; i < 200 || warm.Elapsed.TotalSeconds < WarmSeconds; i++)
        {
            // 30 steps are 1.5 simulated seconds, a fall of about 11 units from a height of 40 or
            // more, so the boxes are lifted again long before they reach the floor.
            if (falling && i % 30 == 0)
            {
                wrapped.Lift();
                alone.Lift();
            }
            wrapped.Step();
            alone.Step();
        }
        var ratios = new List<double>();
        var wrapperTimes = new List<double>();
        var aloneTimes = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            // Three rounds and the extra step make 31 steps between lifts, still well clear of the
            // floor. That extra step is untimed, so whatever the sudden move costs the next step
            // stays out of the round.
            if (falling && round % 3 == 0)
            {
                wrapped.Lift();
                alone.Lift();
                wrapped.Step();
                alone.Step();
            }
            double a, b;
            // The side that goes first changes every round, so neither one always runs on the
            // caches and clock speed the other left behind.
            if (round % 2 == 0)
            {
                a = Measure.Millis(StepsPerRound, wrapped.Step);
                b = Measure.Millis(StepsPerRound, alone.Step);
            }
            else
            {
                b = Measure.Millis(StepsPerRound, alone.Step);
                a = Measure.Millis(StepsPerRound, wrapped.Step);
            }
            // Milliseconds per round to microseconds per step: 2 ms for 10 steps is 200.
            wrapperTimes.Add(a * 1000 / StepsPerRound);
            aloneTimes.Add(b * 1000 / StepsPerRound);
            // Above 1 the engine's step is the dearer one; 1.2 means a fifth more time than
            // Jitter2 alone.
            ratios.Add(a / b);
        }
        // The resting figures stand for sleeping bodies, so any still awake are reported; the row
        // is returned all the same.
        if (!falling && (wrapped.Awake > 0 || alone.Awake > 0))
            Console.Error.WriteLine($"physics: {count} resting bodies did not all fall asleep (engine {wrapped.Awake}, Jitter2 {alone.Awake} awake)");
        alone.Dispose();
        return new Row(count, falling, Measure.Median(wrapperTimes), Measure.Median(aloneTimes), Measure.Median(ratios));
    }

    /// <summary>Steps only the engine's world for a while (for a profiler attached from outside).</summary>
    public static void Soak(int count, bool falling, double seconds, bool bare)
    {
        using IStepper wrapped = bare ? new BareWorld(count, falling) : new WrappedWorld(count, falling);
        // With bare set, this is the Jitter2 world despite the variable's name. Falling boxes may
        // land during these steps; the loop below lifts them on its first pass, as steps is 0
        // then.
        for (int i = 0; i < 200; i++) wrapped.Step();
        var until = DateTime.UtcNow.AddSeconds(seconds);
        int steps = 0;
        while (DateTime.UtcNow < until)
        {
            if (falling && steps % 30 == 0) wrapped.Lift();
            wrapped.Step();
            steps++;
        }
        Console.WriteLine($"{steps} steps");
    }

    /// <summary>Where box <paramref name="i"/> of <paramref name="count"/> starts: a grid on the floor,
    /// or a grid high up with room between the boxes.</summary>
    private static Vector3 Place(int i, bool falling)
    {
        // Fills x first, then z, then a new layer each 100 boxes: box 237 is x 7, z 3, layer 2.
        // Falling puts it at (5.5, 45, -4.5), resting at (3.2, 2.502, -3.2), with a gap of 0.001
        // between stacked boxes.
        const int side = 10;
        int x = i % side, z = i / side % side, y = i / (side * side);
        return falling ? new Vector3(x * 2.5f - 12f, 40f + y * 2.5f, z * 2.5f - 12f) : new Vector3(x * 1.6f - 8f, 0.5f + y * 1.001f, z * 1.6f - 8f);
    }

    /// <summary>
    /// Lets Soak drive either world through the same loop.
    /// </summary>
    private interface IStepper : IDisposable
    {
        void Step();
        void Lift();
    }

    private sealed class WrappedWorld : IStepper
    {
        private readonly EngineHost host;
        private readonly PhysicsWorld physics;
        private readonly List<Dunmorrow.Engine.Rigidbody> boxes = new();
        private readonly bool falling;

        public WrappedWorld(int count, bool falling)
        {
            this.falling = falling;
            host = new EngineHost(new EngineOptions { Seed = 1 });
            host.Scenes.Register("Bench", () => { });
            host.Scenes.LoadSceneNow("Bench");
            var floor = new GameObject("floor");
            // Half the floor's height down, so its top lies at y = 0 and the lowest resting boxes,
            // centred at 0.5, just touch it.
            floor.transform.position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
            for (int i = 0; i < count; i++)
            {
                var go = new GameObject("box");
                go.transform.position = Place(i, falling);
                go.AddComponent<BoxCollider>();
                boxes.Add(go.AddComponent<Dunmorrow.Engine.Rigidbody>());
            }
            physics = host.Physics;
        }

        /// <summary>
        /// Jitter2's active bodies can include ones that are not dynamic; they are taken off so
        /// that the figure compares with BareWorld's.
        /// </summary>
        public int Awake => physics.World.RigidBodies.ActiveCount - CountKinematicOrStatic();

        private int CountKinematicOrStatic()
        {
            int n = 0;
            foreach (var b in physics.World.RigidBodies.Active)
                if (b.MotionType != MotionType.Dynamic) n++;
            return n;
        }

        /// <summary>
        /// Steps the physics directly rather than through a host frame, so no other engine work is
        /// timed.
        /// </summary>
        public void Step() => physics.Step(StepSeconds);

        public void Lift()
        {
            // Speeds are cleared along with the positions, so each drop starts from rest and
            // repeats the last.
            for (int i = 0; i < boxes.Count; i++)
            {
                boxes[i].position = Place(i, falling);
                boxes[i].rotation = Quaternion.Identity;
                boxes[i].velocity = Vector3.Zero;
                boxes[i].angularVelocity = Vector3.Zero;
            }
        }

        public void Dispose() => host.Dispose();
    }

    private sealed class BareWorld : IStepper
    {
        private readonly World world;
        private readonly List<JBody> boxes = new();
        private readonly bool falling;

        public BareWorld(int count, bool falling)
        {
            this.falling = falling;
            // The substep count is read from the engine and follows it; the other settings are
            // written out here and have to be kept in line by hand.
            world = new World
            {
                SubstepCount = PhysicsWorld.Substeps,
                Gravity = new JVector(0, -9.81f, 0),
                AllowDeactivation = true,
                CcdRelaxationFactor = 1f,
                // As the engine's own world solves, so the two do the same work.
                SolveMode = SolveMode.Deterministic,
            };
            var floor = world.CreateRigidBody();
            floor.AddShape(new BoxShape(200, 1, 200));
            floor.Position = new JVector(0, -0.5f, 0);
            floor.MotionType = MotionType.Static;
            for (int i = 0; i < count; i++)
            {
                var b = world.CreateRigidBody();
                b.AddShape(new BoxShape(1f));
                var p = Place(i, falling);
                b.Position = new JVector(p.X, p.Y, p.Z);
                // The ratio holds only while damping, continuous collision and mass agree with
                // what the engine gives its own boxes.
                b.Damping = (0f, 0f);
                b.EnableCcd = true;
                b.SetMassInertia(1f);
                boxes.Add(b);
            }
        }

        public int Awake
        {
            get
            {
                int n = 0;
                foreach (var b in world.RigidBodies.Active)
                    if (b.MotionType == MotionType.Dynamic) n++;
                return n;
            }
        }

        /// <summary>
        /// False keeps Jitter2 on the calling thread.
        /// </summary>
        public void Step() => world.Step(StepSeconds, false);

        public void Lift()
        {
            for (int i = 0; i < boxes.Count; i++)
            {
                var p = Place(i, falling);
                boxes[i].Position = new JVector(p.X, p.Y, p.Z);
                boxes[i].Orientation = JQuaternion.Identity;
                boxes[i].Velocity = JVector.Zero;
                boxes[i].AngularVelocity = JVector.Zero;
                // Moving a sleeping body is not relied on to wake it, so it is activated
                // explicitly; otherwise it could hang in the air unsimulated.
                boxes[i].SetActivationState(true);
            }
        }

        public void Dispose() => world.Dispose();
    }
}
