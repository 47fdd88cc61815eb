using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Models.Bears;

namespace Dunmorrow.Game.Tests.Content;

/// <summary>A bear a few metres off is drawn from coarse versions of its parts: the same shape to
/// about a pixel, the same colours and bands of its outfit, a fraction of the triangles.</summary>
public class BearDetailTests
{
    public static TheoryData<string> Parts => new()
    {
        "torso", "head", "arm", "leg", "face 0", "face 1", "face 2", "face 3",
        "bike", "egypt bike", "wheel", "balloon wheel", "sidecar", "nurse sidecar",
    };

    private static Mesh Part(string name) => name switch
    {
        "torso" => BearFigure.Torso,
        "head" => BearFigure.Head,
        "arm" => BearFigure.Arm,
        "leg" => BearFigure.Leg,
        "bike" => BearBikes.DefaultBody.Value,
        "egypt bike" => BearBikes.EgyptBody.Value,
        "wheel" => BearBikes.Wheel.Value,
        "balloon wheel" => BearBikes.BalloonWheel.Value,
        "sidecar" => BearBikes.Sidecar.Value,
        "nurse sidecar" => BearBikes.NurseSidecar.Value,
        _ => BearFigure.FaceMeshes[name[^1] - '0'],
    };

    /// <summary>A pixel of a 720-row picture through a 60-degree lens where the coarse version starts.</summary>
    private static float PixelThere => BearFigure.LowDetailFrom[0] * 2f * MathF.Tan(MathF.PI / 6f) / 720f;

    [Theory]
    [MemberData(nameof(Parts))]
    public void Every_part_has_a_coarse_version_with_its_shape_to_a_pixel_and_its_colours(string part)
    {
        var full = Part(part);
        var coarse = full.lowDetail;
        Assert.NotNull(coarse);
        Assert.Equal(BearFigure.LowDetailFrom[0], full.lowDetailDistance);
        Assert.Null(coarse!.lowDetail);
        var (a, b) = (full.bounds, coarse.bounds);
        var lows = Vector3.Abs(a.min - b.min);
        var highs = Vector3.Abs(a.max - b.max);
        float off = MathF.Max(MathF.Max(MathF.Max(lows.X, lows.Y), lows.Z), MathF.Max(MathF.Max(highs.X, highs.Y), highs.Z));
        Assert.True(off <= PixelThere, $"the outline moves {off * 100:F1} cm, a pixel there is {PixelThere * 100:F1} cm");
        Assert.Equal(Colours(full), Colours(coarse));
        if (part is "torso" or "head" or "arm" or "leg") Assert.Equal(Bands(full), Bands(coarse));
        Assert.True(coarse.triangles.Length * 10 <= full.triangles.Length * 6, $"{coarse.triangles.Length / 3} of {full.triangles.Length / 3} triangles");
    }

    [Fact]
    public void A_bear_on_its_bike_far_off_costs_under_a_third_of_its_triangles()
    {
        Mesh[] bear = [BearFigure.Torso, BearFigure.Head, BearFigure.FaceMeshes[0], BearFigure.Arm, BearFigure.Arm,
            BearFigure.Leg, BearFigure.Leg, BearBikes.DefaultBody.Value, BearBikes.Wheel.Value, BearBikes.Wheel.Value];
        int full = bear.Sum(m => m.triangles.Length), coarse = bear.Sum(m => m.lowDetail!.triangles.Length);
        Assert.True(coarse * 3 < full, $"{coarse / 3} of {full / 3} triangles");
    }

    private static SortedSet<int> Colours(Mesh m) => new(m.colors32.Select(c => (c.r << 24) | (c.g << 16) | (c.b << 8) | c.a));

    /// <summary>The bands of the outfit texture the part's skin reaches into.</summary>
    private static SortedSet<int> Bands(Mesh m) => new(m.uv.Select(uv => (int)MathF.Floor(uv.Y * BearLook.BandCount)));
}
