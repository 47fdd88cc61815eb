/*
 * Checks where a nuke's ground shadow lies, how large it is and when it is drawn. Each test
 * creates the rig first, then Scene places the ground, the nuke and the shadow, and frames are run
 * so that the shadow can update from the nuke's position and renderer. Later changes to the nuke
 * are read back after one or two more frames.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.Tests.Weapons;

public class NukeShadowTests
{
    /// <summary>
    /// The box is 1 high and centred at -0.5, so its top is at y = 0 and it reaches 20 out from the
    /// origin in x and z. The nuke has a collider of its own, and the shadow must still land on the
    /// ground below it.
    /// </summary>
    private static (NukeShadow shadow, GameObject nuke, MeshRenderer shadowRenderer, MeshRenderer nukeRenderer) Scene(float nukeHeight)
    {
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        var nuke = new GameObject("Nuke");
        nuke.transform.position = new Vector3(2, nukeHeight, 3);
        nuke.AddComponent<SphereCollider>().radius = 0.4f;
        nuke.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Sphere(0.4f);
        var nukeRenderer = nuke.AddComponent<MeshRenderer>();
        var go = new GameObject("Shadow");
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Plane(1, 1);
        var shadowRenderer = go.AddComponent<MeshRenderer>();
        var shadow = go.AddComponent<NukeShadow>();
        shadow.Nuke = nuke;
        return (shadow, nuke, shadowRenderer, nukeRenderer);
    }

    /// <summary>
    /// The expected t is the height divided by 20, held at 1 from there up: 10 gives 0.5, while 20
    /// and 35 both give 1. At t = 1 the scale is MinScale, and near the ground it comes close to
    /// MaxScale.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.025f)]
    [InlineData(10f, 0.5f)]
    [InlineData(20f, 1f)]
    [InlineData(35f, 1f)]
    public void The_shadow_lies_under_the_nuke_large_when_low_and_smallest_from_its_scale_distance_up(float height, float t)
    {
        using var rig = new WeaponsRig();
        var (shadow, _, renderer, _) = Scene(height);
        rig.Seconds(0.1);
        Assert.Equal(2f, shadow.transform.position.X, 3);
        Assert.Equal(0f, shadow.transform.position.Y, 3);
        Assert.Equal(3f, shadow.transform.position.Z, 3);
        var expected = shadow.MaxScale + (shadow.MinScale - shadow.MaxScale) * t;
        Assert.Equal(expected.X, shadow.transform.localScale.X, 3);
        Assert.True(renderer.enabled);
    }

    [Fact]
    public void The_shadow_hides_while_the_nuke_is_not_drawn_or_nothing_is_below_it()
    {
        using var rig = new WeaponsRig();
        var (_, nuke, renderer, nukeRenderer) = Scene(8f);
        rig.Seconds(0.1);
        Assert.True(renderer.enabled);

        nukeRenderer.enabled = false;
        rig.Frames(1);
        Assert.False(renderer.enabled);
        nukeRenderer.enabled = true;
        rig.Frames(1);
        Assert.True(renderer.enabled);

        // The ground ends at x = 20, so at 100 there is nothing to fall on, though the nuke itself
        // is still drawn.
        nuke.transform.position = new Vector3(100, 8, 0);
        rig.Frames(1);
        Assert.False(renderer.enabled);
    }

    [Fact]
    public void While_no_nuke_is_drawn_the_shadow_rests_and_it_looks_for_ground_only_within_reach()
    {
        using var rig = new WeaponsRig();
        var (shadow, nuke, renderer, nukeRenderer) = Scene(8f);
        rig.Seconds(0.1);
        Assert.Equal(new Vector3(2, 0, 3), shadow.transform.position);

        // A pooled nuke waits hidden: the shadow neither shows nor follows it.
        nukeRenderer.enabled = false;
        nuke.transform.position = new Vector3(5, 8, 5);
        rig.Frames(2);
        Assert.False(renderer.enabled);
        Assert.Equal(new Vector3(2, 0, 3), shadow.transform.position);
        nukeRenderer.enabled = true;
        rig.Frames(1);
        Assert.True(renderer.enabled);
        Assert.Equal(5f, shadow.transform.position.X, 3);

        // Ground 150 below is out of reach (100): no shadow.
        nuke.transform.position = new Vector3(5, 150, 5);
        rig.Frames(1);
        Assert.False(renderer.enabled);
        // 90 is far above the height where shrinking stops but within reach, so the shadow is
        // drawn again.
        nuke.transform.position = new Vector3(5, 90, 5);
        rig.Frames(1);
        Assert.True(renderer.enabled);
    }
}
