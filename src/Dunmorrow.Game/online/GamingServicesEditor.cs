using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Hud;

namespace Dunmorrow.Game.Online;

/// <summary>Stands in for a device's leaderboards while developing: signs in at once, answers a show with
/// a message box and only logs the scores.</summary>
public class EditorGamingServices : GamingServicesProvider
{
    public bool debug;
    public bool authenticated;

    public override bool IsAuthenticated => authenticated;

    public override void Authenticate()
    {
        authenticated = true;
        if (debug) Log.Info("Authenticed!");
    }

    public override bool CanShowLeaderboards => true;

    public override void ShowLeaderboards() =>
        Dialog.Instance?.ShowOk("Leaderboard", "If this was running on the device, you would see leaderboards right now!", "OK", null, true);

    public override void ReportLeaderboardScore(int score)
    {
        if (debug) Log.Info("Reporting score: " + score);
    }
}

/// <summary>
/// The operating system's leaderboards where the platform has them. The desktop has no such service:
/// the local player is never signed in, so sign-in fails, showing offers the login and no score is sent.
/// </summary>
public class GameCenterGamingServices : GamingServicesProvider
{
    public const string LeaderboardID = "com.vantrel.Fulgorex.score";

    /// <summary>The platform's local player is signed in (never on the desktop).</summary>
    public bool localPlayerAuthenticated;

    public override bool IsAuthenticated => localPlayerAuthenticated;

    public override void Authenticate() =>
        Log.Info(localPlayerAuthenticated ? "Logged into GameCenter" : "Failed to log into GameCenter");

    public override bool CanShowLeaderboards => true;

    public override void ShowLeaderboards()
    {
        if (IsAuthenticated) return; // the platform's own view; there is none here
        Dialog.Instance?.ShowYesNo("Login to GameCenter?", "Would you like to open the GameCenter app to login to GameCenter?", "Open", "Later",
            static () => Application.OpenURL("gamecenter://"), null, true);
    }

    public override void ReportLeaderboardScore(int score)
    {
        Log.Info("Reporting score: " + score);
        // No service to take it: the answer is a failure.
        Log.Warning("Failed to report score: " + score);
    }
}
