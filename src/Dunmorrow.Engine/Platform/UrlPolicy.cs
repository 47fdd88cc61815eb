/*
 * Runs a text through ordered checks and stops at the first failure, leaving uri null and reason a
 * phrase about "it"; only a text that passes them all yields the parsed Uri and an empty reason.
 */
using System.Diagnostics.CodeAnalysis;

namespace Dunmorrow.Engine;

/// <summary>
/// Which URLs the game may hand to the desktop: web pages and mail, nothing that reaches local
/// files, runs script or starts another program.
/// </summary>
internal static class UrlPolicy
{
    public static bool TryAccept(string? url, [NotNullWhen(true)] out Uri? uri, out string reason)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "it is empty";
            return false;
        }

        // Looks at the raw text because Uri parsing may trim a trailing line break, which would
        // then go unnoticed.
        foreach (char c in url)
        {
            if (char.IsControl(c))
            {
                reason = "it contains control characters";
                return false;
            }
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? parsed))
        {
            reason = "it is not an absolute URL";
            return false;
        }

        if (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps)
        {
            if (string.IsNullOrEmpty(parsed.Host))
            {
                reason = "it has no host";
                return false;
            }
        }
        else if (parsed.Scheme == Uri.UriSchemeMailto)
        {
            // The scheme's 6 letters plus the colon make 7, so a bare "mailto:" is refused while
            // "mailto:a@b", at 10, passes.
            if (parsed.AbsoluteUri.Length <= Uri.UriSchemeMailto.Length + 1)
            {
                reason = "it has no address";
                return false;
            }
        }
        else
        {
            reason = string.Concat("the scheme \"", parsed.Scheme, "\" is not allowed");
            return false;
        }

        uri = parsed;
        reason = string.Empty;
        return true;
    }
}
