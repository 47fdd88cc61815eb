namespace Dunmorrow.Engine;

public enum DeviceType
{
    Unknown,
    Handheld,
    Console,
    Desktop,
}

/// <summary>Facts about the device the game runs on, as reports and the online services send them.</summary>
public interface IDeviceInfo
{
    /// <summary>The maker's model text ("PC" when the system does not say).</summary>
    string deviceModel { get; }

    /// <summary>The name the owner gave the device (the host name on a desktop).</summary>
    string deviceName { get; }

    DeviceType deviceType { get; }

    /// <summary>An identifier made once per install and kept in the data folder: the same on every
    /// start, different on another install, and not derived from anything about the owner.</summary>
    string deviceUniqueIdentifier { get; }

    /// <summary>Physical memory in whole megabytes (0 when unknown).</summary>
    int systemMemorySize { get; }

    int processorCount { get; }

    /// <summary>Dots per inch of the screen the game is shown on.</summary>
    float dpi { get; }
}
