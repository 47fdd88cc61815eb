/*
 * Checks how renderers are gathered into groups that share a mesh and a material, and which of
 * them a view leaves out. The batching tests create game objects under a TestHost, pass the host's
 * renderer list and a CameraView to RenderBatcher.Build, then read Groups and InstanceCount.
 * RenderBatcherTests uses a fixed view made by hand, while CameraViewCullingTests derives one from
 * a real camera to test the picture's edges, the world bend and coarse mesh versions.
 * VisibleDistanceTests needs no batcher and checks only how far a camera sees through fog. The
 * host has to exist before any game object is made and is disposed after each test.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Rendering;

public sealed class RenderBatcherTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written, so the host is there before the mesh and the
    /// batcher are made.
    /// </summary>
    private readonly TestHost t = new();
    private readonly Mesh cube = MeshBuilders.Box(Vector3.One);
    private readonly RenderBatcher batcher = new();
    /// <summary>
    /// Looks along +z from z = -10. A culling mask of -1 has all 32 bits set and so lets every
    /// layer through, and 1000 is the farthest distance drawn.
    /// </summary>
    private static readonly CameraView view = new(new Vector3(0, 0, -10), Vector3.UnitZ, -1, 1000f);

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Sets sharedMaterial, so that renderers given one material really refer to the same object.
    /// Reading the material property would give the renderer a copy of its own.
    /// </summary>
    private MeshRenderer Make(Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject("r");
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        go.transform.position = position;
        return r;
    }

    /// <summary>
    /// Batches whatever the host lists at the moment of the call, so changes to renderers show up
    /// only after another Build.
    /// </summary>
    private void Build() => batcher.Build(t.Host.Rendering.Renderers, view);

    [Fact]
    public void ManyRenderersOfOneMeshAndMaterialAreOneGroup()
    {
        var mat = new Material("Lit");
        for (int i = 0; i < 50; i++) Make(cube, mat, new Vector3(i, 0, 5));
        Build();
        var g = Assert.Single(batcher.Groups);
        Assert.Equal(50, g.count);
        Assert.Same(cube, g.mesh);
    }

    [Fact]
    public void ADifferentMaterialOrMeshMakesAnotherGroup()
    {
        var mat = new Material("Lit");
        var textured = new Material("Lit") { mainTexture = new Texture2D(2, 2) };
        var sphere = MeshBuilders.Sphere(1f);
        for (int i = 0; i < 5; i++) Make(cube, mat, new Vector3(i, 0, 5));
        for (int i = 0; i < 3; i++) Make(cube, textured, new Vector3(i, 2, 5));
        Make(sphere, mat, new Vector3(0, 4, 5));
        Build();
        Assert.Equal(3, batcher.Groups.Count);
        // 5 plain cubes, 3 textured ones and 1 sphere. The sphere shares its material with the
        // plain cubes, yet its mesh sets it apart.
        Assert.Equal(9, batcher.InstanceCount);
        Assert.Contains(batcher.Groups, g => g.material == textured && g.count == 3);
    }

    [Fact]
    public void OwnMaterialCopiesThatOnlyChangeColourShareADrawWithTheirTints()
    {
        var shared = new Material("Lit") { mainTexture = new Texture2D(2, 2) };
        var a = Make(cube, shared, new Vector3(0, 0, 5));
        var b = Make(cube, shared, new Vector3(2, 0, 5));
        // Reading material replaces the shared one with a copy for this renderer, so each colour
        // reaches one cube only.
        a.material!.color = Color.red;
        b.material!.color = Color.blue;
        Assert.NotSame(a.sharedMaterial, b.sharedMaterial);
        Build();
        var g = Assert.Single(batcher.Groups);
        // The fourth row of an instance's matrix carries its tint. The position is in the fourth
        // column, which is why the depth test further down reads M34.
        var tints = g.Instances.ToArray().Select(m => new Vector4(m.M41, m.M42, m.M43, m.M44)).ToList();
        Assert.Contains((Vector4)Color.red, tints);
        Assert.Contains((Vector4)Color.blue, tints);
        // A change beyond colour splits them again.
        b.material!.SetFloat("_Glow", 1f);
        Build();
        Assert.Equal(2, batcher.Groups.Count);
    }

    [Fact]
    public void DisabledInactiveDestroyedAndUnseenRenderersAreLeftOut()
    {
        var mat = new Material("Lit");
        Make(cube, mat, new Vector3(0, 0, 5));
        Make(cube, mat, new Vector3(1, 0, 5)).enabled = false;
        Make(cube, mat, new Vector3(2, 0, 5)).gameObject.SetActive(false);
        EngineObject.Destroy(Make(cube, mat, new Vector3(3, 0, 5)).gameObject);
        // Behind the camera, which stands at z = -10.
        Make(cube, mat, new Vector3(0, 0, -30));
        // 2010 m ahead, past the view's limit of 1000.
        Make(cube, mat, new Vector3(0, 0, 2000));
        var hidden = Make(cube, mat, new Vector3(4, 0, 5));
        hidden.gameObject.layer = 7;
        // Runs a frame after Destroy and before the build. The DestroyImmediate test below builds
        // without one.
        t.Frames(1);
        // Clears bit 7 and leaves the other layers visible. The with expression makes a changed
        // copy, so the shared static view keeps its mask.
        batcher.Build(t.Host.Rendering.Renderers, view with { cullingMask = ~(1 << 7) });
        Assert.Equal(1, Assert.Single(batcher.Groups).count);
    }

    [Fact]
    public void ReEnabledRenderersComeBack()
    {
        var r = Make(cube, new Material("Lit"), new Vector3(0, 0, 5));
        r.enabled = false;
        r.gameObject.SetActive(false);
        // The list holds a renderer only while it is enabled and its object is active. Activating
        // the object alone therefore does not bring it back.
        Assert.Empty(t.Host.Rendering.Renderers);
        r.gameObject.SetActive(true);
        Assert.Empty(t.Host.Rendering.Renderers);
        r.enabled = true;
        Assert.Single(t.Host.Rendering.Renderers);
    }

    [Fact]
    public void BlendedGroupsDrawAfterOpaqueOnesWithTheirInstancesFarToNear()
    {
        var glass = new Material("Transparent");
        var solid = new Material("Lit");
        // The glass comes first, and at depths out of order, so creation order cannot pass for the
        // expected result.
        Make(cube, glass, new Vector3(0, 0, 5));
        Make(cube, glass, new Vector3(0, 0, 50));
        Make(cube, glass, new Vector3(0, 0, 20));
        Make(cube, solid, new Vector3(0, 0, 8));
        Build();
        Assert.False(batcher.Groups[0].transparent);
        var g = batcher.Groups[1];
        Assert.True(g.transparent);
        // M34 is the z of the instance's position, and the camera looks along +z, so falling
        // values mean far to near.
        var z = g.Instances.ToArray().Select(m => m.M34).ToArray();
        Assert.Equal(new[] { 50f, 20f, 5f }, z);
    }

    [Fact]
    public void Groups_keep_their_mesh_and_material_so_shifting_crowds_allocate_nothing_once_seen()
    {
        var meshes = new[] { cube, MeshBuilders.Sphere(1f), MeshBuilders.Box(new Vector3(2, 1, 1)) };
        var mat = new Material("Lit");
        var crowds = new List<MeshRenderer>[3];
        for (int m = 0; m < 3; m++)
        {
            crowds[m] = new List<MeshRenderer>();
            for (int i = 0; i < 120; i++) crowds[m].Add(Make(meshes[m], mat, new Vector3(i % 20, i / 20, 5)));
        }
        // Each build one mesh has the crowd and the others one instance each: without a group per
        // mesh and material kept across builds, the big crowd lands in a small pooled array each time.
        void Builds()
        {
            for (int b = 0; b < 6; b++)
            {
                // Instance 0 of each mesh is never switched off, so each build holds 120 + 1 + 1 =
                // 122 instances. The six builds pass the crowd around the three meshes twice.
                for (int m = 0; m < 3; m++)
                    for (int i = 1; i < 120; i++) crowds[m][i].enabled = m == b % 3;
                Build();
            }
        }
        // A warm-up in which each group has held its full 120 instances once. Measured without it,
        // the first growth of the arrays would count as allocation.
        Builds();
        Assert.Equal(3, batcher.Groups.Count);
        Assert.Equal(122, batcher.InstanceCount);
        Assert.Equal(0, Allocations.Fewest(3, Builds));
    }

    [Fact]
    public void Groups_of_meshes_gone_for_a_while_are_used_again_for_others()
    {
        var mat = new Material("Lit");
        var gone = Make(MeshBuilders.Sphere(1f), mat, new Vector3(0, 0, 5));
        Build();
        var first = Assert.Single(batcher.Groups);
        EngineObject.DestroyImmediate(gone.gameObject);
        // Empty builds, twice as many as KeepUnusedBuilds, take the group well past the time it is
        // kept for its old mesh.
        for (int i = 0; i < 2 * RenderBatcher.KeepUnusedBuilds; i++) Build();
        Make(cube, mat, new Vector3(0, 0, 5));
        Build();
        // The same group object now stands for another mesh, so a reference to a group must not be
        // taken to mean the same mesh after later builds.
        Assert.Same(first, Assert.Single(batcher.Groups));
        Assert.Same(cube, first.mesh);
    }
}

/// <summary>What a real camera's view leaves out at the sides of its picture, and which version of a
/// model it draws at a distance.</summary>
public sealed class CameraViewCullingTests : IDisposable
{
    private readonly TestHost t = new();
    private readonly Mesh cube = MeshBuilders.Box(Vector3.One);
    private readonly Material mat = new("Lit");
    private readonly RenderBatcher batcher = new();
    private readonly Camera cam;

    /// <summary>
    /// The camera is made here and not in a field initialiser, so the host and the other fields
    /// already exist. Its rotation is left alone, so it looks along +z.
    /// </summary>
    public CameraViewCullingTests()
    {
        cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
    }

    public void Dispose() => t.Dispose();

    private MeshRenderer Make(Mesh mesh, Vector3 position, float scale = 1f)
    {
        var go = new GameObject("r");
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = mat;
        go.transform.position = position;
        go.transform.localScale = new Vector3(scale);
        return r;
    }

    /// <summary>
    /// Takes the view from the camera anew each time, so a lens or a bend set after the constructor
    /// still counts.
    /// </summary>
    private void Build() => batcher.Build(t.Host.Rendering.Renderers, CameraView.Of(cam, t.Host.Rendering));

    // 30 m ahead a 60-degree lens over a 16:9 picture sees 17.3 m up and down and 30.8 m to each side;
    // the cube reaches 0.87 m from its centre. A sideways bend of 0.05 draws a point 30 m ahead 45 m to
    // the right (0.05 * 30 * 30).
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(31f, 0f, 0f, true)]      // its left side is still in the picture
    [InlineData(40f, 0f, 0f, false)]     // wholly right of it
    [InlineData(0f, 18f, 0f, true)]
    [InlineData(0f, 20f, 0f, false)]     // wholly above it
    [InlineData(-40f, 0f, 0f, false)]
    [InlineData(-40f, 0f, 0.05f, true)]  // the bend draws it 5 m right of the middle
    [InlineData(0f, 0f, 0.05f, false)]   // and this one 45 m off to the right
    public void Renderers_wholly_outside_the_picture_where_the_bend_draws_them_are_left_out(float x, float y, float xBend, bool drawn)
    {
        // A global value belongs to the current host, so it must be set before the build and ends
        // with this test's host.
        Shader.SetGlobalFloat(WorldBend.XBend, xBend);
        // z = 20 is 30 m ahead of the camera at z = -10, the depth the figures above are worked
        // for.
        Make(cube, new Vector3(x, y, 20f));
        Build();
        Assert.Equal(drawn ? 1 : 0, batcher.InstanceCount);
    }

    // The coarse version is drawn from 12 m before a 60-degree lens, in the model's own units: a model
    // three times the size counts as a third as far, a 20-degree lens brings it 0.3 times as far.
    [Theory]
    [InlineData(0f, 1f, 60f, false)]     // 10 m
    [InlineData(20f, 1f, 60f, true)]     // 30 m
    [InlineData(20f, 3f, 60f, false)]    // 30 m for a model three times as big: as if 10 m
    [InlineData(20f, 1f, 20f, false)]    // 30 m through a narrow lens: as if 9.2 m
    [InlineData(-8f, 1f, 60f, false)]    // 2 m
    public void A_model_is_drawn_in_its_coarse_version_from_its_distance_on(float z, float scale, float fov, bool coarse)
    {
        // The same shape in a second mesh object, so only the identity of the mesh drawn tells the
        // versions apart.
        var coarseCube = MeshBuilders.Box(Vector3.One, name: "coarse");
        cube.SetLowDetail(coarseCube, 12f);
        // The lens scales distance by the tangent of its half angle: tan 10° / tan 30° = 0.305,
        // and 30 m * 0.305 = 9.2 m, which is short of 12.
        cam.fieldOfView = fov;
        Make(cube, new Vector3(0f, 0f, z), scale);
        Build();
        Assert.Same(coarse ? coarseCube : cube, Assert.Single(batcher.Groups).mesh);
    }

    [Fact]
    public void Near_and_far_copies_of_one_model_draw_in_a_group_per_version_and_a_warm_build_allocates_nothing()
    {
        var middle = MeshBuilders.Sphere(0.5f, 8, 6);
        var far = MeshBuilders.Sphere(0.5f, 6, 4);
        var full = MeshBuilders.Sphere(0.5f);
        // The versions form a chain: each mesh names the next coarser one and the distance from
        // which that one takes over.
        full.SetLowDetail(middle, 12f);
        middle.SetLowDetail(far, 25f);
        for (int i = 0; i < 40; i++) Make(full, new Vector3((i % 5) - 2, 0f, i * 2f));
        Build();
        // Depths 10 to 88 m: up to 12 m full (1 copy), to 25 m the middle one (7), beyond the far one.
        var counts = batcher.Groups.ToDictionary(g => g.mesh, g => g.count);
        // The copies stand 2 m apart. Depths 12 to 24 make the 7 middle ones and 26 to 88 the 32
        // far ones, so the copy at 12 m has already changed version.
        Assert.Equal((1, 7, 32), (counts[full], counts[middle], counts[far]));
        // The build above has already made the groups and their arrays, so this measures a
        // repeated build.
        Assert.Equal(0, Allocations.Fewest(3, Build));
    }

    [Fact]
    public void Mesh_ForDistance_skips_an_empty_coarse_version_and_versions_may_not_loop()
    {
        var full = MeshBuilders.Box(Vector3.One);
        var empty = new Mesh("empty");
        var far = MeshBuilders.Box(Vector3.One, name: "far");
        full.SetLowDetail(empty, 5f);
        empty.SetLowDetail(far, 20f);
        // At 10 m the empty version would be due, as it starts at 5 m, but it has nothing to draw
        // and the full mesh stays. At 30 m the search goes on through the empty one to the far
        // mesh.
        Assert.Same(full, Mesh.ForDistance(full, 10f));
        Assert.Same(far, Mesh.ForDistance(full, 30f));
        // full already leads to far by way of empty, so this link would close a circle.
        Assert.Throws<ArgumentException>(() => far.SetLowDetail(full, 40f));
        // A coarse version needs a distance above 0. With null, as below, 0 is accepted and
        // removes the link.
        Assert.Throws<ArgumentException>(() => far.SetLowDetail(MeshBuilders.Box(Vector3.One), 0f));
        full.SetLowDetail(null, 0f);
        Assert.Same(full, Mesh.ForDistance(full, 30f));
    }
}

/// <summary>
/// Fog can shorten the visible distance only if it hides things completely and the background has
/// its colour. Linear fog ending at 300 gives 306, a little past its end. Exponential fog of
/// density 0.01 gives 565.6, where e^-5.656 leaves about 0.35% of an object's own colour. In the
/// other cases the distance stays at 1000.
/// </summary>
public sealed class VisibleDistanceTests
{
    [Theory]
    [InlineData(true, FogMode.Linear, true, 306f)]
    [InlineData(true, FogMode.Linear, false, 1000f)]
    [InlineData(false, FogMode.Linear, true, 1000f)]
    [InlineData(true, FogMode.Exponential, true, 565.6f)]
    public void FullyFoggedObjectsAreLeftOutOnlyWhenTheyWouldMatchTheBackground(bool fogOn, FogMode mode, bool backgroundIsFog, float expected)
    {
        using var t = new TestHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        var fog = new RenderSettingsData { fog = fogOn, fogMode = mode, fogEndDistance = 300f, fogDensity = 0.01f, fogColor = new Color(0.7f, 0.8f, 0.9f) };
        // Against black, an object lost in the fog would still stand out as a fog-coloured shape,
        // so it has to be drawn.
        cam.backgroundColor = backgroundIsFog ? fog.fogColor : Color.black;
        Assert.Equal(expected, CameraView.VisibleDistance(cam, fog), 1);
    }
}
