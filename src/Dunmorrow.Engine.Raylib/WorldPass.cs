using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Dunmorrow.Engine.Raylib;

/// <summary>
/// Draws what the cameras see into the scene target: per camera, the renderers in instanced groups
/// (one draw call per group; small opaque groups of one material merged into one mesh, see
/// <see cref="GroupMerger"/>) and then the particles as camera-facing quads, one call per texture
/// and blend.
/// </summary>
internal sealed unsafe class WorldPass : IDisposable
{
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;
    /// <summary>The instanced programs for linear fog or none; <see cref="everyFogPrograms"/> are made the
    /// first time a camera's fog is exponential.</summary>
    private readonly Dictionary<ShaderKind, WorldProgram> programs;
    private Dictionary<ShaderKind, WorldProgram>? everyFogPrograms;
    private readonly Dictionary<ShaderKind, WorldProgram> pointPrograms = new();
    /// <summary>Each program again with the overlay texture, made the first time a material lays one.</summary>
    private readonly Dictionary<WorldProgram, WorldProgram> overlayPrograms = new(ReferenceEqualityComparer.Instance);
    private readonly WorldProgram billboardProgram;
    private readonly WorldProgram billboardAdditiveProgram;
    private readonly RenderBatcher batcher = new();
    private readonly GroupMerger merger = new();
    private readonly GpuMergedMeshes merged = new();
    private readonly BillboardBatcher billboards = new();
    private readonly FrameLighting lighting = new();
    private readonly GpuMeshCache meshes;
    private readonly GpuTextureCache textures;
    private readonly List<Camera> cameras = new();
    private readonly HashSet<string> warnedShaders = new(StringComparer.Ordinal);

    private readonly GpuRenderTargets targets;
    // Room for a targeted camera's view, light and eight point lights (see SceneValues).
    private readonly float[] sceneValues = new float[64 + (Light.MaxPointLights * 7)];

    /// <summary>The instance of a merged draw: no move, no tint.</summary>
    private static readonly Matrix4x4 mergedInstance = GlMatrix.PackInstance(Matrix4x4.Identity, Color.white);

    public WorldPass(GpuMeshCache meshes, GpuTextureCache textures, GpuRenderTargets targets)
    {
        this.meshes = meshes;
        this.textures = textures;
        this.targets = targets;
        programs = Programs(ShaderSources.LinearFog);
        // The lit kinds again, lighting per pixel, for frames with point lights.
        foreach (var kind in new[] { ShaderKind.Lit, ShaderKind.Transparent, ShaderKind.Decal })
            pointPrograms[kind] = Program(kind, "#define PER_PIXEL 1\n" + (kind == ShaderKind.Lit ? "#define LIT 1\n" : "#define LIT 1\n#define CUTOUT 1\n"));
        billboardProgram = new WorldProgram(ShaderKind.Transparent, ShaderSources.BillboardVertex, ShaderSources.WorldFragment("#define CUTOUT 1\n"), false);
        billboardAdditiveProgram = new WorldProgram(ShaderKind.Additive, ShaderSources.BillboardVertex, ShaderSources.WorldFragment("#define ADDITIVE 1\n"), false);
    }

    private static Dictionary<ShaderKind, WorldProgram> Programs(string fog)
    {
        var set = new Dictionary<ShaderKind, WorldProgram>
        {
            [ShaderKind.Lit] = Program(ShaderKind.Lit, fog + "#define LIT 1\n"),
            [ShaderKind.Unlit] = Program(ShaderKind.Unlit, fog),
            [ShaderKind.Transparent] = Program(ShaderKind.Transparent, fog + "#define LIT 1\n#define CUTOUT 1\n"),
            [ShaderKind.Additive] = Program(ShaderKind.Additive, fog + "#define ADDITIVE 1\n"),
            [ShaderKind.Decal] = Program(ShaderKind.Decal, fog + "#define LIT 1\n#define CUTOUT 1\n"),
        };
        set[ShaderKind.UI] = set[ShaderKind.Unlit];
        return set;
    }

    private static WorldProgram Program(ShaderKind kind, string defines)
        => new(kind, ShaderSources.InstancedVertex(defines), ShaderSources.WorldFragment(defines), true, defines);

