using Dunmorrow.AccountServer.Security;

namespace Dunmorrow.AccountServer.Storage;

public sealed partial class AccountDatabase
{
    /// <summary>A new restore PIN for the account (replacing any unused one), with its expiry; the PIN
    /// text is returned once and kept only as a salted hash. Null when there is no such account.</summary>
    public (string Pin, DateTimeOffset ExpiresAt)? IssuePin(string fanCode) => RunInTransaction<(string, DateTimeOffset)?>((c, t) =>
    {
        if (Find(c, t, fanCode) is null) return null;
        string pin = Secrets.NewPin();
        byte[] salt = Secrets.NewSalt();
        var expires = Now + pinLifetime;
        using var upsert = Command(c,
            "INSERT INTO pins (fancode, salt, hash, expires_at) VALUES ($f, $s, $h, $e) " +
            "ON CONFLICT(fancode) DO UPDATE SET salt = excluded.salt, hash = excluded.hash, expires_at = excluded.expires_at",
            ("$f", fanCode), ("$s", salt), ("$h", Secrets.PinHash(pinKey, salt, pin)), ("$e", expires.ToUnixTimeMilliseconds()));
        upsert.Transaction = t;
        upsert.ExecuteNonQuery();
        return (pin, expires);
    });

    /// <summary>
    /// Uses up a live PIN: when it matches one, that PIN is deleted, a new member token is issued for
    /// its account, and the account and the token are returned. Expired PINs are cleared on the way.
    /// Null when no live PIN matches.
    /// </summary>
    public (Account Account, string Token)? RedeemPin(string pin) => RunInTransaction<(Account, string)?>((c, t) =>
    {
        long now = Now.ToUnixTimeMilliseconds();
        using (var purge = Command(c, "DELETE FROM pins WHERE expires_at <= $n", ("$n", now)))
        {
            purge.Transaction = t;
            purge.ExecuteNonQuery();
        }
        // PINs are short-lived and one per account, so the live ones are few: each is tried in turn.
        string? owner = null;
        using (var live = Command(c, "SELECT fancode, salt, hash FROM pins"))
        {
            live.Transaction = t;
            using var reader = live.ExecuteReader();
            while (reader.Read())
            {
                if (Secrets.PinMatches(pinKey, (byte[])reader[1], (byte[])reader[2], pin)) owner ??= reader.GetString(0);
            }
        }
        if (owner is null) return null;
        using (var used = Command(c, "DELETE FROM pins WHERE fancode = $f", ("$f", owner)))
        {
            used.Transaction = t;
            used.ExecuteNonQuery();
        }
        string token = IssueToken(c, t, owner);
        return (Find(c, t, owner)!, token);
    });
}
