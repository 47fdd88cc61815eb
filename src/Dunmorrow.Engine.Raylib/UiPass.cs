using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Dunmorrow.Engine.Raylib;

/// <summary>
/// Draws the frame's <see cref="UiDrawList"/> at full resolution over the 3D picture: triangles
/// through rlgl's batch (one flush per texture or clip change), text through the font renderer.
/// UVs address texture rows as stored: v = 0 is row 0, the bottom of an engine texture.
/// </summary>
internal sealed class UiPass : IDisposable
{
    private readonly Raylib_cs.Shader program;
    private readonly UiDrawList list = new();
    private readonly GpuTextureCache textures;
    private readonly TextRenderer text;
    private uint boundTexture;
    private RectF? boundClip;
    private int calls;

    public UiPass(GpuTextureCache textures, TextRenderer text)
    {
        this.textures = textures;
        this.text = text;
        program = Rl.LoadShaderFromMemory(ShaderSources.UiVertex, ShaderSources.UiFragment);
        if (!Rl.IsShaderValid(program) || program.Id == Rlgl.GetShaderIdDefault()) Log.Error("Renderer: the interface program did not compile");
    }

    public void Dispose() => Rl.UnloadShader(program);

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
        var cmds = list.Commands;
        if (cmds.Count == 0) return 0;
        calls = 0;
        boundTexture = 0;
        boundClip = null;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rl.BeginShaderMode(program);
        var verts = list.Vertices;
        for (int c = 0; c < cmds.Count; c++)
        {
            var cmd = cmds[c];
            SetClip(cmd.clip, height);
            if (cmd.kind == UiCommandKind.Text)
            {
                if (string.IsNullOrEmpty(cmd.text)) continue;
                Use(text.TextureIdFor(cmd.fontSize));
                var col = (Color32)cmd.textColor;
                text.Draw(cmd.text, cmd.textPosition, cmd.fontSize, new RlColor(col.r, col.g, col.b, col.a));
                continue;
            }
            var tex = textures.Get(cmd.texture, frame);
            Use(tex.Id);
            Rlgl.Begin(DrawMode.Triangles);
            // rlgl gives a new run of another primitive its default texture; set ours inside the run.
            Rlgl.SetTexture(tex.Id);
            int end = cmd.firstVertex + cmd.vertexCount;
            for (int i = cmd.firstVertex; i < end; i++)
            {
                ref readonly var v = ref verts[i];
                Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
                Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                Rlgl.Vertex2f(v.position.X, v.position.Y);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        SetClip(null, height);
        Rl.EndShaderMode();
        return Math.Max(1, calls);
    }

    private void Use(uint textureId)
    {
        if (textureId == boundTexture) return;
        boundTexture = textureId;
        calls++;
        Rlgl.SetTexture(textureId);
    }

    private void SetClip(RectF? clip, int screenHeight)
    {
        if (clip == boundClip) return;
        boundClip = clip;
        calls++;
        Rlgl.DrawRenderBatchActive();
        if (clip is { } r)
        {
            Rlgl.EnableScissorTest();
            // GL counts scissor rows from the bottom; interface rectangles from the top.
            Rlgl.Scissor((int)r.x, screenHeight - (int)(r.y + r.height), Math.Max(0, (int)r.width), Math.Max(0, (int)r.height));
        }
        else Rlgl.DisableScissorTest();
    }
}
