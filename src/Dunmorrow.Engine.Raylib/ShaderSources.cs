namespace Dunmorrow.Engine.Raylib;

/// <summary>
/// GLSL 330 programs. Every world program bends the world in its vertex stage: with d the distance of
/// the world position along the camera's view, d = dot(world - cameraPos, cameraFwd), the vertex moves
/// by bend * d * d, where bend is ("_XBend", "_YBend", "_ZBend") turned into the camera's frame by
/// <see cref="WorldBend.BendVector"/>: the material's own floats where it has them, else the global
/// shader properties (the same formula as <see cref="WorldBend.Apply(System.Numerics.Vector3, System.Numerics.Vector3, System.Numerics.Vector3, System.Numerics.Vector3)"/>,
/// which places widgets and popups over bent geometry: change both together). Instanced programs read the model matrix from the
/// instanceTransform attribute with the instance tint in its bottom row (see GlMatrix.PackInstance).
/// </summary>
internal static class ShaderSources
{
    /// <summary>The define of world programs for linear fog or none (see <see cref="VertexLighting"/>).</summary>
    public const string LinearFog = "#define LINEAR_FOG 1\n";

    private const string BendUniforms = """
        uniform vec3 cameraPos;
        uniform vec3 cameraFwd;
        uniform vec3 bend;
        vec3 Bend(vec3 world)
        {
            float d = dot(world - cameraPos, cameraFwd);
            return world + bend * (d * d);
        }
        """;

