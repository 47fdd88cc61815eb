/*
 * Checks the components that make scenery, effects and materials follow the bend of the road,
 * along with a camera matrix publisher and a pulsing glow. Most tests use a rig without road or
 * bend and write the static fields of TurningManager by hand, since the followers read their kind
 * and strength there. The lifting test instead runs a real curve on a small road scene and steps
 * through its whole course. Effects are moved by calling ExecArb directly, the other components by
 * stepping frames.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.World;

public sealed class BendFollowerTests
{
    [Theory]
    [InlineData(1, 0.002f, 0f)]       // sideways: x only, y back to 0
    [InlineData(2, 0f, 0.002f)]       // up/down: x written as 0 even if something else set it
    [InlineData(5, 0.002f, 0.002f)]   // both
    public void AMaterialFollowerCopiesTheBendByItsKind(int type, float x, float y)
    {
        using var rig = new RoadRig(withRoad: false, withBend: false);
        var go = new GameObject("Follower");
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Box(Vector3.One);
        var r = go.AddComponent<MeshRenderer>();
        var shared = new Material("Lit", "Shared");
        r.sharedMaterial = shared;
        go.AddComponent<UpdateMaterialBend>();
        TurningManager.type = type;
        TurningManager.cStr = 0.002f;
        // A value no bend would give, so that the up/down row proves x is written to 0 and not
        // merely left alone.
        r.material!.SetFloat(WorldBend.XBend, 9f);
        rig.Frames(1);
        Assert.Equal((x, y), (r.material!.GetFloat(WorldBend.XBend), r.material.GetFloat(WorldBend.YBend)));
        Assert.False(shared.HasProperty(WorldBend.XBend));   // its own copy, not the shared material
    }

    private static (ParticlesBendUpdate Follower, Transform Camera) Effect(Vector3 at, Vector3 camera)
    {
        var cam = new GameObject("Main Camera") { tag = Tags.MainCamera };
        cam.AddComponent<Camera>();
        cam.transform.position = camera;
        var go = new GameObject("Effect");
        go.transform.position = at;
        var f = go.AddComponent<ParticlesBendUpdate>();
        // The offset shows up in the expected positions wherever the strength is not zero.
        f.offset = new Vector3(0, 0.25f, 0);
        return (f, cam.transform);
    }

    [Fact]
    public void WithoutABendAnEffectStaysWhereItIs()
    {
        using var rig = new RoadRig(withRoad: false, withBend: false);
        var (f, _) = Effect(new Vector3(-40, 0, 3), new Vector3(12, 10, 0));
        // With no strength the effect is not touched at all: even its 0.25 offset is left out.
        TurningManager.cStr = 0f;
        f.ExecArb();
        Assert.Equal(new Vector3(-40, 0, 3), f.transform.position);
    }

    /// <summary>
    /// The turn shifts z by r * 0.01 = 0.530, the hill alone lifts y by d * 0.01 = 0.52, and the
    /// two together use r for both axes. The 0.25 in y is the effect's offset.
    /// </summary>
    public static TheoryData<TurningManager.CurrentAction, Vector3> Moves => new()
    {
        // effect at (−40, 0, 3), camera at (12, 10, 0): d = 52, r = |(−52, −10, 3)| ≈ 53.0377, strength 0.01
        { TurningManager.CurrentAction.Turn, new(-40, 0.25f, 3 + 0.530377f) },
        { TurningManager.CurrentAction.Hill, new(-40, 0.52f + 0.25f, 3) },
        { TurningManager.CurrentAction.TurnAndHill, new(-40, 0.530377f + 0.25f, 3 + 0.530377f) },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void AnEffectAheadOfTheCameraMovesWithTheBend(TurningManager.CurrentAction action, Vector3 expected)
    {
        using var rig = new RoadRig(withRoad: false, withBend: false);
        var (f, _) = Effect(new Vector3(-40, 0, 3), new Vector3(12, 10, 0));
        TurningManager.cStr = 0.01f;
        TurningManager.action = action;
        f.ExecArb();
        // The tolerance is a tenth of the gap between 0.52 and 0.530, so mixing up the two
        // distances would fail.
        Assert.True(Vector3.Distance(expected, f.transform.position) < 1e-3f, $"at {f.transform.position}");
    }

    [Fact]
    public void AnEffectCloseToOrBehindTheCameraGoesToTheZeroPositionPlusItsOffset()
    {
        using var rig = new RoadRig(withRoad: false, withBend: false);
        var (f, _) = Effect(new Vector3(10, 0, 3), new Vector3(12, 10, 0));   // d = 2
        TurningManager.cStr = 0.01f;
        f.ExecArb();
        // The effect's own x of 10 and z of 3 are dropped, not kept: the result is the offset
        // counted from the origin.
        Assert.Equal(new Vector3(0, 0.25f, 0), f.transform.position);
    }

    [Fact]
    public void ACameraPublishesItsMatricesBeforeItGathersWhatItSees()
    {
        using var rig = new RoadRig(withRoad: false, withBend: false);
        var go = new GameObject("Cam");
        var cam = go.AddComponent<Camera>();
        go.AddComponent<ShaderCameraMatrix>();
        // Away from the origin, so that the two matrices are neither the identity nor equal to
        // each other.
        go.transform.position = new Vector3(3, 4, 5);
        rig.Frames(1);
        cam.NotifyPreCull();
        Assert.Equal(cam.worldToCameraMatrix, Shader.GetGlobalMatrix(ShaderCameraMatrix.WorldToCamera));
        Assert.Equal(cam.cameraToWorldMatrix, Shader.GetGlobalMatrix(ShaderCameraMatrix.CameraToWorld));
    }

    [Fact]
    public void AGlowPulsesBetweenItsBaseAndBasePlusItsMultiplier()
    {
        using var rig = new RoadRig(withRoad: false, withBend: false);
        var glow = new GameObject("Glow").AddComponent<SetGlowIntensity>();
        glow.mat = new Material("Lit", "Glowing");
        glow.multiplier = 0.6f;
        glow.cadd = 0.2f;
        float low = float.MaxValue, high = float.MinValue;
        // The 480 frames have to take in both ends of a pulse: the low is cadd, 0.2, and the high
        // is cadd plus multiplier, 0.2 + 0.6 = 0.8.
        for (int i = 0; i < 8 * 60; i++)
        {
            rig.Frames(1);
            float g = glow.mat.GetFloat("_Glow");
            low = MathF.Min(low, g);
            high = MathF.Max(high, g);
        }
        Assert.Equal(0.2f, low, 2);
        Assert.Equal(0.8f, high, 2);
    }

    [Fact]
    public void ObjectsAreLiftedForAClimbingCurveAndSetDownWhenItEnds()
    {
        using var rig = new RoadRig(describe: RoadRig.DescribeMiniScene, register: h => RoadRig.RegisterMiniScene(h, 12, TerrainInfo.AllowedBending.ALL));
        var post = new GameObject("Signpost");
        var lift = new GameObject("Lifter").AddComponent<BendOffsetAdjustment>();
        lift.objects = [post];
        rig.Frames(1);
        // Both pairs have equal parts, so any pick between them is known beforehand and the timing
        // below can be exact.
        rig.Bend.HillHeight = new Vector2(0.001f, 0.001f);
        rig.Bend.CornerInterval = new Vector2(1f, 1f);
        TurningManager.type = 4;
        TurningManager.sign = 1f;
        rig.Bend.StartRoutine(rig.Bend.DoBendLeft(1f, 0.001f));
        rig.Seconds(0.6);                                    // a frame to read the kind, then the 0.5 s tween
        Assert.True(lift.executed);
        Assert.Equal(0.5f, post.transform.localPosition.Y, 3);
        // The curve takes 2 + 1 + 6 = 9 s and started 0.6 s ago. This wait ends at 10.3 s, which
        // leaves room for the 0.5 s tween that sets the post down again.
        rig.Seconds(2 + 1 + 6 + 0.7);                        // ease in, hold, ease out: the curve ends
        Assert.False(lift.executed);
        Assert.Equal(0f, post.transform.localPosition.Y, 3);
    }

    [Fact]
    public void AFixedBendSceneBendsItsMaterialsGentlyDownAndFlattensThemAtQuit()
    {
        using var rig = new RoadRig(withRoad: false, withBend: false);
        var m = new Material("Lit", "Fixed");
        // Set beforehand so that the 0 expected below shows the manager clearing this bend.
        m.SetFloat(WorldBend.ZBend, 0.3f);
        var manager = new GameObject("BendShaderManager").AddComponent<BendShaderManager>();
        // The empty slot has to be passed over both when the bend is set and when it is flattened.
        manager.bendyMats = [m, null];
        rig.Frames(1);
        Assert.Same(manager, BendShaderManager.instance);
        Assert.Equal((0f, -0.0005f), (m.GetFloat(WorldBend.ZBend), m.GetFloat(WorldBend.YBend)));
        // Shut down by hand, before the rig is disposed, so that the material can be read after
        // the quit.
        rig.Host.Shutdown();
        Assert.Equal(0f, m.GetFloat(WorldBend.YBend));
    }
}
