/*
 * Checks what a particle system hands to the renderer: the world-space position, size and tint of
 * its billboards, and where the emission shapes place new particles. Each test builds one system
 * through ParticleFixture, steps the host by hand and reads ps.Billboards. The expected numbers
 * rest on one timing rule: a particle from the burst at time 0 shows unmoved at age 0 in the first
 * frame, and moves and ages only from the second frame on.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Particles;

public class ParticleRenderingTests
{
    [Theory]
    [InlineData(ParticleSystemSimulationSpace.Local)]
    [InlineData(ParticleSystemSimulationSpace.World)]
    public void BillboardsAreInWorldSpaceScaledAndTinted(ParticleSystemSimulationSpace space)
    {
        using var t = new TestHost();
        var holder = new GameObject("truck");
        // Scale 2 must reach the billboard size in both spaces, but it stretches the distance
        // flown only in local space.
        holder.transform.localScale = new Vector3(2f, 2f, 2f);
        var ps = ParticleFixture.Make("smoke", p =>
        {
            p.main.simulationSpace = space;
            p.main.startLifetime = 1f;
            p.main.startSize = 0.5f;
            p.main.startColor = new Color(1f, 0.5f, 0.5f, 1f);
            p.main.startSpeed = 1f;
            p.main.loop = false;
            p.emission.SetBursts(new Burst(0f, 1));
            p.colorOverLifetime.enabled = true;
            p.colorOverLifetime.color = new Gradient(
                [new GradientColorKey(Color.white, 0f)], [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
            p.sizeOverLifetime.enabled = true;
            p.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 3f));
        }, parent: holder.transform);
        // Moved after the system is built but before the first frame, so the burst has to take the
        // holder's position at the time of emission.
        holder.transform.position = new Vector3(10f, 0f, 0f);
        t.Host.RunFrame(0.25);
        Assert.True(ps.BillboardsVisible);
        var b = ps.Billboards[0];
        Assert.Equal(new Vector3(10f, 0f, 0f), b.position);
        // Start size 0.5 × holder scale 2 × curve value 1 at age 0.
        Assert.Equal(1f, b.size, 4);

        // Moving the holder carries local particles along; world particles stay put.
        holder.transform.position = new Vector3(20f, 0f, 0f);
        t.Host.RunFrame(0.25);
        b = ps.Billboards[0];
        // Flying along +Z at 1 unit/s for 0.25 s: 0.25 local units, 0.5 world units at scale 2.
        var expected = space == ParticleSystemSimulationSpace.Local ? new Vector3(20f, 0f, 0.5f) : new Vector3(10f, 0f, 0.25f);
        Assert.Equal(expected.X, b.position.X, 3);
        Assert.Equal(expected.Z, b.position.Z, 3);
        // At a quarter of the 1 s life the size curve, linear from 1 to 3, gives 1.5.
        Assert.Equal(0.5f * 2f * 1.5f, b.size, 3);
        // Alpha runs from 1 to 0 over the life, which leaves 0.75 at a quarter. Green is the start
        // colour's 0.5 times the gradient's white.
        Assert.Equal(0.75f, b.color.a, 3);
        Assert.Equal(0.5f, b.color.g, 3);

        ps.renderer.enabled = false;
        Assert.False(ps.BillboardsVisible);
    }

    [Fact]
    public void GravityPullsInWorldAxesAndVelocityOverLifetimeAdds()
    {
        using var t = new TestHost();
        var holder = new GameObject("tilted");
        // With the holder turned 90° about Z, a pull or velocity applied in its local axes would
        // land on the other world axis, so X and Y are both checked.
        holder.transform.rotation = QuaternionExt.Euler(0f, 0f, 90f);
        var ps = ParticleFixture.Make("drop", p =>
        {
            p.main.startLifetime = 5f;
            p.main.gravityModifier = 1f;
            p.main.loop = false;
            p.emission.SetBursts(new Burst(0f, 1));
            p.velocityOverLifetime.enabled = true;
            p.velocityOverLifetime.space = ParticleSystemSimulationSpace.World;
            p.velocityOverLifetime.x = 2f;
        }, parent: holder.transform);
        // This frame only emits the particle; the four after it make up the second of motion.
        t.Host.RunFrame(0.25);
        for (int i = 0; i < 4; i++) t.Host.RunFrame(0.25);
        var p = ps.Billboards[0].position;
        // One second of integration in steps of 0.25 s: v grows by g·dt before each move.
        float fall = -9.81f * 0.25f * 0.25f * (1 + 2 + 3 + 4);
        Assert.Equal(fall, p.Y, 2);
        Assert.Equal(2f, p.X, 2);
    }

    [Theory]
    [InlineData(ParticleSystemShapeType.Sphere)]
    [InlineData(ParticleSystemShapeType.Hemisphere)]
    [InlineData(ParticleSystemShapeType.Cone)]
    [InlineData(ParticleSystemShapeType.Box)]
    public void ShapesEmitInsideThemselves(ParticleSystemShapeType type)
    {
        using var t = new TestHost();
        var ps = ParticleFixture.Make("shape", p =>
        {
            p.main.startLifetime = 10f;
            p.shape.enabled = true;
            p.shape.shapeType = type;
            p.shape.radius = 2f;
            p.shape.angle = 30f;
            // Set for all the shapes, so the round ones also show that scale does not push them
            // past their radius.
            p.shape.scale = new Vector3(1f, 2f, 3f);
            p.emission.SetBursts(new Burst(0f, 200));
        });
        t.Frames(1);
        Assert.Equal(200, ps.particleCount);
        foreach (var b in ps.Billboards)
        {
            var q = b.position;
            switch (type)
            {
                case ParticleSystemShapeType.Sphere:
                    Assert.True(q.Length() <= 2.0001f);
                    break;
                case ParticleSystemShapeType.Hemisphere:
                    Assert.True(q.Length() <= 2.0001f && q.Z >= 0f);
                    break;
                case ParticleSystemShapeType.Cone:
                    // Particles start on the base disc, so Z is exactly 0 and the angle does not
                    // widen the disc.
                    Assert.True(new Vector2(q.X, q.Y).Length() <= 2.0001f && q.Z == 0f);
                    break;
                default:
                    // Scale holds full edge lengths, so the limits are half of 1, 2 and 3.
                    Assert.True(MathF.Abs(q.X) <= 0.5f && MathF.Abs(q.Y) <= 1f && MathF.Abs(q.Z) <= 1.5f);
                    break;
            }
        }
    }
}
