/*
 * Checks which render textures IOSPostEffects makes when its buffers are fixed, screen-sized or
 * cheap, and what it hands to the shaders and to RenderQuality. Effect builds the camera in a
 * running CoreHost and activates it once its settings are in place. The tests then compare sizes
 * and texture identities, since a buffer of the right size bound to the wrong slot would still be
 * an error. The last test adds a second camera with the final blit and raises its pre-cull by
 * hand.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.World;

public sealed class PostEffectChainTests
{
    /// <summary>
    /// The frame run first gives the screen-sized case a 1280 by 720 window to measure. The object
    /// is inactive while its fields are set, so the effect first becomes active with its material
    /// and both flags known.
    /// </summary>
    private static IOSPostEffects Effect(CoreHost core, bool customSize, bool cheap = false)
    {
        core.Host.AddModule(new InputModule(new ScriptedInputSource(1280, 720)));
        core.Frames(1);
        var go = new GameObject("Main Camera") { tag = Tags.MainCamera };
        go.SetActive(false);
        go.AddComponent<Camera>();
        var fx = go.AddComponent<IOSPostEffects>();
        fx.cameraBlitMat = new Material("Hidden/IOSPostEffects");
        fx.useCustomCamerabufferSize = customSize;
        fx.cheapPostEffects = cheap;
        go.SetActive(true);
        return fx;
    }

    private static (int, int) Size(RenderTexture? rt) => (rt!.width, rt.height);

    [Fact]
    public void TheDefaultBuffersAreFixedAndSmallWithSquareBlurs()
    {
        using var core = new CoreHost();
        var fx = Effect(core, customSize: true);
        Assert.Equal((1024, 512), Size(fx.cameraRenderTexture));
        Assert.Equal((256, 128), Size(fx.customGrabRenderTextureD));
        Assert.Equal((256, 256), Size(fx.customGrabRenderTextureB));
        Assert.Equal((128, 128), Size(fx.customGrabRenderTextureC));
        // No separate capture copy is needed here: the camera buffer itself is bound as
        // CaptureTex.
        Assert.Null(fx.customGrabRenderTextureA);
        Assert.True(fx.cameraRenderTexture!.readableDepth);
        Assert.Same(fx.cameraRenderTexture.texture, Shader.GetGlobalTexture(IOSPostEffects.CaptureTex));
        Assert.Same(fx.customGrabRenderTextureB!.texture, fx.cameraBlitMat!.GetTexture(IOSPostEffects.BlurTexA));
        // While the effect's camera is in use, the renderer runs its chain and the scene's look.
        Assert.Same(fx.cameraRenderTexture, RenderQuality.Chain!.cameraBuffer);
        Assert.True(RenderQuality.PostEffects);
        fx.gameObject.SetActive(false);
        Assert.Null(RenderQuality.Chain);
        Assert.False(RenderQuality.PostEffects);
    }

    [Fact]
    public void AScreenSizedBufferFollowsTheWindowAndTheScaleAndIsCopiedForTheBlurs()
    {
        using var core = new CoreHost();
        // Set before the effect is activated, so the first buffer is already 1280 * 0.5 by 720 *
        // 0.5, that is 640 by 360.
        RenderQuality.Scale = 0.5f;
        var fx = Effect(core, customSize: false);
        Assert.Equal((640, 360), Size(fx.cameraRenderTexture));
        Assert.Equal((512, 256), Size(fx.customGrabRenderTextureA));
        Assert.Same(fx.customGrabRenderTextureA!.texture, Shader.GetGlobalTexture(IOSPostEffects.CaptureTex));
        // Kept so the test can show that a change of scale unloads the former buffer and that the
        // chain points to its replacement.
        var old = fx.cameraRenderTexture!;
        RenderQuality.Scale = 1f;
        core.Frames(1);
        Assert.Equal((1280, 720), Size(fx.cameraRenderTexture));
        Assert.True(old.IsUnloaded);
        Assert.Same(fx.cameraRenderTexture, RenderQuality.Chain!.cameraBuffer);
    }

    [Fact]
    public void TheCheapChainCapturesIntoOneBuffer()
    {
        using var core = new CoreHost();
        var fx = Effect(core, customSize: true, cheap: true);
        Assert.Null(fx.customGrabRenderTextureB);
        Assert.Same(fx.customGrabRenderTextureD!.texture, Shader.GetGlobalTexture(IOSPostEffects.CaptureTex));
        Assert.True(RenderQuality.Chain!.cheap);
    }

    [Fact]
    public void TheScreensCameraSaysWhatTheChainLacksEveryFrameAndDrawsWithoutIt()
    {
        using var core = new CoreHost();
        var fx = Effect(core, customSize: true);
        var screen = new GameObject("Screen Camera");
        var cam = screen.AddComponent<Camera>();
        var blit = screen.AddComponent<IOSPostEffectsFinalBlit>();
        // The blit finds the effect by itself within this frame; the test does not assign it.
        core.Frames(1);
        Assert.Same(fx, blit.iOSPostEffects);
        cam.NotifyPreCull();
        Assert.True(RenderQuality.Chain!.present);
        fx.cameraBlitMat = null;
        // Two pre-culls without the material must log two errors, so the message is repeated and
        // not limited to the first time.
        cam.NotifyPreCull();
        cam.NotifyPreCull();
        Assert.False(RenderQuality.Chain.present);
        Assert.Equal(2, core.Log.Messages(LogLevel.Error).Count(m => m == "[IOSPostEffectsFinalBlit] cameraBlitMat is null in OnPreRender!"));
    }
}
