using System.Collections;
using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Content.Dev;

/// <summary>
/// For looking at the achievement screens: DUNMORROW_DEV_ACHIEVEMENTS ("banner", "trophies", "ranks")
/// announces the three slot missions on the banner, opens the achievements screen or opens the
/// leaderboards, DUNMORROW_DEV_ACHIEVEMENTS_AT real seconds after the scene starts (6 unless set).
/// </summary>
public sealed class DevAchievements : Behaviour
{
    public const string Variable = "DUNMORROW_DEV_ACHIEVEMENTS";
    public const string AtVariable = "DUNMORROW_DEV_ACHIEVEMENTS_AT";

    public string what = "";
    public float at = 6f;

    protected override void Start()
    {
        if (what.Length > 0) StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        yield return new WaitForSecondsRealtime(at);
        switch (what)
        {
            case "banner":
                var missions = MissionManager.Singleton;
                if (!IsAlive(missions) || !IsAlive(missions!.banner)) break;
                foreach (var m in missions.ActiveMissions)
                    if (IsAlive(m)) missions.banner!.MissionComplete(m!);
                break;
            case "trophies":
                AchievementsManager.GetInstance?.Activate();
                break;
            case "ranks":
                GamingServicesManager.instance?.ShowLeaderboards();
                break;
        }
    }

    public static void Create(Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        var what = (read(Variable) ?? "").Trim().ToLowerInvariant();
        if (what.Length == 0) return;
        var dev = new GameObject("DevAchievements").AddComponent<DevAchievements>();
        dev.what = what;
        if (float.TryParse(read(AtVariable), NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s >= 0f) dev.at = s;
    }
}
