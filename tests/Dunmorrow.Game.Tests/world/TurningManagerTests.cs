using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Materials;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.World;

public sealed class TurningManagerTests
{
    /// <summary>A road of one terrain whose bends are fixed: strength 0.001, a 3 s hold, a 1 s pause.</summary>
    private static RoadRig Rig(TerrainInfo.AllowedBending bending)
    {
        var rig = new RoadRig(describe: RoadRig.DescribeMiniScene, register: h => RoadRig.RegisterMiniScene(h, 12, bending));
        rig.Bend.CornerStrength = new Vector2(0.001f, 0.001f);
        rig.Bend.HillHeight = new Vector2(0.0006f, 0.0006f);
        rig.Bend.CornerInterval = new Vector2(3f, 3f);
        rig.Bend.ResetInterval = new Vector2(1f, 1f);
        rig.Bend.extraOffset = 0f;
        rig.Bend.extraOffsetDowngill = 0f;
        return rig;
    }

    private sealed class CurveLog : IDisposable
    {
        public readonly List<(string Event, int Sender)> Events = new();
        private readonly TurningManager.GenericDelegate start, end;

        public CurveLog()
        {
            start = (s, _) => Events.Add(("start", (int)s));
            end = (s, _) => Events.Add(("end", (int)s));
            TurningManager.OnStartCurve += start;
            TurningManager.OnEndCurve += end;
        }

        public void Dispose()
        {
            TurningManager.OnStartCurve -= start;
            TurningManager.OnEndCurve -= end;
        }
    }

    [Fact]
    public void ASidewaysBendComesAfterFifteenSecondsEasesInOverTwoHoldsAndEasesOutOverSix()
    {
        using var rig = Rig(TerrainInfo.AllowedBending.SIDE_ONLY);
        using var curves = new CurveLog();
        var asphalt = WorldMaterials.Asphalt;
        rig.Seconds(14.9);                              // the first reset wait: nothing yet
        Assert.Equal(0f, TurningManager.cStr);
        Assert.Empty(curves.Events);
        Assert.False(TurningManager.isBending);

        rig.Seconds(0.15);                              // 15 s: the bend starts (type 1 on a side-only terrain)
        Assert.Equal(1, TurningManager.type);
        Assert.True(TurningManager.isBending);
        var (ev, sender) = Assert.Single(curves.Events);
        Assert.Equal("start", ev);
        float direction = sender;                       // +1 left (positive strength), −1 right
        Assert.Equal(sender == 1 ? 1f : 0f, TurningManager.sign);

        rig.Seconds(1);                                 // half-way through the 2 s ease-in: 0.0005
        Assert.Equal(0.0005f * direction, TurningManager.cStr, 0.00003f);
        Assert.Equal(TurningManager.cStr, asphalt.GetFloat(WorldBend.XBend));
        Assert.Equal(TurningManager.cStr, Shader.GetGlobalFloat(WorldBend.XBend));
        Assert.Equal(TurningManager.CurrentAction.Turn, TurningManager.action);

        rig.Seconds(1.1);                               // eased in: held at full strength
        Assert.Equal(0.001f * direction, TurningManager.cStr);
        rig.Seconds(2.8);                               // still held (3 s hold from about 17 s)
        Assert.Equal(0.001f * direction, TurningManager.cStr);

        rig.Seconds(3.1);                               // 3 s into the 6 s ease-out: half again
        Assert.Equal(0.0005f * direction, TurningManager.cStr, 0.00004f);
        Assert.Single(curves.Events);

        rig.Seconds(3.2);                               // eased out: flat, and the curve has ended
        Assert.Equal(0f, TurningManager.cStr);
        Assert.Equal(0f, asphalt.GetFloat(WorldBend.XBend));
        Assert.Equal([("start", sender), ("end", sender)], curves.Events);
        rig.Seconds(1.7);
        Assert.True(TurningManager.isBending);          // the 2 s settle
        rig.Seconds(0.2);
        // The pause (hold 3 + 1 s from the start) ran out long ago: the next bend starts once this one is over.
        Assert.Equal(3, curves.Events.Count);
        Assert.Equal("start", curves.Events[2].Event);
    }

