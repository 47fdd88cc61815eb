using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Online;

/// <summary>
/// The desktop's leaderboard service: signs in at start, keeps the reported scores in the data folder's
/// <see cref="LeaderboardFile"/> and shows them in the leaderboard panel. Sign-in and reports can be made
/// to fail and answers to come late, by these fields or by "DUNMORROW_LEADERBOARD" (a comma list of
/// "fail-sign-in", "fail-report" and "slow=SECONDS").
/// </summary>
public class LocalGamingServices : GamingServicesProvider
{
    public const string SettingsVariable = "DUNMORROW_LEADERBOARD";

    public bool failAuthentication;
    public bool failReports;

    /// <summary>Real seconds before the service answers a sign-in or a report; 0 answers at once.</summary>
    public float answerSeconds;

    public int capacity = LeaderboardFile.DefaultCapacity;

    /// <summary>Where the board is shown; found in the scene when unset.</summary>
    public LeaderboardPanel? panel;

    /// <summary>The folder of the board's file; the data folder when unset.</summary>
    public string? folder;

    private bool authenticated;
    private bool authenticating;
    private LeaderboardFile? board;

    protected override void Awake() => ApplySettings(Environment.GetEnvironmentVariable(SettingsVariable));

    /// <summary>Reads the settings text (see the class); unknown parts are logged and ignored.</summary>
    public void ApplySettings(string? settings)
    {
        if (string.IsNullOrWhiteSpace(settings)) return;
        foreach (var raw in settings.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (raw == "fail-sign-in") failAuthentication = true;
            else if (raw == "fail-report") failReports = true;
            else if (raw.StartsWith("slow=", StringComparison.Ordinal)
                && float.TryParse(raw.AsSpan(5), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float s) && s >= 0f)
                answerSeconds = s;
            else Log.Warning("LocalGamingServices: unknown setting \"" + raw + "\" in " + SettingsVariable);
        }
    }

    /// <summary>The board, read from its file on first use.</summary>
    public LeaderboardFile Board => board ??= LeaderboardFile.Load(folder ?? Application.persistentDataPath, capacity);

    public override bool IsAuthenticated => authenticated;

    public override void Authenticate()
    {
        if (authenticated || authenticating) return;
        authenticating = true;
        if (answerSeconds > 0f) StartRoutine(Later(answerSeconds, AnswerSignIn));
        else AnswerSignIn();
    }

    private void AnswerSignIn()
    {
        authenticating = false;
        if (failAuthentication)
        {
            Log.Warning("LocalGamingServices: sign-in to the leaderboards failed");
            return;
        }
        authenticated = true;
        _ = Board;
        Log.Info("LocalGamingServices: signed in to the leaderboards");
    }

    public override bool CanShowLeaderboards => authenticated;

    public override void ShowLeaderboards()
    {
        var shown = IsAlive(panel) ? panel : FindObjectOfType<LeaderboardPanel>(true);
        if (shown is null)
        {
            Log.Error("LocalGamingServices: no leaderboard panel to show");
            return;
        }
        shown.Show(Board);
    }

    public override void ReportLeaderboardScore(int score)
    {
        Log.Info("Reporting score: " + score);
        if (answerSeconds > 0f) StartRoutine(Later(answerSeconds, () => AnswerReport(score)));
        else AnswerReport(score);
    }

    private void AnswerReport(int score)
    {
        if (failReports || !Store(score))
        {
            Log.Warning("Failed to report score: " + score);
            return;
        }
        Log.Info("Successfully reported score: " + score);
    }

    private bool Store(int score)
    {
        Board.Add(score, DateTime.UtcNow);
        return Board.Save();
    }

    private static IEnumerator Later(float seconds, Action answer)
    {
        yield return new WaitForSecondsRealtime(seconds);
        answer();
    }
}
