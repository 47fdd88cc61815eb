using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Dunmorrow.Engine.Raylib;

/// <summary>
/// Draws the frame's <see cref="UiDrawList"/> at full resolution over the 3D picture: the list becomes
/// one vertex array (<see cref="UiBatch"/>: glyph quads for the text, texture coordinates moved into
/// the <see cref="UiTexturePage"/>), uploaded to one buffer with one call (none when the interface is
/// the same as last frame's), and drawn with one draw call per run of a texture and a clip. An
/// interface that stays the same is drawn once into a picture of the screen's size and then laid over
/// the view where it drew anything (`UiBatch.LayerQuads`); pictures of render targets on it (a menu's portrait) change on their own,
/// so they are left out of it and drawn over it each frame, which is only done when nothing else
/// covers them. UVs address texture rows as stored: v = 0 is row 0, the
/// bottom of an engine texture.
/// </summary>
internal sealed unsafe class UiPass : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private readonly Raylib_cs.Shader program;
    private readonly UiDrawList list = new();
    private readonly UiBatch batch = new();
    private readonly UiTexturePage page;
    private readonly TextRenderer text;
    private readonly int mvpLoc, samplerLoc;
    private uint vao, vbo;
    private int capacity;
    /// <summary>Whether the buffer holds the batch's vertices as last built.</summary>
    private bool holdsBatch;

    /// <summary>Frames the interface must stay the same before it is drawn into a picture of its own:
    /// an interface that changes every other frame would pay for the picture and the panels both.</summary>
    private const int StillFramesBeforeLayer = 2;
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    private RenderTexture2D layer;
    private bool layerKept;
    private int stillFrames;

    public UiPass(UiTexturePage page, TextRenderer text)
    {
        this.page = page;
        this.text = text;
        program = Rl.LoadShaderFromMemory(ShaderSources.UiVertex, ShaderSources.UiFragment);
        if (!Rl.IsShaderValid(program) || program.Id == Rlgl.GetShaderIdDefault()) Log.Error("Renderer: the interface program did not compile");
        mvpLoc = program.Locs[(int)ShaderLocationIndex.MatrixMvp];
        samplerLoc = program.Locs[(int)ShaderLocationIndex.MapAlbedo];
    }

    public void Dispose()
    {
        Release();
        ReleaseLayer();
        Rl.UnloadShader(program);
    }

    public UiDrawList List => list;

    /// <summary>Asks every source for this frame's interface and draws it; returns the draw calls.</summary>
    public int Draw(EngineHost host, int width, int height, int frame)
    {
        list.Clear();
        var sources = host.Rendering.UiSources;
        for (int i = 0; i < sources.Count; i++)
        {
            try { sources[i].Build(list, width, height); }
            catch (Exception ex) { Log.Exception(ex, $"Renderer: interface source {sources[i].GetType().Name}"); }
        }
        if (list.Commands.Count == 0) return 0;
        page.BeginFrame(frame);
        batch.Build(list, page, text.GlyphSets, new RectF(0, 0, width, height));
        var vertices = batch.Vertices;
        if (vertices.Length == 0 || batch.Runs.Count == 0) return 0;
        // Room for the kept picture's squares after the batch.
        if (!Reserve(vertices.Length + batch.LayerQuads.Length)) return 0;
        // A still interface keeps last frame's vertices in the buffer.
        bool upload = !batch.Unchanged || !holdsBatch;
        if (batch.Unchanged && batch.LiveRunsOnTop) stillFrames++;
        else
        {
            stillFrames = 0;
            layerKept = false;
        }
        // Still for a few frames: the interface is drawn once into a picture of its own and that picture
        // is laid over the 3D view where it drew anything, a screen of pixels at most instead of every panel's.
        bool useLayer = stillFrames >= StillFramesBeforeLayer && EnsureLayer(width, height);
        int calls = 0;
        Rlgl.DrawRenderBatchActive();
        if (useLayer && !layerKept)
        {
            Rl.BeginTextureMode(layer);
            Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            // Colour blends as on the screen; coverage adds up, so the picture holds the interface
            // premultiplied by how much it covers, and is laid over the view as such.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            calls += DrawRuns(width, height, vertices, upload, Runs.Kept, BlendMode.CustomSeparate);
            upload = false;
            Rl.EndTextureMode();
            layerKept = true;
        }
        if (useLayer)
        {
            calls += DrawRuns(width, height, vertices, upload, Runs.Layer, BlendMode.AlphaPremultiply);
            calls += DrawRuns(width, height, vertices, false, Runs.Live, BlendMode.Alpha);
        }
        else calls += DrawRuns(width, height, vertices, upload, Runs.All, BlendMode.Alpha);
        return calls;
    }

    private enum Runs
    {
        All,
        /// <summary>All but the live runs (into the kept picture).</summary>
        Kept,
        /// <summary>The kept picture's quad.</summary>
        Layer,
        Live,
    }

    private int DrawRuns(int width, int height, ReadOnlySpan<UiVertex> vertices, bool upload, Runs which, BlendMode blend)
    {
        var runs = batch.Runs;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(blend);
        Rlgl.EnableShader(program.Id);
        Rlgl.SetUniformMatrix(mvpLoc, Raymath.MatrixOrtho(0, width, height, 0, 0, 1));
        int unit = 0;
        if (samplerLoc >= 0) Rlgl.SetUniform(samplerLoc, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableVertexArray(vao);
        if (upload)
        {
            fixed (UiVertex* v = vertices) Rlgl.UpdateVertexBuffer(vbo, v, vertices.Length * sizeof(UiVertex), 0);
            // The kept picture, screen pixel for pixel, only where the interface drew anything.
            var quads = batch.LayerQuads;
            if (quads.Length > 0)
                fixed (UiVertex* q = quads) Rlgl.UpdateVertexBuffer(vbo, q, quads.Length * sizeof(UiVertex), vertices.Length * sizeof(UiVertex));
            holdsBatch = true;
        }
        Rlgl.ActiveTextureSlot(0);
        int calls = 0;
        if (which == Runs.Layer)
        {
            if (batch.LayerQuads.Length > 0)
            {
                Rlgl.EnableTexture(layer.Texture.Id);
                Rlgl.DrawVertexArray(vertices.Length, batch.LayerQuads.Length);
                calls++;
            }
        }
        else
        {
            RectF? clip = null;
            int bound = -1;
            for (int r = 0; r < runs.Count; r++)
            {
                var run = runs[r];
                if ((which == Runs.Kept && run.live) || (which == Runs.Live && !run.live)) continue;
                if (run.clip != clip)
                {
                    clip = run.clip;
                    SetClip(clip, height);
                }
                if (run.texture != bound)
                {
                    bound = run.texture;
                    Rlgl.EnableTexture((uint)bound);
                }
                Rlgl.DrawVertexArray(run.first, run.count);
                calls++;
            }
            if (clip is not null) SetClip(null, height);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        return calls;
    }

    /// <summary>A target of the screen's size for the kept picture; false when none could be made.</summary>
    private bool EnsureLayer(int width, int height)
    {
        if (layer.Id != 0 && layer.Texture.Width == width && layer.Texture.Height == height) return true;
        ReleaseLayer();
        layer = Rl.LoadRenderTexture(width, height);
        if (layer.Id == 0) return false;
        Rl.SetTextureFilter(layer.Texture, TextureFilter.Point);
        Rl.SetTextureWrap(layer.Texture, TextureWrap.Clamp);
        return true;
    }

    private void ReleaseLayer()
    {
        if (layer.Id != 0) Rl.UnloadRenderTexture(layer);
        layer = default;
        layerKept = false;
    }

    /// <summary>A vertex buffer for at least this many vertices; false when none could be made.</summary>
    private bool Reserve(int count)
    {
        if (vao != 0 && count <= capacity) return true;
        Release();
        capacity = Math.Max(UiBatch.InitialVertices, checked((int)BitOperations.RoundUpToPowerOf2((uint)count)));
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, capacity * sizeof(UiVertex), true);
        Attribute(ShaderLocationIndex.VertexPosition, 2, GlFloat, false, 0);
        Attribute(ShaderLocationIndex.VertexTexcoord01, 2, GlFloat, false, 8);
        Attribute(ShaderLocationIndex.VertexColor, 4, GlUnsignedByte, true, 16);
        Rlgl.DisableVertexArray();
        if (vao != 0 && vbo != 0) return true;
        Log.Error("Renderer: no vertex buffer for the interface");
        Release();
        return false;
    }

    private void Attribute(ShaderLocationIndex which, int components, int type, bool normalized, int offset)
    {
        int loc = program.Locs[(int)which];
        if (loc < 0) return;
        Rlgl.SetVertexAttribute((uint)loc, components, type, normalized, sizeof(UiVertex), offset);
        Rlgl.EnableVertexAttribute((uint)loc);
    }

    private void Release()
    {
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        vao = vbo = 0;
        capacity = 0;
        holdsBatch = false;
    }

    private static void SetClip(RectF? clip, int screenHeight)
    {
        if (clip is { } r)
        {
            Rlgl.EnableScissorTest();
            // GL counts scissor rows from the bottom; interface rectangles from the top.
            Rlgl.Scissor((int)r.x, screenHeight - (int)(r.y + r.height), Math.Max(0, (int)r.width), Math.Max(0, (int)r.height));
        }
        else Rlgl.DisableScissorTest();
    }
}