    /// <summary>The program that draws what <paramref name="plain"/> draws with the overlay texture laid over it.</summary>
    private WorldProgram WithOverlay(WorldProgram plain)
    {
        if (!overlayPrograms.TryGetValue(plain, out var o))
        {
            o = Program(plain.kind, (plain.defines ?? "") + ShaderSources.Overlay);
            o.SetFrame(lighting);
            overlayPrograms[plain] = o;
        }
        return o;
    }

    /// <summary>The fog as the programs read it: x the mode + 1 (0 for none), y its start, z its end, w its density.</summary>
    internal static Vector4 FogParams(RenderSettingsData s) => new(s.fog ? (int)s.fogMode + 1 : 0, s.fogStartDistance, s.fogEndDistance, s.fogDensity);

    /// <summary>Whether a camera's fog (mode + 1 in x, 0 for none) needs the programs that know every
    /// kind of fog: exponential fog does; linear fog and none are drawn by the lighter ones.</summary>
    internal static bool NeedsEveryFog(in Vector4 fogParams) => fogParams.X >= 1.5f;

    public int LastInstanceCount { get; private set; }

    /// <summary>Clip planes of the last camera drawn into the scene (the frontmost), for reading its depth back.</summary>
    public float LastNear { get; private set; } = 0.3f;

    public float LastFar { get; private set; } = 1000f;

    /// <summary>Draws the cameras that have a target texture, each into its own target; returns the draw calls.</summary>
    public int DrawTargets(EngineHost host, int frame)
    {
        merged.BeginFrame();
        CollectCameras(targeted: true);
        LastInstanceCount = 0;
        int calls = 0;
        foreach (var cam in cameras)
        {
            var rt = cam.targetTexture!;
            if (!targets.TryGet(rt, frame, out var target)) continue;
            if (!Gather(host, cam)) continue;
            // A picture that would come out the same stays in its target as it is.
            var picture = cam.keptPicture ??= new TargetPicture();
            int values = SceneValues(cam, target);
            if (!picture.Differs(rt, frame, sceneValues.AsSpan(0, values), batcher.Groups, WorldPerPixel(cam)) && !HasBillboards(host.Rendering, cam)) continue;
            Rl.BeginTextureMode(target);
            calls += DrawGathered(host, cam, rt.width, rt.height, frame);
            Rl.EndTextureMode();
            picture.Keep(rt, sceneValues.AsSpan(0, values), batcher.Groups);
        }
        ResetState();
        return calls;
    }

    /// <summary>Draws every enabled camera without a target, in depth order, into the bound target of this size; returns the draw calls.</summary>
    public int Draw(EngineHost host, int targetWidth, int targetHeight, int frame)
    {
        CollectCameras(targeted: false);
        int calls = 0;
        if (cameras.Count == 0)
        {
            Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            return 0;
        }
        foreach (var cam in cameras)
        {
            calls += DrawCamera(host, cam, targetWidth, targetHeight, frame);
            LastNear = cam.nearClipPlane;
            LastFar = cam.farClipPlane;
        }
        ResetState();
        return calls;
    }

