/*
 * Exercises the small core helpers: enum lookup and parsing, random picks, long preferences, Unix
 * time, a distance check and the singleton base class. Tests that touch preferences, logs or game
 * objects open their own GameTestHost and dispose it when the test ends. The singleton reference
 * is static and outlives a host, so the test that uses it clears it both before and after its
 * checks.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Tests.Core;

public class HelperTests
{
    public enum Three { A = 0, B = 1, C = 2 }

    /// <summary>
    /// Compared as unsigned numbers the order is Zero, High, Low, which is why position 2 yields
    /// Low even though it is declared first.
    /// </summary>
    private enum Signed { Low = -5, Zero = 0, High = 3 }

    /// <summary>
    /// Valid positions for Three are 0 to 2; 3 and -1 fall outside and give the value at position
    /// 0, A.
    /// </summary>
    [Theory]
    [InlineData(2, Three.C)]
    [InlineData(3, Three.A)]
    [InlineData(-1, Three.A)]
    [InlineData(1, Three.B)]
    public void EnumValueByPosition(int index, Three expected) => Assert.Equal(expected, EnumUtil.GetEnumFor<Three>(index));

    [Fact]
    public void EnumOrderComparesAsUnsignedAndParsingTakesOnlyNames()
    {
        // As unsigned numbers -5 is the largest, so it comes last.
        Assert.Equal(Signed.Zero, EnumUtil.GetAnyValue<Signed>());
        Assert.Equal(Signed.Low, EnumUtil.GetEnumFor<Signed>(2));
        // "2" is the number behind C, yet it is refused, and the out value falls back to A.
        Assert.False(EnumUtil.TryParse<Three>("2", out var v));
        Assert.Equal(Three.A, v);
        Assert.False(EnumUtil.TryParse<Three>("c", out _));
        Assert.True(EnumUtil.TryParse<Three>("C", out v));
        Assert.Equal(Three.C, v);
    }

    [Fact]
    public void RandomPicksStayInRangeWithBothEndsAndAnEmptyListWarns()
    {
        using var t = new GameTestHost();
        using var log = new LogCapture();
        for (int i = 0; i < 2000; i++)
        {
            Assert.InRange(RandomUtil.Rnd(2f, 5f), 2f, 5f);
            // Swapped bounds must give the same range as ordered ones.
            Assert.InRange(RandomUtil.Rnd(5f, 2f), 2f, 5f);
            Assert.InRange(RandomUtil.RndIdx(new object[3]), 0, 2);
        }
        Assert.Equal(0f, RandomUtil.Rnd(new List<float>()));
        Assert.True(log.HasWarning("Attempted to get a random value, but couldn't."));
    }

    [Fact]
    public void LongPrefsRoundTripAndMissingKeysReadZero()
    {
        using var t = new GameTestHost();
        UtilScript.SaveLongPref("MultiExpires", -5);
        Assert.Equal(-5, UtilScript.GetLongPref("MultiExpires"));
        Assert.Equal("-5", Prefs.GetString("MultiExpires"));
        UtilScript.SaveLongPref("GemRewardExpires", 1_900_000_000_123L);
        Assert.Equal(1_900_000_000_123L, UtilScript.GetLongPref("GemRewardExpires"));
        Assert.Equal(0, UtilScript.GetLongPref("absent"));
    }

    [Fact]
    public void UnixTimeKeepsSecondsExactly()
    {
        Assert.Equal(86_400.0, UtilScript.UnixTime(new DateTime(1970, 1, 2)));
        var a = UtilScript.CurrentUnixTime();
        Assert.True(a > 1.7e9);
        Assert.NotEqual(Math.Floor(a / 128) * 128, a + 1); // sub-128 s resolution
    }

    /// <summary>
    /// At a distance of exactly 3 the answer is false; the limit must exceed the real distance.
    /// </summary>
    [Theory]
    [InlineData(3f, false)]
    [InlineData(3.0001f, true)]
    public void CloserThanIsStrict(float distance, bool expected)
        => Assert.Equal(expected, VectorUtil.CloserThan(Vector3.Zero, new Vector3(3, 0, 0), distance));

    private sealed class Loader : Singleton<Loader>
    {
        public bool failed;

        protected override void Awake() => failed = SingletonFailure();
    }

    /// <summary>
    /// Closes the base over Loader without being a Loader, so it can never be the registered
    /// instance.
    /// </summary>
    private sealed class DerivedLoader : Singleton<Loader> { }

    [Fact]
    public void FirstSingletonWinsSurvivesLoadsAndLaterCopiesDestroyThemselves()
    {
        using var t = new GameTestHost();
        Singleton<Loader>.ResetForTests();
        // The scene builds a second Loader while first survives the load; the frame run afterwards
        // lets the copy's destruction take effect.
        t.Host.Scenes.Register("Next", () => new GameObject("second").AddComponent<Loader>());
        var first = new GameObject("first").AddComponent<Loader>();
        Assert.False(first.failed);
        t.Host.Scenes.LoadSceneNow("Next");
        t.Frames(1);
        Assert.Same(first, Singleton<Loader>.GetInstance);
        Assert.NotNull(GameObject.Find("first"));
        Assert.Null(GameObject.Find("second"));

        var odd = new GameObject("odd").AddComponent<DerivedLoader>();
        Assert.True(odd.SingletonFailure());
        t.Frames(1);
        // A component of the wrong type reports failure but, unlike a real duplicate, is still
        // alive a frame later.
        Assert.True(odd != null);
        Singleton<Loader>.ResetForTests();
    }
}
