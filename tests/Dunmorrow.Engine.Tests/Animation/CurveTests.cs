/*
 * Checks AnimationCurve and Gradient evaluation against values worked out by hand. The theories
 * take rows of a kind name, a time and an expected result, and Make or MakeGradient builds a fresh
 * object for that name. Two facts go deeper into curves: one compares cubic segments with the
 * Hermite formula, the other covers key order, duplicates and smoothing.
 */
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Animation;

public class CurveTests
{
    /// <summary>
    /// Outside its keys a curve holds its end value unless a wrap mode is set: linear gives 0 at -1
    /// and 10 at 2. Looping takes -0.25 to 0.75, hence 7.5, and ping-pong takes 2.25 to 0.25, hence
    /// 2.5. Ease at 0.25 is 3 * 0.0625 - 2 * 0.015625 = 0.15625.
    /// </summary>
    public static TheoryData<string, float, float> CurvePoints => new()
    {
        { "linear", -1f, 0f },
        { "linear", 0.5f, 5f },
        { "linear", 2f, 10f },
        { "ease", 0.25f, 0.15625f },
        { "ease", 0.5f, 0.5f },
        { "ease", 0.75f, 0.84375f },
        { "constant", 0.3f, 7f },
        { "loop", 1.25f, 2.5f },
        { "loop", -0.25f, 7.5f },
        { "pingpong", 1.25f, 7.5f },
        { "pingpong", 2.25f, 2.5f },
        { "step", 0.99f, 1f },
        { "step", 1f, 3f },
        { "hermite", 1f, 1f },
        { "hermite", 2f, 0f },
        { "empty", 3f, 0f },
        { "single", -5f, 4f },
    };

