using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Online;

/// <summary>
/// Puts one leaderboard provider in front of the game: the run's score at a game over goes to it, and
/// the leaderboards button asks it whether it can show them. The provider is the one in the
/// <see cref="googleProvider"/> slot; on the desktop that slot holds the local leaderboard.
/// </summary>
public class GamingServicesManager : Behaviour
{
    public static GamingServicesManager? instance;

    public GamingServicesProvider? provider;

    public GamingServicesProvider? iosProvider;
    public GamingServicesProvider? editorProvider;
    public GamingServicesProvider? defaultProvider;
    public GamingServicesProvider? amazonProvider;
    public GamingServicesProvider? googleProvider;

    protected override void Awake()
    {
        instance = this;
        provider = googleProvider;
    }

    protected override void Start()
    {
        // A scene built in code fills the slots after creation; the selection is the same slot.
        if (!IsAlive(provider)) provider = googleProvider;
        if (!IsAlive(provider)) return;
        try
        {
            provider!.Authenticate();
        }
        catch (Exception ex)
        {
            Log.Error("GamingServicesManager: sign-in failed: " + ex.Message);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public bool CanShowLeaderboards => IsAlive(provider) && provider!.CanShowLeaderboards;

    public void ShowLeaderboards()
    {
        if (CanShowLeaderboards) provider!.ShowLeaderboards();
    }

    /// <summary>Hands the score to the provider while it is signed in; otherwise the score is dropped.</summary>
    public void ReportLeaderboardScore(int score)
    {
        CallJournal.Record("GamingServicesManager.ReportLeaderboardScore", score);
        if (IsAlive(provider) && provider!.IsAuthenticated) provider.ReportLeaderboardScore(score);
    }
}
