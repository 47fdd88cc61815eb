/*
 * Takes a finished camera buffer through a chain of full-screen draws and puts the result on the
 * screen. Present picks the route: the cheap chain makes one bright pass straight from the scene,
 * the other may copy the scene, blurs it twice and combines the blurs. Intermediate targets come
 * from the chain's material and are looked up in GpuRenderTargets for the frame; a step whose
 * target is not found is skipped, and the final pass gets a substitute texture and, where needed,
 * a zero weight. The three shader programs are loaded in the constructor, which needs an open
 * window, and are released by Dispose.
 */
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Dunmorrow.Engine.Raylib;

/// <summary>
/// A camera effect's bloom and depth-of-field chain (<see cref="PostChain"/>) from its camera buffer to
/// the screen: an optional plain capture copy, two blurs into the material's "_BlurTexA" and
/// "_BlurTexB", their bright parts combined into "_BlurTexD" (the cheap variant captures the bright
/// parts straight into it), then the final pass with bloom, depth of field and the volumes' look.
/// </summary>
internal sealed unsafe class PostChainPass : IDisposable
{
    private readonly Raylib_cs.Shader blur, bright, final;
    private readonly int blurTexel, brightCutoff, brightSecond, brightTex1;
    private readonly int vignetteLoc, vignetteColorLoc, gradingLoc, filterLoc, bloomLoc, aspectLoc, dofLoc;
    private readonly int finalTex1, finalTex2, finalTex3, finalTex4;
    /// <summary>
    /// A white tint multiplies by one, so textures are drawn with their own colours.
    /// </summary>
    private static readonly RlColor White = new(255, 255, 255, 255);

    public PostChainPass()
    {
        blur = Load(ShaderSources.ChainBlurFragment, "chain blur");
        bright = Load(ShaderSources.ChainBrightFragment, "chain bright");
        final = Load(ShaderSources.ChainFinalFragment, "chain final");
        // Locations are looked up once here because they stay fixed for a linked program; the
        // names must match the uniforms in the shader sources.
        blurTexel = Rl.GetShaderLocation(blur, "texel");
        brightCutoff = Rl.GetShaderLocation(bright, "cutoff");
        brightSecond = Rl.GetShaderLocation(bright, "useSecond");
        brightTex1 = Rl.GetShaderLocation(bright, "texture1");
        vignetteLoc = Rl.GetShaderLocation(final, "vignette");
        vignetteColorLoc = Rl.GetShaderLocation(final, "vignetteColor");
        gradingLoc = Rl.GetShaderLocation(final, "grading");
        filterLoc = Rl.GetShaderLocation(final, "colorFilter");
        bloomLoc = Rl.GetShaderLocation(final, "bloomStrength");
        aspectLoc = Rl.GetShaderLocation(final, "aspect");
        dofLoc = Rl.GetShaderLocation(final, "dof");
        finalTex1 = Rl.GetShaderLocation(final, "texture1");
        finalTex2 = Rl.GetShaderLocation(final, "texture2");
        finalTex3 = Rl.GetShaderLocation(final, "texture3");
        finalTex4 = Rl.GetShaderLocation(final, "texture4");
    }

    /// <summary>
    /// Compiles a fragment program with the shared full-screen vertex stage. raylib may hand back
    /// its default shader when compiling fails, so the id is compared as well as the validity. A
    /// failure is only logged, and the returned shader is still used.
    /// </summary>
    private static Raylib_cs.Shader Load(string fragment, string what)
    {
        var s = Rl.LoadShaderFromMemory(ShaderSources.FullScreenVertex, fragment);
        if (!Rl.IsShaderValid(s) || s.Id == Rlgl.GetShaderIdDefault()) Log.Error("Renderer: the " + what + " program did not compile");
        return s;
    }

