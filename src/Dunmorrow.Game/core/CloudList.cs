namespace Dunmorrow.Game.Core;

/// <summary>
/// A list of the settings file bound to a key path. It holds its default list until the settings
/// file is next parsed, then re-reads the path on every parse (the default list itself whenever the
/// file lacks a usable list there). Dispose it to stop following the file.
/// </summary>
public class CloudList<T> : IDisposable
{
    public readonly List<T> defaultValue;
    public readonly string[] settingsPath;
    private bool disposed;

    public CloudList(List<T> defaultValue, params string[] settingsPath)
    {
        this.defaultValue = defaultValue;
        this.settingsPath = settingsPath;
        currentValue = defaultValue;
        FetchSettings.SettingsChangedEvent += OnSettingsChanged;
    }

    public List<T> currentValue { get; private set; }

    public List<T> Value => currentValue;

    public static explicit operator List<T>(CloudList<T> list) => list.currentValue;

    private void OnSettingsChanged()
    {
        var settings = FetchSettings.GetInstance;
        currentValue = settings is null ? defaultValue : settings.GetListSetting(defaultValue, settingsPath);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        FetchSettings.SettingsChangedEvent -= OnSettingsChanged;
        GC.SuppressFinalize(this);
    }
}
