/*
 * Holds the off-screen target that the 3D scene is drawn into and brings it to the screen. The
 * order each frame is BeginScene, the world's draws, EndScene, then Present, which reads the
 * target's size and texture. Present either copies the scene as it is or, with effects active,
 * fills a small bloom target when bloom is strong enough and draws the scene through the post
 * program. Both targets are made on first need and kept until their size changes; the programs
 * live from the constructor to Dispose.
 */
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Dunmorrow.Engine.Raylib;

/// <summary>
/// The 3D picture's way to the screen: rendered into a target at the quality scale, then drawn
/// full-screen, through the post program (vignette, grading, bloom) when any effect has weight.
/// Bloom blurs the bright parts into a quarter-size target first.
/// </summary>
internal sealed unsafe class PostPass : IDisposable
{
    /// <summary>
    /// Id 0 means not made yet, for this target and for the bloom one; both the remaking and
    /// Dispose rely on that.
    /// </summary>
    private RenderTexture2D scene;
    private RenderTexture2D bloom;
    private readonly Raylib_cs.Shader post;
    private readonly Raylib_cs.Shader bloomShader;
    private readonly int vignetteLoc, vignetteColorLoc, gradingLoc, filterLoc, bloomStrengthLoc, aspectLoc, bloomTexLoc;
    private readonly int texelLoc, thresholdLoc;

    public PostPass()
    {
        // A failed compile can come back as raylib's default shader, so the checks below compare
        // the id too. They only log; the pass carries on with what it got.
        post = Rl.LoadShaderFromMemory(ShaderSources.FullScreenVertex, ShaderSources.PostFragment);
        bloomShader = Rl.LoadShaderFromMemory(ShaderSources.FullScreenVertex, ShaderSources.BloomFragment);
        if (!Rl.IsShaderValid(post) || post.Id == Rlgl.GetShaderIdDefault()) Log.Error("Renderer: the post-effect program did not compile");
        if (!Rl.IsShaderValid(bloomShader) || bloomShader.Id == Rlgl.GetShaderIdDefault()) Log.Error("Renderer: the bloom program did not compile");
        vignetteLoc = Rl.GetShaderLocation(post, "vignette");
        vignetteColorLoc = Rl.GetShaderLocation(post, "vignetteColor");
        gradingLoc = Rl.GetShaderLocation(post, "grading");
        filterLoc = Rl.GetShaderLocation(post, "colorFilter");
        bloomStrengthLoc = Rl.GetShaderLocation(post, "bloomStrength");
        aspectLoc = Rl.GetShaderLocation(post, "aspect");
        bloomTexLoc = Rl.GetShaderLocation(post, "texture1");
        texelLoc = Rl.GetShaderLocation(bloomShader, "texel");
        thresholdLoc = Rl.GetShaderLocation(bloomShader, "threshold");
    }

    /// <summary>
    /// Zero until the first BeginScene has made the target.
    /// </summary>
    public int SceneWidth => scene.Texture.Width;

    public int SceneHeight => scene.Texture.Height;

    /// <summary>Binds the scene target (made or remade for this size) for the 3D pass.</summary>
    public void BeginScene(int width, int height)
    {
        if (scene.Id == 0 || scene.Texture.Width != width || scene.Texture.Height != height)
        {
            // The old target has to be released before its handle is overwritten, or its GPU
            // memory would leak.
            if (scene.Id != 0) Rl.UnloadRenderTexture(scene);
            scene = Rl.LoadRenderTexture(width, height);
            // The scene is drawn at another size than its own, so it is smoothed; clamping keeps
            // samples at the border from wrapping round to the opposite edge.
            Rl.SetTextureFilter(scene.Texture, TextureFilter.Bilinear);
            Rl.SetTextureWrap(scene.Texture, TextureWrap.Clamp);
        }
        Rl.BeginTextureMode(scene);
    }

    /// <summary>
    /// Must close every BeginScene: until then drawing still goes into the scene target, not to the
    /// screen.
    /// </summary>
    public void EndScene() => Rl.EndTextureMode();

