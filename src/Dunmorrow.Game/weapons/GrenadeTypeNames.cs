namespace Dunmorrow.Game.Weapons;

/// <summary>The names of the weapon types, made once: they are text keys of tables and pools, and
/// turning an enumeration value into text on every lookup would allocate.</summary>
public static class GrenadeTypeNames
{
    private static readonly string[] names = Build();

    private static string[] Build()
    {
        var values = Enum.GetValues<GrenadeManager.GrenadeType>();
        int max = 0;
        foreach (var v in values) max = Math.Max(max, (int)v);
        var table = new string[max + 1];
        foreach (var v in values) table[(int)v] = v.ToString();
        return table;
    }

    /// <summary>The declared name of the value, or its number for a value outside the declaration.</summary>
    public static string Of(GrenadeManager.GrenadeType type)
    {
        int i = (int)type;
        return i >= 0 && i < names.Length && names[i] is { } name ? name : i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
