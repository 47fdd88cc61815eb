using Dunmorrow.AccountServer.Security;
using Microsoft.Data.Sqlite;

namespace Dunmorrow.AccountServer.Storage;

/// <summary>One account as the routes see it.</summary>
/// <param name="Member">A token has been issued for it at least once: from then on only a bearer
/// token (or a restore PIN) writes its save.</param>
/// <param name="TokenPending">The operator linked it to a name and its next guest save from its own
/// device gets a token.</param>
public sealed record Account(string FanCode, string Name, bool Member, bool TokenPending, string SaveDocument, string UpdatedAt);

/// <summary>What a save carries besides the document.</summary>
public sealed record SaveFields(string Document, string LastSyncDate, string DeviceId, string Platform);

public enum GuestSaveOutcome
{
    Stored,
    UnknownFanCode,
    /// <summary>The account is a member's: only the bearer token writes it.</summary>
    MemberAccount,
    /// <summary>The device secret sent is not the account's.</summary>
    OtherDevice,
}

/// <param name="Token">The member token a pending link promised, handed out now.</param>
/// <param name="DeviceSecret">A device secret issued with this save (a new account, or one made before
/// device secrets, claimed now).</param>
public sealed record GuestSaveResult(GuestSaveOutcome Outcome, Account? Account = null, string? Token = null, string? DeviceSecret = null);

public sealed partial class AccountDatabase
{
    private const string AccountColumns = "fancode, name, member, token_pending, save_doc, updated_at";

    public Account? FindAccount(string fanCode) => Read(c => Find(c, null, fanCode));

    private static Account? Find(SqliteConnection c, SqliteTransaction? t, string fanCode)
    {
        using var command = Command(c, t, "SELECT " + AccountColumns + " FROM accounts WHERE fancode = $f", ("$f", fanCode));
        using var reader = command.ExecuteReader();
        return reader.Read() ? ReadAccount(reader) : null;
    }

    private static Account ReadAccount(SqliteDataReader reader) =>
        new(reader.GetString(0), reader.GetString(1), reader.GetInt64(2) != 0, reader.GetInt64(3) != 0, reader.GetString(4), reader.GetString(5));

    /// <summary>
    /// A new guest account under a fresh fan code, holding the save, with the device secret that its
    /// guest saves must carry from now on (returned here once; only its salted hash is kept). Null when
    /// the file has reached its bound: the document would take it past, and no account is made.
    /// </summary>
    public Task<(Account Account, string DeviceSecret)?> CreateGuestAsync(SaveFields save) => Write<(Account, string)?>((c, t) =>
    {
        if (UsedBytes(c, t) + save.Document.Length > maxBytes)
        {
            lock (notice) full = true;
            return null;
        }
        lock (notice) full = fullNoted = false;
        string now = Stamp(Now);
        for (int attempt = 0; ; attempt++)
        {
            string code = Secrets.NewFanCode();
            string secret = Secrets.NewDeviceSecret();
            byte[] salt = Secrets.NewSalt();
            using var insert = Command(c, t,
                "INSERT INTO accounts (fancode, save_doc, last_sync_date, device_id, platform, created_at, updated_at, device_salt, device_hash) " +
                "VALUES ($f, $s, $l, $d, $p, $n, $n, $ds, $dh) ON CONFLICT(fancode) DO NOTHING",
                ("$f", code), ("$s", save.Document), ("$l", save.LastSyncDate), ("$d", save.DeviceId), ("$p", save.Platform), ("$n", now),
                ("$ds", salt), ("$dh", Secrets.Hash(salt, secret)));
            if (insert.ExecuteNonQuery() == 1) return (new Account(code, "", false, false, save.Document, now), secret);
            // 32^8 codes: a clash is rare, a run of them means something else is wrong.
            if (attempt >= 20) throw new InvalidOperationException("No free fan code found");
        }
    });

    private readonly object notice = new();
    private bool full, fullNoted;

    /// <summary>True once after the file reached its bound (and again after it had room and filled up
    /// again), so the operator reads of it once, not at every refused account.</summary>
    public bool TakeFullNotice()
    {
        lock (notice)
        {
            if (!full || fullNoted) return false;
            fullNoted = true;
            return true;
        }
    }