    /// <summary>
    /// Infinite slopes make "step" hold 1 until the next key's time, when it jumps to 3. An unknown
    /// name throws, so a misspelt row fails.
    /// </summary>
    private static AnimationCurve Make(string kind) => kind switch
    {
        "linear" => AnimationCurve.Linear(0f, 0f, 1f, 10f),
        "ease" => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
        "constant" => AnimationCurve.Constant(0f, 1f, 7f),
        "loop" => new AnimationCurve(AnimationCurve.Linear(0f, 0f, 1f, 10f)) { preWrapMode = WrapMode.Loop, postWrapMode = WrapMode.Loop },
        "pingpong" => new AnimationCurve(AnimationCurve.Linear(0f, 0f, 1f, 10f)) { postWrapMode = WrapMode.PingPong },
        "step" => new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 3f, float.PositiveInfinity, 0f)),
        // Keys given out of order: the curve sorts them.
        "hermite" => new AnimationCurve(new Keyframe(2f, 0f, 0f, 0f), new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2f, 2f)),
        "empty" => new AnimationCurve(),
        "single" => new AnimationCurve(new Keyframe(1f, 4f)),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(CurvePoints))]
    public void CurvesEvaluateKnownPoints(string kind, float time, float expected)
    {
        Assert.Equal(expected, Make(kind).Evaluate(time), 4);
    }

    [Fact]
    public void HermiteSegmentMatchesTheClosedForm()
    {
        // p0 = 0, m0 = 0 (out of key at 0), p1 = 1, m1 = 2 (into key at 1), s = 0.5.
        var curve = Make("hermite");
        // The middle of a segment one second long, so slopes need no scaling. Terms multiplied by
        // a zero value or slope are left out, leaving 0.5 * 1 - 0.125 * 2 = 0.25.
        float s = 0.5f;
        float expected = ((-2f * s * s * s) + (3f * s * s)) * 1f + ((s * s * s) - (s * s)) * 2f;
        Assert.Equal(expected, curve.Evaluate(0.5f), 5);
        // Second segment: p0 = 1, m0 = 2, p1 = 0, m1 = 0.
        float second = (((2f * s * s * s) - (3f * s * s) + 1f) * 1f) + (((s * s * s) - (2f * s * s) + s) * 2f);
        // Here 0.5 * 1 + 0.125 * 2 = 0.75.
        Assert.Equal(second, curve.Evaluate(1.5f), 5);
    }

    [Fact]
    public void KeysStayOrderedAndDuplicatesAreRefused()
    {
        var curve = new AnimationCurve();
        // AddKey returns the index at which the key lands: time 0 goes in front of time 1 and also
        // gets 0. A time already taken gives -1 and leaves the old key's value in place.
        Assert.Equal(0, curve.AddKey(1f, 10f));
        Assert.Equal(0, curve.AddKey(0f, 0f));
        Assert.Equal(2, curve.AddKey(2f, 0f));
        Assert.Equal(-1, curve.AddKey(1f, 99f));
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.keys.Select(k => k.time));
        // The smoothed middle key is flat (its neighbours are level), so the peak stays at 10.
        Assert.Equal(10f, curve.Evaluate(1f));
        Assert.True(curve.Evaluate(0.5f) is > 0f and < 10f);
        // One segment now spans 2 s, which doubles the effect of its slopes: 0.125 * 2 * 10 from
        // each end makes 5.
        curve.RemoveKey(1);
        Assert.Equal(2, curve.length);
        // The end keys keep the slopes (+10, -10) they were smoothed to, so the middle bulges to 5.
        Assert.Equal(5f, curve.Evaluate(1f), 4);

        // The array is a copy, so editing it must not reach the curve.
        var copy = curve.keys;
        copy[0].value = 50f;
        Assert.Equal(0f, curve[0].value);
    }

    /// <summary>
    /// Times outside the keys take the nearest end colour. In "threeKeys", 0.75 lies halfway from
    /// green at 0.5 to blue at 1. "fixed" does not mix: it stays red up to 0.5 and is green from
    /// exactly there.
    /// </summary>
    public static TheoryData<string, float, Color> GradientPoints => new()
    {
        { "redToBlue", 0.5f, new Color(0.5f, 0f, 0.5f, 1f) },
        { "redToBlue", -1f, new Color(1f, 0f, 0f, 1f) },
        { "redToBlue", 2f, new Color(0f, 0f, 1f, 1f) },
        { "fade", 0.25f, new Color(1f, 1f, 1f, 0.75f) },
        { "threeKeys", 0.75f, new Color(0f, 0.5f, 0.5f, 1f) },
        { "fixed", 0.49f, new Color(1f, 0f, 0f, 1f) },
        { "fixed", 0.5f, new Color(0f, 1f, 0f, 1f) },
        { "default", 0.3f, new Color(1f, 1f, 1f, 1f) },
    };

    /// <summary>
    /// Names without an arm of their own, "default" among them, get a plain new Gradient, so a new
    /// kind needs its own arm. The keys of "threeKeys" are out of order to show that they get
    /// sorted.
    /// </summary>
    private static Gradient MakeGradient(string kind) => kind switch
    {
        "redToBlue" => Gradient.FromTo(Color.red, Color.blue),
        "fade" => new Gradient([new GradientColorKey(Color.white, 0f)], [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]),
        "threeKeys" => new Gradient(
            [new GradientColorKey(Color.blue, 1f), new GradientColorKey(Color.red, 0f), new GradientColorKey(Color.green, 0.5f)],
            [new GradientAlphaKey(1f, 0f)]),
        "fixed" => new Gradient([new GradientColorKey(Color.red, 0f), new GradientColorKey(Color.green, 0.5f)], [new GradientAlphaKey(1f, 0f)])
        {
            mode = GradientMode.Fixed,
        },
        _ => new Gradient(),
    };

    [Theory]
    [MemberData(nameof(GradientPoints))]
    public void GradientsEvaluateKnownPoints(string kind, float time, Color expected)
    {
        var c = MakeGradient(kind).Evaluate(time);
        Assert.Equal(expected.r, c.r, 4);
        Assert.Equal(expected.g, c.g, 4);
        Assert.Equal(expected.b, c.b, 4);
        Assert.Equal(expected.a, c.a, 4);
    }
}
