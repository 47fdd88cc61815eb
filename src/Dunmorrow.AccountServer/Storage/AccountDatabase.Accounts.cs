using Dunmorrow.AccountServer.Security;
using Microsoft.Data.Sqlite;

namespace Dunmorrow.AccountServer.Storage;

/// <summary>One account as the routes see it.</summary>
/// <param name="Member">A token has been issued for it at least once: from then on only a bearer
/// token (or a restore PIN) writes its save.</param>
/// <param name="TokenPending">The operator linked it to a name and its next guest save gets a token.</param>
public sealed record Account(string FanCode, string Name, bool Member, bool TokenPending, string SaveDocument, string UpdatedAt);

/// <summary>What a save carries besides the document.</summary>
public sealed record SaveFields(string Document, string LastSyncDate, string DeviceId, string Platform);

public sealed partial class AccountDatabase
{
    public Account? FindAccount(string fanCode) => Run(c => Find(c, null, fanCode));

    private static Account? Find(SqliteConnection c, SqliteTransaction? t, string fanCode)
    {
        using var command = Command(c, "SELECT fancode, name, member, token_pending, save_doc, updated_at FROM accounts WHERE fancode = $f", ("$f", fanCode));
        command.Transaction = t;
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return null;
        return new Account(reader.GetString(0), reader.GetString(1), reader.GetInt64(2) != 0, reader.GetInt64(3) != 0, reader.GetString(4), reader.GetString(5));
    }

    /// <summary>A new guest account under a fresh fan code, holding the save.</summary>
    public Account CreateGuest(SaveFields save) => RunInTransaction((c, t) =>
    {
        string now = Stamp(Now);
        for (int attempt = 0; ; attempt++)
        {
            string code = Secrets.NewFanCode();
            if (Find(c, t, code) is not null)
            {
                // 32^8 codes: a clash is rare, a run of them means something else is wrong.
                if (attempt > 20) throw new InvalidOperationException("No free fan code found");
                continue;
            }
            using var insert = Command(c,
                "INSERT INTO accounts (fancode, save_doc, last_sync_date, device_id, platform, created_at, updated_at) VALUES ($f, $s, $l, $d, $p, $n, $n)",
                ("$f", code), ("$s", save.Document), ("$l", save.LastSyncDate), ("$d", save.DeviceId), ("$p", save.Platform), ("$n", now));
            insert.Transaction = t;
            insert.ExecuteNonQuery();
            return Find(c, t, code)!;
        }
    });

    /// <summary>Stores the save; with <paramref name="issueToken"/> also issues the member token that a
    /// pending link promised (in the same transaction). Null when the account does not exist.</summary>
    public (Account Account, string? Token)? StoreSave(string fanCode, SaveFields save, bool issueToken) => RunInTransaction<(Account, string?)?>((c, t) =>
    {
        using var update = Command(c,
            "UPDATE accounts SET save_doc = $s, last_sync_date = $l, device_id = $d, platform = $p, updated_at = $n WHERE fancode = $f",
            ("$f", fanCode), ("$s", save.Document), ("$l", save.LastSyncDate), ("$d", save.DeviceId), ("$p", save.Platform), ("$n", Stamp(Now)));
        update.Transaction = t;
        if (update.ExecuteNonQuery() == 0) return null;
        string? token = issueToken ? IssueToken(c, t, fanCode) : null;
        return (Find(c, t, fanCode)!, token);
    });

    /// <summary>Gives the account its display name and promises a token on its next guest save.
    /// False when there is no such account.</summary>
    public bool Link(string fanCode, string name) => Run(c =>
    {
        using var update = Command(c, "UPDATE accounts SET name = $n, token_pending = 1 WHERE fancode = $f", ("$f", fanCode), ("$n", name));
        return update.ExecuteNonQuery() > 0;
    });

    public void RecordSession(string fanCode, int totalSeconds, string buildVersion) => Run(c =>
    {
        using var upsert = Command(c,
            "INSERT INTO sessions (fancode, total_seconds, build_version, reported_at) VALUES ($f, $s, $b, $n) " +
            "ON CONFLICT(fancode) DO UPDATE SET total_seconds = excluded.total_seconds, build_version = excluded.build_version, reported_at = excluded.reported_at",
            ("$f", fanCode), ("$s", totalSeconds), ("$b", buildVersion), ("$n", Stamp(Now)));
        return upsert.ExecuteNonQuery();
    });

    /// <summary>The last reported play time of the account, or null.</summary>
    public (int TotalSeconds, string BuildVersion)? FindSession(string fanCode) => Run<(int, string)?>(c =>
    {
        using var command = Command(c, "SELECT total_seconds, build_version FROM sessions WHERE fancode = $f", ("$f", fanCode));
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetInt32(0), reader.GetString(1)) : null;
    });
}
