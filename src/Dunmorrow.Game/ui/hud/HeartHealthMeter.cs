using System.Globalization;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// The truck's health bar and its "current / maximum" label. The bar shows the share left at once
/// (never animated, so a hit reads the moment it lands); while any health is left it never shows
/// less than <see cref="minFillPercent"/>, so a nearly dead truck still has a sliver of bar.
/// </summary>
public class HeartHealthMeter : Behaviour
{
    public UIProgressBar? healthFill;
    public float minFillPercent = 0.1f;
    public UILabel? healthLabel;
    public float currentHealth = 100f;
    public float maxHealth = 100f;

    /// <summary>Raised with the shown health before and after each change (the hit flash listens).</summary>
    public event Action<float, float>? HealthShown;

    public void ResetHealth()
    {
        float before = currentHealth;
        SetFill(1f);
        currentHealth = maxHealth;
        UpdateHealthLabel();
        HealthShown?.Invoke(before, currentHealth);
    }

    public void SetHealthPercent(float percent)
    {
        float before = currentHealth;
        SetFill(percent);
        currentHealth = maxHealth * percent;
        UpdateHealthLabel();
        HealthShown?.Invoke(before, currentHealth);
    }

    public void SetHealthWithValues(int current, int max, float percent)
    {
        float before = currentHealth;
        SetFill(percent);
        currentHealth = current;
        maxHealth = max;
        UpdateHealthLabel();
        HealthShown?.Invoke(before, currentHealth);
    }

    public void SetMaxHealth(float max)
    {
        maxHealth = max;
        UpdateHealthLabel();
    }

    public void SetCurrentHealth(float current)
    {
        currentHealth = current;
        UpdateHealthLabel();
    }

    /// <summary>The fill a share of health shows: raised to the minimum while above 0 and below it.</summary>
    public static float FillFor(float percent, float minFillPercent) => percent > 0f && percent < minFillPercent ? minFillPercent : percent;

    private void SetFill(float percent)
    {
        if (healthFill is not null) healthFill.value = FillFor(percent, minFillPercent);
    }

    private void UpdateHealthLabel()
    {
        if (healthLabel is null) return;
        healthLabel.text = FormatNumber(currentHealth) + " / " + FormatNumber(maxHealth);
    }

    /// <summary>Whole numbers as they are, thousands with "K" and millions with "M" (at most two
    /// decimals, no trailing zeros); the value is first rounded half to even.</summary>
    public static string FormatNumber(float value)
    {
        int n = (int)MathF.Round(value, MidpointRounding.ToEven);
        if (n >= 1000000) return (n / 1000000f).ToString("0.##", CultureInfo.CurrentCulture) + "M";
        if (n >= 1000) return (n / 1000f).ToString("0.##", CultureInfo.CurrentCulture) + "K";
        return n.ToString(CultureInfo.CurrentCulture);
    }
}
