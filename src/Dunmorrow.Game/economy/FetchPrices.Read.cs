/*
 * Turns a price text into a fresh Catalogue that IsValidContents and Parse take their result from,
 * while the tables in use stay untouched until Apply. Read walks the sections and hands entries to
 * ReadProduct, ReadResurrects and ReadGameModes, which pull values out through small converters.
 * Trouble is contained at three depths: a broken text or section makes Read return null, a value
 * of the wrong kind throws and costs its product, game mode, sale flag or the Resurrects section,
 * and an unusable list element is merely left out. IsBadValue decides which exceptions count as
 * bad data.
 */
using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Map = System.Collections.Generic.Dictionary<string, object?>;

namespace Dunmorrow.Game.Economy;

public partial class FetchPrices
{
    /// <summary>Game modes in the order the file's "GameModes" section is read.</summary>
    private static readonly GameModeItem.GameMode[] GameModeReadOrder =
        [GameModeItem.GameMode.Experienced, GameModeItem.GameMode.Normal, GameModeItem.GameMode.Hard, GameModeItem.GameMode.Insane];

    /// <summary>What one text holds, read aside before it may replace the tables in use.</summary>
    private sealed class Catalogue
    {
        /// <summary>
        /// Apply hands this very dictionary to prodNameToPrice, so each reading needs a new one.
        /// Keys compare by ordinal, hence case matters.
        /// </summary>
        public readonly Dictionary<string, CloudProduct> Products = new(StringComparer.Ordinal);
        /// <summary>
        /// Holds just the names whose flag is on. Without a "SaleIcons" section it stays empty, and
        /// Apply still puts it in place of the earlier list, which clears every badge.
        /// </summary>
        public readonly List<string> Sales = new();
        /// <summary>
        /// Null means the text had no "GameModes" section, and Apply then keeps the table in use. A
        /// section that is there but empty gives an empty table, which does replace it.
        /// </summary>
        public Dictionary<GameModeItem.GameMode, GameModeDetails>? GameModes;
        /// <summary>
        /// Tells Apply whether the four values below may be copied; while it is false they can be
        /// unset or half read.
        /// </summary>
        public bool HasResurrects;
        public int ResurrectMaxCost;
        public float ResurrectMultiplier, ResurrectInitDist, ResurrectInGameCost;
    }

    /// <summary>A value of an entry that cannot be read as the kind its key wants.</summary>
    private sealed class BadValueException(string message, Exception inner) : Exception(message, inner);

    /// <summary>Reads a whole text, or gives null with the reason when it is not a usable catalogue.</summary>
    private static Catalogue? Read(string contents, out string? problem)
    {
        if (!Json.TryParse(contents, out var root, out var error))
        {
            problem = "Possible error parsing cloud prices file: " + error;
            return null;
        }
        if (root is not Map file)
        {
            problem = "Possible error parsing cloud prices file: not a JSON object";
            return null;
        }
        var c = new Catalogue();
        if (!Section(file, "SaleIcons", out var sales, out problem)) return null;
        if (sales is not null)
        {
            foreach (var (name, value) in sales)
            {
                try
                {
                    // Null, 0 and 2 read as off without a log line, whereas a text such as "yes"
                    // makes the conversion throw and is logged; either way the name gets no badge.
                    if (Flag(value)) c.Sales.Add(name);
                }
                catch (Exception ex) when (IsBadValue(ex))
                {
                    Engine.Log.Error("FetchPrices: sale flag of \"" + name + "\" skipped: " + ex.Message);
                }
            }
        }
        foreach (var sectionName in ProductSections)
        {
            if (!Section(file, sectionName, out var section, out problem)) return null;
            // A missing section is no error, but Products replaces the old table as a whole, so
            // the products this section used to supply disappear from the catalogue.
            if (section is null) continue;
            foreach (var (key, value) in section)
            {
                // The first section in ProductSections order wins: a key read from "SoftProducts"
                // is refused in "Bundles". An entry that failed to read was never stored, so a
                // later section can still supply that key.
                if (c.Products.ContainsKey(key))
                {
                    Engine.Log.Error("FetchPrices: product \"" + key + "\" in " + sectionName + " skipped: another section already has that key");
                    continue;
                }
                var product = ReadProduct(value, out var reason);
                if (product is null)
                {
                    Engine.Log.Error("FetchPrices: product \"" + key + "\" in " + sectionName + " skipped: " + reason);
                    continue;
                }
                c.Products[key] = product;
            }
        }
        if (!Section(file, "Resurrects", out var resurrects, out problem)) return null;
        if (resurrects is not null) ReadResurrects(resurrects, c);
        if (!Section(file, "GameModes", out var modes, out problem)) return null;
        if (modes is not null) c.GameModes = ReadGameModes(modes);
        problem = null;
        return c;
    }

