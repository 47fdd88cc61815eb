/*
 * Checks that GroupMerger bakes small opaque groups sharing a material into one mesh and leaves
 * the others as they are. Make puts renderers into the TestHost's world; Build lets RenderBatcher
 * sort them into groups and hands these to the merger, whose Draws hold either a merged mesh or an
 * untouched group. The batcher and merger live for the whole test, so a second Build shows what is
 * kept, what is made again and what is allocated.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Rendering;

/// <summary>Small opaque groups of one material draw as one mesh made for the build.</summary>
public sealed class GroupMergerTests : IDisposable
{
    private readonly TestHost t = new();
    private readonly RenderBatcher batcher = new();
    private readonly GroupMerger merger = new();
    /// <summary>
    /// The camera stands at Z = -10 and looks along +Z with a range of 1000, so the objects placed
    /// around Z = 0 to 5 are in front of it.
    /// </summary>
    private static readonly CameraView view = new(new Vector3(0, 0, -10), Vector3.UnitZ, -1, 1000f);

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Sets the shared mesh and material, so renderers made from the same pair can fall into one
    /// group.
    /// </summary>
    private MeshRenderer Make(Mesh mesh, Material material, Vector3 position, float yaw = 0f)
    {
        var go = new GameObject("r");
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        go.transform.position = position;
        go.transform.rotation = QuaternionExt.Euler(0f, yaw, 0f);
        return r;
    }

    private void Build()
    {
        // The order matters: the merger works on the groups that the batcher has just made, so
        // building it first would merge the state of the build before.
        batcher.Build(t.Host.Rendering.Renderers, view);
        merger.Build(batcher.Groups);
    }

    [Fact]
    public void Small_groups_of_one_material_make_one_draw_and_crowds_blends_and_other_materials_keep_theirs()
    {
        var props = new Material("Lit");
        var other = new Material("Lit") { mainTexture = new Texture2D(2, 2) };
        var glass = new Material("Transparent");
        var box = MeshBuilders.Box(Vector3.One);
        var ball = MeshBuilders.Sphere(0.5f, 8, 6);
        Make(box, props, new Vector3(0, 0, 5));
        Make(ball, props, new Vector3(2, 0, 5));
        Make(ball, props, new Vector3(4, 0, 5));
        var post = MeshBuilders.Box(new Vector3(1, 2, 1));
        // One copy more than the merger takes from a group, so this one must stay as it is. The
        // count of 5 asserted below shows that the limit is 4.
        for (int i = 0; i < GroupMerger.MaxInstances + 1; i++) Make(post, props, new Vector3(i, 3, 5));
        Make(box, other, new Vector3(0, -3, 5));
        Make(box, glass, new Vector3(0, 0, 2));
        Build();
        var draws = merger.Draws;
        var merged = Assert.Single(draws, d => d.merged is not null).merged!;
        // The box and the two balls: 24 + 2 * 63 vertices, 36 + 2 * 240 indices.
        Assert.Equal(2, merged.groupCount);
        // With the numbers above that makes 150 vertices and 516 indices: the mesh of the balls is
        // written out once per copy, not shared.
        Assert.Equal(box.vertexCount + 2 * ball.vertexCount, merged.vertexCount);
        Assert.Equal(box.triangles.Length + 2 * ball.triangles.Length, merged.indexCount);
        // The crowd of five, the other texture and the glass are drawn as they were.
        Assert.Equal(batcher.Groups.Count - 1, draws.Count);
        // Five groups went in: boxes, balls, posts, the textured box and the glass. Two of them
        // became one merged draw, which leaves four draws.
        Assert.Contains(draws, d => d.group is { count: 5 });
        Assert.Contains(draws, d => d.group?.material == other);
        // Transparent things have to be drawn after the opaque ones behind them, so merging must
        // not move the glass from the end.
        Assert.True(draws[^1].group!.transparent);
    }

    [Fact]
    public void Merged_vertices_sit_where_the_instances_draw_them_with_their_tint_in_the_colours()
    {
        var props = new Material("Lit");
        // Two meshes (two groups); one copy each.
        var box = MeshBuilders.Box(Vector3.One, Color.white);
        var turned = Make(box, props, new Vector3(10, 0, 5), yaw: 90f);
        var tinted = Make(MeshBuilders.Box(Vector3.One, Color.white), props, new Vector3(-10, 0, 5));
        // The tint must not keep the two boxes apart: one merged mesh has room for one material
        // only, so each copy's colour goes into its vertices.
        tinted.material!.color = new Color(1f, 0.5f, 0f);
        Build();
        var m = merger.Draws.Single(d => d.merged is not null).merged!;
        var positions = m.Positions.ToArray();
        // Each member copy: every vertex moved by its renderer's matrix, normals turned with it.
        var expected = box.vertices.Select(v => Vector3.Transform(v, turned.transform.localToWorldMatrix))
            .Concat(box.vertices.Select(v => Vector3.Transform(v, tinted.transform.localToWorldMatrix))).ToHashSet();
        // Vertices are matched by distance and in any order, because rounding differs and the
        // order of the copies is not part of the promise.
        Assert.All(positions, p => Assert.Contains(expected, e => Vector3.Distance(e, p) < 1e-4f));
        var turnedNormal = Vector3.TransformNormal(box.normals[0], turned.transform.localToWorldMatrix);
        Assert.Contains(m.Normals.ToArray(), n => Vector3.Distance(n, turnedNormal) < 1e-4f);
        // White stays 255, 255, 255 and the tint's green of 0.5 becomes 127.5, rounded up to 128.
        // No other colour may appear.
        Assert.Equal(new HashSet<Color32> { new(255, 255, 255, 255), new(255, 128, 0, 255) }, m.Colors.ToArray().ToHashSet());
        // Indices of the second copy have to be shifted by the vertices before it, and none may
        // point past the end of the merged mesh.
        Assert.All(m.Indices.ToArray(), i => Assert.InRange(i, 0, m.vertexCount - 1));
    }

    [Fact]
    public void A_merge_of_groups_that_stand_still_keeps_its_content_a_move_makes_that_copy_again_and_a_changed_mesh_all()
    {
        var props = new Material("Lit");
        var box = MeshBuilders.Box(Vector3.One);
        var ball = MeshBuilders.Sphere(0.5f, 8, 6);
        Make(box, props, new Vector3(0, 0, 5));
        var moving = Make(ball, props, new Vector3(2, 0, 5));
        Build();
        // Looks the merged draw up afresh on each call, since every Build makes the list of draws
        // anew.
        MergedDraw Merged() => merger.Draws.Single(d => d.merged is not null).merged!;
        int first = Merged().contentVersion;
        // ToArray takes a copy, so a later build that writes into the merger's own storage can't
        // change what is compared.
        var before = Merged().Positions.ToArray();
        Build();
        // An unchanged version tells whoever uploads the mesh that nothing has to be sent again.
        Assert.Equal(first, Merged().contentVersion);
        Assert.Equal(before, Merged().Positions.ToArray());

        moving.transform.position += new Vector3(0, 1, 0);
        Build();
        int moved = Merged().contentVersion;
        Assert.NotEqual(first, moved);
        var top = Vector3.Transform(ball.vertices[0], moving.transform.localToWorldMatrix);
        Assert.Contains(Merged().Positions.ToArray(), p => Vector3.Distance(p, top) < 1e-4f);
        // Only the moved ball's copy was made again; the box's stayed as it was, and so did the indices.
        var m = Merged();
        // changedFrom is inside the range and changedTo just past it, so their difference is the
        // vertex count of one ball. Moving a copy leaves its triangles alone, hence no change of
        // indices.
        Assert.Equal((ball.vertexCount, false), (m.changedTo - m.changedFrom, m.indicesChanged));
        var after = m.Positions.ToArray();
        Assert.Equal(before.Length, after.Length);
        for (int i = 0; i < after.Length; i++)
            if (i < m.changedFrom || i >= m.changedTo) Assert.Equal(before[i], after[i]);

        // A new vertex array changes the mesh itself, not just a place. The number of vertices
        // stays the same, so the merger can't tell by the count alone.
        box.vertices = box.vertices.Select(v => v * 2f).ToArray();
        Build();
        Assert.NotEqual(moved, Merged().contentVersion);
        Assert.True(Merged().indicesChanged);
        // The box is not turned and stands at (0, 0, 5), so adding that offset to a doubled vertex
        // gives its merged place.
        Assert.Contains(Merged().Positions.ToArray(), p => Vector3.Distance(p, box.vertices[0] + new Vector3(0, 0, 5)) < 1e-4f);
    }

    [Fact]
    public void A_warm_build_of_moving_merged_groups_allocates_nothing()
    {
        var props = new Material("Lit");
        var parts = new List<MeshRenderer>();
        // The segment count grows from 6 to 17, so no two spheres share a mesh and the twelve
        // renderers make twelve groups.
        for (int i = 0; i < 12; i++) parts.Add(Make(MeshBuilders.Sphere(0.5f, 6 + i, 4), props, new Vector3(i, 0, 5)));
        Build();
        void Moved()
        {
            // Everything moves before the build, so all the copies have to be written again; a
            // build that could keep its content would prove little.
            foreach (var p in parts) p.transform.position += new Vector3(0, 0, 0.1f);
            Build();
        }
        Assert.Equal(12, merger.Draws.Single().merged!.groupCount);
        // The Build above has already sized the lists and buffers, so what is measured here is the
        // steady state and not the first growth.
        Assert.Equal(0, Allocations.Fewest(3, Moved));
    }
}
