using System.Globalization;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>One row of the achievements screen: the name, and the description before completion in grey
/// or after it in green. An earned achievement and one still to earn look apart at a glance: the icon
/// takes the earned or the regular sprite, and the progress shows as "EARNED" or as the count so far
/// over the target ("37 / 100") with a bar that fills towards it.</summary>
public class AchievementView : Behaviour, IComparable<AchievementView>
{
    public const string EarnedText = "EARNED";

    public static readonly Color newColor = new(118 / 255f, 255 / 255f, 129 / 255f, 1f);
    public static readonly Color oldColor = new(118 / 255f, 118 / 255f, 118 / 255f, 1f);

    public UILabel? achievmentNameLabel;
    public UILabel? achievmentDescLabel;
    public UISprite? iconSprite;
    public Achievement? achievement;

    /// <summary>The icon's sprite once earned and before (empty: the icon is left as it is).</summary>
    public string earnedIcon = "";
    public string regularIcon = "";

    /// <summary>Colours of the progress text: earned, and still to earn.</summary>
    public Color earnedProgressColor = newColor;
    public Color regularProgressColor = Color.white;

    public UILabel? progressLabel;

    /// <summary>Shown only while the achievement is still to earn.</summary>
    public UIProgressBar? progressBar;

    public void InitWith(Achievement a)
    {
        achievement = a;
        if (achievmentNameLabel is not null) achievmentNameLabel.text = a.achievementName;
        bool done = a.IsCompleted();
        if (achievmentDescLabel is not null)
        {
            achievmentDescLabel.text = done ? a.newDesc : a.oldDesc;
            achievmentDescLabel.color = done ? newColor : oldColor;
        }
        string icon = done ? earnedIcon : regularIcon;
        if (iconSprite is not null && icon.Length > 0) iconSprite.spriteName = icon;
        int count = AchievementsManager.GetProgressCount(a);
        if (progressLabel is not null)
        {
            progressLabel.text = done ? EarnedText : ProgressText(count, a.targetEventCount);
            progressLabel.color = done ? earnedProgressColor : regularProgressColor;
        }
        if (progressBar is not null)
        {
            progressBar.value = a.targetEventCount > 0f ? Math.Clamp(count / a.targetEventCount, 0f, 1f) : 0f;
            progressBar.gameObject.SetActive(!done);
        }
    }

    /// <summary>The count so far over the target, in whole numbers with thousands marked as the
    /// descriptions write them: "37 / 1,000". A count past the target shows the target.</summary>
    public static string ProgressText(int count, float target)
    {
        float shown = Math.Clamp(count, 0, MathF.Max(0f, target));
        return shown.ToString("N0", CultureInfo.InvariantCulture) + " / " + target.ToString("N0", CultureInfo.InvariantCulture);
    }

    public int CompareTo(AchievementView? other)
    {
        if (other?.achievement is null) return 1;
        return achievement is null ? -1 : achievement.CompareTo(other.achievement);
    }
}
