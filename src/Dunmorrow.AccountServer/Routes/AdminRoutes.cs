using System.Globalization;
using System.Text.Json;
using Dunmorrow.AccountServer.Http;
using Dunmorrow.AccountServer.Security;
using Dunmorrow.AccountServer.Storage;

namespace Dunmorrow.AccountServer.Routes;

/// <summary>
/// The operator's routes under "/admin": link a fan code to a name, issue a restore PIN, post a
/// message (with a promo), end an account's tokens. They answer only callers on this machine, not
/// through a proxy, that send the admin key given at start in "X-Admin-Key"; without a key they do
/// not exist.
/// </summary>
public static class AdminRoutes
{
    public const string KeyHeader = "X-Admin-Key";

    /// <summary>Largest amounts a promo may grant, per kind: the game's own limits per code. It turns a
    /// larger code away ("This promo code is not valid") and grants nothing, so one the route took would
    /// reach every member as a promo that cannot be redeemed.</summary>
    public const int MaxPromoCoins = 100_000;
    public const int MaxPromoGems = 1_000;

    public static void Map(RouteGroupBuilder admin)
    {
        admin.AddEndpointFilter(async (invocation, next) =>
        {
            var context = invocation.HttpContext;
            var options = context.RequestServices.GetRequiredService<AccountServerOptions>();
            if (options.AdminKey is null) return ApiReply.Error(404, "Not found");
            // Behind a trusted proxy the address is the forwarded one; a request the proxy passed on
            // (forwarding headers) is refused whatever its address says.
            if (context.Connection.RemoteIpAddress is not { } caller || !System.Net.IPAddress.IsLoopback(caller) || Caller.CameThroughProxy(context)
                || !Secrets.SameKey(context.Request.Headers[KeyHeader].ToString(), options.AdminKey))
                return ApiReply.Error(403, "Forbidden");
            return await next(invocation);
        });
        admin.MapPost("/link", Link);
        admin.MapPost("/pin", IssuePin);
        admin.MapPost("/messages", PostMessage);
        admin.MapPost("/tokens/expire", ExpireTokens);
    }

    private static async Task<IResult> Link(HttpContext context, AccountDatabase database)
    {
        using var body = await JsonBody.ReadAsync(context, AccountServerOptions.MaxSmallRequestBytes);
        string fanCode = FanCode(body);
        string name = body.Text("name", 32, required: true);
        if (body.Error is { } refused) return refused;
        if (!await database.LinkAsync(fanCode, name)) return ApiReply.Error(404, "Unknown fan code");
        return ApiReply.Ok(new { fancode = fanCode, name });
    }

    private static async Task<IResult> IssuePin(HttpContext context, AccountDatabase database)
    {
        using var body = await JsonBody.ReadAsync(context, AccountServerOptions.MaxSmallRequestBytes);
        string fanCode = FanCode(body);
        if (body.Error is { } refused) return refused;
        if (await database.IssuePinAsync(fanCode) is not { } issued) return ApiReply.Error(404, "Unknown fan code");
        // Shown this once: only its salted hash is kept.
        return ApiReply.Ok(new { fancode = fanCode, pin = issued.Pin, expires_at = AccountDatabase.Stamp(issued.ExpiresAt) });
    }

    private static async Task<IResult> PostMessage(HttpContext context, AccountDatabase database)
    {
        using var body = await JsonBody.ReadAsync(context, AccountServerOptions.MaxSmallRequestBytes);
        // A direct message may go without a title; the game shows those as "Direct Message".
        string title = body.Text("title", 200);
        string content = body.Text("content", 4000, allowLineBreaks: true);
        string fanCode = body.Text("fancode", 16);
        NewPromo? promo = body.Object("promo") is { } p ? ReadPromo(body, p) : null;
        if (body.Error is { } refused) return refused;
        if (fanCode.Length > 0)
        {
            if (!Secrets.IsFanCode(fanCode)) return ApiReply.Error(400, "Malformed fan code");
            if (database.FindAccount(fanCode) is null) return ApiReply.Error(404, "Unknown fan code");
        }
        long id = await database.AddMessageAsync(fanCode.Length > 0 ? fanCode : null, title, content, promo);
        return ApiReply.Ok(new { id, broadcast = fanCode.Length == 0 });
    }

    private static async Task<IResult> ExpireTokens(HttpContext context, AccountDatabase database)
    {
        using var body = await JsonBody.ReadAsync(context, AccountServerOptions.MaxSmallRequestBytes);
        string fanCode = FanCode(body);
        if (body.Error is { } refused) return refused;
        if (database.FindAccount(fanCode) is null) return ApiReply.Error(404, "Unknown fan code");
        return ApiReply.Ok(new { fancode = fanCode, expired = await database.ExpireTokensAsync(fanCode) });
    }

    private static string FanCode(JsonBody body)
    {
        string fanCode = body.Text("fancode", 16, required: true);
        if (body.Error is null && !Secrets.IsFanCode(fanCode)) body.Refuse("Malformed fan code");
        return fanCode;
    }

    private static NewPromo? ReadPromo(JsonBody body, JsonElement promo)
    {
        string name = body.Text(promo, "promo.name", "name", 100, required: true);
        string description = body.Text(promo, "promo.description", "description", 1000, allowLineBreaks: true);
        string code = body.Text(promo, "promo.code", "code", 32, required: true);
        string expires = body.Text(promo, "promo.expires_at", "expires_at", 40);
        bool singleUse = false;
        if (promo.TryGetProperty("single_use", out var flag) && flag.ValueKind != JsonValueKind.Null)
        {
            if (flag.ValueKind is JsonValueKind.True or JsonValueKind.False) singleUse = flag.GetBoolean();
            else body.Refuse("Field 'promo.single_use' must be true or false");
        }
        if (body.Error is not null) return null;
        if (!IsPromoCode(code))
        {
            body.Refuse("Field 'promo.code' must be \"coins|N\" with N from 1 to " + MaxPromoCoins + " or \"gems|N\" with N from 1 to " + MaxPromoGems);
            return null;
        }
        DateTimeOffset? expiresAt = null;
        if (expires.Length > 0)
        {
            if (!DateTimeOffset.TryParse(expires, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at))
            {
                body.Refuse("Field 'promo.expires_at' must be a date and time");
                return null;
            }
            expiresAt = at;
        }
        return new NewPromo(name, description, code, expiresAt, singleUse);
    }

    /// <summary>The promo form the game grants: a kind ("coins" or "gems", any letter case), a "|", and a
    /// whole amount in plain digits from 1 to the kind's limit (<see cref="MaxPromoCoins"/>,
    /// <see cref="MaxPromoGems"/>); nothing else.</summary>
    public static bool IsPromoCode(string code)
    {
        var parts = code.Split('|');
        if (parts.Length != 2) return false;
        bool coins = parts[0].Equals("coins", StringComparison.OrdinalIgnoreCase);
        if (!coins && !parts[0].Equals("gems", StringComparison.OrdinalIgnoreCase)) return false;
        string amount = parts[1];
        if (amount.Length is 0 or > 7 || amount[0] == '0') return false;
        foreach (char c in amount)
            if (c is < '0' or > '9') return false;
        return int.Parse(amount, CultureInfo.InvariantCulture) <= (coins ? MaxPromoCoins : MaxPromoGems);
    }
}
