/*
 * Draws each frame of the game window and writes pictures of it to disk on request. Render adds up
 * the draw calls of the render targets, the main view and the interface, and the view goes either
 * through a camera's effect chain or through a scene target at the quality scale. Screenshot and
 * capture requests only store what was asked; the next Render that draws carries them out between
 * the interface and the buffer swap. The mesh, texture and target caches are shared by the passes
 * and swept now and then by frame number. After Dispose, Render does nothing.
 */
using System.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Dunmorrow.Engine.Raylib;

/// <summary>
/// The render module of the desktop host: the 3D pass into a target at the quality scale, the post
/// pass to the screen, the interface on top at full resolution, an optional screenshot, then the
/// buffer swap. Sets <see cref="FrameStats.DrawCalls"/> every frame.
/// </summary>
public sealed class RaylibRenderer : IEngineModule, IScreenCapture, IDisposable
{
    private readonly GpuMeshCache meshes = new();
    private readonly GpuRenderTargets targets = new();
    private readonly GpuTextureCache textures;
    private readonly UiTexturePage page;
    private readonly TextRenderer text;
    private readonly WorldPass world;
    private readonly PostPass post;
    private readonly PostChainPass chainPass;
    private readonly UiPass ui;
    /// <summary>
    /// Counts drawn frames only, so the first is 1; a Render that returns early leaves it as it
    /// was.
    /// </summary>
    private int frame;
    private string? screenshotPath;
    private bool disposed;

    public RaylibRenderer(EngineHost host)
    {
        NativeGl.DescribeDevice(host.Rendering.Device);
        Log.Info("Renderer: " + host.Rendering.Device.name + " | " + host.Rendering.Device.vendor + " | " + host.Rendering.Device.version);
        // The order follows the constructor arguments: the texture cache needs the targets, the
        // page needs the textures, and the text needs the page.
        textures = new GpuTextureCache(targets);
        page = new UiTexturePage(textures);
        text = new TextRenderer(FontLocator.Find(), page);
        host.Rendering.TextMeasurer = text;
        world = new WorldPass(meshes, textures, targets);
        post = new PostPass();
        chainPass = new PostChainPass();
        ui = new UiPass(page, text);
    }

    public int Order => 1000;

    /// <summary>Instances drawn in the last frame (all cameras).</summary>
    public int LastInstanceCount => world.LastInstanceCount;

    /// <summary>The font file the interface uses; null for the built-in font.</summary>
    public string? FontPath => text.FontPath;

    /// <summary>Writes a PNG of the next frame drawn (before the swap) to this path.</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    /// <summary>
    /// A queue, so several requests made before one frame are all met, whereas a second
    /// RequestScreenshot replaces the first.
    /// </summary>
    private readonly List<(string path, int width, int height, Action<bool>? done)> captures = new();

    /// <summary>A PNG of the next frame drawn, scaled to the size asked (developer screenshots).</summary>
    public void Capture(string path, int width, int height, Action<bool>? done = null) => captures.Add((path, width, height, done));

    /// <summary>
    /// Returns false and leaves the window alone when it is not ready or a side is under 64: 64x64
    /// passes, 63x600 does not.
    /// </summary>
    public bool SetWindowSize(int width, int height)
    {
        if (!Rl.IsWindowReady() || width < 64 || height < 64) return false;
        Rl.SetWindowSize(width, height);
        return true;
    }

    /// <summary>Whether the last screenshot asked for has been written.</summary>
    public bool ScreenshotWritten { get; private set; }