    /// <summary>An optional top-level section; false (with the reason) when it is there but not an object.</summary>
    private static bool Section(Map file, string name, out Map? section, out string? problem)
    {
        problem = null;
        section = null;
        // An absent section and one set to null both count as success with a null section, so
        // callers must test the section as well as the result.
        if (!file.TryGetValue(name, out var value) || value is null) return true;
        if (value is Map map)
        {
            section = map;
            return true;
        }
        problem = "the section \"" + name + "\" is not an object";
        return false;
    }

    /// <summary>One product entry, or null with the reason it cannot be used.</summary>
    private static CloudProduct? ReadProduct(object? value, out string reason)
    {
        if (value is not Map e)
        {
            reason = "not an object";
            return null;
        }
        var p = new CloudProduct();
        try
        {
            // The presence of a non-null "regPriceArray" picks the level shape. Single-price keys
            // such as "regPrice" are then not read or marked present, even if the entry has them;
            // with "regPriceArray" set to null the entry is read as a single-price one.
            if (e.ContainsKey("regPriceArray") && e["regPriceArray"] is not null)
            {
                p.levelPrices = Read(e, p, "regPriceArray", IntList);
                p.levelAmounts = Read(e, p, "amountArray", FloatList);
                p.defaultAmount = Read(e, p, "defaultAmount", Number, -1f);
                p.levelCurrencies = Read(e, p, "currencyArray", CurrencyList);
                p.levelSalePrices = Read(e, p, "salePriceArray", IntList);
                p.maxDescription = Read(e, p, "maxdescription", Text);
                p.levelDescriptions = Read(e, p, "descriptionArray", TextList);
            }
            else
            {
                p.regPrice = Read(e, p, "regPrice", Int, 0);
                p.currency = Read(e, p, "currency", Currency, InventoryManager.ComsumableType.Coins);
                p.salePrice = Read(e, p, "salePrice", Int, 0);
                p.lockedDescription = Read(e, p, "lockedDescription", Text);
                p.description = Read(e, p, "description", Text);
                // The fallback overwrites the field's initial value: an entry without
                // "totalAmount" ends up with 0 here, not 1. Readers have to ask Has before
                // trusting the number.
                p.totalAmount = Read(e, p, "totalAmount", Int, 0);
                p.totalAmount2 = Read(e, p, "totalAmount2", Int, 0);
            }
            p.productName = Read(e, p, "name", Text);
            p.isSaleActive = Read(e, p, "saleActive", Flag, false);
            p.isFeatured = Read(e, p, "isFeatured", Flag, false);
            p.priceString = Read(e, p, "priceText", Text);
            p.saleDesc = Read(e, p, "saleDesc", Text);
            p.isVisible = Read(e, p, "isVisible", Flag, true);
            p.appleProdId = Read(e, p, "appleProdId", Text);
            p.googleProdId = Read(e, p, "googleProdId", Text);
        }
        catch (Exception ex) when (IsBadValue(ex))
        {
            reason = ex.Message;
            return null;
        }
        // Runs on both shapes: fields of the shape that was not read are 0 or null and pass. A
        // price of 0 is allowed.
        if (p.regPrice < 0 || p.salePrice < 0 || HasNegative(p.levelPrices) || HasNegative(p.levelSalePrices))
        {
            reason = "a negative price";
            return null;
        }
        // Has keeps the fallback 0 of an absent key from rejecting the entry; only an amount the
        // file really gave, such as 0 or -5, is refused.
        if (p.Has("totalAmount") && p.totalAmount < 1)
        {
            reason = "a pack of " + p.totalAmount.ToString(CultureInfo.InvariantCulture) + " (at least 1 is needed)";
            return null;
        }
        reason = "";
        return p;
    }

