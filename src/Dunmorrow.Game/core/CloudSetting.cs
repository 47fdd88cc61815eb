namespace Dunmorrow.Game.Core;

/// <summary>
/// One value of the settings file bound to a key path. It holds its default until the settings file
/// is next parsed, then re-reads the path on every parse. Dispose it to stop following the file;
/// the static event would otherwise keep it alive.
/// </summary>
public class CloudSetting<T> : IDisposable
{
    public readonly T defaultValue;
    public readonly string[] settingsPath;
    private bool disposed;

    public CloudSetting(T defaultValue, params string[] settingsPath)
    {
        this.defaultValue = defaultValue;
        this.settingsPath = settingsPath;
        currentValue = defaultValue;
        FetchSettings.SettingsChangedEvent += OnSettingsChanged;
    }

    public T currentValue { get; private set; }

    public static implicit operator T(CloudSetting<T> setting) => setting.currentValue;

    private void OnSettingsChanged()
    {
        var settings = FetchSettings.GetInstance;
        currentValue = settings is null ? defaultValue : settings.GetSetting(defaultValue, settingsPath);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        FetchSettings.SettingsChangedEvent -= OnSettingsChanged;
        GC.SuppressFinalize(this);
    }
}
