using System.Numerics;
using Dunmorrow.Engine;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Dunmorrow.Bench.Table;

/// <summary>
/// The yardstick for the renderer: plain Raylib-cs drawing the meshes the game's cameras see at the
/// moment of the snapshot (in the detail levels the game draws), each with its own DrawMesh call and
/// raylib's default material (vertex colour, no light, fog, bend or post effects). At a scale below 1
/// it draws into a render texture of that share of the window and stretches it over the window, as
/// the game's 3D pass does; at 1 it draws straight to the screen.
/// </summary>
internal sealed unsafe partial class BareLoop : IDisposable
{
    private const uint DepthBufferBit = 0x00000100;

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1")]
    private static partial void glClear(uint mask);

    private sealed record View(Matrix4x4 Projection, Matrix4x4 ModelView, List<(RlMesh mesh, Matrix4x4 model)> Draws);

    private readonly List<View> views = new();
    private readonly Dictionary<Dunmorrow.Engine.Mesh, RlMesh> uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly Raylib_cs.Material material;
    private readonly Raylib_cs.Color clear;
    private readonly RenderTexture2D target;

    public int Triangles { get; }

    public int DrawCount { get; }

    public BareLoop(EngineHost host, float scale = 1f)
    {
        if (scale < 1f)
        {
            target = Rl.LoadRenderTexture(Math.Max(1, (int)MathF.Round(Rl.GetScreenWidth() * scale)), Math.Max(1, (int)MathF.Round(Rl.GetScreenHeight() * scale)));
            Rl.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }
        material = Rl.LoadMaterialDefault();
        var reg = host.Rendering;
        var c = (Color32)reg.Settings.fogColor;
        clear = new Raylib_cs.Color(c.r, c.g, c.b, (byte)255);
        var cameras = new List<Dunmorrow.Engine.Camera>();
        foreach (var cam in Dunmorrow.Engine.Camera.allCameras)
            if (cam.isActiveAndEnabled && cam.targetTexture is null) cameras.Add(cam);
        cameras.Sort((a, b) => a.depth.CompareTo(b.depth));
        var batcher = new RenderBatcher();
        foreach (var cam in cameras)
        {
            var t = cam.transform;
            batcher.Build(reg.Renderers, CameraView.Of(cam, reg));
            var draws = new List<(RlMesh, Matrix4x4)>();
            foreach (var g in batcher.Groups)
            {
                if (!uploaded.TryGetValue(g.mesh, out var gpu))
                {
                    gpu = Upload(g.mesh);
                    uploaded[g.mesh] = gpu;
                }
                if (gpu.VaoId == 0) continue;
                foreach (var packed in g.Instances)
                {
                    // Back from the instancing form: the bottom row held the tint.
                    var m = packed;
                    m.M41 = 0; m.M42 = 0; m.M43 = 0; m.M44 = 1;
                    draws.Add((gpu, m));
                    Triangles += gpu.TriangleCount;
                }
            }
            DrawCount += draws.Count;
            views.Add(new View(GlMatrix.ProjectionToGl(cam.projectionMatrix), GlMatrix.ViewToGl(cam.worldToCameraMatrix), draws));
        }
    }

    public void DrawFrame() => DrawFrame(null);

    /// <summary>One frame; with a path, a PNG of it is written before the buffers swap.</summary>
    public void DrawFrame(string? screenshot)
    {
        Rl.BeginDrawing();
        if (target.Id != 0) Rl.BeginTextureMode(target);
        Rl.ClearBackground(clear);
        foreach (var v in views)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(v.Projection);
            Rlgl.SetMatrixModelView(v.ModelView);
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            // The game's front faces are clockwise on screen, as in its own renderer.
            Rlgl.SetCullFace(0);
            foreach (var (mesh, model) in v.Draws) Rl.DrawMesh(mesh, material, model);
            Rlgl.DrawRenderBatchActive();
            // The next camera draws over this one's picture with depth of its own, as in the game.
            glClear(DepthBufferBit);
        }
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        if (target.Id != 0)
        {
            Rl.EndTextureMode();
            var src = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
            Rl.DrawTexturePro(target.Texture, src, new Rectangle(0, 0, Rl.GetScreenWidth(), Rl.GetScreenHeight()), Vector2.Zero, 0, Raylib_cs.Color.White);
        }
        if (screenshot is not null)
        {
            Rlgl.DrawRenderBatchActive();
            var image = Rl.LoadImageFromScreen();
            Rl.ExportImage(image, screenshot);
            Rl.UnloadImage(image);
        }
        Rl.EndDrawing();
    }

    private static RlMesh Upload(Dunmorrow.Engine.Mesh src)
    {
        var m = default(RlMesh);
        int n = src.vertexCount;
        var tris = src.triangles;
        if (n == 0 || tris.Length < 3 || n > Dunmorrow.Engine.Mesh.MaxVertices) return m;
        m.VertexCount = n;
        m.TriangleCount = tris.Length / 3;
        m.Vertices = Rl.New<float>((uint)(n * 3));
        m.Normals = Rl.New<float>((uint)(n * 3));
        m.TexCoords = Rl.New<float>((uint)(n * 2));
        m.Colors = Rl.New<byte>((uint)(n * 4));
        m.Indices = Rl.New<ushort>((uint)tris.Length);
        var v = src.vertices;
        var col = src.colors32;
        for (int i = 0; i < n; i++)
        {
            m.Vertices[i * 3] = v[i].X;
            m.Vertices[i * 3 + 1] = v[i].Y;
            m.Vertices[i * 3 + 2] = v[i].Z;
            m.Normals[i * 3 + 1] = 1f;
            var c = col.Length == n ? col[i] : new Color32(255, 255, 255, 255);
            m.Colors[i * 4] = c.r;
            m.Colors[i * 4 + 1] = c.g;
            m.Colors[i * 4 + 2] = c.b;
            m.Colors[i * 4 + 3] = c.a;
        }
        for (int i = 0; i < tris.Length; i++) m.Indices[i] = (ushort)tris[i];
        Rl.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        if (target.Id != 0) Rl.UnloadRenderTexture(target);
        foreach (var m in uploaded.Values)
            if (m.VaoId != 0) Rl.UnloadMesh(m);
        uploaded.Clear();
    }
}
