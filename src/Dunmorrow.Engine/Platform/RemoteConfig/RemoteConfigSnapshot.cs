namespace Dunmorrow.Engine;

/// <summary>
/// One immutable set of remote-configuration values, read from a JSON object of key → value.
/// Strings are held as they are; numbers, booleans, objects and arrays as their JSON text. A null
/// value is not a value: the key is left out with a warning.
/// </summary>
internal sealed class RemoteConfigSnapshot
{
    public static readonly RemoteConfigSnapshot Empty = new(new Dictionary<string, RemoteConfigValue>(StringComparer.Ordinal), []);

    private readonly Dictionary<string, RemoteConfigValue> values;

    private RemoteConfigSnapshot(Dictionary<string, RemoteConfigValue> values, List<string> keys)
    {
        this.values = values;
        Keys = keys;
    }

    public IReadOnlyList<string> Keys { get; }

    public int Count => values.Count;

    public bool TryGet(string key, out RemoteConfigValue value) => values.TryGetValue(key, out value);

    /// <exception cref="RemoteConfigException">The text is not JSON or not a JSON object.</exception>
    public static RemoteConfigSnapshot FromJson(string text, string sourceName, RemoteConfigSource source)
    {
        if (!Json.TryParse(text, out object? parsed, out string? error))
        {
            throw new RemoteConfigException(string.Concat(sourceName, " is not valid JSON: ", error));
        }

        if (parsed is not Dictionary<string, object?> members)
        {
            throw new RemoteConfigException(string.Concat(sourceName, " does not hold a JSON object of key to value"));
        }

        return FromMembers(members, sourceName, source);
    }

    public static RemoteConfigSnapshot FromMembers(IEnumerable<KeyValuePair<string, object?>> members, string sourceName, RemoteConfigSource source)
    {
        var values = new Dictionary<string, RemoteConfigValue>(StringComparer.Ordinal);
        var keys = new List<string>();
        foreach ((string key, object? raw) in members)
        {
            if (raw is null)
            {
                Log.Warning(string.Concat("RemoteConfig: ", sourceName, " holds null for '", key, "'; the key is ignored"));
                continue;
            }

            RemoteConfigValue value = raw switch
            {
                string s => new RemoteConfigValue(s, Json.Serialize(s), source),
                bool b => new RemoteConfigValue(b ? "true" : "false", b ? "true" : "false", source),
                _ => ToJsonValue(raw, source),
            };
            if (!values.ContainsKey(key))
            {
                keys.Add(key);
            }

            values[key] = value;
        }

        return new RemoteConfigSnapshot(values, keys);
    }

    private static RemoteConfigValue ToJsonValue(object raw, RemoteConfigSource source)
    {
        string json = Json.Serialize(raw);
        return new RemoteConfigValue(json, json, source);
    }
}
