/*
 * Tests how a model bursts into loose pieces and puts itself together again. Model builds a root
 * with three planks and adds the exploder last, when its pieces are already in place. Each test
 * runs one frame before using the exploder, then calls Explode and steps time past the rebuild, or
 * asks ImpulseFor for the push on a piece.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Enemies;

namespace Dunmorrow.Game.Tests.Enemies;

public class ModelExploderTests
{
    private static (ModelExploder exploder, List<Transform> pieces) Model(bool debrisOnly)
    {
        var root = new GameObject("Crate model");
        var pieces = new List<Transform>();
        for (int i = 0; i < 3; i++)
        {
            var p = new GameObject("Plank" + i);
            p.transform.SetParent(root.transform, false);
            // Planks are 0.25 wide and 0.3 apart, so they do not touch at rest. The middle one
            // sits at 0.3, the position the rebuild must restore.
            p.transform.localPosition = new Vector3(i * 0.3f, 0.2f, 0f);
            p.AddComponent<Rigidbody>().useGravity = false;
            p.AddComponent<BoxCollider>().size = new Vector3(0.25f, 0.1f, 0.5f);
            p.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Box(Vector3.One);
            p.AddComponent<MeshRenderer>().sharedMaterial = new Material("Lit");
            pieces.Add(p.transform);
        }
        var e = root.AddComponent<ModelExploder>();
        e.isJustDebris = debrisOnly;
        return (e, pieces);
    }

    [Fact]
    public void Debris_shows_only_between_an_explosion_and_its_rebuild()
    {
        using var test = new GameTestHost();
        Time.timeScale = 1f;
        var (e, pieces) = Model(true);
        test.Frames(1);
        Assert.All(pieces, p => Assert.False(p.gameObject.activeSelf));

        // The returned 3.5 matches the time until the rebuild: the waits of 0.3 and 3.4 below add
        // up to 3.7 s, just past it.
        Assert.Equal(3.5f, e.Explode());
        Assert.All(pieces, p => Assert.True(p.gameObject.activeSelf && p.parent is null));
        Assert.All(pieces, p => Assert.True(p.GetComponent<Collider>()!.isTrigger));
        test.Seconds(0.3);
        Assert.All(pieces, p => Assert.False(p.GetComponent<Collider>()!.isTrigger)); // solid after 0.2 s
        test.Seconds(3.4);
        Assert.All(pieces, p => Assert.False(p.gameObject.activeSelf));
        Assert.Equal(new Vector3(0.3f, 0.2f, 0f), pieces[1].localPosition);
        Assert.Same(e.transform, pieces[1].parent);
    }

    [Theory]
    [InlineData(0.7f, 5.7f)]
    [InlineData(1f, 6f)]
    public void At_the_default_truck_speed_a_piece_is_pushed_along_the_road_by_the_pick(float pick, float along)
    {
        using var test = new GameTestHost();
        var (e, _) = Model(false);
        test.Frames(1);
        // With the other three arguments at 1, the push along X is 5 plus the pick: 0.7 gives 5.7
        // and 1 gives 6.
        Assert.Equal(along, e.ImpulseFor(1f, pick, 1f, 1f).X, 4);
    }

    [Fact]
    public void A_second_explosion_before_the_rebuild_starts_a_second_rebuild_and_the_first_still_runs()
    {
        using var test = new GameTestHost();
        Time.timeScale = 1f;
        var (e, pieces) = Model(false);
        test.Frames(1);
        e.Explode();
        test.Seconds(2);
        e.Explode();
        // Only 1.7 s have passed since the second explosion, whose own rebuild is due at 5.5 s, so
        // the pieces can only have been brought back by the first.
        test.Seconds(1.7); // 3.7 s after the first: the first rebuild came
        Assert.Same(e.transform, pieces[0].parent);
        Assert.True(pieces[0].GetComponent<Rigidbody>()!.isKinematic);
    }
}
