using System.Globalization;

namespace Dunmorrow.Engine;

/// <summary>
/// The desktop's device facts: the model from the firmware's product fields, the host name, memory
/// and processors from the system, and an install identifier kept in the data folder's
/// "install-id" file. The window backend sets <see cref="dpi"/> from the monitor it opens on;
/// headless runs keep 96.
/// </summary>
public sealed class DesktopDeviceInfo : IDeviceInfo
{
    public const string IdentifierFile = "install-id";
    private const string LogContext = "DesktopDeviceInfo";
    private const float DefaultDpi = 96f;

    private readonly string identifierPath;
    private readonly string firmwareFolder;
    private readonly object gate = new();
    private string? identifier;
    private string? model;
    private float screenDpi = DefaultDpi;

    public DesktopDeviceInfo(string dataFolder) : this(dataFolder, "/sys/devices/virtual/dmi/id") { }

    /// <summary>For tests: firmware product fields read from another folder.</summary>
    internal DesktopDeviceInfo(string dataFolder, string firmwareFolder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        identifierPath = Path.Combine(Path.GetFullPath(dataFolder), IdentifierFile);
        this.firmwareFolder = firmwareFolder;
    }

    public string deviceModel => model ??= ReadModel();

    public string deviceName => Environment.MachineName;

    public DeviceType deviceType => DeviceType.Desktop;

    public string deviceUniqueIdentifier
    {
        get
        {
            lock (gate)
            {
                return identifier ??= LoadOrMakeIdentifier();
            }
        }
    }

    public int systemMemorySize => SystemMemoryMegabytes();

    public int processorCount => Environment.ProcessorCount;

    /// <summary>The screen's dots per inch; a value that is not a positive number is ignored.</summary>
    public float dpi
    {
        get => screenDpi;
        set
        {
            if (float.IsFinite(value) && value > 0f) screenDpi = value;
        }
    }

    private string LoadOrMakeIdentifier()
    {
        try
        {
            if (File.Exists(identifierPath))
            {
                string kept = File.ReadAllText(identifierPath).Trim();
                if (IsIdentifier(kept)) return kept;
                Log.Warning(string.Concat(LogContext, ": the install identifier in ", identifierPath, " is not valid; a new one replaces it"));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning(string.Concat(LogContext, ": could not read ", identifierPath, " (", ex.Message, "); a new install identifier replaces it"));
        }

        string made = Guid.NewGuid().ToString("N");
        string temporary = identifierPath + ".tmp";
        try
        {
            File.WriteAllText(temporary, made);
            File.Move(temporary, identifierPath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning(string.Concat(LogContext, ": could not keep the install identifier in ", identifierPath, " (", ex.Message, "); it holds for this run only"));
        }

        return made;
    }

    private static bool IsIdentifier(string text)
    {
        if (text.Length != 32) return false;
        foreach (char c in text)
            if (!char.IsAsciiHexDigitLower(c)) return false;
        return true;
    }

    private string ReadModel()
    {
        string product = ReadFirmware("product_name");
        string vendor = ReadFirmware("sys_vendor");
        if (product.Length == 0) return vendor.Length == 0 ? "PC" : vendor;
        if (vendor.Length == 0 || product.Contains(vendor, StringComparison.OrdinalIgnoreCase)) return product;
        return string.Concat(product, " (", vendor, ")");
    }

    private string ReadFirmware(string field)
    {
        try
        {
            string path = Path.Combine(firmwareFolder, field);
            return File.Exists(path) ? File.ReadAllText(path).Trim() : "";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    private static int SystemMemoryMegabytes()
    {
        // MemTotal is the machine's memory; the runtime's figure is a container's limit where one is set.
        try
        {
            foreach (string line in File.ReadLines("/proc/meminfo"))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long kilobytes))
                    return (int)Math.Min(int.MaxValue, kilobytes / 1024);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Not Linux, or not allowed: the runtime's figure below.
        }

        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return bytes > 0 ? (int)Math.Min(int.MaxValue, bytes / (1024 * 1024)) : 0;
    }
}
