using System.Globalization;

namespace Dunmorrow.Game.Economy;

/// <summary>
/// The text of a count as the counters show it, kept for the counts shown lately. Every coin picked
/// up redraws the coin and gem counters and each label bound to coins: made anew, each made a string
/// of its own for the same number, and the gem counter one for a number that had not changed. A count
/// seen lately gives back the same string. Main thread only, as the interface is.
/// </summary>
public static class CountText
{
    // A slot per low bits of the count: the counts on screen at one time (coins, gems, honey, an
    // ammunition counter) seldom share them, and a clash only makes a string again.
    private const int Slots = 16;
    private static readonly int[] counts = new int[Slots];
    private static readonly string?[] texts = new string?[Slots];

    public static string Of(int count)
    {
        int slot = count & (Slots - 1);
        if (texts[slot] is { } known && counts[slot] == count) return known;
        var made = count.ToString(CultureInfo.InvariantCulture);
        counts[slot] = count;
        texts[slot] = made;
        return made;
    }

    // "done/of" counters (the bears of a wave): a slot per low bits of the first count, so that a
    // wave's counter going up keeps the texts of the wave before it with the same total.
    private const int FractionSlots = 64;
    private static readonly (int done, int of)[] fractions = new (int, int)[FractionSlots];
    private static readonly string?[] fractionTexts = new string?[FractionSlots];

    /// <summary>"done/of", made as one string the first time it is shown lately.</summary>
    public static string Fraction(int done, int of)
    {
        int slot = done & (FractionSlots - 1);
        if (fractionTexts[slot] is { } known && fractions[slot] == (done, of)) return known;
        var made = string.Create(CultureInfo.InvariantCulture, $"{done}/{of}");
        fractions[slot] = (done, of);
        fractionTexts[slot] = made;
        return made;
    }
}