    /// <summary>Runs the chain from the drawn camera buffer to the screen; returns the draw calls.</summary>
    public int Present(PostChain chain, RenderTexture2D scene, GpuRenderTargets targets, int frame, ShaderGlobals globals,
        in PostEffectSettings fx, float near, float far, int screenWidth, int screenHeight)
    {
        int calls = 0;
        var mat = chain.material;
        RlTexture source = scene.Texture;
        // Without a usable copy target, source stays the scene texture and the blurs read from
        // that directly.
        if (!chain.cheap && chain.captureCopy is { } copy && targets.TryGet(copy, frame, out var a))
        {
            Blit(source, a, default, -1);
            source = a.Texture;
            calls++;
        }
        float cutoff = Math.Clamp(globals.GetFloat("_BloomCutoff"), 0f, 0.99f);
        // Null means the step did not run this frame; the later steps and the final pass choose
        // their substitutes by it.
        RlTexture? fine = null, coarse = null, bloomTex = null;
        if (chain.cheap)
        {
            if (Target(mat, "_BlurTexD", targets, frame, out var d))
            {
                BrightPass(source, null, d, cutoff);
                bloomTex = d.Texture;
                calls++;
            }
        }
        else
        {
            if (Target(mat, "_BlurTexA", targets, frame, out var b))
            {
                Blit(source, b, blur, blurTexel);
                fine = b.Texture;
                calls++;
            }
            // The second blur reads the first one's result, not the scene, so the softening adds
            // up; without the first there is nothing to start from.
            if (fine is { } f && Target(mat, "_BlurTexB", targets, frame, out var c))
            {
                Blit(f, c, blur, blurTexel);
                coarse = c.Texture;
                calls++;
            }
            if (fine is { } f2 && Target(mat, "_BlurTexD", targets, frame, out var d))
            {
                // When the second blur is missing, the first stands in for both inputs.
                BrightPass(f2, coarse ?? f2, d, cutoff);
                bloomTex = d.Texture;
                calls++;
            }
        }

        Rl.BeginShaderMode(final);
        // Only x and y carry values. The smoothness is kept at 0.01 or more, so the shader never
        // receives a zero width.
        var v = new Vector4(fx.vignette.weight * fx.vignette.intensity, Math.Clamp(fx.vignette.smoothness, 0.01f, 1f), 0, 0);
        var vc = (Vector4)fx.vignette.color;
        var g = fx.grading;
        // Exposure counts in stops: 0 gives a factor of 1, 1 gives 2 and -1 gives 0.5. The weight
        // is held to 0..1.
        var grading = new Vector4(MathF.Pow(2f, g.exposure), g.contrast, g.saturation, Math.Clamp(g.weight, 0f, 1f));
        var filter = (Vector4)g.colorFilter;
        // The camera effect's own bloom takes the place of the volumes'.
        float strength = bloomTex is null ? 0f : Math.Max(0f, globals.GetFloat("_BloomStrength"));
        // A height of zero, as a minimised window may report, is taken as 1 to keep the division
        // finite.
        float aspect = (float)screenWidth / Math.Max(1, screenHeight);
        float focus = globals.GetFloat("_DepthFar");
        // Depth of field needs the full chain, at least the first blur, a depth texture on the
        // scene target and a positive focus distance.
        bool depthOfField = !chain.cheap && fine is not null && scene.Depth.Id != 0 && focus > 0f;
        // A zero aperture switches the effect off in the second component. The far plane is kept
        // at least 0.1 beyond near, so the depth range cannot collapse: near 0.3 with far 0.3 is
        // sent as 0.3 and 0.4.
        var dof = new Vector4(focus, depthOfField ? Math.Max(0f, globals.GetFloat("_DOFApature")) : 0f, Math.Max(0.01f, near), Math.Max(near + 0.1f, far));
        Rl.SetShaderValue(final, vignetteLoc, &v, ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(final, vignetteColorLoc, &vc, ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(final, gradingLoc, &grading, ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(final, filterLoc, &filter, ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(final, bloomLoc, &strength, ShaderUniformDataType.Float);
        Rl.SetShaderValue(final, aspectLoc, &aspect, ShaderUniformDataType.Float);
        Rl.SetShaderValue(final, dofLoc, &dof, ShaderUniformDataType.Vec4);
        // Samplers that are not used this frame still get a texture: the scene itself, weighted by zero.
        Rl.SetShaderValueTexture(final, finalTex1, bloomTex ?? scene.Texture);
        Rl.SetShaderValueTexture(final, finalTex2, fine ?? scene.Texture);
        Rl.SetShaderValueTexture(final, finalTex3, coarse ?? fine ?? scene.Texture);
        Rl.SetShaderValueTexture(final, finalTex4, depthOfField ? scene.Depth : scene.Texture);
        // Render textures are stored bottom row first; the negative source height turns the
        // picture upright.
        var src = new Rectangle(0, 0, scene.Texture.Width, -scene.Texture.Height);
        Rl.DrawTexturePro(scene.Texture, src, new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0, White);
        Rl.EndShaderMode();
        // The extra one is the final draw; a full chain with every target found gives 5: copy, two
        // blurs, bright pass, final.
        return calls + 1;
    }

    /// <summary>
    /// Finds the render target behind a material texture. False, with a default target, when the
    /// property holds no texture or one without a render target; also false when GpuRenderTargets
    /// has nothing for this frame.
    /// </summary>
    private static bool Target(Material mat, string property, GpuRenderTargets targets, int frame, out RenderTexture2D target)
    {
        target = default;
        return mat.GetTexture(property)?.renderTarget is { } rt && targets.TryGet(rt, frame, out target);
    }

    /// <summary>Draws the source into the target (scaled to its size), through the program when given.</summary>
    private static void Blit(RlTexture source, RenderTexture2D target, Raylib_cs.Shader program, int texelLoc)
    {
        Rl.BeginTextureMode(target);
        // A default shader has id 0 and means a plain copy; the texel location is then unused,
        // which is why the capture copy passes -1.
        bool shaded = program.Id != 0;
        if (shaded)
        {
            Rl.BeginShaderMode(program);
            // One texel of the source, not of the target, since the offsets are used to sample the
            // source: a 320 pixel wide source gives 0.003125.
            var texel = new Vector2(1f / source.Width, 1f / source.Height);
            Rl.SetShaderValue(program, texelLoc, &texel, ShaderUniformDataType.Vec2);
        }
        Rl.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height), new Rectangle(0, 0, target.Texture.Width, target.Texture.Height), Vector2.Zero, 0, White);
        if (shaded) Rl.EndShaderMode();
        Rl.EndTextureMode();
    }

    /// <summary>
    /// Draws the bright parts of one or two textures into the target, scaled to its size. The cheap
    /// chain passes null as second.
    /// </summary>
    private void BrightPass(RlTexture first, RlTexture? second, RenderTexture2D target, float cutoff)
    {
        Rl.BeginTextureMode(target);
        Rl.BeginShaderMode(bright);
        // The choice goes to the shader as a float, 1 or 0; with 0 the second sampler is still
        // given a texture, the first one.
        float useSecond = second.HasValue ? 1f : 0f;
        Rl.SetShaderValue(bright, brightCutoff, &cutoff, ShaderUniformDataType.Float);
        Rl.SetShaderValue(bright, brightSecond, &useSecond, ShaderUniformDataType.Float);
        Rl.SetShaderValueTexture(bright, brightTex1, second ?? first);
        Rl.DrawTexturePro(first, new Rectangle(0, 0, first.Width, -first.Height), new Rectangle(0, 0, target.Texture.Width, target.Texture.Height), Vector2.Zero, 0, White);
        Rl.EndShaderMode();
        Rl.EndTextureMode();
    }

    /// <summary>
    /// Only the programs belong to this object; the chain's targets stay with GpuRenderTargets.
    /// </summary>
    public void Dispose()
    {
        Rl.UnloadShader(blur);
        Rl.UnloadShader(bright);
        Rl.UnloadShader(final);
    }
}
