/*
 * Tests that ColourizeMesh paints a whole model in one randomly picked colour and leaves the
 * shared mesh alone. One test arms the same object many times and gathers the colours seen; the
 * other adds the needed pieces one by one and checks that nothing changes while one is missing.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.Tests.Weapons;

public class ColourizeMeshTests
{
    private static readonly Color32 Red = new(200, 20, 20, 255);
    private static readonly Color32 Blue = new(20, 20, 200, 255);

    [Fact]
    public void Arming_paints_the_models_own_copy_in_one_of_the_colours()
    {
        using var rig = new WeaponsRig();
        var shared = MeshBuilders.Sphere(0.3f, 8, 6, Color.black);
        var filter = new GameObject("Bomb").AddComponent<MeshFilter>();
        filter.sharedMesh = shared;
        var tint = filter.gameObject.AddComponent<ColourizeMesh>();
        tint.meshToColour = filter;
        tint.possibleColours = [Red, Blue];

        var seen = new HashSet<Color32>();
        // Thirty picks between two colours make it very unlikely, about two in a billion for an
        // even choice, that one never turns up.
        for (int i = 0; i < 30; i++)
        {
            tint.ColourMeshRandomly();
            var colours = filter.sharedMesh!.colors32;
            Assert.Equal(shared.vertexCount, colours.Length);
            Assert.All(colours, c => Assert.Equal(colours[0], c));
            seen.Add(colours[0]);
        }

        Assert.Equal(new HashSet<Color32> { Red, Blue }, seen);
        // The filter now holds a copy. Painting the shared mesh itself would recolour the other
        // models that use it, so its vertices must still be black.
        Assert.NotSame(shared, filter.sharedMesh);
        Assert.All(shared.colors32, c => Assert.Equal((Color32)Color.black, c));
    }

    [Fact]
    public void Nothing_changes_without_colours_a_mesh_or_vertex_colours()
    {
        using var rig = new WeaponsRig();
        var coloured = MeshBuilders.Box(System.Numerics.Vector3.One, Color.black);
        var plain = MeshBuilders.Box(System.Numerics.Vector3.One);
        var filter = new GameObject("Bomb").AddComponent<MeshFilter>();
        var tint = filter.gameObject.AddComponent<ColourizeMesh>();
        // Neither a filter nor colours are set at this point, and the call must simply do nothing.
        tint.ColourMeshRandomly();

        filter.sharedMesh = coloured;
        tint.meshToColour = filter;
        tint.ColourMeshRandomly();
        Assert.Same(coloured, filter.sharedMesh);

        // This mesh has no vertex colours, and painting must not add any even though a filter and
        // a colour are now given.
        filter.sharedMesh = plain;
        tint.possibleColours = [Red];
        tint.ColourMeshRandomly();
        Assert.Empty(filter.sharedMesh!.colors32);
    }
}
