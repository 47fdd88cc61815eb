using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Dunmorrow.Engine.Raylib;

/// <summary>
/// Draws the frame's <see cref="UiDrawList"/> at full resolution over the 3D picture: the list becomes
/// one vertex array (<see cref="UiBatch"/>: glyph quads for the text, texture coordinates moved into
/// the <see cref="UiTexturePage"/>), uploaded to one buffer with one call, and drawn with one draw
/// call per run of a texture and a clip. UVs address texture rows as stored: v = 0 is row 0, the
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
        batch.Build(list, page, text.GlyphSets);
        var vertices = batch.Vertices;
        var runs = batch.Runs;
        if (vertices.Length == 0 || runs.Count == 0) return 0;
        if (!Reserve(vertices.Length)) return 0;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableShader(program.Id);
        Rlgl.SetUniformMatrix(mvpLoc, Raymath.MatrixOrtho(0, width, height, 0, 0, 1));
        int unit = 0;
        if (samplerLoc >= 0) Rlgl.SetUniform(samplerLoc, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableVertexArray(vao);
        fixed (UiVertex* v = vertices) Rlgl.UpdateVertexBuffer(vbo, v, vertices.Length * sizeof(UiVertex), 0);
        Rlgl.ActiveTextureSlot(0);
        RectF? clip = null;
        int bound = -1;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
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
        }
        if (clip is not null) SetClip(null, height);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        return runs.Count;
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
