/*
 * Keeps messages and their promos, and what each member has done with them. A message is one row
 * however many members see it; a member's read and deleted flags lie in message_states and promo
 * claims in redemptions, both added only when the member acts. A missing state row therefore means
 * unread and not deleted, which the queries express with COALESCE. Reading a message with a promo
 * goes through ClaimPromo, in the same transaction as the read mark.
 */
using Microsoft.Data.Sqlite;

namespace Dunmorrow.AccountServer.Storage;

/// <summary>A promo as the operator posts it; <paramref name="ExpiresAt"/> null never expires.</summary>
/// <param name="SingleUse">Only the first member to redeem it gets it; otherwise each member may once.</param>
public sealed record NewPromo(string Name, string Description, string Code, DateTimeOffset? ExpiresAt, bool SingleUse);

/// <summary>A promo as one member sees it.</summary>
public sealed record PromoView(long Id, string Name, string Description, string Code, string ExpiresAt, bool Redeemed, bool SingleUse);

/// <summary>A message as one member sees it.</summary>
public sealed record MessageView(long Id, string Title, string Content, string CreatedAt, bool IsRead, bool IsBroadcast, PromoView? Promo);

/// <summary>
/// Only Done comes with a change to the database; the other results are returned before anything is
/// written.
/// </summary>
public enum MessageStateResult
{
    Done,
    NotFound,
    PromoExpired,
    PromoAlreadyRedeemed,
}

public sealed partial class AccountDatabase
{
    /// <summary>Posts a broadcast (no fan code) or a direct message, with its promo if any; its id.</summary>
    public Task<long> AddMessageAsync(string? fanCode, string title, string content, NewPromo? promo) => Write((c, t) =>
    {
        // The promo goes in first because the message row carries its id. Both inserts share the
        // transaction, so a failed message insert leaves no promo behind.
        object? promoId = null;
        if (promo is not null)
        {
            // last_insert_rowid() belongs to the connection, so it gives the row just inserted
            // here. The expiry is kept as Unix milliseconds, or null for none, so that ClaimPromo
            // can compare plain numbers.
            using var insertPromo = Command(c, t,
                "INSERT INTO promos (name, description, code, expires_at, single_use) VALUES ($n, $d, $c, $e, $s); SELECT last_insert_rowid();",
                ("$n", promo.Name), ("$d", promo.Description), ("$c", promo.Code), ("$e", promo.ExpiresAt?.ToUnixTimeMilliseconds()), ("$s", promo.SingleUse ? 1 : 0));
            promoId = (long)insertPromo.ExecuteScalar()!;
        }
        using var insert = Command(c, t,
            "INSERT INTO messages (fancode, title, content, created_at, promo_id) VALUES ($f, $t, $c, $n, $p); SELECT last_insert_rowid();",
            ("$f", fanCode), ("$t", title), ("$c", content), ("$n", Stamp(Now)), ("$p", promoId));
        return (long)insert.ExecuteScalar()!;
    });

    /// <summary>
    /// The text ends in an open AND: the caller must append the condition on m.fancode.
    /// ListMessages reads the columns by position, so a change in their order must be made there
    /// too. The joins are LEFT joins so that messages without a state row or a promo stay in the
    /// list.
    /// </summary>
    private const string VisibleMessages = """
        SELECT m.id, m.title, m.content, m.created_at, COALESCE(s.is_read, 0),
               p.id, p.name, p.description, p.code, p.expires_at, p.single_use,
               EXISTS (SELECT 1 FROM redemptions r WHERE r.promo_id = p.id AND r.fancode = $f),
               EXISTS (SELECT 1 FROM redemptions r WHERE r.promo_id = p.id)
        FROM messages m
        LEFT JOIN message_states s ON s.message_id = m.id AND s.fancode = $f
        LEFT JOIN promos p ON p.id = m.promo_id
        WHERE COALESCE(s.is_deleted, 0) = 0 AND
        """;

