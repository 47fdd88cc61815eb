/*
 * Checks the render state a host keeps and the arithmetic the renderer bases on it. Post effect
 * volumes, shader globals and render settings are reached through the current host, so those tests
 * create a TestHost first and dispose it at the end. The tests of shader lookup, world bend and
 * fog call their code directly and need no host. The bend and fog cases compare with values worked
 * out by hand.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Rendering;

public sealed class RenderStateTests
{
    /// <summary>
    /// Both effects have full weight and differ only in intensity, so a blended intensity shows
    /// directly how much each volume contributed.
    /// </summary>
    private static PostEffectProfile Profile(float vignette, float bloom) => new()
    {
        settings = PostEffectSettings.Neutral with
        {
            vignette = new VignetteSettings { weight = 1, intensity = vignette, smoothness = 0.5f, color = Color.black },
            bloom = new BloomSettings { weight = 1, threshold = 0.8f, intensity = bloom },
        },
    };

    [Fact]
    public void TwoVolumesCrossFadeByWeight()
    {
        using var t = new TestHost();
        var calm = new GameObject("calm").AddComponent<PostEffectVolume>();
        calm.profile = Profile(0.2f, 0f);
        var danger = new GameObject("danger").AddComponent<PostEffectVolume>();
        danger.profile = Profile(0.8f, 1f);
        // The volume with the higher priority is blended over the lower one by its own weight.
        danger.priority = 1;
        calm.weight = 1f;
        danger.weight = 0f;
        Assert.Equal(0.2f, t.Host.Rendering.EvaluatePostEffects().vignette.intensity, 4);
        danger.weight = 0.5f;
        var mid = t.Host.Rendering.EvaluatePostEffects();
        // 0.2 + (0.8 - 0.2) * 0.5 = 0.5, and the bloom goes halfway from 0 to 1 in the same way.
        Assert.Equal(0.5f, mid.vignette.intensity, 4);
        Assert.Equal(0.5f, mid.bloom.intensity, 4);
        danger.weight = 1f;
        Assert.Equal(0.8f, t.Host.Rendering.EvaluatePostEffects().vignette.intensity, 4);
        // An inactive object takes its volume out of the blend, and so does a disabled component
        // below. With both gone no effect is active.
        danger.gameObject.SetActive(false);
        Assert.Equal(0.2f, t.Host.Rendering.EvaluatePostEffects().vignette.intensity, 4);
        calm.enabled = false;
        Assert.False(t.Host.Rendering.EvaluatePostEffects().AnyActive);
    }

    [Fact]
    public void GlobalsAndSettingsBelongToTheCurrentHost()
    {
        using (var a = new TestHost())
        {
            Shader.SetGlobalFloat("_XBend", 0.002f);
            RenderSettings.fog = true;
            RenderQuality.Scale = 5f;
            Assert.Equal(0.002f, Shader.GetGlobalFloat("_XBend"));
            // The scale is limited on assignment or reading: 5 goes in and 1 comes out.
            Assert.Equal(1f, RenderQuality.Scale);
            Assert.Equal(new Vector3(0.002f, 0, 0), a.Host.Rendering.Globals.Bend);
        }
        // Made after the first host is gone, this one starts from defaults: a global never set
        // reads as 0 if a float and as the identity if a matrix.
        using var b = new TestHost();
        Assert.Equal(0f, Shader.GetGlobalFloat("_XBend"));
        Assert.False(RenderSettings.fog);
        Assert.Equal(Matrix4x4.Identity, Shader.GetGlobalMatrix("_Missing"));
    }

    [Theory]
    [InlineData("Mobile/Diffuse", ShaderKind.Lit)]
    [InlineData("Standard", ShaderKind.Lit)]
    [InlineData("Unlit/Texture", ShaderKind.Unlit)]
    [InlineData("Mobile/Unlit", ShaderKind.Unlit)]
    [InlineData("Unlit/Color", ShaderKind.Unlit)]
    [InlineData("Mobile/Unlit Lightmaped DOF", ShaderKind.Unlit)]
    [InlineData("Particles/Additive", ShaderKind.Additive)]
    [InlineData("Decal", ShaderKind.Decal)]
    public void ShaderNamesFindTheirPrograms(string name, ShaderKind kind)
    {
        var s = Shader.Find(name);
        Assert.NotNull(s);
        Assert.True(s.isSupported);
        Assert.Equal(kind, s.kind);
        // A second lookup gives the same object, so shaders can be compared by reference.
        Assert.Same(s, Shader.Find(name));
    }

    [Fact]
    public void UnknownShadersAreNotFound() => Assert.Null(Shader.Find("Hidden/Nothing"));

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.001f, 0f, 0f)]
    [InlineData(0f, -0.0005f, 0.0002f)]
    public void TheBendGrowsWithTheSquareOfTheDistanceAlongTheView(float x, float y, float z)
    {
        var bend = new Vector3(x, y, z);
        var cam = new Vector3(0, 3, -5);
        var fwd = Vector3.UnitZ;
        // A point 2 m to the side is at distance 0 along the view, so it must not move at all.
        Assert.Equal(cam + new Vector3(2, 0, 0), WorldBend.Apply(cam + new Vector3(2, 0, 0), cam, fwd, bend));
        var at100 = WorldBend.Apply(cam + new Vector3(0, 0, 100), cam, fwd, bend) - (cam + new Vector3(0, 0, 100));
        var at200 = WorldBend.Apply(cam + new Vector3(0, 0, 200), cam, fwd, bend) - (cam + new Vector3(0, 0, 200));
        // The square of 100 is 10,000, so a bend of 0.001 moves the point by 10. At 200 the shift
        // is four times that.
        Assert.True(Vector3.Distance(bend * 10000f, at100) < 1e-3f);
        Assert.True(Vector3.Distance(at100 * 4f, at200) < 1e-2f);
    }

    /// <summary>
    /// Each shift is the bend times d², where d is the distance along the camera's forward. The
    /// bend's x acts along the camera's level right and its y along the world's up.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, Vector3> HandBentPoints => new()
    {
        // camera, forward, bend, point, drawn at
        // d = 50 (the point is 50 ahead), d² = 2500: x + 2.5, y - 1.25.
        { new(0, 3, -5), Vector3.UnitZ, new(0.001f, -0.0005f, 0), new(2, 0, 45), new(4.5f, -1.25f, 45) },
        // A camera turned right: d = 0.6 * 10 + 0.8 * 20 = 22, d² = 484, 0.968 along its level right (0.8, 0, -0.6).
        { Vector3.Zero, new(0.6f, 0, 0.8f), new(0.002f, 0, 0), new(10, 0, 20), new(10.7744f, 0, 19.4192f) },
        // Looking back along -x, as the chase camera does: sideways is +z, up stays up. d = 100, d² = 10000.
        { Vector3.Zero, -Vector3.UnitX, new(0.001f, -0.0005f, 0), new(-100, 0, 0), new(-100, -5, 10) },
        // Pitched down by 30° the hill still moves points straight down, not along the tilted view's up.
        { Vector3.Zero, new(0, -0.5f, 0.8660254f), new(0, -0.001f, 0), new(0, -50, 86.60254f), new(0, -60, 86.60254f) },
        // Behind the camera d is negative but its square is not: it bends the same way.
        { Vector3.Zero, Vector3.UnitZ, new(0, 0.01f, 0), new(0, 0, -10), new(0, 1, -10) },
    };

    [Theory]
    [MemberData(nameof(HandBentPoints))]
    public void TheCpuBendMatchesHandWorkedPoints(Vector3 camera, Vector3 forward, Vector3 bend, Vector3 point, Vector3 drawn)
    {
        var got = WorldBend.Apply(point, camera, forward, bend);
        Assert.True(Vector3.Distance(drawn, got) < 1e-4f, $"expected {drawn}, got {got}");
    }

    [Fact]
    public void AMaterialWithItsOwnBendFloatsBendsByThemAndByTheGlobalOnesForTheRest()
    {
        // BendOr decides component by component. A value of 0 set on the material counts as set,
        // so the sky ignores the global x and y and takes only z from it.
        var global = new Vector3(0.002f, -0.001f, 0.0003f);
        var plain = new Material("Lit", "Plain");
        Assert.Equal(global, plain.BendOr(global));
        var sky = new Material("Unlit", "Sky");
        sky.SetFloat(WorldBend.XBend, 0f);
        sky.SetFloat(WorldBend.YBend, 0f);
        Assert.Equal(new Vector3(0, 0, 0.0003f), sky.BendOr(global));
    }

    /// <summary>
    /// Linear fog at 175 is (175 - 100) / (250 - 100) = 0.5, held to 0 before the start and to 1
    /// past the end. Exponential fog at 100 is 1 - e^-(0.01 * 100) = 0.6321. Squaring an exponent
    /// of 1 changes nothing, so the squared mode gives the same there.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 50f, 0f)]
    [InlineData(FogMode.Linear, 175f, 0.5f)]
    [InlineData(FogMode.Linear, 400f, 1f)]
    [InlineData(FogMode.Exponential, 0f, 0f)]
    [InlineData(FogMode.Exponential, 100f, 0.6321f)]
    [InlineData(FogMode.ExponentialSquared, 100f, 0.6321f)]
    public void FogCoversWithDistance(FogMode mode, float distance, float expected)
    {
        var s = new RenderSettingsData { fog = true, fogMode = mode, fogStartDistance = 100, fogEndDistance = 250, fogDensity = 0.01f };
        Assert.Equal(expected, s.FogAmount(distance), 3);
        // With fog off the amount is exactly 0, even at distances that were fully covered before.
        s.fog = false;
        Assert.Equal(0f, s.FogAmount(distance));
    }
}