    [Fact]
    public void AHillRaisesNoCurveEventsAndBendsUpOrDownOnly()
    {
        using var rig = Rig(TerrainInfo.AllowedBending.UP_DOWN_ONLY);
        using var curves = new CurveLog();
        rig.Seconds(15.1);
        Assert.Equal(2, TurningManager.type);
        Assert.True(TurningManager.isBending);
        rig.Seconds(2.1);
        var asphalt = WorldMaterials.Asphalt;
        Assert.Equal(0.0006f, MathF.Abs(asphalt.GetFloat(WorldBend.YBend)), 6);
        Assert.Equal(0f, asphalt.GetFloat(WorldBend.XBend));
        Assert.Equal(TurningManager.CurrentAction.Hill, TurningManager.action);
        rig.Seconds(12);
        Assert.Empty(curves.Events);
    }

    [Fact]
    public void ATerrainThatAllowsNoBendsNeverBendsButDrawsAgainAfterEveryWait()
    {
        using var rig = Rig(TerrainInfo.AllowedBending.NONE);
        using var curves = new CurveLog();
        rig.Seconds(15.1);
        Assert.Equal(6, TurningManager.type);
        Assert.False(TurningManager.isBending);
        Assert.False(rig.Bend.canBend);                 // the draw started the next wait: hold 3 + pause 1
        rig.Seconds(4.1);
        Assert.False(rig.Bend.canBend);                 // and a new draw came when it ended
        Assert.Equal(0f, Shader.GetGlobalFloat(WorldBend.XBend));
        Assert.Empty(curves.Events);
    }

    [Fact]
    public void AForcedHillCarriesASidewaysBendAlongAndFallsByTheLargestHill()
    {
        using var rig = Rig(TerrainInfo.AllowedBending.SIDE_ONLY);
        using var curves = new CurveLog();
        rig.Seconds(16.1);                              // a second into a sideways bend
        float x = WorldMaterials.Asphalt.GetFloat(WorldBend.XBend);
        Assert.NotEqual(0f, x);
        curves.Events.Clear();

        rig.Bend.ForceHill();
        Assert.Equal(4, TurningManager.type);           // "_XBend" was not 0: both bend
        Assert.Equal([("start", -1)], curves.Events);
        float cStrThen = TurningManager.cStr;
        rig.Seconds(2.1);                               // rate |−0.0006| × 0.5 = 0.0003 a second: 2 s to the bottom
        var asphalt = WorldMaterials.Asphalt;
        Assert.Equal(-0.0006f, asphalt.GetFloat(WorldBend.YBend), 6);
        // Meanwhile x went at the same rate toward −0.001, 0 or 0.001: at most 0.0006, and never past one.
        float moved = asphalt.GetFloat(WorldBend.XBend);
        // (plus one 60 Hz step: the call came between frames and took its first step at once.)
        Assert.True(MathF.Abs(moved - x) <= 0.0006f + 1e-5f && MathF.Abs(moved) <= 0.001f + 1e-6f, $"x went from {x} to {moved}");
        Assert.Equal(TurningManager.CurrentAction.TurnAndHill, TurningManager.action);
        Assert.Equal(cStrThen, TurningManager.cStr);    // the forced hill leaves the followers' strength alone
        rig.Seconds(3 + 2 + 1.9);                       // hold 3 s, fall 2 s, into the 2 s settle
        Assert.Equal(0f, asphalt.GetFloat(WorldBend.YBend));
        Assert.Equal([("start", -1), ("end", -1)], curves.Events);
        Assert.True(TurningManager.isBending);
        rig.Seconds(0.2);                               // settled; its own reset wait (3 + 1 s) is long over,
        Assert.Equal(3, curves.Events.Count);           // so the ordinary bends take over again
    }

    [Fact]
    public void AMaterialIsBentOnceHoweverOftenItIsAddedAndNotAtAllOnceRemoved()
    {
        using var rig = Rig(TerrainInfo.AllowedBending.SIDE_ONLY);
        rig.Frames(1);
        var own = new Material("Lit", "Test own");
        rig.Bend.AddBendyMat(own);
        rig.Bend.AddBendyMat(own);
        Assert.Single(rig.Bend.BendList, m => ReferenceEquals(m, own));
        Assert.Single(rig.Bend.OfferList, m => ReferenceEquals(m, own));
        rig.Seconds(16);
        Assert.NotEqual(0f, own.GetFloat(WorldBend.XBend));
        rig.Bend.RemoveBendyMat(own);
        float kept = own.GetFloat(WorldBend.XBend);
        rig.Seconds(1);
        Assert.Equal(kept, own.GetFloat(WorldBend.XBend));
        Assert.DoesNotContain(own, rig.Bend.BendList);
    }

