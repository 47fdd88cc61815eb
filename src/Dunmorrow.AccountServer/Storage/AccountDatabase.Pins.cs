using Dunmorrow.AccountServer.Security;

namespace Dunmorrow.AccountServer.Storage;

public sealed partial class AccountDatabase
{
    /// <summary>A new restore PIN for the account (replacing any unused one), with its expiry; the PIN
    /// text is returned once and kept only as a salted hash. Null when there is no such account.</summary>
    public Task<(string Pin, DateTimeOffset ExpiresAt)?> IssuePinAsync(string fanCode) => Write<(string, DateTimeOffset)?>((c, t) =>
    {
        if (Find(c, t, fanCode) is null) return null;
        string pin = Secrets.NewPin();
        byte[] salt = Secrets.NewSalt();
        var expires = Now + pinLifetime;
        using var upsert = Command(c, t,
            "INSERT INTO pins (fancode, salt, hash, expires_at) VALUES ($f, $s, $h, $e) " +
            "ON CONFLICT(fancode) DO UPDATE SET salt = excluded.salt, hash = excluded.hash, expires_at = excluded.expires_at",
            ("$f", fanCode), ("$s", salt), ("$h", Secrets.PinHash(pinKey, salt, pin)), ("$e", expires.ToUnixTimeMilliseconds()));
        upsert.ExecuteNonQuery();
        return (pin, expires);
    });

    /// <summary>
    /// Uses up a live PIN: when it matches one, that PIN is deleted, a new member token is issued for
    /// its account, and the account and the token are returned. Expired PINs are cleared on the way.
    /// Null when no live PIN matches.
    /// </summary>
    public Task<(Account Account, string Token)?> RedeemPinAsync(string pin) => Write<(Account, string)?>((c, t) =>
    {
        long now = Now.ToUnixTimeMilliseconds();
        using (var purge = Command(c, t, "DELETE FROM pins WHERE expires_at <= $n", ("$n", now)))
        {
            purge.ExecuteNonQuery();
        }
        // PINs are short-lived and one per account, so the live ones are few: each is tried in turn.
        string? owner = null;
        using (var live = Command(c, t, "SELECT fancode, salt, hash FROM pins"))
        {
            using var reader = live.ExecuteReader();
            while (reader.Read())
            {
                if (Secrets.PinMatches(pinKey, (byte[])reader[1], (byte[])reader[2], pin)) owner ??= reader.GetString(0);
            }
        }
        if (owner is null) return null;
        using (var used = Command(c, t, "DELETE FROM pins WHERE fancode = $f", ("$f", owner)))
        {
            used.ExecuteNonQuery();
        }
        string token = IssueToken(c, t, owner);
        return (Find(c, t, owner)!, token);
    });
}
