/*
 * Advances a particle system through time and turns its live particles into quads. The module
 * calls Step once a frame, and positive time goes on to StepUnscaled, which Simulate also drives
 * directly in small slices. A slice caches the object's transform, ages and moves the particles
 * already alive, then either emits new ones or just advances the cycle clock. Live particles fill
 * the first count slots of one buffer, so code that adds or removes them must keep that range
 * dense. Quads are built on demand: stepping marks them stale, and reading them rebuilds.
 */
using System.Numerics;

namespace Dunmorrow.Engine;

public sealed partial class ParticleSystem
{
    private Particle[] particles = [];
    private Billboard[] billboards = [];
    private int count;
    private int billboardCount;
    /// <summary>The quads are made when something reads them (the renderer, once a frame), not at every
    /// step: headless, or while a system is out of sight, nobody does.</summary>
    private bool billboardsStale;
    /// <summary>
    /// Fraction of a particle still owed by the rate. At 10 per second and steps of 0.05 s it gains
    /// 0.5 a step, so a particle comes out about every second step.
    /// </summary>
    private float rateAccumulator;
    /// <summary>
    /// Per burst, the repetitions already dealt with in this cycle, including those that lost their
    /// probability roll.
    /// </summary>
    private int[] burstFired = [];
    /// <summary>
    /// EmitParticles reads this and frameRotation to place world-space particles, so both must be
    /// refreshed before emitting.
    /// </summary>
    private Matrix4x4 frameMatrix = Matrix4x4.Identity;
    private Quaternion frameRotation = Quaternion.Identity;

    /// <summary>One frame of play: scaled frame time × simulation speed, then the quads to draw.</summary>
    internal void Step(float scaledDelta, EngineHost host)
    {
        if (paused)
        {
            // Still redraw: a local-space system moves with its object even while frozen.
            if (count > 0) billboardsStale = true;
            return;
        }
        float dt = scaledDelta * main.simulationSpeed;
        // No time, no change: a time scale of 0 freezes emission as well as motion.
        if (dt > 0f) StepUnscaled(dt, host);
        billboardsStale = true;
        // Restart arms this and Complete disarms it, so one play completes once. Waiting for count
        // to reach 0 lets the last particles die first, also after a Stop that leaves them alive.
        if (completionArmed && !(playing && emitting) && count == 0) Complete();
    }

    private void StepUnscaled(float dt, EngineHost host)
    {
        frameMatrix = transform.localToWorldMatrix;
        frameRotation = transform.rotation;
        // Moving comes before emitting, so particles born in this step keep age 0 and their start
        // position until the next one.
        if (dt > 0f && count > 0) UpdateParticles(dt);
        if (playing && emitting && emission.enabled) Emit(dt, host.Random);
        else if (playing && emitting) AdvanceCycle(dt);
    }

