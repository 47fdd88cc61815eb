/*
 * Holds tag names and one static table of 32 layer names, and turns names into layer indexes and
 * bit masks. Bit n of a mask stands for layer n, and LayerMask wraps such an int, passing its name
 * lookups on to Layers.
 */
namespace Dunmorrow.Engine;

public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
}

/// <summary>The 32 named layers. Unknown names answer -1; unnamed layers have an empty name.</summary>
public static class Layers
{
    private static readonly string[] names = new string[32];

    static Layers() => ResetToDefaults();

    public const int Default = 0;
    public const int IgnoreRaycast = 2;

    public static void ResetToDefaults()
    {
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    /// <summary>Names a layer; content code defines its layers once at start-up.</summary>
    public static void Define(int index, string name)
    {
        if (index is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(index));
        names[index] = name ?? "";
    }

    public static int NameToLayer(string name)
    {
        // Refused here because an empty name would otherwise match the first unnamed layer, 3 with
        // the defaults.
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < names.Length; i++)
            if (names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and <= 31 ? names[layer] : "";

    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            // Unknown names add nothing. With the defaults, "Default" and "UI" give 1 | 32 = 33.
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}

public struct LayerMask
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask m) => m.value;

    /// <summary>
    /// The int is taken as bits, not as a layer index: 5 means layers 0 and 2.
    /// </summary>
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>
    /// Expects 0 to 31; the shift uses only the low five bits of layer, so 32 would test layer 0.
    /// </summary>
    public readonly bool Contains(int layer) => (value & (1 << layer)) != 0;

    public static int NameToLayer(string name) => Layers.NameToLayer(name);

    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    public static int GetMask(params string[] names) => Layers.GetMask(names);

    public const int Everything = -1;
}
