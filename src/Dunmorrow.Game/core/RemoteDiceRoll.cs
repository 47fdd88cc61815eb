using System.Globalization;

namespace Dunmorrow.Game.Core;

/// <summary>
/// A weighted roll whose weights the remote configuration can change: a JSON object of outcome name →
/// weight, where an integer outcome is named by its decimal text and an enumeration outcome by its
/// value's name. Only outcomes already present change; nothing is added or removed, and a roll never
/// reads the remote configuration itself.
/// </summary>
public class RemoteDiceRoll<T> : DiceRoll<T>, IDisposable
{
    private readonly string[] path;

    public RemoteDiceRoll(params string[] path)
    {
        if (path is null || path.Length == 0) throw new ArgumentException("A remote roll needs a key.", nameof(path));
        this.path = path;
        FirebaseRemoteConfigService.ConfigChangedEvent += OnConfigChanged;
    }

    public string Key => path[0];

    public void Dispose()
    {
        FirebaseRemoteConfigService.ConfigChangedEvent -= OnConfigChanged;
        GC.SuppressFinalize(this);
    }

    /// <summary>The name an outcome has in the remote JSON.</summary>
    public static string OutcomeName(T outcome)
        => outcome is int number ? number.ToString(CultureInfo.InvariantCulture) : outcome?.ToString() ?? string.Empty;

    private void OnConfigChanged()
    {
        var client = FirebaseRemoteConfigService.Instance;
        if (client is null) return;
        var remoteWeights = client.GetDictionary<float>(path[0], null);
        if (remoteWeights is null) return;

        var names = new List<string>(outcomes.Count);
        var current = new List<T>(outcomes.Count);
        foreach ((_, T outcome) in this)
        {
            names.Add(OutcomeName(outcome));
            current.Add(outcome);
        }

        foreach ((string name, float weight) in remoteWeights)
        {
            int index = names.IndexOf(name);
            // A weight that is zero, negative or not a finite number is skipped, so the roll keeps a usable table.
            if (index < 0 || !(weight > 0f) || float.IsInfinity(weight)) continue;
            SetWeightOf(weight, current[index]);
        }
    }
}
