using Dunmorrow.AccountServer.Http;
using Dunmorrow.AccountServer.Security;
using Dunmorrow.AccountServer.Storage;

namespace Dunmorrow.AccountServer.Routes;

/// <summary>The session report: the player's lifetime play time and build. A member is known by the
/// bearer token; a guest by the fan code in the body, which is refused for an account that has become
/// a member (its reports need the token). Fan codes we do not know count against the caller as on
/// the guest save, so neither route sorts codes at speed.</summary>
public static class SessionRoutes
{
    public static void Map(RouteGroupBuilder api) => api.MapPost("/stats/session", Report);

    private static async Task<IResult> Report(HttpContext context, AccountDatabase database, AccountServerOptions options, ServerLimits limits)
    {
        string fanCode = "";
        bool member = Member.HasAuthorization(context);
        if (member && Member.Authenticate(context, database, out fanCode) is { } unauthorized) return unauthorized;
        using var body = await JsonBody.ReadAsync(context, AccountServerOptions.MaxSmallRequestBytes);
        string bodyFanCode = body.Text("fan_code", 16);
        int? seconds = body.Int("total_seconds", 0, int.MaxValue, required: true);
        string build = body.Text("build_version", 32);
        if (body.Error is { } refused) return refused;
        if (!member)
        {
            if (bodyFanCode.Length == 0) return ApiReply.Error(400, "Field 'fan_code' is required without a token");
            if (!Secrets.IsFanCode(bodyFanCode)) return ApiReply.Error(400, "Malformed fan code");
            var now = options.Time.GetUtcNow();
            string caller = Caller.Key(context);
            if (limits.FanCodeMisses.BlockedFor(caller, now) is { } wait)
                return ServerLimits.TooMany(context, wait, "Too many requests for fan codes that are not yours, please try again later");
            var account = database.FindAccount(bodyFanCode);
            if (account is null)
            {
                limits.FanCodeMisses.Record(caller, now);
                return ApiReply.Error(404, "Unknown fan code");
            }
            if (account.Member) return ApiReply.Error(401, "Sign in required");
            fanCode = bodyFanCode;
        }
        await database.RecordSessionAsync(fanCode, seconds!.Value, build);
        return ApiReply.Ok(new { message = "Recorded" });
    }
}
