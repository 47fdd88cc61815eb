using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.World;

public partial class QualitySet
{
    /// <summary>Whether the stored blacklist names this device's GPU (see <see cref="Matches"/>); false
    /// without a stored list.</summary>
    public static bool CheckGPU()
    {
        if (!KeychainPrefs.HasKey(BL_GPU_KEY)) return false;
        return Matches(KeychainPrefs.GetString(BL_GPU_KEY, ""), DeviceText());
    }

    /// <summary>The GPU's name, vendor and version, blank-separated, in upper case.</summary>
    public static string DeviceText()
        => string.Concat(GraphicsDevice.name, " ", GraphicsDevice.vendor, " ", GraphicsDevice.version).ToUpperInvariant();

    /// <summary>
    /// The blacklist (entries separated by "|", each a GPU description of blank-separated words)
    /// against the upper-case device text: an entry matches when the text holds every one of its words,
    /// in upper case and without white space, as a plain substring. An entry with no words ("", "  ",
    /// the end of a list that ends in "|") names no GPU and is skipped: read literally it would match
    /// every device and put them all on Low.
    /// </summary>
    public static bool Matches(string blacklist, string deviceText)
    {
        foreach (var entry in blacklist.Split('|'))
        {
            bool anyWord = false, all = true;
            foreach (var raw in entry.ToUpperInvariant().Split(' '))
            {
                var word = StripWhiteSpace(raw);
                if (word.Length == 0) continue;
                anyWord = true;
                if (!deviceText.Contains(word, StringComparison.Ordinal))
                {
                    all = false;
                    break;
                }
            }
            if (anyWord && all) return true;
        }
        return false;
    }

    private static string StripWhiteSpace(string s)
    {
        bool any = false;
        foreach (char c in s)
            if (char.IsWhiteSpace(c)) { any = true; break; }
        if (!any) return s;
        var b = new System.Text.StringBuilder(s.Length);
        foreach (char c in s)
            if (!char.IsWhiteSpace(c)) b.Append(c);
        return b.ToString();
    }
}
