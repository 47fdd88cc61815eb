using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>One row of the achievements screen: the name, and the description before completion in grey
/// or after it in green.</summary>
public class AchievementView : Behaviour, IComparable<AchievementView>
{
    public static readonly Color newColor = new(118 / 255f, 255 / 255f, 129 / 255f, 1f);
    public static readonly Color oldColor = new(118 / 255f, 118 / 255f, 118 / 255f, 1f);

    public UILabel? achievmentNameLabel;
    public UILabel? achievmentDescLabel;
    public UISprite? iconSprite;
    public Achievement? achievement;

    public void InitWith(Achievement a)
    {
        achievement = a;
        if (achievmentNameLabel is not null) achievmentNameLabel.text = a.achievementName;
        if (achievmentDescLabel is null) return;
        bool done = a.IsCompleted();
        achievmentDescLabel.text = done ? a.newDesc : a.oldDesc;
        achievmentDescLabel.color = done ? newColor : oldColor;
    }

    public int CompareTo(AchievementView? other)
    {
        if (other?.achievement is null) return 1;
        return achievement is null ? -1 : achievement.CompareTo(other.achievement);
    }
}
