using System.Text.Json;
using Dunmorrow.AccountServer.Http;
using Dunmorrow.AccountServer.Security;
using Dunmorrow.AccountServer.Storage;

namespace Dunmorrow.AccountServer.Routes;

/// <summary>
/// The guest save, the member save and the restore by PIN. A first guest save (no fan code) makes an
/// account and answers its new fan code with the device secret that proves the account is this
/// device's; a guest save with a fan code must carry that secret in "X-Device-Secret" to update the
/// account, and when the operator has linked it to a name, it also answers the member token it
/// promised. Once an account has a token only the member save (with the bearer token) or a restore
/// writes it. So knowing a fan code, which the club shows and the operator is told, is never enough
/// to overwrite a player's progress or to take the player's token.
/// </summary>
public static class SaveRoutes
{
    public const string DeviceSecretHeader = "X-Device-Secret";

    /// <summary>Longest device secret looked at; ours are 43 characters.</summary>
    private const int MaxDeviceSecretLength = 128;

    public static void Map(RouteGroupBuilder api)
    {
        api.MapPost("/guest/save", GuestSave);
        api.MapPost("/games", MemberSave);
        api.MapGet("/guest/save", Restore);
    }

    private static async Task<IResult> GuestSave(HttpContext context, AccountDatabase database, AccountServerOptions options, ServerLimits limits, ILogger<AccountDatabase> log)
    {
        using var body = await JsonBody.ReadAsync(context, options.MaxSaveRequestBytes);
        var save = ReadSave(body, options);
        string fanCode = body.Text("fancode", 16);
        body.Text("pin", 32);
        if (body.Error is { } refused) return refused;

        var now = options.Time.GetUtcNow();
        string caller = Caller.Key(context);
        if (fanCode.Length == 0)
        {
            if (limits.AccountsMade.BlockedFor(caller, now) is { } wait)
                return ServerLimits.TooMany(context, wait, "Too many new accounts from this address, please try again later");
            if (await database.CreateGuestAsync(save) is not { } created)
            {
                if (database.TakeFullNotice())
                    log.LogWarning("New accounts are refused: the database has reached its bound of {Megabytes} MB (--max-database-mb)", options.MaxDatabaseBytes / (1024 * 1024));
                return ApiReply.Error(507, "The server is full and takes no new accounts");
            }
            limits.AccountsMade.Record(caller, now);
            log.LogInformation("Guest account {FanCode} created", created.Account.FanCode);
            return ApiReply.Ok(SaveReply(created.Account, null, created.DeviceSecret));
        }
        if (!Secrets.IsFanCode(fanCode)) return ApiReply.Error(400, "Malformed fan code");
        if (limits.FanCodeMisses.BlockedFor(caller, now) is { } misses)
            return ServerLimits.TooMany(context, misses, "Too many requests for fan codes that are not yours, please try again later");

        string secret = context.Request.Headers[DeviceSecretHeader].ToString();
        if (secret.Length > MaxDeviceSecretLength) secret = "";
        var result = await database.StoreGuestSaveAsync(fanCode, secret, save);
        switch (result.Outcome)
        {
            case GuestSaveOutcome.UnknownFanCode:
                limits.FanCodeMisses.Record(caller, now);
                return ApiReply.Error(404, "Unknown fan code");
            case GuestSaveOutcome.MemberAccount:
                return ApiReply.Error(403, "This fan code belongs to a member: restore with a PIN to sign in again");
            case GuestSaveOutcome.OtherDevice:
                limits.FanCodeMisses.Record(caller, now);
                return ApiReply.Error(403, "This fan code belongs to another device: restore with a PIN to play it here");
        }
        if (result.DeviceSecret is not null) log.LogInformation("Account {FanCode} was claimed by its first save with a device secret", fanCode);
        if (result.Token is not null) log.LogInformation("Account {FanCode} got its member token", fanCode);
        return ApiReply.Ok(SaveReply(result.Account!, result.Token, result.DeviceSecret));
    }

    private static async Task<IResult> MemberSave(HttpContext context, AccountDatabase database, AccountServerOptions options)
    {
        if (Member.Authenticate(context, database, out string fanCode) is { } unauthorized) return unauthorized;
        using var body = await JsonBody.ReadAsync(context, options.MaxSaveRequestBytes);
        var save = ReadSave(body, options);
        body.Text("fancode", 16);
        body.Text("pin", 32);
        if (body.Error is { } refused) return refused;
        // A member save never hands out a token: the member already holds one.
        if (await database.StoreMemberSaveAsync(fanCode, save) is not { } account) return ApiReply.Error(404, "Unknown fan code");
        return ApiReply.Ok(SaveReply(account, null, null));
    }

    private static async Task<IResult> Restore(HttpContext context, AccountDatabase database, AccountServerOptions options, ServerLimits limits, ILogger<AccountDatabase> log)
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
        string callerKey = Caller.Key(context);
        string? fanKey = fanCode.Length > 0 ? "fan:" + fanCode : null;
        // The caller's count, the fan code's and the whole server's: the longest wait holds.
        var wait = Longest(limits.PinFailures.BlockedFor(callerKey, now),
            fanKey is null ? null : limits.PinFailures.BlockedFor(fanKey, now),
            limits.ServerPinBudgetSpent());
        if (wait is { } blocked) return ServerLimits.TooMany(context, blocked, "Too many PIN attempts, please try again later");

        var redeemed = Secrets.IsPin(pin) ? await database.RedeemPinAsync(pin) : null;
        if (redeemed is not { } restored)
        {
            limits.PinFailures.Record(callerKey, now);
            if (fanKey is not null) limits.PinFailures.Record(fanKey, now);
            limits.RecordServerPinFailure();
            return ApiReply.Error(403, "Wrong or expired PIN");
        }
        if (fanKey is not null) limits.PinFailures.Reset(fanKey);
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

    private static TimeSpan? Longest(params TimeSpan?[] waits)
    {
        TimeSpan? longest = null;
        foreach (var w in waits)
            if (w is { } value && (longest is null || value > longest)) longest = value;
        return longest;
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

    /// <summary>True for one JSON object (nested at most 16 deep) and nothing after it. Read through
    /// token by token: nothing of it is kept, so no document is built.</summary>
    internal static bool IsJsonObject(string text)
    {
        byte[] utf8 = System.Buffers.ArrayPool<byte>.Shared.Rent(System.Text.Encoding.UTF8.GetMaxByteCount(text.Length));
        try
        {
            int length = System.Text.Encoding.UTF8.GetBytes(text, utf8);
            var reader = new Utf8JsonReader(utf8.AsSpan(0, length), new JsonReaderOptions { MaxDepth = 16 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            while (reader.Read())
            {
            }
            // The reader refuses anything after the object but white space, and an object left open.
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(utf8);
        }
    }

    /// <summary>The reply of both saves; <c>device_secret</c> only when one is issued, the one time it
    /// is ever sent.</summary>
    private static object SaveReply(Account account, string? token, string? deviceSecret) => new
    {
        message = "Saved",
        fancode = account.FanCode,
        name = NullIfEmpty(account.Name),
        token,
        updated_at = account.UpdatedAt,
        device_secret = deviceSecret,
    };

    internal static string? NullIfEmpty(string text) => text.Length == 0 ? null : text;
}
