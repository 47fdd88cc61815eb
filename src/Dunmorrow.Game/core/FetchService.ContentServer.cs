using Dunmorrow.Engine;

namespace Dunmorrow.Game.Core;

/// <summary>Where the downloaded files come from. No server is set by default: the game then plays
/// on the cached or built-in copies and never opens a connection.</summary>
public abstract partial class FetchService
{
    /// <summary>Environment variable read once for the content server's base address.</summary>
    public const string ContentUrlVariable = "DUNMORROW_CONTENT_URL";

    public const string ProductFolder = "Dunmorrow";
    public const string ContentVersionFolder = "1.3";
    public const string ContentVariantFolder = "default";

    private static string? contentBaseUrl;
    private static bool contentBaseUrlRead;
    private bool notedOffline;

    /// <summary>
    /// The content server's base address, such as "https://content.example.com/games", without a
    /// trailing "/". It must be https; plain http is accepted only for a loopback host (a local test
    /// server). Setting anything else, or an address with a query, fragment or user name, logs a
    /// warning and leaves no server set. Null until set, unless <see cref="ContentUrlVariable"/> held
    /// an address when it was first read.
    /// </summary>
    public static string? ContentBaseUrl
    {
        get
        {
            if (!contentBaseUrlRead)
            {
                contentBaseUrlRead = true;
                var fromEnvironment = Environment.GetEnvironmentVariable(ContentUrlVariable);
                if (!string.IsNullOrWhiteSpace(fromEnvironment)) contentBaseUrl = Checked(fromEnvironment, ContentUrlVariable);
            }
            return contentBaseUrl;
        }
        set
        {
            contentBaseUrlRead = true;
            contentBaseUrl = string.IsNullOrWhiteSpace(value) ? null : Checked(value, nameof(ContentBaseUrl));
        }
    }

    /// <summary>Reads the environment variable again on the next use.</summary>
    internal static void ResetContentBaseUrlForTests()
    {
        contentBaseUrl = null;
        contentBaseUrlRead = false;
    }

    /// <summary>The address in its stored form, or null with a warning when it is not acceptable.</summary>
    private static string? Checked(string address, string source)
    {
        var problem = ProblemWithBaseUrl(address.Trim(), out var normalized);
        if (problem is null) return normalized;
        Engine.Log.Warning(string.Concat("FetchService: content server \"", address, "\" from ", source, " ", problem, "; downloads are off"));
        return null;
    }

    /// <summary>Null when the address can be a content server base, else why not.</summary>
    public static string? ProblemWithBaseUrl(string address, out string normalized)
    {
        normalized = "";
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return "is not an absolute address";
        if (uri.Scheme == Uri.UriSchemeHttp)
        {
            if (!uri.IsLoopback) return "uses http; only https is allowed away from this machine";
        }
        else if (uri.Scheme != Uri.UriSchemeHttps)
        {
            return "uses the scheme \"" + uri.Scheme + "\"; only https is allowed";
        }
        if (uri.UserInfo.Length > 0) return "carries a user name";
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0) return "has a query or fragment";
        normalized = uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
        return null;
    }

    private void NoteOffline()
    {
        if (notedOffline) return;
        notedOffline = true;
        UtilScript.Log(string.Concat(name, ": no content server is set; ", RemoteFile(), " stays on its stored or built-in copy"));
    }

    /// <summary>Unix seconds of the last successful download, 0 when none. Stored as round-trip text so
    /// it keeps full double precision; a float left by an older store is still read.</summary>
    public double ReadLastDownloadTime()
    {
        var key = LastSuccessfulDownloadKey;
        var text = Prefs.GetString(key, "");
        if (text.Length > 0)
        {
            if (double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds) && double.IsFinite(seconds))
                return seconds;
            Engine.Log.Warning(string.Concat(name, ": preference \"", key, "\" holds \"", text, "\", not a time; treating it as never"));
            return 0;
        }
        return Prefs.GetFloat(key, 0f);
    }

    private void WriteLastDownloadTime(double unixSeconds)
        => Prefs.SetString(LastSuccessfulDownloadKey, unixSeconds.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
}
