namespace Dunmorrow.Game.Online;

/// <summary>
/// The shape of a fan code as the account server hands them out: eight characters of capitals and
/// digits without the look-alikes 0, O, 1 and I. The game keeps the code, shows it in the club and
/// sends it back with every save, so a reply whose code has any other shape is not taken.
/// </summary>
public static class FanCode
{
    public const string Alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
    public const int Length = 8;

    public static bool IsValid(string? text)
    {
        if (text is null || text.Length != Length) return false;
        foreach (char c in text)
            if (!Alphabet.Contains(c)) return false;
        return true;
    }

    /// <summary>Throws when a reply carries a fan code of another shape; an absent one passes.</summary>
    /// <exception cref="FormatException">The code is not a fan code (its text stays out of the message).</exception>
    public static void CheckReply(string? fancode)
    {
        if (!string.IsNullOrEmpty(fancode) && !IsValid(fancode))
            throw new FormatException("The account server's fan code is not " + Length + " characters of the fan-code alphabet");
    }
}