    /// <summary>The key's value read as the wanted kind, marked present; the fallback when the key is absent.</summary>
    private static T Read<T>(Map e, CloudProduct p, string key, Func<object, T> convert, T fallback)
    {
        // A null value is treated like a missing key, so it is not marked present and the
        // converters never receive null.
        if (!e.TryGetValue(key, out var value) || value is null) return fallback;
        T result;
        try
        {
            result = convert(value);
        }
        catch (Exception ex) when (IsBadValue(ex))
        {
            // Wrapped to put the key into the reason that ReadProduct logs, for example "regPrice"
            // holds the text "abc". IsBadValue accepts this type too, so the whole entry is
            // skipped.
            throw new BadValueException("\"" + key + "\" holds " + Describe(value), ex);
        }
        // Marked only after the conversion worked, by the name in the file rather than the
        // field's: "name" and not "productName".
        p.MarkPresent(key);
        return result;
    }

    /// <summary>
    /// For reference types, where null can stand for an absent key; value types have to name their
    /// fallback.
    /// </summary>
    private static T? Read<T>(Map e, CloudProduct p, string key, Func<object, T> convert) where T : class
        => Read<T?>(e, p, key, convert, null);

    private static void ReadResurrects(Map r, Catalogue c)
    {
        try
        {
            // Keys missing from a section that is present do not keep the current values: a
            // section with only "maxCost" 300 gives 300 and -1 for the other three.
            c.ResurrectMaxCost = r.TryGetValue("maxCost", out var m) && m is not null ? Int(m) : 0;
            c.ResurrectMultiplier = NumberOr(r, "multiplier", -1f);
            c.ResurrectInitDist = NumberOr(r, "initialDistance", -1f);
            c.ResurrectInGameCost = NumberOr(r, "inGameCost", -1f);
            // Must stay last: a bad value above jumps past it, so Apply ignores the section
            // instead of copying part of it.
            c.HasResurrects = true;
        }
        catch (Exception ex) when (IsBadValue(ex))
        {
            Engine.Log.Error("FetchPrices: the \"Resurrects\" section skipped: " + ex.Message);
        }
    }

    private static Dictionary<GameModeItem.GameMode, GameModeDetails> ReadGameModes(Map modes)
    {
        // Becomes the complete new table, so a mode that is absent or skipped has no entry
        // afterwards, even if the earlier table had one.
        var table = new Dictionary<GameModeItem.GameMode, GameModeDetails>();
        foreach (var mode in GameModeReadOrder)
        {
            // The enum member's name is the key in the file, so renaming a member changes what is
            // read. Keys that match no mode in the list are ignored without a log line.
            string name = mode.ToString();
            if (!modes.TryGetValue(name, out var value) || value is null) continue;
            if (value is not Map g)
            {
                Engine.Log.Error("FetchPrices: game mode \"" + name + "\" skipped: not an object");
                continue;
            }
            try
            {
                // Missing whole numbers become 0 and missing fractions -1. The entry is stored
                // only once all values have converted, so a bad one leaves no half-filled mode.
                table[mode] = new GameModeDetails(IntOr(g, "startDistance"),
                    NumberOr(g, "multiplier", -1f), NumberOr(g, "startSpeed", -1f), NumberOr(g, "speedIncrease", -1f), NumberOr(g, "speedMax", -1f),
                    NumberOr(g, "stumbleReduction", -1f), NumberOr(g, "stumbleRecovery", -1f),
                    IntOr(g, "yardMin"), IntOr(g, "yardMax"), IntOr(g, "roofMin"), IntOr(g, "roofMax"),
                    IntOr(g, "carMin"), IntOr(g, "carMax"), IntOr(g, "trenchMin"), IntOr(g, "trenchMax"));
            }
            catch (Exception ex) when (IsBadValue(ex))
            {
                Engine.Log.Error("FetchPrices: game mode \"" + name + "\" skipped: " + ex.Message);
            }
        }
        return table;
    }

    private static int IntOr(Map m, string key) => m.TryGetValue(key, out var v) && v is not null ? Int(v) : 0;

    private static float NumberOr(Map m, string key, float fallback) => m.TryGetValue(key, out var v) && v is not null ? Number(v) : fallback;

