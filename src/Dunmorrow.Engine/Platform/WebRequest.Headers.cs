namespace Dunmorrow.Engine;

/// <summary>Request and response headers.</summary>
public sealed partial class WebRequest
{
    /// <summary>
    /// Sets a request header. Headers go out in the order they were first set; setting one again
    /// replaces its value in place. Headers that describe the body ("Content-Type" and the like)
    /// travel with the body, after the others, and are not sent when there is no body. Names and
    /// values are checked here so that text from elsewhere cannot add lines to the request.
    /// </summary>
    /// <exception cref="ArgumentException">The name is not a header name, the value holds a line break,
    /// or the header is one the transport sets itself.</exception>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!IsToken(name)) throw new ArgumentException("Not a header name: \"" + name + "\"", nameof(name));
        foreach (char c in value)
            if (c is '\r' or '\n' or '\0') throw new ArgumentException("Header " + name + " holds a line break", nameof(value));
        if (IsTransportHeader(name)) throw new ArgumentException("Header " + name + " is set by the transport", nameof(name));
        lock (gate)
        {
            ThrowIfSent();
            for (int i = 0; i < requestHeaders.Count; i++)
            {
                if (!string.Equals(requestHeaders[i].Key, name, StringComparison.OrdinalIgnoreCase)) continue;
                requestHeaders[i] = new KeyValuePair<string, string>(requestHeaders[i].Key, value);
                return;
            }
            requestHeaders.Add(new KeyValuePair<string, string>(name, value));
        }
    }

    /// <summary>The value set for a request header, or null.</summary>
    public string? GetRequestHeader(string name)
    {
        lock (gate)
        {
            foreach (var (key, value) in requestHeaders)
                if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase)) return value;
        }
        return null;
    }

    /// <summary>The request headers in the order they go out (body headers included).</summary>
    public IReadOnlyList<KeyValuePair<string, string>> RequestHeaders
    {
        get
        {
            lock (gate) return requestHeaders.ToArray();
        }
    }

    /// <summary>A header of the reply (names in any case; repeated headers joined by ", "), or null
    /// while the request runs and when the reply had none.</summary>
    public string? GetResponseHeader(string name)
    {
        if (!done || responseHeaderTable is null) return null;
        return responseHeaderTable.TryGetValue(name, out var v) ? v : null;
    }

    /// <summary>Every header of the reply, or null while the request runs and when no reply arrived.</summary>
    public IReadOnlyDictionary<string, string>? GetResponseHeaders() => done ? responseHeaderTable : null;

    private static bool IsTransportHeader(string name) =>
        name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Host", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Connection", StringComparison.OrdinalIgnoreCase);

    /// <summary>An HTTP token: letters, digits and !#$%&amp;'*+-.^_`|~.</summary>
    private static bool IsToken(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        foreach (char c in name)
        {
            bool ok = c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9')
                or '!' or '#' or '$' or '%' or '&' or '\'' or '*' or '+' or '-' or '.' or '^' or '_' or '`' or '|' or '~';
            if (!ok) return false;
        }
        return true;
    }
}
