using System.Net;

namespace Dunmorrow.Engine;

/// <summary>One hop of an exchange: where it goes, with which method, and whether the body goes along.</summary>
internal readonly record struct RedirectHop(Uri Target, HttpMethod Method, bool WithBody, bool Redirected);

/// <summary>A redirect that the address rule does not allow; the exchange ends with it.</summary>
public sealed class RedirectRefusedException : HttpRequestException
{
    public RedirectRefusedException(Uri from, string location, string reason)
        : base(string.Concat("the redirect from ", from.AbsoluteUri, " to \"", location, "\" was refused: ", reason))
    {
        Location = location;
    }

    /// <summary>The address the server sent the client to, as it came.</summary>
    public string Location { get; }
}

/// <summary>
/// Redirects followed by hand, for every client of the engine, so that each hop obeys the rule the
/// first address had to obey: https, or plain http to this machine (a local test or account server),
/// and never from https down to plain http. An automatic redirect would carry a request, its headers
/// and its body to wherever the answer points (a plain-http host elsewhere, a file:// address).
/// At most <see cref="MaxHops"/> redirects are followed; the answer after the last is returned as it
/// is. 301, 302 and 300 turn a POST into a GET without its body and 303 anything but a GET or HEAD,
/// as browsers do; 307 and 308 repeat the method with the body. Which headers follow a redirect is
/// the caller's choice, made when it builds each hop's message.
/// </summary>
internal static class Redirects
{
    public const int MaxHops = 5;

    /// <summary>Sends the first hop and follows the redirects; <paramref name="build"/> makes each hop's
    /// message (one message cannot be sent twice).</summary>
    /// <exception cref="RedirectRefusedException">A hop went to an address the rule refuses.</exception>
    public static async Task<HttpResponseMessage> SendAsync(
        HttpClient client, RedirectHop first, Func<RedirectHop, HttpRequestMessage> build, HttpCompletionOption completion, CancellationToken token)
    {
        var hop = first;
        for (int followed = 0; ; followed++)
        {
            HttpResponseMessage response;
            using (var message = build(hop))
            {
                response = await client.SendAsync(message, completion, token).ConfigureAwait(false);
            }
            if (followed == MaxHops || !IsRedirect(response.StatusCode) || response.Headers.Location is not { } location) return response;
            var status = response.StatusCode;
            response.Dispose();
            var next = Resolve(hop.Target, location);
            string? problem = next is null ? "it is not an address" : ProblemWithHop(hop.Target, next);
            if (problem is not null) throw new RedirectRefusedException(hop.Target, location.OriginalString, problem);
            bool toGet = ChangesToGet(status, hop.Method);
            hop = new RedirectHop(next!, toGet ? HttpMethod.Get : hop.Method, hop.WithBody && !toGet, Redirected: true);
        }
    }

    /// <summary>Null when a redirect from <paramref name="from"/> may go to <paramref name="to"/>, else why not.</summary>
    public static string? ProblemWithHop(Uri from, Uri to)
    {
        if (WebRequest.ProblemWithAddress(to.OriginalString, out _) is { } problem) return problem;
        if (from.Scheme == Uri.UriSchemeHttps && to.Scheme == Uri.UriSchemeHttp) return "it goes from https down to plain http";
        return null;
    }

    private static bool IsRedirect(HttpStatusCode status) => status is HttpStatusCode.MultipleChoices or HttpStatusCode.MovedPermanently
        or HttpStatusCode.Found or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static bool ChangesToGet(HttpStatusCode status, HttpMethod method) => status switch
    {
        HttpStatusCode.SeeOther => method != HttpMethod.Get && method != HttpMethod.Head,
        HttpStatusCode.MultipleChoices or HttpStatusCode.MovedPermanently or HttpStatusCode.Found => method == HttpMethod.Post,
        _ => false,
    };

    /// <summary>The absolute address of a Location header, relative ones against the hop that sent it.</summary>
    private static Uri? Resolve(Uri from, Uri location)
    {
        if (location.IsAbsoluteUri) return location;
        return Uri.TryCreate(from, location, out var resolved) ? resolved : null;
    }
}