    /// <summary>The sun, the ambient light, the glow and the fog, for vertex stages that light per vertex.
    /// A software rasteriser runs every side of a branch for every vertex, so programs made with
    /// <see cref="LinearFog"/> (for cameras whose fog is linear or off) leave the two exponentials out.</summary>
    private const string VertexLighting = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float glow;
        uniform vec4 fogParams;
        float FogAmount(float dist)
        {
        #ifdef LINEAR_FOG
            return fogParams.x < 0.5 ? 0.0 : 1.0 - clamp((fogParams.z - dist) / max(fogParams.z - fogParams.y, 0.0001), 0.0, 1.0);
        #else
            if (fogParams.x < 0.5) return 0.0;
            float visible;
            if (fogParams.x < 1.5) visible = (fogParams.z - dist) / max(fogParams.z - fogParams.y, 0.0001);
            else if (fogParams.x < 2.5) visible = exp(-fogParams.w * dist);
            else { float f = fogParams.w * dist; visible = exp(-f * f); }
            return 1.0 - clamp(visible, 0.0, 1.0);
        #endif
        }
        """;

    /// <summary>
    /// The instanced world vertex stage. By default it lights and fogs per vertex and hands the
    /// fragment stage a shaded colour, a texture coordinate and the fog, which keeps the work a
    /// software rasteriser does per triangle and per pixel small (the models are faceted, so the sun
    /// looks the same as per pixel). With PER_PIXEL (frames with point lights: blasts, fire) it hands
    /// over the normal and the world position instead, and the fragment stage does the lighting.
    /// </summary>
    public static string InstancedVertex(string defines) => "#version 330\n" + defines + BendUniforms + VertexLighting + """

        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 texTransform;
        uniform float depthBias;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        #ifdef PER_PIXEL
        out vec3 fragNormal;
        out vec3 fragWorld;
        #else
        out float fragFog;
        #endif
        void main()
        {
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec3 world = Bend((m * vec4(vertexPosition, 1.0)).xyz);
            // Normal matrix of a scaled rotation without inverting it: M * S^-2 = R * S^-1.
            mat3 r = mat3(m);
            vec3 invScale2 = 1.0 / max(vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2])), vec3(1e-8));
            vec3 normal = r * (vertexNormal * invScale2);
            fragTexCoord = vertexTexCoord * texTransform.zw + texTransform.xy;
        #ifdef PER_PIXEL
            fragNormal = normal;
            fragWorld = world;
            fragColor = vertexColor * tint;
        #else
        #ifdef LIT
            vec3 shade = ambient + lightColor * max(dot(normalize(normal), -lightDir), 0.0) + vec3(glow);
        #else
            vec3 shade = vec3(1.0 + glow);
        #endif
            fragColor = vertexColor * tint * vec4(shade, 1.0);
            fragFog = FogAmount(length(world - cameraPos));
        #endif
            gl_Position = mvp * vec4(world, 1.0);
            gl_Position.z -= depthBias * gl_Position.w;
        }
        """;

    private const string PerPixelFragmentBody = """

        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragWorld;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform float glow;
        uniform vec3 cameraPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec4 pointPos[4];
        uniform vec3 pointColor[4];
        uniform int pointCount;
        uniform vec4 fogColor;
        uniform vec4 fogParams;
        out vec4 finalColor;

        float FogAmount(float dist)
        {
            if (fogParams.x < 0.5) return 0.0;
            float visible;
            if (fogParams.x < 1.5) visible = (fogParams.z - dist) / max(fogParams.z - fogParams.y, 0.0001);
            else if (fogParams.x < 2.5) visible = exp(-fogParams.w * dist);
            else { float f = fogParams.w * dist; visible = exp(-f * f); }
            return 1.0 - clamp(visible, 0.0, 1.0);
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
        #ifdef OVERLAY
            base.rgb *= texture(texture1, fragTexCoord).rgb;
        #endif
        #ifdef LIT
            vec3 n = normalize(fragNormal);
            vec3 light = ambient + lightColor * max(dot(n, -lightDir), 0.0);
            for (int i = 0; i < pointCount; i++)
            {
                vec3 toLight = pointPos[i].xyz - fragWorld;
                float dist = length(toLight);
                float att = clamp(1.0 - dist / pointPos[i].w, 0.0, 1.0);
                light += pointColor[i] * max(dot(n, toLight / max(dist, 0.0001)), 0.0) * att * att;
            }
            vec3 rgb = base.rgb * light + base.rgb * glow;
        #else
            vec3 rgb = base.rgb * (1.0 + glow);
        #endif
            float fog = FogAmount(length(fragWorld - cameraPos));
        #ifdef ADDITIVE
            finalColor = vec4(rgb * base.a * (1.0 - fog), 1.0);
        #else
            finalColor = vec4(mix(rgb, fogColor.rgb, fog), base.a);
        #endif
        #ifdef CUTOUT
            if (finalColor.a < 0.02) discard;
        #endif
        }
        """;

    /// <summary>The fragment stage for a vertex stage that lit and fogged: texture times colour, then the fog.</summary>
    private const string PerVertexFragmentBody = """

        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragFog;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform vec4 fogColor;
        out vec4 finalColor;

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
        #ifdef OVERLAY
            base.rgb *= texture(texture1, fragTexCoord).rgb;
        #endif
        #ifdef ADDITIVE
            finalColor = vec4(base.rgb * base.a * (1.0 - fragFog), 1.0);
        #else
            finalColor = vec4(mix(base.rgb, fogColor.rgb, fragFog), base.a);
        #endif
        #ifdef CUTOUT
            if (finalColor.a < 0.02) discard;
        #endif
        }
        """;

    /// <summary>The define of world programs whose materials lay a second texture (a scorch, a lightmap)
    /// over the first. A software rasteriser samples a texture inside a branch for every pixel whatever
    /// the branch decides, so the overlay is a program of its own and the others never sample it.</summary>
    public const string Overlay = "#define OVERLAY 1\n";

    /// <summary>The world fragment stage matching <see cref="InstancedVertex"/> with the same defines.</summary>
    public static string WorldFragment(string defines) => "#version 330\n" + defines + (defines.Contains("PER_PIXEL", StringComparison.Ordinal) ? PerPixelFragmentBody : PerVertexFragmentBody);

    /// <summary>Camera-facing quads batched by rlgl: world-space vertices, bent like the rest.</summary>
    public const string BillboardVertex = "#version 330\n" + BendUniforms + VertexLighting + """

        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragFog;
        void main()
        {
            vec3 world = Bend(vertexPosition);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * vec4(vec3(1.0 + glow), 1.0);
            fragFog = FogAmount(length(world - cameraPos));
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    public const string FullScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Bright parts of the scene, blurred, for the bloom; drawn into a quarter-size target.</summary>
    public const string BloomFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float threshold;
        out vec4 finalColor;
        vec3 Bright(vec2 uv)
        {
            vec3 c = texture(texture0, uv).rgb;
            float l = max(c.r, max(c.g, c.b));
            return c * max(l - threshold, 0.0) / max(l, 0.0001);
        }
        void main()
        {
            vec3 sum = vec3(0.0);
            float total = 0.0;
            // 3x3 taps between texels: each bilinear tap averages four, so 36 texels in 9 reads.
            for (int y = -1; y <= 1; y++)
            {
                for (int x = -1; x <= 1; x++)
                {
                    float w = (x == 0 ? 2.0 : 1.0) * (y == 0 ? 2.0 : 1.0);
                    sum += Bright(fragTexCoord + vec2(x, y) * texel * 2.5) * w;
                    total += w;
                }
            }
            finalColor = vec4(sum / total, 1.0);
        }
        """;

    /// <summary>Interface triangles and text in screen pixels: texture times vertex colour, no bend, no fog.</summary>
    public const string UiVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string UiFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    /// <summary>Vignette, colour grading and bloom over the 3D picture.</summary>
    public const string PostFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 vignette;
        uniform vec4 vignetteColor;
        uniform vec4 grading;
        uniform vec4 colorFilter;
        uniform float bloomStrength;
        uniform float aspect;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            c += texture(texture1, fragTexCoord).rgb * bloomStrength;
            vec3 graded = c * grading.x;
            graded = (graded - 0.5) * (1.0 + grading.y) + 0.5;
            float luma = dot(graded, vec3(0.299, 0.587, 0.114));
            graded = mix(vec3(luma), graded, 1.0 + grading.z) * colorFilter.rgb;
            c = mix(c, graded, grading.w);
            vec2 p = (fragTexCoord - 0.5) * vec2(aspect, 1.0);
            float r = length(p) / length(vec2(aspect, 1.0) * 0.5);
            float v = smoothstep(1.0 - vignette.y, 1.0, r) * vignette.x;
            c = mix(c, vignetteColor.rgb, v);
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;

    /// <summary>The chain's blur step (pass 1): nine bilinear taps between texels, a soft 6x6 box.</summary>
    public const string ChainBlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            vec3 sum = vec3(0.0);
            for (int y = -1; y <= 1; y++)
                for (int x = -1; x <= 1; x++)
                    sum += texture(texture0, fragTexCoord + vec2(x, y) * texel * 1.5).rgb;
            finalColor = vec4(sum / 9.0, 1.0);
        }
        """;

    /// <summary>The chain's combine (pass 0) and its cheap capture (pass 4): the bright parts of the
    /// blurred picture above the cut-off, the finer and the coarser blur together.</summary>
    public const string ChainBrightFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform float cutoff;
        uniform float useSecond;
        out vec4 finalColor;
        vec3 Bright(vec3 c)
        {
            float l = max(c.r, max(c.g, c.b));
            return c * max(l - cutoff, 0.0) / max(l, 0.0001);
        }
        void main()
        {
            vec3 a = texture(texture0, fragTexCoord).rgb;
            vec3 b = useSecond > 0.5 ? texture(texture1, fragTexCoord).rgb : a;
            finalColor = vec4(Bright(a) * 0.5 + Bright(b) * 0.5, 1.0);
        }
        """;

    /// <summary>
    /// The chain's final pass (pass 3): the picture with its bloom added and a depth of field that eases
    /// into the finer and then the coarser blur with the distance past the focus (the sky, at the far
    /// plane, takes the coarsest), then the volumes' grading and vignette.
    /// </summary>
    public const string ChainFinalFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform sampler2D texture3;
        uniform sampler2D texture4;
        uniform vec4 vignette;
        uniform vec4 vignetteColor;
        uniform vec4 grading;
        uniform vec4 colorFilter;
        uniform float bloomStrength;
        uniform float aspect;
        uniform vec4 dof;
        out vec4 finalColor;
        float LinearDepth(float d)
        {
            float z = d * 2.0 - 1.0;
            return 2.0 * dof.z * dof.w / max(dof.w + dof.z - z * (dof.w - dof.z), 0.0001);
        }
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            if (dof.y > 0.0)
            {
                // Sharp from a little before the focus to half as far again beyond it; softer with
                // distance past that, fully soft six focus distances out; only what is very close
                // to the lens softens in front.
                float dist = LinearDepth(texture(texture4, fragTexCoord).r);
                float farBlur = clamp((dist - dof.x * 1.5) / max(dof.x * 4.5, 0.0001), 0.0, 1.0);
                float nearBlur = clamp((dof.x * 0.35 - dist) / max(dof.x * 0.35, 0.0001), 0.0, 1.0);
                float blur = clamp(max(farBlur, nearBlur) * dof.y, 0.0, 1.0);
                vec3 fine = texture(texture2, fragTexCoord).rgb;
                vec3 coarse = texture(texture3, fragTexCoord).rgb;
                vec3 blurred = mix(fine, coarse, clamp(blur * 2.0 - 1.0, 0.0, 1.0));
                c = mix(c, blurred, blur * 0.8);
            }
            c += texture(texture1, fragTexCoord).rgb * bloomStrength;
            vec3 graded = c * grading.x;
            graded = (graded - 0.5) * (1.0 + grading.y) + 0.5;
            float luma = dot(graded, vec3(0.299, 0.587, 0.114));
            graded = mix(vec3(luma), graded, 1.0 + grading.z) * colorFilter.rgb;
            c = mix(c, graded, grading.w);
            vec2 p = (fragTexCoord - 0.5) * vec2(aspect, 1.0);
            float r = length(p) / length(vec2(aspect, 1.0) * 0.5);
            float v = smoothstep(1.0 - vignette.y, 1.0, r) * vignette.x;
            c = mix(c, vignetteColor.rgb, v);
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;
}