    /// <summary>Draws the scene to the screen with the effects; returns the draw calls.</summary>
    public int Present(in PostEffectSettings fx, bool effectsOn, int screenWidth, int screenHeight)
    {
        // The negative height flips the picture, because render textures are stored bottom row
        // first.
        var src = new Rectangle(0, 0, scene.Texture.Width, -scene.Texture.Height);
        var dst = new Rectangle(0, 0, screenWidth, screenHeight);
        var white = new RlColor(255, 255, 255, 255);
        if (!effectsOn || !fx.AnyActive)
        {
            // The picture replaces the screen: written without blending, which a software
            // rasteriser does faster, and whatever alpha the world left in the target shows nothing.
            Rlgl.DrawRenderBatchActive();
            // raylib queues its draws, while the blend switch acts at once. The flush above
            // therefore sends earlier draws out while they can still blend.
            Rlgl.DisableColorBlend();
            Rl.DrawTexturePro(scene.Texture, src, dst, Vector2.Zero, 0, white);
            // Sends the picture itself out before blending comes back for whatever is drawn next.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            return 1;
        }
        int calls = 0;
        // Weight times intensity, so 0.5 and 0.8 give 0.4; at 0.0001 or less the bloom pass is
        // skipped.
        float bloomStrength = fx.bloom.weight * fx.bloom.intensity;
        if (bloomStrength > 1e-4f)
        {
            // Whole-number quarters of the scene: 1280 x 720 gives 320 x 180. A side under 4
            // pixels would come out as 0 and is raised to 1.
            int bw = Math.Max(1, scene.Texture.Width / 4), bh = Math.Max(1, scene.Texture.Height / 4);
            if (bloom.Id == 0 || bloom.Texture.Width != bw || bloom.Texture.Height != bh)
            {
                if (bloom.Id != 0) Rl.UnloadRenderTexture(bloom);
                bloom = Rl.LoadRenderTexture(bw, bh);
                Rl.SetTextureFilter(bloom.Texture, TextureFilter.Bilinear);
                Rl.SetTextureWrap(bloom.Texture, TextureWrap.Clamp);
            }
            Rl.BeginTextureMode(bloom);
            Rl.BeginShaderMode(bloomShader);
            // The step is one texel of the scene being sampled, not of the smaller target being
            // filled.
            var texel = new Vector2(1f / scene.Texture.Width, 1f / scene.Texture.Height);
            float threshold = fx.bloom.threshold;
            Rl.SetShaderValue(bloomShader, texelLoc, &texel, ShaderUniformDataType.Vec2);
            Rl.SetShaderValue(bloomShader, thresholdLoc, &threshold, ShaderUniformDataType.Float);
            Rl.DrawTexturePro(scene.Texture, src, new Rectangle(0, 0, bw, bh), Vector2.Zero, 0, white);
            Rl.EndShaderMode();
            Rl.EndTextureMode();
            calls++;
        }
        Rl.BeginShaderMode(post);
        var v = new Vector4(fx.vignette.weight * fx.vignette.intensity, Math.Clamp(fx.vignette.smoothness, 0.01f, 1f), 0, 0);
        var vc = (Vector4)fx.vignette.color;
        var g = fx.grading;
        // Exposure is in stops, turned into a factor: 1 doubles the light, 0 leaves it at 1.
        var grading = new Vector4(MathF.Pow(2f, g.exposure), g.contrast, g.saturation, Math.Clamp(g.weight, 0f, 1f));
        var filter = (Vector4)g.colorFilter;
        // The same limit as for the bloom pass, so a bloom target left from an earlier frame gets
        // no weight when the pass was skipped.
        float strength = bloomStrength > 1e-4f ? bloomStrength : 0f;
        float aspect = (float)screenWidth / Math.Max(1, screenHeight);
        Rl.SetShaderValue(post, vignetteLoc, &v, ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(post, vignetteColorLoc, &vc, ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(post, gradingLoc, &grading, ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(post, filterLoc, &filter, ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(post, bloomStrengthLoc, &strength, ShaderUniformDataType.Float);
        Rl.SetShaderValue(post, aspectLoc, &aspect, ShaderUniformDataType.Float);
        // Without bloom the second texture is the scene itself, weighted by zero.
        Rl.SetShaderValueTexture(post, bloomTexLoc, strength > 0 ? bloom.Texture : scene.Texture);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rl.DrawTexturePro(scene.Texture, src, dst, Vector2.Zero, 0, white);
        // Leaving the shader flushes the queued picture while blending is still off, so this has
        // to come before blending is switched on again.
        Rl.EndShaderMode();
        Rlgl.EnableColorBlend();
        // Gives 2 with the bloom pass and 1 without.
        calls++;
        return calls;
    }

    /// <summary>
    /// Targets are released only if they were made; bloom may never have been needed. The window
    /// must still be open, since unloading uses its graphics context.
    /// </summary>
    public void Dispose()
    {
        if (scene.Id != 0) Rl.UnloadRenderTexture(scene);
        if (bloom.Id != 0) Rl.UnloadRenderTexture(bloom);
        Rl.UnloadShader(post);
        Rl.UnloadShader(bloomShader);
    }
}
