using System.Text.Json;
using Dunmorrow.AccountServer.Http;
using Dunmorrow.AccountServer.Security;
using Dunmorrow.AccountServer.Storage;

namespace Dunmorrow.AccountServer.Routes;

/// <summary>
/// The guest save, the member save and the restore by PIN. A first guest save (no fan code) makes an
/// account and answers its new fan code; a guest save with a fan code updates that account, and when
/// the operator has linked it to a name, also answers the member token it promised. Once an account
/// has a token only the member save (with the bearer token) or a restore writes it, so knowing a
/// member's fan code is not enough to overwrite the member's progress.
/// </summary>
public static class SaveRoutes
{
    public static void Map(RouteGroupBuilder api)
    {
        api.MapPost("/guest/save", GuestSave);
        api.MapPost("/games", MemberSave);
        api.MapGet("/guest/save", Restore);
    }

    private static async Task<IResult> GuestSave(HttpContext context, AccountDatabase database, AccountServerOptions options, ILogger<AccountDatabase> log)
    {
        using var body = await JsonBody.ReadAsync(context, options.MaxSaveRequestBytes);
        var save = ReadSave(body, options);
        string fanCode = body.Text("fancode", 16);
        body.Text("pin", 32);
        if (body.Error is { } refused) return refused;

        if (fanCode.Length == 0)
        {
            var created = database.CreateGuest(save);
            log.LogInformation("Guest account {FanCode} created", created.FanCode);
            return ApiReply.Ok(SaveReply(created, null));
        }
        if (!Secrets.IsFanCode(fanCode)) return ApiReply.Error(400, "Malformed fan code");
        var account = database.FindAccount(fanCode);
        if (account is null) return ApiReply.Error(404, "Unknown fan code");
        if (account.Member && !account.TokenPending)
            return ApiReply.Error(403, "This fan code belongs to a member: restore with a PIN to sign in again");
        var stored = database.StoreSave(fanCode, save, issueToken: account.TokenPending);
        if (stored is not { } result) return ApiReply.Error(404, "Unknown fan code");
        if (result.Token is not null) log.LogInformation("Account {FanCode} got its member token", fanCode);
        return ApiReply.Ok(SaveReply(result.Account, result.Token));
    }

    private static async Task<IResult> MemberSave(HttpContext context, AccountDatabase database, AccountServerOptions options)
    {
        if (Member.Authenticate(context, database, out string fanCode) is { } unauthorized) return unauthorized;
        using var body = await JsonBody.ReadAsync(context, options.MaxSaveRequestBytes);
        var save = ReadSave(body, options);
        body.Text("fancode", 16);
        body.Text("pin", 32);
        if (body.Error is { } refused) return refused;
        var stored = database.StoreSave(fanCode, save, issueToken: false);
        if (stored is not { } result) return ApiReply.Error(404, "Unknown fan code");
        // A member save never hands out a token: the member already holds one.
        return ApiReply.Ok(SaveReply(result.Account, null));
    }

    private static async Task<IResult> Restore(HttpContext context, AccountDatabase database, AccountServerOptions options, AttemptLimiter limiter, ILogger<AccountDatabase> log)
    {
        using var body = await JsonBody.ReadAsync(context, AccountServerOptions.MaxSmallRequestBytes);
        string fanCode = body.Text("fancode", 16);
        string pin = body.Text("pin", 32);
        body.Text("device_id", 128);
        body.Text("platform", 32);
        body.Text("last_sync_date", 64);
        // The restore carries no document; its empty envelope fields are only type-checked.
        if (body.Object("data") is { } data) body.Text(data, "data.save", "save", AccountServerOptions.MaxSmallRequestBytes, allowLineBreaks: true);
        if (body.Error is { } refused) return refused;
        if (fanCode.Length > 0 && !Secrets.IsFanCode(fanCode)) return ApiReply.Error(400, "Malformed fan code");

        var now = options.Time.GetUtcNow();
        string callerKey = "caller:" + (context.Connection.RemoteIpAddress?.ToString() ?? "unknown");
        string? fanKey = fanCode.Length > 0 ? "fan:" + fanCode : null;
        if (limiter.IsBlocked(callerKey, now) || (fanKey is not null && limiter.IsBlocked(fanKey, now)))
        {
            context.Response.Headers.RetryAfter = ((int)options.PinAttemptWindow.TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
            return ApiReply.Error(429, "Too many PIN attempts, please try again later");
        }

        var redeemed = Secrets.IsPin(pin) ? database.RedeemPin(pin) : null;
        if (redeemed is not { } restored)
        {
            limiter.RecordFailure(callerKey, now);
            if (fanKey is not null) limiter.RecordFailure(fanKey, now);
            return ApiReply.Error(403, "Wrong or expired PIN");
        }
        if (fanKey is not null) limiter.Reset(fanKey);
        log.LogInformation("Account {FanCode} restored by PIN", restored.Account.FanCode);
        var account = restored.Account;
        return ApiReply.Ok(new
        {
            data = new { save = account.SaveDocument },
            token = restored.Token,
            fancode = account.FanCode,
            name = NullIfEmpty(account.Name),
            updated_at = account.UpdatedAt,
        });
    }

    /// <summary>The save fields every save body carries; the document must itself be a JSON object.</summary>
    private static SaveFields ReadSave(JsonBody body, AccountServerOptions options)
    {
        var data = body.Object("data", required: true);
        string document = data is { } d ? body.Text(d, "data.save", "save", options.MaxSaveBytes, required: true, allowLineBreaks: true) : "";
        string lastSync = body.Text("last_sync_date", 64);
        string device = body.Text("device_id", 128);
        string platform = body.Text("platform", 32);
        if (body.Error is null && !IsJsonObject(document)) body.Refuse("Field 'data.save' must hold a JSON object");
        return new SaveFields(document, lastSync, device, platform);
    }

    private static bool IsJsonObject(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static object SaveReply(Account account, string? token) => new
    {
        message = "Saved",
        fancode = account.FanCode,
        name = NullIfEmpty(account.Name),
        token,
        updated_at = account.UpdatedAt,
    };

    internal static string? NullIfEmpty(string text) => text.Length == 0 ? null : text;
}
