using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Online;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>
/// Leaderboard identifiers and the friends-score check: which friend's score the current run has just
/// passed. Nothing on the desktop loads friends' scores, so the lists stay as a caller fills them.
/// </summary>
public class LeaderboardManager : Behaviour
{
    public static string scoreLeaderboardID = "lead_highscore";
    public static string distanceLeaderboardID = "lead_distance";
    public static string coinLeaderboardID = "lead_coin";

    public const float DelayedInitSeconds = 1.2f;

    public static LeaderboardManager? myInstance;

    public static LeaderboardManager? GetInstance => IsAlive(myInstance) ? myInstance : null;

    public bool isForeground;
    public readonly Dictionary<string, string> idToUserName = new();
    public readonly Dictionary<long, string> scoreToName = new();
    public readonly List<long> scoreList = new();
    public long lastFriendScoreToBeat;

    /// <summary>Whether the platform's local user is signed in; the gaming services' provider unless set.</summary>
    public Func<bool>? localUserAuthenticated;

    /// <summary>How many times the leaderboard was initialised.</summary>
    public int initCount;

    private static readonly WaitForSeconds UnloadWait = new(0.1f);

    protected override void Awake()
    {
        if (GetInstance is not null && !ReferenceEquals(myInstance, this))
        {
            Destroy(gameObject);
            return;
        }
        myInstance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(myInstance, this)) myInstance = null;
    }

    public void Activate()
    {
        var connections = VorlaneConnectionsManager.GetInstance;
        if (connections is not null && connections.IsConnected()) InitLeaderboard();
        else StartRoutine(DelayedInitLeaderboard(DelayedInitSeconds));
        isForeground = true;
    }

    private IEnumerator DelayedInitLeaderboard(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (IsAlive(this) && gameObject.activeInHierarchy) InitLeaderboard();
    }

    public void InitLeaderboard()
    {
        initCount++;
        _ = VorlaneConnectionsManager.GetInstance?.IsConnected();
    }

    public void Deactivate()
    {
        isForeground = false;
        StartRoutine(nameof(DeactivateWithUnload));
    }

    private IEnumerator DeactivateWithUnload()
    {
        Resources.UnloadUnusedAssets();
        gameObject.SetActive(false);
        yield return UnloadWait;
    }

    public void LoadScores() { }

    public void LoadAllTime() { }

    /// <summary>The friend whose score the run has just passed, once per friend and run; none when no
    /// further friend is passed or the local user is not signed in.</summary>
    public string? CheckForFriendsScore(float currScore)
    {
        if (!LocalUserAuthenticated()) return null;
        if (currScore < lastFriendScoreToBeat) lastFriendScoreToBeat = 0;
        foreach (long score in scoreList)
        {
            if (score == 0 || !(score < currScore) || score <= lastFriendScoreToBeat) continue;
            lastFriendScoreToBeat = score;
            return scoreToName.TryGetValue(score, out var name) ? name : null;
        }
        return null;
    }

    private bool LocalUserAuthenticated()
    {
        if (localUserAuthenticated is not null) return localUserAuthenticated();
        var services = GamingServicesManager.instance;
        return IsAlive(services) && IsAlive(services!.provider) && services.provider!.IsAuthenticated;
    }
}