    public void Render(EngineHost host)
    {
        if (disposed || !Rl.IsWindowReady()) return;
        frame++;
        int sw = Rl.GetScreenWidth(), sh = Rl.GetScreenHeight();
        int calls = 0;
        Rl.BeginDrawing();
        var quality = host.Rendering.Quality;
        if (quality.Render3D)
        {
            calls += world.DrawTargets(host, frame);
            // Null when post effects are off, when no chain is present or when its camera buffer
            // is unloaded; the frame then takes the scaled path below, as it also does when the
            // targets hold no buffer for the chain.
            var chain = quality.PostEffects && quality.Chain is { present: true } c && !c.cameraBuffer.IsUnloaded ? c : null;
            if (chain is not null && targets.TryGet(chain.cameraBuffer, frame, out var buffer))
            {
                // A camera effect's chain: the world goes into its buffer, at the buffer's size.
                Rl.BeginTextureMode(buffer);
                calls += world.Draw(host, buffer.Texture.Width, buffer.Texture.Height, frame);
                Rl.EndTextureMode();
                calls += chainPass.Present(chain, buffer, targets, frame, host.Rendering.Globals, host.Rendering.EvaluatePostEffects(), world.LastNear, world.LastFar, sw, sh);
            }
            else
            {
                // The scaled size is rounded, half to even, and kept at one pixel or more:
                // 1366x768 at 0.75 gives 1024.5 and 576, so 1024x576.
                int w = Math.Max(1, (int)MathF.Round(sw * quality.Scale)), h = Math.Max(1, (int)MathF.Round(sh * quality.Scale));
                post.BeginScene(w, h);
                calls += world.Draw(host, w, h, frame);
                post.EndScene();
                // The scene quad covers the whole screen, so the screen itself needs no clearing.
                var fx = quality.PostEffects ? host.Rendering.EvaluatePostEffects() : PostEffectSettings.Neutral;
                calls += post.Present(fx, quality.PostEffects, sw, sh);
            }
        }
        else Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        calls += ui.Draw(host, sw, sh, frame);
        if (screenshotPath is { } path)
        {
            // Cleared before writing, so a failed screenshot is not tried again on each later
            // frame.
            screenshotPath = null;
            ScreenshotWritten = WriteScreenshot(path);
        }
        if (captures.Count > 0) WriteCaptures();
        Rl.EndDrawing();
        host.Stats.DrawCalls = calls;
        // Runs at frames 300, 600, 900 and so on, which spares the other frames the cost of a
        // sweep.
        if (frame % 300 == 0)
        {
            meshes.Sweep(frame, 600);
            textures.Sweep(frame, 600);
            targets.Sweep(frame, 600);
        }
    }

    private static bool WriteScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // rlgl holds vertices back in a batch; without this flush the last shapes drawn could
            // be missing from the pixels read.
            Rlgl.DrawRenderBatchActive();
            var image = Rl.LoadImageFromScreen();
            bool ok = Rl.ExportImage(image, full);
            Rl.UnloadImage(image);
            // Image is a struct passed by value, so its width and height can still be read after
            // the pixels are freed.
            if (ok) Log.Info($"Renderer: screenshot {image.Width}x{image.Height} written to {full}");
            else Log.Error($"Renderer: could not write the screenshot {full}");
            return ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Renderer: could not write the screenshot {path}: {ex.Message}");
            return false;
        }
    }

    private void WriteCaptures()
    {
        Rlgl.DrawRenderBatchActive();
        foreach (var (path, width, height, done) in captures)
        {
            bool ok = false;
            try
            {
                // Read afresh for each request, because the format change and the resize below
                // alter the image in place.
                var image = Rl.LoadImageFromScreen();
                // Drops the alpha channel, so whatever alpha the interface left in the frame
                // cannot make the PNG see-through.
                Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
                Rl.ImageResize(ref image, width, height);
                ok = Rl.ExportImage(image, Path.GetFullPath(path));
                Rl.UnloadImage(image);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Warning($"Renderer: could not write the capture {path}: {ex.Message}");
            }
            // Called on failure too, with false; an exception from the callback is logged, so the
            // remaining captures still run and the queue is still cleared.
            try { done?.Invoke(ok); }
            catch (Exception ex) { Log.Exception(ex, "Renderer: capture callback"); }
        }
        captures.Clear();
    }

    public void Shutdown(EngineHost host) => Dispose();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // With the window closed its GL context is gone, so nothing below may make GL calls.
        if (!Rl.IsWindowReady()) return;
        ui.List.Clear();
        // The passes go before the caches they were built on, and the text before its page.
        world.Dispose();
        post.Dispose();
        chainPass.Dispose();
        ui.Dispose();
        meshes.Dispose();
        textures.Dispose();
        targets.Dispose();
        text.Dispose();
        page.Dispose();
        Debug.Assert(meshes.Count == 0);
    }
}
