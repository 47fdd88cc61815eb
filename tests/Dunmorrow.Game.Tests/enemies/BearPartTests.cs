/*
 * Follows one loose bear piece through spawn, tumble, explosion and return to the pool, without a
 * whole bear around it. Piece builds the object, and each test then calls the EnemyPart methods in
 * the order play would, stepping the host so that delayed work can run.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Enemies;

namespace Dunmorrow.Game.Tests.Enemies;

public class BearPartTests
{
    /// <summary>
    /// Builds a kinematic box with a separate shadow child. EnemyPart is added last, so body,
    /// collider, renderers and shadow already exist when it is created.
    /// </summary>
    private static EnemyPart Piece(string name = "Piece", Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<BoxCollider>();
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Box(Vector3.One);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material("Lit");
        var shadow = new GameObject("Blob_Shadow");
        shadow.transform.SetParent(go.transform, false);
        shadow.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Box(Vector3.One);
        shadow.AddComponent<MeshRenderer>().sharedMaterial = new Material("Lit");
        return go.AddComponent<EnemyPart>();
    }

    [Fact]
    public void A_piece_switches_its_parts_but_never_its_shadow_and_comes_home_at_spawn()
    {
        using var test = new GameTestHost();
        var home = new GameObject("Home");
        var elsewhere = new GameObject("Elsewhere");
        var part = Piece(parent: elsewhere.transform);
        part.startWithParent = home.transform;
        test.Frames(1);
        var shadow = part.transform.Find("Blob_Shadow")!.GetComponent<MeshRenderer>()!;

        // The piece was built under Elsewhere, so ending up under Home shows that OnSpawn follows
        // startWithParent.
        part.OnSpawn();
        Assert.Same(home.transform, part.transform.parent);
        part.SetEnabled(false);
        Assert.False(part.GetComponent<MeshRenderer>()!.enabled);
        Assert.True(part.Body!.isKinematic);
        Assert.True(shadow.enabled);
        Assert.DoesNotContain(shadow, part.myRenderers);

        // The tumble detaches the piece, which gives OnPutInPool something to bring back.
        part.ApplyTumble();
        Assert.Null(part.transform.parent);
        part.OnPutInPool();
        Assert.Same(home.transform, part.transform.parent);
        Assert.Equal(Vector3.Zero, part.transform.localPosition);
    }

    [Fact]
    public void An_exploded_piece_ignores_tumbles_and_an_explosion_without_a_model_leaves_it_attached()
    {
        using var test = new GameTestHost();
        var home = new GameObject("Home");
        var part = Piece(parent: home.transform);
        test.Frames(1);
        part.OnSpawn();
        part.SetEnabled(true);
        part.AlwaysExplode(Vector3.Zero);
        Assert.True(part.alreadyExploded);
        Assert.Same(home.transform, part.transform.parent);
        // In the test above the same call detached the piece. Here alreadyExploded is set, so it
        // must change nothing.
        part.ApplyTumble();
        Assert.Same(home.transform, part.transform.parent);
    }

    [Fact]
    public void A_tumbles_spin_arrives_a_tenth_of_a_second_after_its_push()
    {
        using var test = new GameTestHost();
        Time.timeScale = 1f;
        var part = Piece();
        part.Body!.useGravity = false;
        test.Frames(1);
        part.ApplyTumble(new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0f));
        // At 0.05 s the push has been given but the spin is not yet due; the next wait ends at
        // 0.25 s, well past the 0.1 s delay.
        test.Seconds(0.05);
        Assert.Equal(0f, part.Body.angularVelocity.Length(), 3);
        test.Seconds(0.2);
        Assert.True(part.Body.angularVelocity.Length() > 0.01f);
    }
}
