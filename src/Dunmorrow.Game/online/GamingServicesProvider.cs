using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online;

/// <summary>One leaderboard service behind <see cref="GamingServicesManager"/>: sign-in, showing the
/// leaderboards and reporting a run's score.</summary>
public abstract class GamingServicesProvider : Behaviour
{
    public abstract bool IsAuthenticated { get; }

    public abstract void Authenticate();

    public abstract bool CanShowLeaderboards { get; }

    public abstract void ShowLeaderboards();

    public abstract void ReportLeaderboardScore(int score);
}

/// <summary>The store build's service on this platform: nothing is signed in, shown or sent.</summary>
public class GoogleGamingServices : GamingServicesProvider
{
    public override bool IsAuthenticated => false;

    public override void Authenticate() { }

    public override bool CanShowLeaderboards => false;

    public override void ShowLeaderboards() { }

    public override void ReportLeaderboardScore(int score) { }
}

/// <summary>No leaderboard service at all.</summary>
public class NullGamingServices : GamingServicesProvider
{
    public override bool IsAuthenticated => false;

    public override void Authenticate() { }

    public override bool CanShowLeaderboards => false;

    public override void ShowLeaderboards() { }

    public override void ReportLeaderboardScore(int score) { }
}