    // ---- value conversions ---------------------------------------------------------------------

    /// <summary>A 32-bit integer: a fraction goes to the nearest, a half to the even one; a numeric text is read too.</summary>
    private static int Int(object v) => v switch
    {
        long l => checked((int)l),
        double d => checked((int)Math.Round(d, MidpointRounding.ToEven)),
        bool b => b ? 1 : 0,
        string s => int.Parse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture),
        _ => throw new FormatException("not a number"),
    };

    /// <summary>A number through a decimal to a float.</summary>
    private static float Number(object v) => v switch
    {
        long l => (float)(decimal)l,
        double d => (float)(decimal)d,
        bool b => b ? 1f : 0f,
        string s => (float)decimal.Parse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture),
        _ => throw new FormatException("not a number"),
    };

    /// <summary>On exactly when the value converts to the integer 1 (so 1 and true are on, 2 is off).</summary>
    private static bool Flag(object? v) => v is not null && Int(v) == 1;

    /// <summary>
    /// Numbers are formatted with the invariant culture, so 1.5 reads "1.5" whatever the device's
    /// language.
    /// </summary>
    private static string Text(object v) => v switch
    {
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    /// <summary>Bucks for the text "bucks" in any letter case; coins for every other text.</summary>
    private static InventoryManager.ComsumableType Currency(object v)
        => string.Equals(Text(v), "bucks", StringComparison.OrdinalIgnoreCase) ? InventoryManager.ComsumableType.Bucks : InventoryManager.ComsumableType.Coins;

    /// <summary>
    /// A lone value is not taken as a list of one: "regPriceArray" set to 100 throws, and the
    /// product is skipped.
    /// </summary>
    private static List<object?> List(object v) => v as List<object?> ?? throw new FormatException("not a list");

    /// <summary>The list's numbers as ints; elements that are not numbers, or do not fit, are left out.</summary>
    private static int[] IntList(object v)
    {
        var result = new List<int>();
        // Left-out elements close the gap: [100, "x", 300] gives [100, 300]. Numeric texts are
        // dropped here, although Int accepts them for a single value.
        foreach (var item in List(v))
            if (item is long or double && NumberConverter.Convert(item, typeof(int)) is int i) result.Add(i);
        return result.ToArray();
    }

    private static float[] FloatList(object v)
    {
        var result = new List<float>();
        foreach (var item in List(v))
        {
            if (item is not (long or double)) continue;
            try
            {
                // The cast to decimal overflows for something like 1e30. Caught here it costs one
                // element, while the same number as a single value would cost the whole product.
                result.Add(Number(item));
            }
            catch (OverflowException)
            {
                // Beyond a decimal's range: left out like any other element that is no usable number.
            }
        }
        return result.ToArray();
    }

    private static string[] TextList(object v)
    {
        var result = new List<string>();
        // Only real texts are kept; a number in the list is dropped, not formatted as Text would
        // do.
        foreach (var item in List(v))
            if (item is string s) result.Add(s);
        return result.ToArray();
    }

    private static InventoryManager.ComsumableType[] CurrencyList(object v)
    {
        var result = new List<InventoryManager.ComsumableType>();
        foreach (var item in List(v))
            if (item is string s) result.Add(Currency(s));
        return result.ToArray();
    }

    private static bool HasNegative(int[]? values)
    {
        if (values is null) return false;
        foreach (int v in values)
            if (v < 0) return true;
        return false;
    }

    /// <summary>
    /// Covers what the converters throw: FormatException for the wrong kind, OverflowException for
    /// a number out of range, and Read's own wrapper. Other exceptions pass through the catch
    /// filters, so a converter that throws a new type needs it added here.
    /// </summary>
    private static bool IsBadValue(Exception ex) => ex is FormatException or OverflowException or InvalidCastException or BadValueException;

    /// <summary>
    /// Used for the reason in the log line; a text longer than 40 characters is cut to keep that
    /// line short.
    /// </summary>
    private static string Describe(object v) => v switch
    {
        string s => "the text \"" + (s.Length > 40 ? s[..40] + "..." : s) + "\"",
        Map => "an object",
        List<object?> => "a list",
        _ => Text(v),
    };
}