    /// <summary>The broadcasts, or the member's direct messages, that the member has not deleted, newest first.</summary>
    public List<MessageView> ListMessages(string fanCode, bool broadcasts) => Read(c =>
    {
        // The leading space parts the condition from the AND before it. Only fixed text is joined
        // in; the fan code itself stays a parameter.
        string scope = broadcasts ? " m.fancode IS NULL" : " m.fancode = $f";
        // The id settles the order of messages with the same created_at.
        using var command = Command(c, null, VisibleMessages + scope + " ORDER BY m.created_at DESC, m.id DESC", ("$f", fanCode));
        using var reader = command.ExecuteReader();
        var list = new List<MessageView>();
        while (reader.Read())
        {
            PromoView? promo = null;
            // Column 5 is the promo's id, null when the join found no promo.
            if (!reader.IsDBNull(5))
            {
                bool singleUse = reader.GetInt64(10) != 0;
                bool mine = reader.GetInt64(11) != 0;
                bool anyone = reader.GetInt64(12) != 0;
                string expires = reader.IsDBNull(9) ? "" : Stamp(DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(9)));
                // Redeemed means this member can no longer claim it. Once member A has claimed a
                // single-use promo, B sees it as redeemed too; a promo open to all still shows as
                // unredeemed to B.
                promo = new PromoView(reader.GetInt64(5), reader.GetString(6), reader.GetString(7), reader.GetString(8), expires, mine || (singleUse && anyone), singleUse);
            }
            list.Add(new MessageView(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetInt64(4) != 0, broadcasts, promo));
        }
        return list;
    });

    /// <summary>Messages of both kinds the member has neither read nor deleted.</summary>
    public int CountUnread(string fanCode) => Read(c =>
    {
        // The upsert in SetMessageStateAsync conflicts on message_id and fancode, so a member has
        // at most one state row per message and the join cannot count a message twice.
        using var command = Command(c, null,
            "SELECT COUNT(*) FROM messages m LEFT JOIN message_states s ON s.message_id = m.id AND s.fancode = $f " +
            "WHERE (m.fancode IS NULL OR m.fancode = $f) AND COALESCE(s.is_read, 0) = 0 AND COALESCE(s.is_deleted, 0) = 0",
            ("$f", fanCode));
        return Convert.ToInt32(command.ExecuteScalar()!, System.Globalization.CultureInfo.InvariantCulture);
    });

    /// <summary>
    /// Marks a message read or deleted for the member. A read of a message with a promo also claims the
    /// promo, once: an expired promo, one this member already redeemed, or a single-use promo someone
    /// else redeemed first refuses the read and changes nothing.
    /// </summary>
    public Task<MessageStateResult> SetMessageStateAsync(string fanCode, long messageId, bool broadcast, bool delete) => Write((c, t) =>
    {
        // The kind asked for must match the message: a direct message asked for as a broadcast, or
        // one addressed to another member, is NotFound.
        string scope = broadcast ? "fancode IS NULL" : "fancode = $f";
        long? promoId;
        using (var find = Command(c, t, "SELECT promo_id FROM messages WHERE id = $i AND " + scope, ("$i", messageId), ("$f", fanCode)))
        {
            using var reader = find.ExecuteReader();
            if (!reader.Read()) return MessageStateResult.NotFound;
            promoId = reader.IsDBNull(0) ? null : reader.GetInt64(0);
        }
        // MAX yields a row even when no state row matches, so COALESCE can turn that case into 0.
        // A deleted message counts as gone, and deleting it a second time also answers NotFound.
        if (Scalar(c, t, "SELECT COALESCE(MAX(is_deleted), 0) FROM message_states WHERE message_id = $i AND fancode = $f", messageId, fanCode) != 0)
            return MessageStateResult.NotFound;

        // Deleting skips the claim, so it neither uses up the promo nor fails on an expired one.
        // The claim comes before the mark, so a refused read leaves the message unread. Reading
        // the same promo message twice gives PromoAlreadyRedeemed the second time, while a message
        // without a promo simply gives Done again.
        if (!delete && promoId is { } promo)
        {
            var result = ClaimPromo(c, t, fanCode, promo);
            if (result != MessageStateResult.Done) return result;
        }
        // The column name cannot be a parameter, so it is put into the SQL text; it is one of
        // these two constants. The upsert sets that flag alone: a message read and later deleted
        // keeps is_read at 1.
        string column = delete ? "is_deleted" : "is_read";
        using var upsert = Command(c, t,
            $"INSERT INTO message_states (message_id, fancode, {column}) VALUES ($i, $f, 1) ON CONFLICT(message_id, fancode) DO UPDATE SET {column} = 1",
            ("$i", messageId), ("$f", fanCode));
        upsert.ExecuteNonQuery();
        return MessageStateResult.Done;
    });

    /// <summary>
    /// Must run in the transaction of the caller's read mark, so that the checks, the redemption
    /// and the mark stand or fall together. The member's own redemption is checked first: someone
    /// who claimed a promo before it expired is told it is redeemed, not expired.
    /// </summary>
    private MessageStateResult ClaimPromo(SqliteConnection c, SqliteTransaction t, string fanCode, long promoId)
    {
        if (Scalar(c, t, "SELECT COUNT(*) FROM redemptions WHERE promo_id = $i AND fancode = $f", promoId, fanCode) > 0)
            return MessageStateResult.PromoAlreadyRedeemed;
        long singleUse, expires;
        // An expiry of -1 stands for a promo that never expires, which the sign test below lets
        // through.
        using (var find = Command(c, t, "SELECT single_use, COALESCE(expires_at, -1) FROM promos WHERE id = $i", ("$i", promoId)))
        {
            using var reader = find.ExecuteReader();
            reader.Read();
            singleUse = reader.GetInt64(0);
            expires = reader.GetInt64(1);
        }
        // The expiry moment itself is already too late: with expires at 1000, a claim at 999
        // passes and one at 1000 is refused.
        if (expires >= 0 && expires <= Now.ToUnixTimeMilliseconds()) return MessageStateResult.PromoExpired;
        // The member's own claim was ruled out above, so a redemption found here is another
        // member's.
        if (singleUse != 0 && Scalar(c, t, "SELECT COUNT(*) FROM redemptions WHERE promo_id = $i", promoId, fanCode) > 0)
            return MessageStateResult.PromoAlreadyRedeemed;
        using var insert = Command(c, t, "INSERT INTO redemptions (promo_id, fancode, redeemed_at) VALUES ($i, $f, $n)",
            ("$i", promoId), ("$f", fanCode), ("$n", Stamp(Now)));
        insert.ExecuteNonQuery();
        return MessageStateResult.Done;
    }

    /// <summary>
    /// Runs a query that yields one number; the SQL must name its parameters $i for the id and $f
    /// for the fan code.
    /// </summary>
    private static long Scalar(SqliteConnection c, SqliteTransaction t, string sql, long id, string fanCode)
    {
        using var command = Command(c, t, sql, ("$i", id), ("$f", fanCode));
        return Convert.ToInt64(command.ExecuteScalar()!, System.Globalization.CultureInfo.InvariantCulture);
    }
}
