/*
 * Forwards each property read to the Device of the host that EngineHost.RequireMain returns, and
 * keeps no copy, so every read looks the host up again.
 */
namespace Dunmorrow.Engine;

/// <summary>Game code's view of the current host's device facts.</summary>
public static class SystemInfo
{
    /// <summary>
    /// The call argument carries the property's full name, so RequireMain knows which member was
    /// read.
    /// </summary>
    private static IDeviceInfo D(string call) => EngineHost.RequireMain(call).Device;

    public static string deviceModel => D("SystemInfo.deviceModel").deviceModel;

    public static string deviceName => D("SystemInfo.deviceName").deviceName;

    public static DeviceType deviceType => D("SystemInfo.deviceType").deviceType;

    public static string deviceUniqueIdentifier => D("SystemInfo.deviceUniqueIdentifier").deviceUniqueIdentifier;

    public static int systemMemorySize => D("SystemInfo.systemMemorySize").systemMemorySize;

    public static int processorCount => D("SystemInfo.processorCount").processorCount;
}
