/*
 * Serves a member's unread count, message lists and message state changes as JSON. Map binds the
 * paths; broadcasts and direct messages share one handler each for listing and for state, told
 * apart by a flag. Count, List and SetState authenticate first and take the fan code from that
 * step, so no field of the request chooses whose inbox is touched. Nothing is kept here between
 * requests: AccountDatabase holds the messages, and SetState turns its outcome into a status code.
 */
using System.Globalization;
using Dunmorrow.AccountServer.Http;
using Dunmorrow.AccountServer.Storage;

namespace Dunmorrow.AccountServer.Routes;

/// <summary>The member's inbox: the unread count, the two message lists and the state of one message.
/// A read of a message with a promo claims the promo; the server refuses a second claim, so a promo
/// pays out once whatever the client believes.</summary>
public static class InboxRoutes
{
    public static void Map(RouteGroupBuilder api)
    {
        api.MapGet("/notifications/check", Count);
        api.MapGet("/broadcasts", (HttpContext c, AccountDatabase db) => List(c, db, broadcasts: true));
        api.MapGet("/messages", (HttpContext c, AccountDatabase db) => List(c, db, broadcasts: false));
        // The id is bound as text, so a malformed one reaches TryParseId and gets a reply in this
        // API's own error form.
        api.MapPut("/broadcasts/{id}/state", (HttpContext c, AccountDatabase db, string id) => SetState(c, db, id, broadcast: true));
        api.MapPut("/messages/{id}/state", (HttpContext c, AccountDatabase db, string id) => SetState(c, db, id, broadcast: false));
    }

    private static IResult Count(HttpContext context, AccountDatabase database)
    {
        if (Member.Authenticate(context, database, out string fanCode) is { } unauthorized) return unauthorized;
        return ApiReply.Ok(new { count = database.CountUnread(fanCode) });
    }

    private static IResult List(HttpContext context, AccountDatabase database, bool broadcasts)
    {
        if (Member.Authenticate(context, database, out string fanCode) is { } unauthorized) return unauthorized;
        var list = database.ListMessages(fanCode, broadcasts);
        var reply = new List<object>(list.Count);
        foreach (var m in list)
        {
            // The property names are the JSON field names. Both status and is_read come from
            // IsRead, so they cannot disagree.
            reply.Add(new
            {
                id = m.Id,
                title = m.Title,
                content = m.Content,
                status = m.IsRead ? "read" : "unread",
                created_at = m.CreatedAt,
                is_read = m.IsRead,
                is_deleted = false,
                is_broadcast = m.IsBroadcast,
                promo = m.Promo is { } p
                    ? new { id = p.Id, name = p.Name, description = p.Description, code = p.Code, expires_at = p.ExpiresAt, redeemed = p.Redeemed, single_use = p.SingleUse }
                    : null,
            });
        }
        return ApiReply.Ok(reply);
    }

    private static async Task<IResult> SetState(HttpContext context, AccountDatabase database, string id, bool broadcast)
    {
        if (Member.Authenticate(context, database, out string fanCode) is { } unauthorized) return unauthorized;
        if (!TryParseId(id, out long messageId)) return ApiReply.Error(400, "Malformed message id");
        using var body = await JsonBody.ReadAsync(context, AccountServerOptions.MaxSmallRequestBytes);
        string action = body.Text("action", 16, required: true);
        // Checked before action is judged, so a missing or mistyped field gets the body reader's
        // own error.
        if (body.Error is { } refused) return refused;
        // The match is exact: "Read" is refused. Past this line, anything but "delete" is "read".
        if (action is not ("read" or "delete")) return ApiReply.Error(400, "Field 'action' must be \"read\" or \"delete\"");
        return await database.SetMessageStateAsync(fanCode, messageId, broadcast, delete: action == "delete") switch
        {
            MessageStateResult.Done => ApiReply.Ok(new { message = "Updated" }),
            MessageStateResult.PromoExpired => ApiReply.Error(410, "This promo has expired"),
            MessageStateResult.PromoAlreadyRedeemed => ApiReply.Error(409, "This promo was already redeemed"),
            _ => ApiReply.Error(404, "Message not found"),
        };
    }

    /// <summary>Decimal digits only, 1 to 2^31 - 1 (the client keeps ids as 32-bit integers).</summary>
    internal static bool TryParseId(string text, out long id)
    {
        id = 0;
        // Ten characters are enough for 2147483647, and ten digits cannot overflow a long.
        if (text.Length is 0 or > 10) return false;
        foreach (char c in text)
            if (c is < '0' or > '9') return false;
        // "2147483648" parses but fails the range, as does "0"; "007" gives 7. The id may be out
        // of range when the result is false.
        return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out id) && id is >= 1 and <= int.MaxValue;
    }
}
