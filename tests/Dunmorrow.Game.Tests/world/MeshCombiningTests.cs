/*
 * Checks how meshes are merged, shared and shaped for the road. The combiner tests build small
 * parts with Part or PartsCombiner and compare vertex counts, bounds and renderer states after the
 * merge. The sharing tests need a MeshMemManager in the scene before a MeshManageObject is
 * initialised, since copies are kept there by mesh name. The tile tests look at the hilly tiles of
 * the real road pools, then at single tiles from Hilly whose knot positions can be worked out
 * exactly. Every test holds a RoadRig, which runs the frames and captures the log.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Models.Road;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.World;

public sealed class MeshCombiningTests
{
    /// <summary>
    /// The parent is set without keeping the world position, so the given position is an offset
    /// from the parent. Without a material each part gets one of its own, which lets a test tell
    /// whose material a merged object took over.
    /// </summary>
    private static GameObject Part(Transform parent, string name, Mesh? mesh, Vector3 position, Material? material = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material ?? new Material("Lit", name);
        return go;
    }

    [Fact]
    public void ACombinerMergesItsChildrenIntoOneMeshAtTheOriginKeepingWhereTheyAre()
    {
        using var rig = new RoadRig(withRoad: false);
        var root = new GameObject("Combined");
        // The root stands away from the origin on purpose: the merge moves it to zero, and a
        // mistake between local and world space would show in the bounds.
        root.transform.position = new Vector3(10, 0, 5);
        root.AddComponent<MeshFilter>();
        var own = root.AddComponent<MeshRenderer>();
        var box = MeshBuilders.Box(Vector3.One);                   // 24 vertices
        var ball = MeshBuilders.Sphere(0.5f, 8, 6);
        var first = Part(root.transform, "A", box, new Vector3(0, 0, 0));
        var b = Part(root.transform, "B", box, new Vector3(3, 0, 0));
        var c = Part(root.transform, "C", ball, new Vector3(0, 2, 0));
        // World positions are noted before the merge. The root then moves by (-10, 0, -5), so the
        // children keep these positions only if their local ones are corrected.
        var worlds = new[] { first, b, c }.Select(p => p.transform.position).ToArray();
        // The combiner is added last, when the parts it has to find are already in place; the
        // frame after it gives it the chance to run.
        root.AddComponent<MeshCombiner>();
        rig.Frames(1);

        var mesh = root.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(2 * box.vertexCount + ball.vertexCount, mesh.vertexCount);
        Assert.Equal(2 * box.triangles.Length + ball.triangles.Length, mesh.triangles.Length);
        // The parts in world space: x from 9.5 (A) to 13.5 (B), y from −0.5 to 2.5 (C), z 4.5 to 5.5.
        Assert.Equal(new Vector3(9.5f, -0.5f, 4.5f), mesh.bounds.min);
        Assert.Equal(new Vector3(13.5f, 2.5f, 5.5f), mesh.bounds.max);
        Assert.Equal(Vector3.Zero, root.transform.position);
        Assert.Equal(worlds, new[] { first, b, c }.Select(p => p.transform.position).ToArray());
        Assert.All(new[] { first, b, c }, p => Assert.False(p.GetComponent<Renderer>()!.enabled));
        // The merged mesh is drawn with one material, that of the first part.
        Assert.Same(first.GetComponent<Renderer>()!.sharedMaterial, own.sharedMaterial);
    }

    /// <summary>
    /// Builds a combiner with one real part and one without a mesh, and returns it inactive. The
    /// caller sets up what it needs, such as a rotation, and then activates the object, which does
    /// the first merge.
    /// </summary>
    private static (iMeshCombiner Combiner, GameObject WithMesh, GameObject Without) PartsCombiner(bool onlyOnce)
    {
        var root = new GameObject("iCombiner");
        root.transform.position = new Vector3(5, 0, 0);
        root.AddComponent<MeshFilter>();
        root.AddComponent<MeshRenderer>();
        var withMesh = Part(root.transform, "Part", MeshBuilders.Box(Vector3.One), new Vector3(1, 0, 0));
        // The uneven scale shows in the merged bounds, so a merge that used the offset alone would
        // be caught.
        withMesh.transform.localScale = new Vector3(2, 1, 1);
        var without = Part(root.transform, "Empty", null, Vector3.Zero);
        // Switched off before the component is added, because enabling triggers the merge and the
        // combiners list and doOnlyOnce have to be filled in first.
        root.SetActive(false);
        var combiner = root.AddComponent<iMeshCombiner>();
        combiner.doOnlyOnce = onlyOnce;
        combiner.combiners =
        [
            new iMeshCombiner.DataStruct(withMesh.GetComponent<MeshFilter>(), withMesh.GetComponent<Renderer>()),
            new iMeshCombiner.DataStruct(without.GetComponent<MeshFilter>(), without.GetComponent<Renderer>()),
        ];
        return (combiner, withMesh, without);
    }

    /// <summary>
    /// The object is enabled three times in all, once before the loop and twice in it. Merging each
    /// time gives three different meshes, merging once gives the same one three times.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 3)]
    public void APartsCombinerMergesOnEveryEnableUnlessOnlyOnce(bool onlyOnce, int merges)
    {
        using var rig = new RoadRig(withRoad: false);
        var (combiner, part, _) = PartsCombiner(onlyOnce);
        // Compares by reference, so what is counted is mesh objects and not equal contents.
        var meshes = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        combiner.gameObject.SetActive(true);
        meshes.Add(combiner.m_filter!.sharedMesh!);
        for (int i = 0; i < 2; i++)
        {
            combiner.gameObject.SetActive(false);
            Assert.Null(combiner.m_filter!.sharedMesh);      // a disabled combiner shows nothing
            combiner.gameObject.SetActive(true);
            Assert.NotNull(combiner.m_filter.sharedMesh);    // merged once: that merge comes back
            meshes.Add(combiner.m_filter.sharedMesh!);
        }
        Assert.Equal(merges, meshes.Count);
        var mesh = combiner.m_filter!.sharedMesh!;
        // One unit box, placed by its offset from the combiner (1, 0, 0) and its own scale (2, 1, 1).
        Assert.Equal(24, mesh.vertexCount);
        // In x the part reaches from 1 - 2 x 0.5 = 0 to 1 + 2 x 0.5 = 2. The combiner's own
        // position of 5 does not appear, so the mesh is in the combiner's local space.
        Assert.Equal(new Vector3(0, -0.5f, -0.5f), mesh.bounds.min);
        Assert.Equal(new Vector3(2, 0.5f, 0.5f), mesh.bounds.max);
        Assert.False(part.GetComponent<Renderer>()!.enabled);
    }

    [Fact]
    public void ATurnedPartsCombinerKeepsItsPartsWhereTheyStand()
    {
        using var rig = new RoadRig(withRoad: false);
        var (combiner, part, _) = PartsCombiner(onlyOnce: true);
        // Turned while still inactive, so the merge already sees the rotation.
        combiner.transform.rotation = QuaternionExt.Euler(0f, 90f, 0f);
        // One corner of the part in world space, worked out before the merge. After it, some
        // merged vertex put through the combiner's matrix must land on the same point.
        var corner = Vector3.Transform(new Vector3(0.5f, 0.5f, 0.5f), part.transform.localToWorldMatrix);
        combiner.gameObject.SetActive(true);
        var mesh = combiner.m_filter!.sharedMesh!;
        var drawn = mesh.vertices.Select(v => Vector3.Transform(v, combiner.transform.localToWorldMatrix)).ToArray();
        Assert.Contains(drawn, v => Vector3.Distance(v, corner) < 1e-4f);
        // Starts from a real vertex and not from an empty box, which would pull the origin into
        // the bounds.
        var b = new Bounds(drawn[0], Vector3.Zero);
        foreach (var v in drawn) b.Encapsulate(v);
        // A quarter turn about the y axis swaps the x and z extents, so 2 x 1 x 1 becomes 1 x 1 x
        // 2.
        Assert.Equal(new Vector3(1f, 1f, 2f), b.size, new Vec3Comparer());   // the part's 2 × 1 × 1, turned with its parent
    }

    /// <summary>
    /// Compares with a tolerance, since the rotation leaves small rounding errors. The hash is
    /// constant because vectors that count as equal must not hash differently.
    /// </summary>
    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void APartWithoutAMeshIsLeftOutOfTheMerge()
    {
        using var rig = new RoadRig(withRoad: false);
        var (combiner, _, without) = PartsCombiner(onlyOnce: true);
        combiner.gameObject.SetActive(true);
        var renderer = without.GetComponent<Renderer>()!;
        // Puts the renderer in a known state after the first merge, so that a second merge
        // touching it would be noticed.
        renderer.enabled = true;
        combiner.Combine();
        Assert.True(renderer.enabled);                       // skipped: its renderer is as it was
        // Still one box: the second merge replaces the first and does not add to it.
        Assert.Equal(24, combiner.m_filter!.sharedMesh!.vertexCount);
    }

    [Fact]
    public void ObjectsWithMeshesOfOneNameShareTheFirstCopyAndKeepShowingItWhenItIsForgotten()
    {
        using var rig = new RoadRig(withRoad: false);
        // The registry has to exist before the first Init, which records the copy in it.
        var registry = new GameObject("MeshMemManager").AddComponent<MeshMemManager>();
        var mesh = MeshBuilders.Box(Vector3.One, name: "Crate");
        // Each call makes a new object showing the same source mesh. Init is left to the test,
        // because its order decides which object is recorded.
        MeshManageObject Share(string name)
        {
            var go = new GameObject(name);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            return go.AddComponent<MeshManageObject>();
        }
        var a = Share("A");
        var b = Share("B");
        a.Init();
        b.Init();
        // The key is the name of the source mesh with " Instance" added, which is also the name to
        // look it up by below.
        Assert.Equal("Crate Instance", a.meshName);
        var kept = Assert.Single(registry.meshNameToMesh).Value;
        Assert.Same(a, Assert.Single(registry.gameObjectToMeshName).Key);   // only the first is recorded
        a.Activate();
        b.Activate();
        Assert.Same(kept, a.filter!.sharedMesh);
        Assert.Same(kept, b.filter!.sharedMesh);

        // Letting go of the shared copy does not pull it out from under the other object.
        b.Deactivate();
        // Deactivating empties the object's own filter and nothing else; the shared mesh stays
        // loaded for the other object.
        Assert.Null(b.filter.sharedMesh);
        Assert.False(kept.IsUnloaded);
        Assert.Same(kept, a.filter.sharedMesh);

        // A is the recorded owner, so destroying it is what removes the name from the registry.
        EngineObject.DestroyImmediate(a.gameObject);         // forgets the name; what shows it keeps it
        Assert.Empty(registry.meshNameToMesh);
        var c = Share("C");
        c.Init();
        // With the name forgotten, C registers a fresh copy under the same key and does not get
        // the old one back.
        Assert.NotSame(kept, registry.GetMeshReference("Crate Instance"));
    }

    [Fact]
    public void ActivatingBeforeInitOrForAnUnknownNameOnlyLogs()
    {
        using var rig = new RoadRig(withRoad: false);
        var registry = new GameObject("MeshMemManager").AddComponent<MeshMemManager>();
        var go = new GameObject("Lonely");
        var own = MeshBuilders.Box(Vector3.One, name: "Own");
        go.AddComponent<MeshFilter>().sharedMesh = own;
        var share = go.AddComponent<MeshManageObject>();
        // No Init has run, so the call ends in a log line.
        share.Activate();
        Assert.Contains("MeshManageObject not yet initialized, object Lonely", rig.Log.Messages(LogLevel.Info));

        // Puts one entry in the registry, so that the failed lookup below has a cached name to
        // list.
        var other = new GameObject("Other");
        other.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Box(Vector3.One, name: "Other");
        other.AddComponent<MeshManageObject>().Init();
        // Filter and name are set by hand to get past the check for initialisation and reach the
        // lookup with a name that is not there.
        share.filter = go.GetComponent<MeshFilter>();
        share.meshName = "Missing";
        share.Activate();
        // A failed lookup leaves the mesh the object already shows in place.
        Assert.Same(own, share.filter!.sharedMesh);
        Assert.Contains("   cached mesh for name Missing not found", rig.Log.Messages(LogLevel.Info));
        Assert.Contains("cached mesh name: Other Instance", rig.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void EqualDigitsOnTheRoadShareOneMesh()
    {
        using var rig = new RoadRig(withRoad: false);
        new GameObject("MeshMemManager").AddComponent<MeshMemManager>();
        var template = Resources.Load<GameObject>(MileStoneModel.StonePath)!;
        var first = EngineObject.Instantiate(template).GetComponent<StoneMileMarker>()!;
        var second = EngineObject.Instantiate(template).GetComponent<StoneMileMarker>()!;
        // The values 10 and 20 share their second digit and differ in the first, so index 1 must
        // give one mesh and index 0 two.
        first.Initialize(null, 240f, 10);
        second.Initialize(null, 240f, 20);
        // The meshes are read after a frame, when the digits have been merged and shared.
        rig.Frames(1);
        Mesh ZeroOf(StoneMileMarker s) => s.GetDigit(1)!.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Same(ZeroOf(first), ZeroOf(second));
        Assert.NotSame(first.GetDigit(0)!.GetComponent<MeshFilter>()!.sharedMesh, second.GetDigit(0)!.GetComponent<MeshFilter>()!.sharedMesh);
        // A "0" of the seven-segment face: six bars and the inlay, 24 vertices a box.
        Assert.Equal(7 * 24, ZeroOf(first).vertexCount);
        // Each copy merged and hid its own parts, not the template's.
        foreach (var r in first.GetDigit(1)!.GetComponentsInChildren<MeshRenderer>(true))
            Assert.Equal(ReferenceEquals(r.gameObject, first.GetDigit(1)), r.enabled);
    }

    [Fact]
    public void EveryHillyTileOfAPoolShapesItsOwnSpline()
    {
        using var rig = new RoadRig(withBend: false);
        rig.Frames(2);
        // Passing true also finds inactive tiles, such as those waiting in a pool.
        var hills = EngineObject.FindObjectsOfType<CustomTile>(true);
        Assert.True(hills.Count >= 14, "the meadow and ruins pools carry hilly ridges");
        var splines = new HashSet<Spline>(ReferenceEqualityComparer.Instance);
        foreach (var h in hills)
        {
            Assert.Equal(5, h.m_mShape!.First.knots.Count);
            // Add returns false for a spline already seen, and the set compares by reference, so
            // equal shapes in separate splines are accepted.
            Assert.True(splines.Add(h.m_mShape.First), "two ridges share a spline");
            Assert.Same(h.m_mShape, h.m_loft!.shape);
            Assert.NotNull(h.m_loft.mesh);
            // The last knot ends about two below, which shows that the tile was really shaped and
            // not left flat.
            Assert.True(h.m_mShape.First.knots[4].position.Y < -1.9f);
        }
        Assert.False(rig.Log.HasError(""), string.Join("\n", rig.Log.Messages(LogLevel.Exception)));
    }

    /// <summary>
    /// Builds a tile by hand. The knots begin with positions and handles that no finished shape
    /// has, so a rebuild that skips one is noticed. Both ends of variation are 0.5, which leaves
    /// one possible value for r and makes the heights exact.
    /// </summary>
    private static CustomTile Hilly(int knots, float spacing)
    {
        var go = new GameObject("HillyTile");
        var shape = go.AddComponent<SplineShape>();
        for (int i = 0; i < knots; i++) shape.First.knots.Add(new SplineKnot(new Vector3(i * 3f, 1f, 2f), Vector3.One, Vector3.One));
        var loft = go.AddComponent<SplineLoft>();
        loft.layers.Add(new LoftLayer { profile = [new Vector2(-2, 0), new Vector2(0, 1), new Vector2(2, 0)], samples = 12 });
        var tile = go.AddComponent<CustomTile>();
        tile.m_mShape = shape;
        tile.m_loft = loft;
        tile.knotSpaceing = spacing;
        tile.variation = new Vector2(0.5f, 0.5f);
        return tile;
    }

    [Fact]
    public void AStraightTileLaysItsKnotsOnALineAndAHillyOneDipsAndEndsTwoBelow()
    {
        using var rig = new RoadRig(withRoad: false);
        var tile = Hilly(5, 10f);
        rig.Frames(1);                                       // before its first frame: hilly straight, r = 0.5
        var knots = tile.m_mShape!.First.knots;
        // The tile fills its build points itself on the first frame, one for each knot.
        Assert.Equal(5, tile.buildPoints.Count);
        Assert.Equal([0f, -1.5f, -1.5f, -2f, -2f], knots.Select(k => k.position.Y).ToArray());
        Assert.Equal([0f, 10f, 20f, 30f, 40f], knots.Select(k => k.position.X).ToArray());
        Assert.NotEqual(Vector3.Zero, knots[2].handleOut);   // smoothed
        var loft = tile.m_loft!;
        Assert.Equal(1, loft.rebuildCount);
        Assert.True(loft.mesh!.bounds.min.Y < -1.9f);

        // The straight shape must clear what the hilly one left behind: heights and handles return
        // to zero, while the spacing of 10 along x stays.
        tile.RebuildShape(CustomTile.ShapeType.Straight);
        Assert.All(knots, k => Assert.Equal(0f, k.position.Y));
        Assert.Equal([0f, 10f, 20f, 30f, 40f], knots.Select(k => k.position.X).ToArray());
        Assert.All(knots, k => Assert.Equal(Vector3.Zero, k.handleIn));
        // Each shaping rebuilds the loft once: one for the first frame, one for this call.
        Assert.Equal(2, loft.rebuildCount);
    }

    [Fact]
    public void AHillyShapeNeedsFourKnots()
    {
        using var rig = new RoadRig(withRoad: false);
        var tile = Hilly(3, 10f);
        // No frame runs here, so the tile has not filled its build points; three are added to
        // match the three knots.
        tile.buildPoints.AddRange([Vector3.Zero, Vector3.Zero, Vector3.Zero]);
        Assert.Throws<InvalidOperationException>(() => tile.RebuildShape(CustomTile.ShapeType.StraightHilly, new Vector2(0, 1), false));
    }
}
