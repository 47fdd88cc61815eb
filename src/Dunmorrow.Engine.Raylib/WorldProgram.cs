using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;
using RlMaterial = Raylib_cs.Material;

namespace Dunmorrow.Engine.Raylib;

/// <summary>One compiled world program and its uniform locations.</summary>
internal sealed unsafe class WorldProgram : IDisposable
{
    public RlShader shader;
    public RlMaterial material;
    public readonly ShaderKind kind;
    private readonly int cameraPos, cameraFwd, bend, texTransform, depthBias, glow;
    private readonly int lightDir, lightColor, ambient, pointPos, pointColor, pointCount, fogColor, fogParams;

    /// <summary>The defines an instanced world program was made from; null for the other programs.</summary>
    public readonly string? defines;

    public WorldProgram(ShaderKind kind, string vertex, string fragment, bool instanced, string? defines = null)
    {
        this.kind = kind;
        this.defines = defines;
        shader = Rl.LoadShaderFromMemory(vertex, fragment);
        if (!Rl.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            Log.Error($"Renderer: the {kind} program did not compile; see the raylib lines above");
        if (instanced)
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(shader, "instanceTransform");
        cameraPos = Loc("cameraPos");
        cameraFwd = Loc("cameraFwd");
        bend = Loc("bend");
        texTransform = Loc("texTransform");
        depthBias = Loc("depthBias");
        glow = Loc("glow");
        lightDir = Loc("lightDir");
        lightColor = Loc("lightColor");
        ambient = Loc("ambient");
        pointPos = Loc("pointPos");
        pointColor = Loc("pointColor");
        pointCount = Loc("pointCount");
        fogColor = Loc("fogColor");
        fogParams = Loc("fogParams");
        material = Rl.LoadMaterialDefault();
        material.Shader = shader;
        SetFloat(depthBias, kind == ShaderKind.Decal ? 0.0004f : 0f);
        SetVec4(texTransform, new Vector4(0, 0, 1, 1));
        // Batched (non-instanced) draws never set the diffuse colour; white leaves the vertex colours alone.
        SetVec4(Loc("colDiffuse"), Vector4.One);
    }

    private int Loc(string name) => Rl.GetShaderLocation(shader, name);

    /// <summary>What stays the same for a whole camera: its position, the bend, the lights and the fog.</summary>
    public void SetFrame(in FrameLighting f)
    {
        SetVec3(cameraPos, f.cameraPosition);
        SetVec3(cameraFwd, f.cameraForward);
        SetVec3(bend, f.bend);
        SetVec3(lightDir, f.lightDirection);
        SetVec3(lightColor, f.lightColor);
        SetVec3(ambient, f.ambient);
        SetVec4(fogColor, f.fogColor);
        SetVec4(fogParams, f.fogParams);
        if (pointCount >= 0)
        {
            int count = f.pointCount;
            Rl.SetShaderValue(shader, pointCount, &count, ShaderUniformDataType.Int);
            if (count > 0)
            {
                fixed (Vector4* pp = f.pointPositions) Rl.SetShaderValueV(shader, pointPos, pp, ShaderUniformDataType.Vec4, count);
                fixed (Vector3* pc = f.pointColors) Rl.SetShaderValueV(shader, pointColor, pc, ShaderUniformDataType.Vec3, count);
            }
        }
    }

    /// <summary>What changes per material: textures, their transform and the glow.</summary>
    public void SetMaterial(Raylib_cs.Texture2D main, Raylib_cs.Texture2D? overlay, Vector4 transform, float glowAmount)
    {
        material.Maps[0].Texture = main;
        material.Maps[0].Color = new Raylib_cs.Color(255, 255, 255, 255);
        material.Maps[1].Texture = overlay ?? default;
        SetVec4(texTransform, transform);
        SetFloat(glow, glowAmount);
    }

    /// <summary>The bend of one group, as a world vector (see <see cref="WorldBend.BendVector"/>).</summary>
    public void SetBend(Vector3 worldBend) => SetVec3(bend, worldBend);

    private void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0) Rl.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec3);
    }

    private void SetVec4(int loc, Vector4 v)
    {
        if (loc >= 0) Rl.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec4);
    }

    private void SetFloat(int loc, float v)
    {
        if (loc >= 0) Rl.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        // The material's maps are raylib's; the shader is ours and unloaded here.
        Rl.UnloadShader(shader);
        Rl.MemFree(material.Maps);
    }
}

/// <summary>Per-camera values every world program needs.</summary>
internal sealed class FrameLighting
{
    public Vector3 cameraPosition;
    public Vector3 cameraForward;
    public Vector3 bend;
    public Vector3 lightDirection = new(0, -1, 0);
    public Vector3 lightColor;
    public Vector3 ambient;
    public Vector4 fogColor;
    /// <summary>x: mode (0 none, 1 linear, 2 exponential, 3 squared), y: start, z: end, w: density.</summary>
    public Vector4 fogParams;
    public int pointCount;
    public readonly Vector4[] pointPositions = new Vector4[Light.MaxPointLights];
    public readonly Vector3[] pointColors = new Vector3[Light.MaxPointLights];
}