    private void UpdateParticles(float dt)
    {
        var gravity = Gravity * main.gravityModifier;
        bool local = main.simulationSpace == ParticleSystemSimulationSpace.Local;
        var inverse = Quaternion.Inverse(frameRotation);
        // Gravity is a world vector, but local particles are rotated with the object when drawn;
        // the inverse rotation here cancels that, so they still fall along world gravity.
        if (local && gravity != Vector3.Zero) gravity = Vector3.Transform(gravity, inverse);
        var vol = velocityOverLifetime;
        bool useVol = vol.enabled;
        // Read the curves once: each property read copies the struct.
        var vx = vol.x;
        var vy = vol.y;
        var vz = vol.z;
        // The velocity curves need rotating only when their space differs from the simulation
        // space; otherwise both flags stay false.
        bool volToLocal = useVol && local && vol.space == ParticleSystemSimulationSpace.World;
        bool volToWorld = useVol && !local && vol.space == ParticleSystemSimulationSpace.Local;

        int i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // Order does not matter for unsorted quads: fill the hole with the last particle.
                count--;
                // i is not advanced, so the particle moved in still gets its update. With count 5
                // and a death at slot 1, slot 4 is copied to slot 1, count becomes 4 and slot 1 is
                // visited again.
                if (i < count) particles[i] = particles[count];
                continue;
            }
            // Gravity accumulates in the stored velocity, while the over-lifetime velocity below
            // is added to this step's move alone and leaves no trace in it.
            p.velocity += gravity * dt;
            var move = p.velocity;
            if (useVol)
            {
                float t = p.age / p.lifetime;
                var extra = new Vector3(vx.Evaluate(t, p.lerp), vy.Evaluate(t, p.lerp), vz.Evaluate(t, p.lerp));
                if (volToLocal) extra = Vector3.Transform(extra, inverse);
                else if (volToWorld) extra = Vector3.Transform(extra, frameRotation);
                move += extra;
            }
            p.position += move * dt;
            i++;
        }
    }

    /// <summary>Emission by rate and bursts over dt of the cycle, wrapping looping cycles.</summary>
    private void Emit(float dt, RandomGenerator rng)
    {
        float left = dt;
        if (delayLeft > 0f)
        {
            if (left < delayLeft)
            {
                delayLeft -= left;
                return;
            }
            // Time beyond the delay is still used for emission: a 0.02 s step with 0.005 s of
            // delay left emits over 0.015 s.
            left -= delayLeft;
            delayLeft = 0f;
        }
        float duration = main.duration;
        var bursts = emission.Bursts;
        SyncBurstCounts();
        // Each pass covers the time up to the end of the step or of the cycle. A 0.5 s step in a
        // looping 0.2 s cycle runs as 0.2, 0.2 and 0.1. The guard bounds the passes in one call.
        for (int guard = 0; guard < 64; guard++)
        {
            float seg = MathF.Min(left, duration - systemTime);
            if (seg > 0f)
            {
                float rate = emission.rateOverTime.Evaluate(systemTime / duration, rng.Value);
                rateAccumulator += MathF.Max(0f, rate) * seg;
                int n = (int)rateAccumulator;
                if (n > 0)
                {
                    rateAccumulator -= n;
                    EmitParticles(n, rng);
                }
                systemTime += seg;
                left -= seg;
            }
            // Fired before the wrap below, while systemTime still stands at the cycle's end, so
            // bursts due late in the cycle are not lost.
            for (int b = 0; b < bursts.Length; b++) FireBurst(b, bursts[b], rng);
            if (systemTime < duration) return;
            if (!main.loop)
            {
                // The clock rests at the end and playing stays true, so the system counts as
                // playing until its last particle dies and Step completes it.
                systemTime = duration;
                emitting = false;
                return;
            }
            systemTime = 0f;
            Array.Clear(burstFired);
            if (left <= 0f) return;
        }
    }

    /// <summary>The cycle clock for a system whose emission is switched off.</summary>
    private void AdvanceCycle(float dt)
    {
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            // delayLeft is now zero or negative, and its size is the overshoot: 0.01 s of delay
            // and a 0.03 s step leave 0.02 s for the cycle.
            dt = -delayLeft;
            delayLeft = 0f;
        }
        float duration = main.duration;
        systemTime += dt;
        if (systemTime < duration) return;
        if (main.loop)
        {
            systemTime %= duration;
            Array.Clear(burstFired);
        }
        else
        {
            systemTime = duration;
            emitting = false;
        }
    }

    private void FireBurst(int index, in Burst burst, RandomGenerator rng)
    {
        int due = BurstsDueBy(burst, systemTime);
        while (burstFired[index] < due)
        {
            // Counted before the roll, so a failed roll uses up the repetition instead of being
            // retried next step.
            burstFired[index]++;
            if (burst.probability < 1f && rng.Value > burst.probability) continue;
            int n = (int)MathF.Round(burst.count.Evaluate(systemTime / main.duration, rng.Value));
            EmitParticles(n, rng);
        }
    }

    /// <summary>How many repetitions of a burst fall at or before a cycle time.</summary>
    private int BurstsDueBy(in Burst burst, float cycleTime)
    {
        if (cycleTime < burst.time) return 0;
        float interval = MathF.Max(burst.repeatInterval, 0.0001f);
        // The first firing is at burst.time itself, hence the 1. With time 1, interval 0.5 and
        // cycleTime 2.2, floor(2.4) + 1 gives 3: at 1, 1.5 and 2.
        int due = 1 + (int)MathF.Floor((cycleTime - burst.time) / interval);
        int cycles = burst.cycleCount;
        // Zero or fewer cycles means as many as fit in the duration.
        if (cycles <= 0) cycles = 1 + (int)MathF.Floor((main.duration - burst.time) / interval);
        return Math.Min(due, cycles);
    }

    private void SyncBurstCounts()
    {
        int n = emission.Bursts.Length;
        // FireBurst indexes this array by burst, so the lengths must match; a replacement starts
        // with zero counts.
        if (burstFired.Length != n) burstFired = new int[n];
    }

    private void EnsureCapacity()
    {
        int max = main.maxParticles;
        if (particles.Length == max) return;
        Array.Resize(ref particles, max);
        Array.Resize(ref billboards, max);
        // Lowering the limit cuts off the particles in the highest slots.
        if (count > max) count = max;
        if (billboardCount > max) billboardCount = max;
    }

    private void EmitParticles(int n, RandomGenerator rng)
    {
        EnsureCapacity();
        int room = particles.Length - count;
        // Particles beyond the limit are dropped, not queued: with 95 of 100 slots in use, a
        // request for 10 emits 5.
        if (n > room) n = room;
        if (n <= 0) return;
        var m = main;
        float cycle = systemTime / m.duration;
        bool world = m.simulationSpace == ParticleSystemSimulationSpace.World;
        for (int k = 0; k < n; k++)
        {
            shape.Sample(rng, out var pos, out var dir);
            float speed = m.startSpeed.Evaluate(cycle, rng.Value);
            if (world)
            {
                pos = Vector3.Transform(pos, frameMatrix);
                // Rotation alone keeps the direction at unit length, so the object's scale moves
                // the start point but does not change the speed.
                dir = Vector3.Transform(dir, frameRotation);
            }
            ref var p = ref particles[count++];
            p.position = pos;
            p.velocity = dir * speed;
            // The floor keeps age / lifetime a valid division.
            p.lifetime = MathF.Max(1e-4f, m.startLifetime.Evaluate(cycle, rng.Value));
            p.age = 0f;
            p.size = MathF.Max(0f, m.startSize.Evaluate(cycle, rng.Value));
            p.rotation = m.startRotation.Evaluate(cycle, rng.Value);
            p.color = m.startColor.Evaluate(cycle, rng.Value);
            p.lerp = rng.Value;
        }
    }

    /// <summary>Makes the quads now if they are out of date.</summary>
    private void RefreshBillboards()
    {
        if (!billboardsStale) return;
        billboardsStale = false;
        BuildBillboards();
    }

    private void BuildBillboards()
    {
        if (billboards.Length < count) Array.Resize(ref billboards, particles.Length);
        bool local = main.simulationSpace == ParticleSystemSimulationSpace.Local;
        bool alive = !IsDestroyed;
        // Local particles become world positions only here, which is why they follow the object
        // even while paused. A destroyed system falls back to identity without touching its
        // transform.
        var m = local && alive ? transform.localToWorldMatrix : Matrix4x4.Identity;
        var lossy = alive ? transform.lossyScale : Vector3.One;
        // A quad has a single size, so the largest axis scale by magnitude applies: (1, -3, 2)
        // gives 3.
        float scale = MathF.Max(MathF.Abs(lossy.X), MathF.Max(MathF.Abs(lossy.Y), MathF.Abs(lossy.Z)));
        bool tint = colorOverLifetime.enabled;
        var tintBy = colorOverLifetime.color;
        bool grow = sizeOverLifetime.enabled;
        var growBy = sizeOverLifetime.size;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            float t = p.age / p.lifetime;
            ref var b = ref billboards[i];
            b.position = local ? Vector3.Transform(p.position, m) : p.position;
            float size = p.size * scale;
            if (grow) size *= growBy.Evaluate(t, p.lerp);
            b.size = size;
            b.rotation = p.rotation;
            b.color = tint ? p.color * tintBy.Evaluate(t, p.lerp) : p.color;
        }
        billboardCount = count;
    }

    private void Complete()
    {
        // State is cleared before the handlers run, so a handler that calls Play starts a fresh
        // run that is not overwritten here.
        completionArmed = false;
        playing = false;
        emitting = false;
        try { Stopped?.Invoke(this); }
        catch (Exception ex) { Log.Exception(ex, $"ParticleSystem on {name}: Stopped handler"); }
        // A handler may have destroyed the system, and the stop action needs its object.
        if (IsDestroyed) return;
        switch (main.stopAction)
        {
            case ParticleSystemStopAction.Disable:
                gameObject.SetActive(false);
                break;
            case ParticleSystemStopAction.Destroy:
                Destroy(gameObject);
                break;
            case ParticleSystemStopAction.Callback:
                gameObject.SendMessage("OnParticleSystemStopped");
                break;
        }
    }
}
