using System.Globalization;
using Dunmorrow.AccountServer.Http;

namespace Dunmorrow.AccountServer.Security;

/// <summary>
/// The counts that keep one caller (or many) from wearing the server down: wrong PINs per fan code and
/// per caller, wrong PINs on the whole server, accounts made per caller, and requests per caller that
/// name a fan code we do not know (or one held by another device). Every refusal is a 429 with
/// Retry-After.
/// </summary>
public sealed class ServerLimits(AccountServerOptions options)
{
    /// <summary>The one key of the server-wide budget.</summary>
    private const string Everyone = "server";

    /// <summary>Wrong PINs, per "fan:" code and per "caller:" address.</summary>
    public AttemptLimiter PinFailures { get; } = new(options.PinAttemptLimit, options.PinAttemptWindow);

    /// <summary>Wrong PINs from anyone: a caller who changes address (or leaves the fan code out) still
    /// draws on this one budget.</summary>
    public AttemptLimiter ServerPinFailures { get; } = new(options.PinFailuresPerMinute, TimeSpan.FromMinutes(1));

    public AttemptLimiter AccountsMade { get; } = new(options.AccountsPerCaller, options.AccountsPerCallerWindow);

    public AttemptLimiter FanCodeMisses { get; } = new(options.FanCodeMissLimit, options.FanCodeMissWindow);

    private DateTimeOffset Now => options.Time.GetUtcNow();

    /// <summary>The wait before the server takes another PIN, or null while the budget lasts.</summary>
    public TimeSpan? ServerPinBudgetSpent() => ServerPinFailures.BlockedFor(Everyone, Now);

    public void RecordServerPinFailure() => ServerPinFailures.Record(Everyone, Now);

    /// <summary>A 429 that says when to come back, in whole seconds rounded up (at least 1).</summary>
    public static IResult TooMany(HttpContext context, TimeSpan wait, string message)
    {
        long seconds = Math.Max(1, (long)Math.Ceiling(wait.TotalSeconds));
        context.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        return ApiReply.Error(429, message);
    }
}
