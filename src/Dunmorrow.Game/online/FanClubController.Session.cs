using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;

namespace Dunmorrow.Game.Online;

/// <summary>The session report: the lifetime play time in whole seconds and the app version, by fan
/// code for a guest and by token for a member.</summary>
public partial class FanClubController
{
    /// <summary>Reports the stored play time without waiting; the lifetime statistics call this.</summary>
    public void SendTimeToFanClub() => _ = RunSafeAsync(SendSessionReport(SessionReportBody()));

    /// <summary>Starts the report on the live client, when there is one.</summary>
    public static void SendTimeInBackground()
    {
        var client = instance;
        if (EngineObject.IsAlive(client)) client!.SendTimeToFanClub();
    }

    /// <summary>The body as it goes out: a member's carries no fan code (the token names the account).</summary>
    public SaveTimePayload SessionReportBody() => new()
    {
        fan_code = _token.Length == 0 ? _fancode : "",
        total_seconds = SessionSeconds(KeychainPrefs.GetFloat(LifetimeStatsTracker.TimePlayedKey, 0f)),
        build_version = Application.version,
    };

    /// <summary>Seconds to the nearest whole one, halves to even, held inside the 32-bit range (a damaged
    /// total cannot wrap into a negative time); not a number counts as 0.</summary>
    public static int SessionSeconds(float seconds)
    {
        if (float.IsNaN(seconds)) return 0;
        double rounded = Math.Round((double)seconds, MidpointRounding.ToEven);
        if (rounded >= int.MaxValue) return int.MaxValue;
        if (rounded <= int.MinValue) return int.MinValue;
        return (int)rounded;
    }
}
