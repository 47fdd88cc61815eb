using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online.Offers;

/// <summary>
/// The networks' side of the offer wall, kept on this machine in "offerwall.json": the coins earned
/// on the walls and not yet taken into the game, and the offers already completed. Completing an
/// offer credits the balance; the game consumes it. A file that cannot be read is set aside as
/// "offerwall.json.bad" with a warning and the ledger starts empty.
/// </summary>
public static class OfferWallLedger
{
    public const string FileName = "offerwall.json";

    private static readonly HashSet<string> completed = new(StringComparer.Ordinal);
    private static double balance;
    private static string? loadedFrom;

    /// <summary>For tests: the currency manager refuses every consume, as a network that lost the balance would.</summary>
    public static bool RefuseConsume;

    public static double Balance
    {
        get
        {
            Load();
            return balance;
        }
    }

    public static bool IsCompleted(string offerId)
    {
        Load();
        return completed.Contains(offerId);
    }

    /// <summary>Marks the offer done and credits its coins; an offer is paid once.</summary>
    public static bool Complete(string offerId, int coins)
    {
        Load();
        if (!completed.Add(offerId)) return false;
        balance += coins;
        Save();
        return true;
    }

    /// <summary>Takes <paramref name="amount"/> off the balance; false (nothing taken) when it is more than
    /// the balance holds, not a number, or consumes are refused.</summary>
    public static bool Consume(double amount)
    {
        Load();
        if (RefuseConsume || !double.IsFinite(amount) || amount > balance + 1e-6) return false;
        balance -= amount;
        if (Math.Abs(balance) < 1e-6) balance = 0;
        Save();
        return true;
    }

    /// <summary>For tests and tools: what the networks report, whatever it is.</summary>
    public static void SetBalance(double value)
    {
        Load();
        balance = value;
        Save();
    }

    private static string PathNow() => Path.Combine(Application.persistentDataPath, FileName);

    private static void Load()
    {
        string path = PathNow();
        if (loadedFrom == path) return;
        loadedFrom = path;
        balance = 0;
        completed.Clear();
        if (!File.Exists(path)) return;
        try
        {
            if (Json.TryParse(File.ReadAllText(path), out var parsed, out _) && parsed is Dictionary<string, object?> table)
            {
                balance = table.TryGetValue("balance", out var b) ? b switch { double d => d, long l => l, int i => i, _ => 0 } : 0;
                if (table.TryGetValue("completed", out var c) && c is List<object?> ids)
                    foreach (var id in ids)
                        if (id is string s) completed.Add(s);
                return;
            }
            Log.Warning("OfferWallLedger: " + path + " is not a ledger; it is kept as " + FileName + ".bad and the ledger starts empty");
            File.Move(path, path + ".bad", overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("OfferWallLedger: could not read " + path + ": " + ex.Message);
        }
    }

    private static void Save()
    {
        string path = PathNow();
        var ids = new List<object?>(completed.Count);
        foreach (var id in completed) ids.Add(id);
        var table = new Dictionary<string, object?> { ["balance"] = balance, ["completed"] = ids };
        try
        {
            File.WriteAllText(path + ".tmp", Json.Serialize(table));
            File.Move(path + ".tmp", path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("OfferWallLedger: could not write " + path + ": " + ex.Message + "; the balance is kept for this run");
        }
    }

    internal static void ResetForTests()
    {
        completed.Clear();
        balance = 0;
        loadedFrom = null;
        RefuseConsume = false;
    }
}
