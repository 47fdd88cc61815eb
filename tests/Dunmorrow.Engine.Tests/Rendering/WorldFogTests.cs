using Dunmorrow.Engine.Raylib;

namespace Dunmorrow.Engine.Tests.Rendering;

/// <summary>The world's programs for linear fog leave the exponential kinds out; a scene whose fog is
/// exponential must be drawn by the programs that know it, or its fog comes out linear.</summary>
public sealed class WorldFogTests
{
    [Theory]
    [InlineData(false, FogMode.Linear, false)]
    [InlineData(false, FogMode.ExponentialSquared, false)]
    [InlineData(true, FogMode.Linear, false)]
    [InlineData(true, FogMode.Exponential, true)]
    [InlineData(true, FogMode.ExponentialSquared, true)]
    public void Only_exponential_fog_is_drawn_by_the_programs_that_know_every_fog(bool fog, FogMode mode, bool every)
    {
        var settings = new RenderSettingsData { fog = fog, fogMode = mode };
        Assert.Equal(every, WorldPass.NeedsEveryFog(WorldPass.FogParams(settings)));
    }
}
