using System.Globalization;
using System.Text.Json;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online;

/// <summary>
/// The local leaderboard, "leaderboards.json" in the data folder: the best scores, best first, capped,
/// each with the moment it was reported; the latest run is marked. Written to a temporary file and
/// renamed over the old one. A file that cannot be read is logged, moved aside (".corrupt") and the
/// board starts afresh; entries whose score is not a whole number are dropped.
/// </summary>
public sealed class LeaderboardFile
{
    public const string FileName = "leaderboards.json";
    public const string AsideSuffix = ".corrupt";
    public const int DefaultCapacity = 10;

    public sealed class Entry
    {
        public int Score { get; init; }

        /// <summary>When it was reported (UTC), or none when the file had no readable date.</summary>
        public DateTime? Date { get; init; }
    }

    private readonly List<Entry> entries = new();

    public LeaderboardFile(string path, int capacity = DefaultCapacity)
    {
        FilePath = path;
        Capacity = Math.Max(1, capacity);
    }

    public string FilePath { get; }

    public int Capacity { get; }

    /// <summary>Best first; among equal scores the earlier one ranks higher.</summary>
    public IReadOnlyList<Entry> Entries => entries;

    /// <summary>The latest run's entry while it is on the board.</summary>
    public Entry? LastRun { get; private set; }

    public static LeaderboardFile Load(string folder, int capacity = DefaultCapacity)
    {
        var board = new LeaderboardFile(Path.Combine(folder, FileName), capacity);
        board.Read();
        return board;
    }

    /// <summary>Puts the score on the board (marked as the latest run); answers its entry, or none when it
    /// ranks below a full board.</summary>
    public Entry? Add(int score, DateTime whenUtc)
    {
        var entry = new Entry { Score = score, Date = whenUtc };
        int at = entries.Count;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].Score < score)
            {
                at = i;
                break;
            }
        }
        if (at >= Capacity)
        {
            LastRun = null;
            return null;
        }
        entries.Insert(at, entry);
        if (entries.Count > Capacity) entries.RemoveRange(Capacity, entries.Count - Capacity);
        LastRun = entry;
        return entry;
    }

    /// <summary>Writes the board; false (logged) when the file cannot be written. The old file stays whole.</summary>
    public bool Save()
    {
        string temp = FilePath + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    writer.WriteNumber("version", 1);
                    writer.WriteStartArray("scores");
                    foreach (var e in entries)
                    {
                        writer.WriteStartObject();
                        writer.WriteNumber("score", e.Score);
                        if (e.Date is { } d) writer.WriteString("date", d.ToString("o", CultureInfo.InvariantCulture));
                        if (ReferenceEquals(e, LastRun)) writer.WriteBoolean("last", true);
                        writer.WriteEndObject();
                    }
                    writer.WriteEndArray();
                    writer.WriteEndObject();
                }
                stream.Flush(true);
            }
            File.Move(temp, FilePath, true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("LocalLeaderboard: could not write " + FilePath + ": " + ex.Message);
            try
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    private void Read()
    {
        if (!File.Exists(FilePath)) return;
        string problem;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("scores", out var scores) && scores.ValueKind == JsonValueKind.Array)
            {
                ReadEntries(scores);
                return;
            }
            problem = "no list of scores";
        }
        catch (JsonException ex)
        {
            problem = ex.Message;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unreadable for now (locked, no rights): keep it where it is, play on with an empty board.
            Log.Error("LocalLeaderboard: could not read " + FilePath + ": " + ex.Message);
            return;
        }
        SetAside(problem);
    }

    private void ReadEntries(JsonElement scores)
    {
        int dropped = 0;
        Entry? last = null;
        foreach (var item in scores.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("score", out var s) || !WholeNumber(s, out int score))
            {
                dropped++;
                continue;
            }
            DateTime? date = null;
            if (item.TryGetProperty("date", out var d) && d.ValueKind == JsonValueKind.String
                && DateTime.TryParse(d.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var parsed))
                date = parsed;
            var entry = new Entry { Score = score, Date = date };
            entries.Add(entry);
            if (item.TryGetProperty("last", out var l) && l.ValueKind == JsonValueKind.True) last = entry;
        }
        if (dropped > 0) Log.Warning("LocalLeaderboard: dropped " + dropped + " entries of " + FilePath + " without a whole-number score");
        // A stable sort keeps the file's order among equal scores.
        var sorted = entries.OrderByDescending(static e => e.Score).ToList();
        entries.Clear();
        entries.AddRange(sorted.Take(Capacity));
        LastRun = last is not null && entries.Contains(last) ? last : null;
    }

    private static bool WholeNumber(JsonElement value, out int score)
    {
        score = 0;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double d)) return false;
        if (d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) return false;
        score = (int)d;
        return true;
    }

    private void SetAside(string problem)
    {
        string aside = FilePath + AsideSuffix;
        try
        {
            File.Move(FilePath, aside, true);
            Log.Error("LocalLeaderboard: " + FilePath + " is corrupt (" + problem + "); set aside as " + aside + ", starting a new board");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("LocalLeaderboard: " + FilePath + " is corrupt (" + problem + ") and could not be set aside: " + ex.Message);
        }
    }
}
