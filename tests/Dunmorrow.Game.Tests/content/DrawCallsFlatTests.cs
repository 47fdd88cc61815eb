using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Effects;
using Dunmorrow.Game.Content.Models.Pickups;
using Dunmorrow.Game.Content.Models.Road;
using Dunmorrow.Game.Content.Scenes;

namespace Dunmorrow.Game.Tests.Content;

/// <summary>
/// Whatever the game makes many of draws in as many calls for one as for a crowd: the content
/// builders share their meshes and materials (a tint travels per instance), so the renderer's groups
/// (one draw call each) and particle batches do not grow with the number of objects. Two things are
/// each object's own by design and left out: a hilly tile's lofted ground (its hills are drawn at
/// random each time the tile is laid) and a mile stone (its digits are combined into its mesh; one
/// stands per mile). Both come in the road's fixed numbers, never in crowds.
/// </summary>
public class DrawCallsFlatTests
{
    /// <summary>Builds the <paramref name="i"/>th object under a parent and returns it.</summary>
    public delegate GameObject Maker(Transform parent, int i);

    public static TheoryData<string> Builders()
    {
        var data = new TheoryData<string>();
        foreach (var kind in WeaponKinds.All) data.Add("weapon " + kind.Type);
        foreach (var blast in BlastCatalog.All) data.Add("blast " + blast.Type + " " + blast.Look);
        foreach (var terrain in TerrainCatalog.TerrainNames) data.Add("tile " + terrain);
        data.Add("coin");
        return data;
    }

    private static Maker MakerFor(string name)
    {
        if (name == "coin") return (p, i) => CoinPickups.Build(p, i).gameObject;
        if (name.StartsWith("tile ", StringComparison.Ordinal))
            return (_, _) => EngineObject.Instantiate(Resources.Load<GameObject>(RoadPaths.Tile(name[5..], 0))!);
        if (name.StartsWith("weapon ", StringComparison.Ordinal))
        {
            var kind = WeaponKinds.All.Single(k => "weapon " + k.Type == name);
            var builder = new WeaponObjectBuilder();
            return (p, i) => builder.Build(kind, p, i).gameObject;
        }
        var blast = BlastCatalog.All.First(b => "blast " + b.Type + " " + b.Look == name);
        return (p, _) => BlastEffects.Build(blast, p).gameObject;
    }

    /// <summary>The renderer's draw calls with <paramref name="count"/> objects in front of a camera that sees everything.</summary>
    private static int Groups(string name, int count)
    {
        using var test = new GameTestHost();
        GameInstaller.Install(test.Host);
        var make = MakerFor(name);
        var parent = new GameObject("Objects").transform;
        for (int i = 0; i < count; i++)
        {
            var go = make(parent, i);
            go.transform.position = new Vector3(i % 4 * 30f, 0f, 40f + i / 4 * 30f);
            go.SetActive(true);
            // Tiles show their renderers once laid on the road; blasts show when they go off.
            foreach (var r in go.GetComponentsInChildren<MeshRenderer>(true)) r.enabled = true;
            go.GetComponent<Dunmorrow.Game.Weapons.Explosion>()?.Explode();
        }
        test.Frames(6);
        // What the renderer draws: one call per group and one per batch of particles.
        var shared = new List<Renderer>();
        foreach (var r in test.Host.Rendering.Renderers)
            if (r.GetComponentInParent<Dunmorrow.Game.World.CustomTile>() is null) shared.Add(r);
        var batcher = new RenderBatcher();
        batcher.Build(shared, new CameraView(new Vector3(45f, 20f, -60f), Vector3.UnitZ, ~0, 2000f));
        var particles = new BillboardBatcher();
        particles.Build(test.Host.Rendering.BillboardSources, ~0);
        return batcher.Groups.Count + particles.Batches.Count;
    }

    [Theory]
    [MemberData(nameof(Builders))]
    public void Eight_objects_of_a_builder_draw_in_the_calls_of_one(string builder)
    {
        int one = Groups(builder, 1);
        Assert.True(one > 0, builder + " drew nothing");
        Assert.Equal(one, Groups(builder, 8));
    }
}
