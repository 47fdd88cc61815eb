namespace Dunmorrow.Game.Core;

/// <summary>
/// A weighted roll whose weights the settings file may change: the object at the key path maps
/// outcome names (the outcome's text) to new weights. On every parse each named outcome that exists
/// takes its new weight; outcomes that are not named keep theirs, names that match no outcome are
/// ignored, and nothing is added or removed. A weight that is not a finite number above 0 is
/// skipped with a warning. Starts as an empty roll; the owner adds the outcomes. Dispose it to stop
/// following the file.
/// </summary>
public class CloudDiceRoll<T> : DiceRoll<T>, IDisposable
{
    public readonly string[] path;
    private bool disposed;

    public CloudDiceRoll(params string[] path)
    {
        this.path = path;
        FetchSettings.SettingsChangedEvent += OnSettingsChanged;
    }

    private void OnSettingsChanged()
    {
        var newWeights = FetchSettings.GetInstance?.GetDictionarySetting<float>(null, path);
        if (newWeights is null) return;
        var snapshot = new List<(float weight, T outcome)>(this);
        var names = new List<string?>(snapshot.Count);
        foreach (var (_, outcome) in snapshot) names.Add(outcome?.ToString());
        foreach (var (name, weight) in newWeights)
        {
            int index = names.IndexOf(name);
            if (index < 0) continue;
            if (!float.IsFinite(weight) || weight <= 0f)
            {
                Engine.Log.Warning(string.Concat("CloudDiceRoll: weight ", weight.ToString(System.Globalization.CultureInfo.InvariantCulture), " for \"", name, "\" at \"", string.Join("/", path), "\" is not a positive number; keeping the old one"));
                continue;
            }
            SetWeightOf(weight, snapshot[index].outcome);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        FetchSettings.SettingsChangedEvent -= OnSettingsChanged;
        GC.SuppressFinalize(this);
    }
}