    /// <summary>
    /// A guest save by fan code, checked and stored in one transaction: the account must exist, must
    /// not be a member's (unless a link is pending) and the device secret must be its own. An account
    /// made before device secrets has none: this save claims it and gets a new one. A pending link's
    /// member token is handed out here, to the owning device only. The account answered is made of what
    /// was read and written here; nothing is read back.
    /// </summary>
    public Task<GuestSaveResult> StoreGuestSaveAsync(string fanCode, string deviceSecret, SaveFields save) => Write((c, t) =>
    {
        string name;
        bool member, pending;
        byte[]? salt, hash;
        var lookup = writer.Prepared("SELECT name, member, token_pending, device_salt, device_hash FROM accounts WHERE fancode = $f", t, "$f");
        lookup.Parameters[0].Value = fanCode;
        using (var reader = lookup.ExecuteReader())
        {
            if (!reader.Read()) return new GuestSaveResult(GuestSaveOutcome.UnknownFanCode);
            name = reader.GetString(0);
            member = reader.GetInt64(1) != 0;
            pending = reader.GetInt64(2) != 0;
            salt = reader.IsDBNull(3) ? null : (byte[])reader[3];
            hash = reader.IsDBNull(4) ? null : (byte[])reader[4];
        }
        if (member && !pending) return new GuestSaveResult(GuestSaveOutcome.MemberAccount);

        string? issued = null;
        if (salt is null || hash is null)
        {
            issued = Secrets.NewDeviceSecret();
            salt = Secrets.NewSalt();
            using var claim = Command(c, t, "UPDATE accounts SET device_salt = $ds, device_hash = $dh WHERE fancode = $f",
                ("$f", fanCode), ("$ds", salt), ("$dh", Secrets.Hash(salt, issued)));
            claim.ExecuteNonQuery();
        }
        else if (deviceSecret.Length == 0 || !Secrets.Matches(salt, hash, deviceSecret))
        {
            return new GuestSaveResult(GuestSaveOutcome.OtherDevice);
        }

        string now = Stamp(Now);
        SaveCommand(t, fanCode, save, now, GuestSave).ExecuteNonQuery();
        // A pending link becomes a membership now: the token marks the account a member's.
        string? token = pending ? IssueToken(c, t, fanCode) : null;
        return new GuestSaveResult(GuestSaveOutcome.Stored, new Account(fanCode, name, pending, false, save.Document, now), token, issued);
    });

    /// <summary>Stores a member's save. Null when the account does not exist.</summary>
    public Task<Account?> StoreMemberSaveAsync(string fanCode, SaveFields save) => Write((c, t) =>
    {
        string now = Stamp(Now);
        using var reader = SaveCommand(t, fanCode, save, now, MemberSave).ExecuteReader();
        return reader.Read() ? new Account(fanCode, reader.GetString(0), reader.GetInt64(1) != 0, reader.GetInt64(2) != 0, save.Document, now) : null;
    });

    private const string GuestSave =
        "UPDATE accounts SET save_doc = $s, last_sync_date = $l, device_id = $d, platform = $p, updated_at = $n WHERE fancode = $f";

    private const string MemberSave = GuestSave + " RETURNING name, member, token_pending";

    /// <summary>The save's update, one of the writer's kept statements: these run at every save.</summary>
    private SqliteCommand SaveCommand(SqliteTransaction t, string fanCode, SaveFields save, string now, string sql)
    {
        var update = writer.Prepared(sql, t, "$f", "$s", "$l", "$d", "$p", "$n");
        var p = update.Parameters;
        p[0].Value = fanCode;
        p[1].Value = save.Document;
        p[2].Value = save.LastSyncDate;
        p[3].Value = save.DeviceId;
        p[4].Value = save.Platform;
        p[5].Value = now;
        return update;
    }

    /// <summary>Gives the account its display name and promises a token on its next guest save.
    /// False when there is no such account.</summary>
    public Task<bool> LinkAsync(string fanCode, string name) => Write((c, t) =>
    {
        using var update = Command(c, t, "UPDATE accounts SET name = $n, token_pending = 1 WHERE fancode = $f", ("$f", fanCode), ("$n", name));
        return update.ExecuteNonQuery() > 0;
    });

    public Task RecordSessionAsync(string fanCode, int totalSeconds, string buildVersion) => Write((c, t) =>
    {
        using var upsert = Command(c, t,
            "INSERT INTO sessions (fancode, total_seconds, build_version, reported_at) VALUES ($f, $s, $b, $n) " +
            "ON CONFLICT(fancode) DO UPDATE SET total_seconds = excluded.total_seconds, build_version = excluded.build_version, reported_at = excluded.reported_at",
            ("$f", fanCode), ("$s", totalSeconds), ("$b", buildVersion), ("$n", Stamp(Now)));
        return upsert.ExecuteNonQuery();
    });

    /// <summary>The last reported play time of the account, or null.</summary>
    public (int TotalSeconds, string BuildVersion)? FindSession(string fanCode) => Read<(int, string)?>(c =>
    {
        using var command = Command(c, null, "SELECT total_seconds, build_version FROM sessions WHERE fancode = $f", ("$f", fanCode));
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetInt32(0), reader.GetString(1)) : null;
    });
}
