using Dunmorrow.Engine.Raylib;

namespace Dunmorrow.Engine.Tests.Rendering;

/// <summary>Only the world programs made for a material's overlay read the second texture: the
/// software rasteriser would sample it for every pixel of every other draw, and an overlay program
/// that lost it would draw a scorched bear clean.</summary>
public sealed class WorldOverlayTests
{
    [Theory]
    [InlineData("#define LIT 1\n")]
    [InlineData("")]
    [InlineData("#define LIT 1\n#define CUTOUT 1\n")]
    [InlineData("#define ADDITIVE 1\n")]
    [InlineData("#define PER_PIXEL 1\n#define LIT 1\n")]
    public void The_second_texture_is_read_by_the_overlay_programs_alone(string defines)
    {
        Assert.False(ReadsOverlay(ShaderSources.WorldFragment(ShaderSources.LinearFog + defines)));
        Assert.True(ReadsOverlay(ShaderSources.WorldFragment(ShaderSources.LinearFog + defines + ShaderSources.Overlay)));
    }

    /// <summary>Whether the stage samples texture1 once the preprocessor has kept only what its defines switch on.</summary>
    private static bool ReadsOverlay(string source)
    {
        var defined = new HashSet<string>(StringComparer.Ordinal);
        var kept = new Stack<bool>();
        bool on = true;
        foreach (var raw in source.Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith("#define ", StringComparison.Ordinal)) { if (on) defined.Add(line.Split(' ')[1]); }
            else if (line.StartsWith("#ifdef ", StringComparison.Ordinal)) { kept.Push(on); on = on && defined.Contains(line[7..].Trim()); }
            else if (line.StartsWith("#else", StringComparison.Ordinal)) { bool outer = kept.Peek(); on = outer && !on; }
            else if (line.StartsWith("#endif", StringComparison.Ordinal)) on = kept.Pop();
            else if (on && line.Contains("texture(texture1", StringComparison.Ordinal)) return true;
        }
        return false;
    }
}
