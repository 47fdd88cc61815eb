using Dunmorrow.Engine;

namespace Dunmorrow.Game.Economy;

/// <summary>One of the three mission cards of the pause and game-over screens: its slot's progress.</summary>
public class MainMenuMission : Behaviour
{
    public int MissionIndex;
    public UILabel? descriptionLabel;
    public UILabel? progressLabel;
    public UIProgressBar? progressBar;
    public GameObject? checkMark;

    /// <summary>A card shows its slot whenever its screen opens.</summary>
    protected override void OnEnable()
    {
        var manager = MissionManager.Singleton;
        if (!IsAlive(manager)) return;
        var missions = manager!.ActiveMissions;
        Show(MissionIndex >= 0 && MissionIndex < missions.Length ? missions[MissionIndex] : null);
    }

    public void Show(Mission? mission)
    {
        if (descriptionLabel is not null) descriptionLabel.text = mission is null ? "No mission yet" : "Mission " + (MissionIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (progressLabel is not null)
            progressLabel.text = mission is null ? "" : mission.CurAmount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " + mission.goal.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (progressBar is not null) progressBar.value = mission is null || mission.goal <= 0 ? 0f : mission.CurAmount / (float)mission.goal;
        if (IsAlive(checkMark)) checkMark!.SetActive(mission is not null && mission.IsFinished());
    }
}