    private static void ResetState()
    {
        Rlgl.SetCullFace(CullFaceBack);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    private void CollectCameras(bool targeted)
    {
        cameras.Clear();
        var all = Camera.allCameras;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.isActiveAndEnabled || c.IsDestroyed) continue;
            bool hasTarget = c.targetTexture is { IsUnloaded: false };
            if (hasTarget == targeted) cameras.Add(c);
        }
        // Depth can change after a camera was enabled; keep the order exact (insertion sort, no allocation).
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].depth > c.depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = c;
        }
    }

    private int DrawCamera(EngineHost host, Camera cam, int tw, int th, int frame)
        => Gather(host, cam) ? DrawGathered(host, cam, tw, th, frame) : 0;

    /// <summary>What the camera sees: its light and its instanced groups; false when the camera went
    /// away in its own before-cull hook.</summary>
    private bool Gather(EngineHost host, Camera cam)
    {
        cam.NotifyPreCull();
        if (cam.IsDestroyed || !cam.isActiveAndEnabled) return false;
        var reg = host.Rendering;
        var t = cam.transform;
        FillLighting(reg, t.position, t.forward);
        batcher.Build(reg.Renderers, CameraView.Of(cam, reg));
        return true;
    }

    private int DrawGathered(EngineHost host, Camera cam, int tw, int th, int frame)
    {
        var reg = host.Rendering;
        var r = cam.rect;
        int vx = (int)MathF.Round(r.x * tw), vy = (int)MathF.Round(r.y * th);
        int vw = Math.Max(1, (int)MathF.Round(r.width * tw)), vh = Math.Max(1, (int)MathF.Round(r.height * th));

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, vy, vw, vh);
        Clear(cam, vx, vy, vw, vh, tw, th);
        Rlgl.SetMatrixProjection(GlMatrix.ProjectionToGl(cam.projectionMatrix));
        Rlgl.SetMatrixModelView(GlMatrix.ViewToGl(cam.worldToCameraMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // Our front faces are clockwise on screen; GL's front is counter-clockwise, so cull that.
        Rlgl.SetCullFace(CullFaceFront);

        var globalBend = reg.Globals.Bend;
        var programs = NeedsEveryFog(lighting.fogParams) ? everyFogPrograms ??= Programs("") : this.programs;
        foreach (var p in programs.Values) p.SetFrame(lighting);
        bool pointLit = lighting.pointCount > 0;
        if (pointLit)
            foreach (var p in pointPrograms.Values) p.SetFrame(lighting);
        billboardProgram.SetFrame(lighting);
        billboardAdditiveProgram.SetFrame(lighting);
        foreach (var p in overlayPrograms.Values) p.SetFrame(lighting);

        merger.Build(batcher.Groups);
        LastInstanceCount += batcher.InstanceCount;
        int calls = 0;
        // Opaque draws replace what is behind them: written without blending, which spares a software
        // rasteriser reading the target back for every pixel.
        bool blending = false;
        Rlgl.DisableColorBlend();
        var draws = merger.Draws;
        for (int di = 0; di < draws.Count; di++)
        {
            var (g, m) = draws[di];
            RlMesh gpu;
            Material mat;
            ShaderKind kind;
            bool transparent;
            if (m is not null)
            {
                if (!merged.TryUpload(m, out gpu)) continue;
                mat = m.material;
                kind = m.kind;
                transparent = false;
            }
            else
            {
                if (!meshes.TryGet(g!.mesh, frame, out gpu)) continue;
                mat = g.material;
                kind = g.kind;
                transparent = g.transparent;
            }
            if (!mat.KindKnown && warnedShaders.Add(mat.shader))
                Log.Warning($"Renderer: no program draws shader \"{mat.shader}\" (material \"{mat.name}\"); drawing it lit");
            if (transparent != blending)
            {
                blending = transparent;
                if (blending)
                {
                    Rlgl.DisableDepthMask();
                    Rlgl.EnableColorBlend();
                }
                else
                {
                    Rlgl.EnableDepthMask();
                    Rlgl.DisableColorBlend();
                }
            }
            Rlgl.SetBlendMode(kind == ShaderKind.Additive ? BlendMode.Additive : BlendMode.Alpha);
            var main = textures.Get(mat.mainTexture, frame);
            var overlayTex = mat.GetTexture("_LightmapTex");
            Raylib_cs.Texture2D? overlay = overlayTex is null ? null : textures.Get(overlayTex, frame);
            var program = pointLit && pointPrograms.TryGetValue(kind, out var perPixel) ? perPixel : programs[kind];
            if (overlay.HasValue) program = WithOverlay(program);
            var off = mat.mainTextureOffset;
            var scale = mat.mainTextureScale;
            program.SetMaterial(main, overlay, new Vector4(off.X, off.Y, scale.X, scale.Y), mat.GetFloat("_Glow"));
            program.SetBend(WorldBend.BendVector(mat.BendOr(globalBend), lighting.cameraForward));
            if (m is not null)
            {
                // Already in the world, tinted: drawn once, as it is.
                var one = mergedInstance;
                Rl.DrawMeshInstanced(gpu, program.material, &one, 1);
            }
            else
            {
                fixed (Matrix4x4* inst = g!.Instances) Rl.DrawMeshInstanced(gpu, program.material, inst, g.count);
            }
            calls++;
        }
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        calls += DrawBillboards(reg, cam, frame);
        Rlgl.EnableDepthMask();
        cam.NotifyPostRender();
        return calls;
    }

    /// <summary>Everything of a targeted camera's picture that is not in its groups: target, viewport,
    /// clearing, view and projection, the light and the bend. Returns how many values were written.</summary>
    private int SceneValues(Camera cam, in RenderTexture2D target)
    {
        var v = sceneValues;
        int n = 0;
        var r = cam.rect;
        v[n++] = target.Id;
        v[n++] = target.Texture.Width;
        v[n++] = target.Texture.Height;
        v[n++] = r.x;
        v[n++] = r.y;
        v[n++] = r.width;
        v[n++] = r.height;
        v[n++] = (int)cam.clearFlags;
        var bg = cam.backgroundColor;
        v[n++] = bg.r;
        v[n++] = bg.g;
        v[n++] = bg.b;
        n = Put(v, n, cam.worldToCameraMatrix);
        n = Put(v, n, cam.projectionMatrix);
        var f = lighting;
        n = Put(v, n, f.bend);
        n = Put(v, n, f.lightDirection);
        n = Put(v, n, f.lightColor);
        n = Put(v, n, f.ambient);
        n = Put(v, n, f.fogColor);
        n = Put(v, n, f.fogParams);
        v[n++] = f.pointCount;
        for (int i = 0; i < f.pointCount; i++)
        {
            n = Put(v, n, f.pointPositions[i]);
            n = Put(v, n, f.pointColors[i]);
        }
        return n;
    }

    private static int Put(float[] v, int n, in Matrix4x4 m)
    {
        MemoryMarshal.Cast<Matrix4x4, float>(new ReadOnlySpan<Matrix4x4>(in m)).CopyTo(v.AsSpan(n));
        return n + 16;
    }

    private static int Put(float[] v, int n, Vector4 x)
    {
        v[n] = x.X;
        v[n + 1] = x.Y;
        v[n + 2] = x.Z;
        v[n + 3] = x.W;
        return n + 4;
    }

    private static int Put(float[] v, int n, Vector3 x)
    {
        v[n] = x.X;
        v[n + 1] = x.Y;
        v[n + 2] = x.Z;
        return n + 3;
    }

    /// <summary>How much of the world a pixel of an orthographic camera's picture covers; 0 for a
    /// perspective camera, where any move counts.</summary>
    private static float WorldPerPixel(Camera cam) => cam.orthographic ? 2f * cam.orthographicSize / cam.pixelHeight : 0f;

    /// <summary>Particles change every frame; a picture with any is always drawn anew.</summary>
    private bool HasBillboards(RenderRegistry reg, Camera cam)
    {
        if (reg.BillboardSources.Count == 0) return false;
        billboards.Build(reg.BillboardSources, cam.cullingMask);
        return billboards.Batches.Count > 0;
    }

    private void Clear(Camera cam, int vx, int vy, int vw, int vh, int tw, int th)
    {
        if (cam.clearFlags == CameraClearFlags.Nothing) return;
        bool partial = vx != 0 || vy != 0 || vw != tw || vh != th;
        if (partial)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(vx, vy, vw, vh);
        }
        if (cam.clearFlags == CameraClearFlags.Depth)
        {
            Rlgl.EnableDepthMask();
            NativeGl.ClearDepthOnly();
        }
        else
        {
            var c = (Color32)cam.backgroundColor;
            Rlgl.ClearColor(c.r, c.g, c.b, 255);
            Rlgl.EnableDepthMask();
            Rlgl.ClearScreenBuffers();
        }
        if (partial) Rlgl.DisableScissorTest();
    }

    private void FillLighting(RenderRegistry reg, Vector3 camPos, Vector3 camFwd)
    {
        var f = lighting;
        f.cameraPosition = camPos;
        f.cameraForward = camFwd;
        f.bend = WorldBend.BendVector(reg.Globals.Bend, camFwd);
        var s = reg.Settings;
        var amb = s.ambientLight;
        f.ambient = new Vector3(amb.r, amb.g, amb.b);
        f.fogColor = new Vector4(s.fogColor.r, s.fogColor.g, s.fogColor.b, 1);
        f.fogParams = FogParams(s);
        Light? sun = null;
        float best = -1;
        f.pointCount = 0;
        var lights = reg.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.isActiveAndEnabled) continue;
            if (l.type == LightType.Directional)
            {
                float strength = l.intensity * l.color.grayscale;
                if (strength > best)
                {
                    best = strength;
                    sun = l;
                }
            }
            else if (f.pointCount < Light.MaxPointLights)
            {
                f.pointPositions[f.pointCount] = new Vector4(l.transform.position, MathF.Max(0.01f, l.range));
                f.pointColors[f.pointCount] = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
                f.pointCount++;
            }
        }
        if (sun is not null)
        {
            f.lightDirection = Vector3.Normalize(sun.direction);
            f.lightColor = new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity;
        }
        else
        {
            f.lightDirection = -Vector3.UnitY;
            f.lightColor = Vector3.Zero;
        }
    }

    /// <summary>The particles, one call per batch of sources that share a texture and blend.</summary>
    private int DrawBillboards(RenderRegistry reg, Camera cam, int frame)
    {
        var sources = reg.BillboardSources;
        if (sources.Count == 0) return 0;
        billboards.Build(sources, cam.cullingMask);
        var batches = billboards.Batches;
        if (batches.Count == 0) return 0;
        var right = cam.transform.right;
        var up = cam.transform.up;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int bi = 0; bi < batches.Count; bi++)
        {
            var batch = batches[bi];
            var program = batch.additive ? billboardAdditiveProgram : billboardProgram;
            var tex = textures.Get(batch.texture, frame);
            Rl.BeginShaderMode(program.shader);
            Rlgl.SetBlendMode(batch.additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.Begin(DrawMode.Quads);
            // Inside the run: rlgl gives a new run of another primitive its default texture.
            Rlgl.SetTexture(tex.Id);
            var members = batch.Sources;
            for (int s = 0; s < members.Count; s++)
            {
                var src = members[s];
                var tint = src.BillboardMaterial?.color ?? Color.white;
                foreach (ref readonly var b in src.Billboards)
                {
                    float half = b.size * 0.5f;
                    float a = b.rotation * (MathF.PI / 180f);
                    float cs = MathF.Cos(a) * half, sn = MathF.Sin(a) * half;
                    var ax = right * cs + up * sn;
                    var ay = up * cs - right * sn;
                    var c = (Color32)(b.color * tint);
                    Rlgl.Color4ub(c.r, c.g, c.b, c.a);
                    Vertex(b.position - ax + ay, 0, 1);
                    Vertex(b.position - ax - ay, 0, 0);
                    Vertex(b.position + ax - ay, 1, 0);
                    Vertex(b.position + ax + ay, 1, 1);
                }
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rl.EndShaderMode();
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        return batches.Count;
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        merged.Dispose();
        foreach (var p in programs)
            if (p.Key != ShaderKind.UI) p.Value.Dispose();
        if (everyFogPrograms is not null)
            foreach (var p in everyFogPrograms)
                if (p.Key != ShaderKind.UI) p.Value.Dispose();
        foreach (var p in pointPrograms.Values) p.Dispose();
        foreach (var p in overlayPrograms.Values) p.Dispose();
        billboardProgram.Dispose();
        billboardAdditiveProgram.Dispose();
    }
}

/// <summary>The GL calls rlgl does not offer: clearing depth alone (for cameras that keep the colour)
/// and the driver's own description of the GPU.</summary>
internal static partial class NativeGl
{
    private const uint DepthBufferBit = 0x00000100;
    private const uint Vendor = 0x1F00, Renderer = 0x1F01, Version = 0x1F02;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void glClear(uint mask);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr glGetString(uint name);

    /// <summary>Fills the device from the current context's GL_RENDERER, GL_VENDOR and GL_VERSION.</summary>
    public static void DescribeDevice(GraphicsDeviceInfo device)
    {
        try
        {
            device.name = Text(Renderer);
            device.vendor = Text(Vendor);
            device.version = Text(Version);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("Renderer: the GPU's description could not be read (" + ex.Message + ")");
        }
    }

    private static string Text(uint name) => Marshal.PtrToStringUTF8(glGetString(name)) ?? "";

    public static void ClearDepthOnly()
    {
        try
        {
            Rlgl.DrawRenderBatchActive();
            glClear(DepthBufferBit);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without direct GL access the camera draws over the old depth; still correct for overlays
            // that sit in front of everything.
        }
    }
}
