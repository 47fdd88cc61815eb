using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Tests.UI.Menus;

public sealed class TipsTests : IDisposable
{
    private readonly CoreHost h = new();

    public void Dispose() => h.Dispose();

    private FetchSettings? settings;

    /// <summary>A settings file whose "Tips" list is this one.</summary>
    private void UseTips(params string[] tips)
    {
        settings ??= new GameObject("FetchSettings").AddComponent<FetchSettings>();
        settings.Parse(Json.Serialize(new Dictionary<string, object?> { ["Tips"] = tips.Cast<object?>().ToList() }));
    }

    private static string Next() => TipsManager.GetNextTip();

    private static int Index() => KeychainPrefs.GetInt(TipsManager.CURRENT_INDEX_KEY, -1);

    [Fact]
    public void The_built_in_tips_run_through_the_tutorial_once_then_round_the_general_tips_without_the_double_coin_tip()
    {
        var shown = new List<string>();
        for (int i = 0; i < 8 + 21 + 3; i++) shown.Add(Next());
        var list = TipsManager.DEFAULT_TIPS;
        // Entries 1 to 8 (tutorial), 10 to 30, then 10, 11, 12 again: entry 0 and the double-coin tip never.
        int[] expected = [.. Enumerable.Range(1, 8), .. Enumerable.Range(10, 21), 10, 11, 12];
        Assert.Equal(expected.Select(i => list[i]), shown);
        Assert.Equal(1, KeychainPrefs.GetInt(TipsManager.TutorialDoneKey, 0));
    }

    [Theory]
    [InlineData(29, 30, 30)]
    [InlineData(30, 10, 10)]   // wraps to 9, the double-coin tip is skipped
    [InlineData(7, 8, 8)]
    [InlineData(-5, 9, 10)]    // a negative stored index starts the general tips
    public void The_rotation_goes_on_from_the_stored_index(int stored, int shownEntry, int storedAfter)
    {
        KeychainPrefs.SetInt(TipsManager.CURRENT_INDEX_KEY, stored);
        Assert.Equal(TipsManager.DEFAULT_TIPS[shownEntry == 9 ? 10 : shownEntry], Next());
        Assert.Equal(storedAfter, Index());
        Assert.Equal(stored >= 7, KeychainPrefs.HasKey(TipsManager.TutorialDoneKey));
    }

    [Fact]
    public void Downloaded_lists_of_any_length_never_read_past_their_end()
    {
        UseTips();
        Assert.Equal("", Next());
        Assert.Equal(-1, Index());   // untouched

        UseTips("only one");
        Assert.Equal(["only one", "only one", "only one"], new[] { Next(), Next(), Next() });

        UseTips("a", "b", "c");
        KeychainPrefs.DeleteKey(TipsManager.CURRENT_INDEX_KEY);
        Assert.Equal(["b", "c", "a", "b"], new[] { Next(), Next(), Next(), Next() });

        // Ten entries with the double-coin tip last: the wrap lands on it and moves on to the first.
        var ten = Enumerable.Range(0, 9).Select(i => "t" + i).Append(TipsManager.DBL_COIN_TIP).ToArray();
        UseTips(ten);
        KeychainPrefs.SetInt(TipsManager.CURRENT_INDEX_KEY, 8);
        Assert.Equal("t0", Next());

        UseTips(TipsManager.DBL_COIN_TIP);
        Assert.Equal("", Next());
    }
}
