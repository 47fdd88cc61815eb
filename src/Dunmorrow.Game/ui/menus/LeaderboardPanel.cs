/*
 * Fills a fixed set of label rows from a LeaderboardFile and shows or hides the whole board. Show
 * activates the object and calls Fill, which goes through the rows by index, switching each on or
 * off before writing it. The four label arrays are parallel: one index is one place on the board.
 */
using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Online;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>The local leaderboard on screen: one row per place (rank, score, date), the latest run
/// marked in gold; a note when the board is empty.</summary>
public class LeaderboardPanel : Behaviour
{
    public const string LastRunMark = "LAST RUN";

    public static readonly Color RowColour = new(0.98f, 0.94f, 0.85f, 1f);
    public static readonly Color LastRunColour = new(1f, 0.8f, 0.2f, 1f);

    public UILabel[] rankLabels = [];
    public UILabel[] scoreLabels = [];
    public UILabel[] dateLabels = [];
    public UILabel[] markLabels = [];
    public UILabel? emptyLabel;

    public bool IsShowing => gameObject.activeSelf;

    public void Show(LeaderboardFile board)
    {
        gameObject.SetActive(true);
        Fill(board);
    }

    public void Close() => gameObject.SetActive(false);

    /// <summary>The close button's handler.</summary>
    public void CloseClicked()
    {
        var sound = World.SoundManager.instance;
        if (IsAlive(sound)) sound!.PlaySoundFromResources(Hud.Dialog.ClickSound, false, 1f, false);
        Close();
    }

    public void Fill(LeaderboardFile board)
    {
        var entries = board.Entries;
        // The rank labels set the number of rows, so entries beyond that count are not shown.
        for (int i = 0; i < rankLabels.Length; i++)
        {
            bool used = i < entries.Count;
            // Rows without an entry are hidden, so nothing remains from an earlier, longer fill.
            SetRow(i, used);
            if (!used) continue;
            var e = entries[i];
            // Compared by reference, so another run with an equal score is not marked.
            var colour = ReferenceEquals(e, board.LastRun) ? LastRunColour : RowColour;
            Set(rankLabels, i, "#" + (i + 1).ToString(CultureInfo.InvariantCulture), colour);
            // Grouped by thousands in the invariant culture: 12345 gives "12,345".
            Set(scoreLabels, i, e.Score.ToString("N0", CultureInfo.InvariantCulture), colour);
            Set(dateLabels, i, e.Date is { } d ? d.ToLocalTime().ToString("d MMM yyyy", CultureInfo.InvariantCulture) : "-", colour);
            Set(markLabels, i, ReferenceEquals(e, board.LastRun) ? LastRunMark : "", colour);
        }
        if (emptyLabel is not null) emptyLabel.gameObject.SetActive(entries.Count == 0);
    }

    private void SetRow(int i, bool used)
    {
        // An array shorter than the rank labels is passed over at this index, as it is in Set.
        foreach (var labels in (UILabel[][])[rankLabels, scoreLabels, dateLabels, markLabels])
            if (i < labels.Length) labels[i].gameObject.SetActive(used);
    }

    private static void Set(UILabel[] labels, int i, string text, Color colour)
    {
        if (i >= labels.Length) return;
        labels[i].text = text;
        labels[i].color = colour;
    }
}
