using Dunmorrow.AccountServer.Security;
using Microsoft.Data.Sqlite;

namespace Dunmorrow.AccountServer.Storage;

public enum TokenState
{
    Valid,
    Unknown,
    Expired,
}

public sealed partial class AccountDatabase
{
    /// <summary>Issues a fresh token for the account and revokes its earlier ones: one device is signed
    /// in at a time. Only the salted hash is stored; the token text exists in the reply alone.</summary>
    private string IssueToken(SqliteConnection c, SqliteTransaction t, string fanCode)
    {
        var (token, id, secret) = Secrets.NewToken();
        byte[] salt = Secrets.NewSalt();
        using (var revoke = Command(c, t, "UPDATE tokens SET revoked = 1 WHERE fancode = $f", ("$f", fanCode)))
        {
            revoke.ExecuteNonQuery();
        }
        using (var insert = Command(c, t, "INSERT INTO tokens (id, fancode, salt, hash, expires_at) VALUES ($i, $f, $s, $h, $e)",
                   ("$i", id), ("$f", fanCode), ("$s", salt), ("$h", Secrets.Hash(salt, secret)), ("$e", (Now + tokenLifetime).ToUnixTimeMilliseconds())))
        {
            insert.ExecuteNonQuery();
        }
        using (var mark = Command(c, t, "UPDATE accounts SET member = 1, token_pending = 0 WHERE fancode = $f", ("$f", fanCode)))
        {
            mark.ExecuteNonQuery();
        }
        return token;
    }

    /// <summary>Which account a bearer token belongs to, if it is one we issued and it still holds.</summary>
    public (TokenState State, string FanCode) CheckToken(string token)
    {
        if (!Secrets.TrySplitToken(token, out string id, out string secret)) return (TokenState.Unknown, "");
        return Read(c =>
        {
            using var command = Command(c, null, "SELECT fancode, salt, hash, expires_at, revoked FROM tokens WHERE id = $i", ("$i", id));
            using var reader = command.ExecuteReader();
            if (!reader.Read()) return (TokenState.Unknown, "");
            string fanCode = reader.GetString(0);
            var salt = (byte[])reader[1];
            var hash = (byte[])reader[2];
            if (!Secrets.Matches(salt, hash, secret)) return (TokenState.Unknown, "");
            bool over = reader.GetInt64(4) != 0 || reader.GetInt64(3) <= Now.ToUnixTimeMilliseconds();
            return (over ? TokenState.Expired : TokenState.Valid, fanCode);
        });
    }

    /// <summary>Ends every token of the account; answers how many were still live.</summary>
    public Task<int> ExpireTokensAsync(string fanCode) => Write((c, t) =>
    {
        using var update = Command(c, t, "UPDATE tokens SET revoked = 1 WHERE fancode = $f AND revoked = 0 AND expires_at > $n",
            ("$f", fanCode), ("$n", Now.ToUnixTimeMilliseconds()));
        return update.ExecuteNonQuery();
    });
}
