using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online;

/// <summary>
/// The player's choice whether error reports may name the device and carry its install identifier:
/// a stored setting in the engine's preference store, off (0) unless it was turned on. No screen of
/// the game switches it; it is read from the data folder's store.
/// </summary>
public static class ErrorReportSettings
{
    public const string AllowDeviceIdKey = "ErrorReportsDeviceId";

    /// <summary>The stored choice; setting it writes the store to the device at once.</summary>
    public static bool AllowDeviceIdentifier
    {
        get => Prefs.GetInt(AllowDeviceIdKey, 0) == 1;
        set
        {
            Prefs.SetInt(AllowDeviceIdKey, value ? 1 : 0);
            if (!Prefs.Save()) Log.Warning("ErrorReportSettings: the choice is kept for this run but could not be written to the device");
        }
    }
}