    [Fact]
    public void TheRoadRegistersEveryTileMaterialButTheSkiesAndATileGrownInPlayToo()
    {
        using var rig = new RoadRig(describe: RoadRig.DescribeMiniScene, register: h => RoadRig.RegisterMiniScene(h, 2));
        rig.Frames(1);
        Assert.Contains(WorldMaterials.Asphalt, rig.Bend.BendList);
        Assert.False(rig.Log.HasWarning("turnMgr is null"));
        // A tile made during play (the pool is smaller than the road) is bent like the rest.
        var grown = new Material("Lit", "Grown");
        var template = rig.Road!.tilePoolsDictionary["mini"][0];
        template.GetComponentInChildren<MeshRenderer>()!.sharedMaterial = grown;
        var sky = new GameObject("SkySphere");
        sky.transform.SetParent(template.transform, false);
        var skyMaterial = new Material("Unlit", "Sky test");
        sky.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Box(Vector3.One);
        sky.AddComponent<MeshRenderer>().sharedMaterial = skyMaterial;
        rig.Road.RegisterBendyMaterials(template.gameObject);
        Assert.Contains(grown, rig.Bend.BendList);
        Assert.DoesNotContain(skyMaterial, rig.Bend.BendList);
    }

    [Fact]
    public void BendingTheRoadAllocatesNothingFrameToFrame()
    {
        using var rig = Rig(TerrainInfo.AllowedBending.SIDE_ONLY);
        rig.Seconds(15.5);                              // into the first bend's ease-in
        long fewest = long.MaxValue;
        for (int pass = 0; pass < 3; pass++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.Frames(30);                             // easing, writing every registered material
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(TurningManager.isBending);
        Assert.Equal(0, fewest);
    }

    [Theory]
    [InlineData(true)]    // the device's own model, in another letter case
    [InlineData(false)]   // an empty entry: it names no device
    public void ADeviceNamedInTheSettingsTakesTheSurfaceShaderForBentMaterialsAndBears(bool named)
    {
        using var rig = new RoadRig(withRoad: false);
        var settings = new GameObject("FetchSettings").AddComponent<Dunmorrow.Game.Core.FetchSettings>();
        rig.Frames(1);
        string entry = named ? SystemInfo.deviceModel.ToUpperInvariant() : "";
        settings.Parse("{\"NeedSurfaceShader\": [\"" + entry.Replace("\"", "") + "\"]}");
        var own = new Material("Lit", "Bear test");
        rig.Bend.AddBendyMat(own);
        rig.Bend.AddBendyMat(new Material("Lit", "Another"));
        Assert.Equal(named ? TurningManager.SurfaceShaderName : "Lit", own.shader);
        Assert.Equal(named ? TurningManager.SurfaceShaderName : null, TurningManager.teddyShader?.name);
        Assert.Equal(named ? 1 : 0, rig.Log.Messages(LogLevel.Info).Count(m => m == "Detected GPU blacklist device, revert to Surface Shader"));
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", new[] { "LLVMPIPE" }, true)]
    [InlineData("Mali-G76", new[] { "adreno", "mali" }, true)]
    [InlineData("NVIDIA GeForce RTX 3060", new[] { "adreno" }, false)]
    // An empty entry names no device; read as a substring it would match every one.
    [InlineData("NVIDIA GeForce RTX 3060", new[] { "" }, false)]
    [InlineData("NVIDIA GeForce RTX 3060", new[] { "  ", "adreno" }, false)]
    // An unknown device matches nothing.
    [InlineData("", new[] { "mali" }, false)]
    public void TheSurfaceShaderRuleMatchesModelsByNonEmptyEntries(string model, string[] entries, bool matches)
        => Assert.Equal(matches, TurningManager.MatchesAny(model, entries));
}
