/*
 * Checks generated textures by reading their pixels back. The gradients, checker, stripes and soft
 * circle are sampled at chosen pixels whose colour can be worked out by hand. Noise has no such
 * values, so it is judged by its properties: the same seed repeats it, another seed changes it,
 * and it has contrast without abrupt steps.
 */
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Rendering;

public sealed class ProceduralTextureTests
{
    [Fact]
    public void GradientsRunFromFirstToLastRowOrColumn()
    {
        var v = ProceduralTextures.VerticalGradient(4, 8, Color.black, Color.white);
        Assert.Equal(new Color32(0, 0, 0, 255), (Color32)v.GetPixel(2, 0));
        Assert.Equal(new Color32(255, 255, 255, 255), (Color32)v.GetPixel(2, 7));
        // Rows 3 and 4 lie either side of the middle, so the gradient must also rise between its
        // ends.
        Assert.True(v.GetPixel(0, 4).r > v.GetPixel(0, 3).r);
        var h = ProceduralTextures.HorizontalGradient(8, 2, Color.red, Color.blue);
        Assert.Equal(new Color32(255, 0, 0, 255), (Color32)h.GetPixel(0, 1));
        Assert.Equal(new Color32(0, 0, 255, 255), (Color32)h.GetPixel(7, 1));
        Assert.True(v.Version > 0);
    }

    [Fact]
    public void CheckerAndStripesAlternateByCell()
    {
        // With cells of 2 pixels, (2, 0) lies in cell (1, 0) and is black, while (2, 2) lies in
        // cell (1, 1) and is white again.
        var c = ProceduralTextures.Checker(8, 8, 2, Color.white, Color.black);
        Assert.Equal(Color.white, c.GetPixel(0, 0));
        Assert.Equal(Color.white, c.GetPixel(1, 1));
        Assert.Equal(Color.black, c.GetPixel(2, 0));
        Assert.Equal(Color.white, c.GetPixel(2, 2));
        var s = ProceduralTextures.Stripes(8, 4, 3, Color.red, Color.green);
        // Stripes 3 wide do not divide 8 evenly, so the last one is cut to 2 pixels.
        Assert.Equal(new[] { Color.red, Color.red, Color.red, Color.green, Color.green, Color.green, Color.red, Color.red },
            Enumerable.Range(0, 8).Select(x => s.GetPixel(x, 2)).ToArray());
    }

    [Fact]
    public void SoftCircleIsSolidInTheMiddleAndClearAtTheEdge()
    {
        var t = ProceduralTextures.SoftCircle(32, Color.white, 0.3f);
        Assert.Equal(1f, t.GetPixel(16, 16).a, 2);
        Assert.Equal(0f, t.GetPixel(0, 0).a, 2);
        Assert.Equal(0f, t.GetPixel(16, 0).a, 1);
        // Halfway between centre and edge the circle must be partly clear, not just on or off.
        Assert.True(t.GetPixel(16, 8).a is > 0.05f and < 0.99f);
    }

    [Theory]
    [InlineData("value")]
    [InlineData("perlin")]
    public void NoiseIsDeterministicSeededAndInRange(string kind)
    {
        // Only the seed varies between calls, so a difference in pixels comes from it alone.
        Texture2D Make(int seed) => kind == "value"
            ? ProceduralTextures.ValueNoise(32, 32, 8, seed, Color.black, Color.white, 3)
            : ProceduralTextures.PerlinNoise(32, 32, 8, seed, Color.black, Color.white, 3);
        var a = Make(7).GetPixels32();
        Assert.Equal(a, Make(7).GetPixels32());
        Assert.NotEqual(a, Make(8).GetPixels32());
        var values = a.Select(p => (int)p.r).ToArray();
        Assert.True(values.Max() - values.Min() > 60, "noise has contrast");
        Assert.All(a, p => Assert.Equal(p.r, p.b));
        // Neighbours differ little: it is smooth noise, not static.
        int jumps = 0;
        // Indices 1 to 31 stay within the first row of the 32-wide texture, so no pair spans a row
        // break.
        for (int i = 1; i < 32; i++) if (Math.Abs(a[i].r - a[i - 1].r) > 60) jumps++;
        Assert.True(jumps < 3);
    }
}
