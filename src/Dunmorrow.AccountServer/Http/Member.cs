using Dunmorrow.AccountServer.Storage;

namespace Dunmorrow.AccountServer.Http;

/// <summary>The bearer token of a member request, checked against the stored hashes.</summary>
public static class Member
{
    /// <summary>True when the request carries an "Authorization" header at all.</summary>
    public static bool HasAuthorization(HttpContext context) => context.Request.Headers.Authorization.Count > 0;

    /// <summary>The member's fan code, or the 401 reply: no or malformed header, a token we never
    /// issued, or one that expired or was ended.</summary>
    public static IResult? Authenticate(HttpContext context, AccountDatabase database, out string fanCode)
    {
        fanCode = "";
        var header = context.Request.Headers.Authorization;
        if (header.Count != 1 || header[0] is not { } value || !value.StartsWith("Bearer ", StringComparison.Ordinal))
            return ApiReply.Error(401, "Sign in required");
        var (state, owner) = database.CheckToken(value["Bearer ".Length..].Trim());
        switch (state)
        {
            case TokenState.Valid:
                fanCode = owner;
                return null;
            case TokenState.Expired:
                return ApiReply.Error(401, "Token expired");
            default:
                return ApiReply.Error(401, "Invalid token");
        }
    }
}
