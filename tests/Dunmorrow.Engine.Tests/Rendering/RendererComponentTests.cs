/*
 * Exercises rendering components against a live TestHost: who owns a material or mesh, what bounds
 * come out, what the host's registries hold, how meshes combine and how a camera takes on a render
 * texture. Several tests build a box renderer through Make and then change one thing. xUnit
 * constructs the class anew for each test, so the registry checks see only that test's objects.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Rendering;

public sealed class RendererComponentTests : IDisposable
{
    private readonly TestHost t = new();

    public void Dispose() => t.Dispose();

    private static MeshRenderer Make(Material mat)
    {
        var go = new GameObject("thing");
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Box(new Vector3(2, 4, 6));
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = mat;
        return r;
    }

    [Fact]
    public void MaterialMakesOneOwnCopyAndSharedMaterialNever()
    {
        var shared = new Material("Lit", "Bear") { color = Color.green };
        var a = Make(shared);
        var b = Make(shared);
        Assert.Same(shared, a.sharedMaterial);
        var own = a.material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        // Reading material put the copy into the renderer's own slot, so sharedMaterial now gives
        // the copy as well.
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal(Color.green, own.color);
        own.color = Color.red;
        Assert.Equal(Color.green, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        // With an empty array there is no first material, and the getter gives null rather than
        // throwing.
        a.sharedMaterials = [];
        Assert.Null(a.sharedMaterial);
    }

    [Fact]
    public void ClonesShareMaterialsAndMeshesUntilTheyAskForTheirOwn()
    {
        var shared = new Material("Lit");
        var original = Make(shared);
        var copy = EngineObject.Instantiate(original.gameObject).GetComponent<MeshRenderer>()!;
        Assert.Same(shared, copy.sharedMaterial);
        Assert.Same(original.GetComponent<MeshFilter>()!.sharedMesh, copy.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.NotSame(shared, copy.material);
        Assert.Same(shared, original.sharedMaterial);
        Assert.Equal(2, t.Host.Rendering.Renderers.Count);
    }

    [Fact]
    public void MeshFilterMeshIsAnOwnCopyThatLeavesTheAssetAlone()
    {
        var filter = new GameObject("f").AddComponent<MeshFilter>();
        var asset = MeshBuilders.Box(Vector3.One, Color.white);
        filter.sharedMesh = asset;
        var own = filter.mesh!;
        Assert.NotSame(asset, own);
        Assert.Same(own, filter.mesh);
        own.colors32[0] = new Color32(1, 2, 3, 4);
        Assert.Equal(new Color32(255, 255, 255, 255), asset.colors32[0]);
        Assert.Equal(asset.vertexCount, own.vertexCount);
        Assert.Equal(asset.triangles, own.triangles);
    }

    [Fact]
    public void BoundsFollowTheTransform()
    {
        var r = Make(new Material("Lit"));
        r.transform.position = new Vector3(10, 0, 0);
        r.transform.rotation = QuaternionExt.Euler(0, 90, 0);
        var b = r.bounds;
        Assert.Equal(10f, b.center.X, 4);
        // A quarter turn about Y swaps X and Z, so the 2 x 4 x 6 box becomes 6 wide and 2 deep.
        Assert.Equal(6f, b.size.X, 3);
        Assert.Equal(2f, b.size.Z, 3);
    }

    [Fact]
    public void LightsAndVolumesJoinTheRegistryOnlyWhileEnabled()
    {
        var light = new GameObject("sun").AddComponent<Light>();
        var vol = new GameObject("post").AddComponent<PostEffectVolume>();
        Assert.Contains(light, t.Host.Rendering.Lights);
        Assert.Contains(vol, t.Host.Rendering.PostVolumes);
        // Two ways out of the registry: the light by its own flag, the volume by its inactive game
        // object.
        light.enabled = false;
        vol.gameObject.SetActive(false);
        Assert.Empty(t.Host.Rendering.Lights);
        Assert.Empty(t.Host.Rendering.PostVolumes);
    }

    [Fact]
    public void CombinedMeshesKeepEveryPartWhereItsMatrixPutIt()
    {
        var box = MeshBuilders.Box(Vector3.One);
        var combined = new Mesh("combined");
        combined.CombineMeshes(
        [
            new CombineInstance { mesh = box, transform = Matrix4x4.CreateTranslation(-5, 0, 0) },
            new CombineInstance { mesh = box, transform = Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(5, 0, 0) },
            new CombineInstance { mesh = box, transform = Matrix4x4.CreateScale(-1, 1, 1) },
        ]);
        Assert.Equal(box.vertexCount * 3, combined.vertexCount);
        Assert.Equal(box.triangles.Length * 3, combined.triangles.Length);
        // The unit box reaches 0.5 from its centre: -5 - 0.5 = -5.5 on the left. On the right the
        // scale applies before the move, 0.5 * 2 + 5 = 6; the other order would give 11.
        Assert.Equal(-5.5f, combined.bounds.min.X, 4);
        Assert.Equal(6f, combined.bounds.max.X, 4);
        // The third part is mirrored in X, which reverses its winding; its triangles must be
        // turned round or they would face against their normals.
        MeshAssert.FacesPointAlongNormals(combined);
        var tooBig = new CombineInstance { mesh = MeshBuilders.Plane(1, 1, 200, 200), transform = Matrix4x4.Identity };
        Assert.Throws<ArgumentException>(() => combined.CombineMeshes([tooBig, tooBig]));
        // The refused combine must leave the mesh as it was, still holding the three boxes.
        Assert.Equal(box.vertexCount * 3, combined.vertexCount);
    }
}

public sealed class RenderTextureTests
{
    [Fact]
    public void ACameraWithATargetTakesItsSizeAndTheTargetIsATexture()
    {
        using var t = new TestHost();
        var cam = new GameObject("preview").AddComponent<Camera>();
        var rt = new RenderTexture(200, 100, 16, "Preview");
        cam.targetTexture = rt;
        Assert.Equal((200, 100), (cam.pixelWidth, cam.pixelHeight));
        Assert.Equal(2f, cam.aspect);
        Assert.True(rt.texture.isRenderTarget);
        Assert.Equal((200, 100), (rt.texture.width, rt.texture.height));
        Assert.Equal(Color.clear, rt.texture.GetPixel(3, 3));
        // The array has the right length for 200 x 100, so the exception comes from the texture
        // being a render target, not from a size mismatch.
        Assert.Throws<ArgumentException>(() => rt.texture.SetPixels32(new Color32[200 * 100]));
        rt.Release();
        // The camera still has the released target assigned, yet measures itself by the screen
        // again.
        Assert.Equal(Screen.width, cam.pixelWidth);
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(0, 10));
    }
}
