using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// Makes every hit on the truck read on screen at the moment the health bar drops: the screen's
/// edges flash red and the heart jumps. The bar's colour follows the share of health left (green,
/// through yellow, to red).
/// </summary>
public class HudHitFlash : Behaviour
{
    public static readonly Color Healthy = new(0.38f, 0.86f, 0.28f, 1f);
    public static readonly Color Wounded = new(1f, 0.78f, 0.16f, 1f);
    public static readonly Color Critical = new(0.93f, 0.2f, 0.15f, 1f);

    public HeartHealthMeter? meter;
    public TweenAlpha? edgeFlash;
    public TweenScale? heartPunch;
    public UIWidget? fill;

    /// <summary>Hits shown since the HUD was created.</summary>
    public int hitsShown;

    private Action<float, float>? handler;
    private float lastMax = -1f;

    protected override void OnEnable()
    {
        if (meter is null) return;
        handler ??= OnHealthShown;
        meter.HealthShown += handler;
    }

    protected override void OnDisable()
    {
        if (meter is not null && handler is not null) meter.HealthShown -= handler;
    }

    private void OnHealthShown(float before, float after)
    {
        if (meter is null) return;
        if (fill is not null) fill.color = ColorFor(meter.maxHealth > 0f ? after / meter.maxHealth : 0f);
        // A new maximum (the run's first showing, an upgrade) is no hit.
        bool sameMax = meter.maxHealth == lastMax;
        lastMax = meter.maxHealth;
        if (!sameMax || !(after < before)) return;
        hitsShown++;
        if (edgeFlash is not null)
        {
            edgeFlash.ResetToBeginning();
            edgeFlash.PlayForward();
        }
        if (heartPunch is not null)
        {
            heartPunch.ResetToBeginning();
            heartPunch.PlayForward();
        }
    }

    /// <summary>The bar's colour for a share of health left.</summary>
    public static Color ColorFor(float share)
    {
        share = Math.Clamp(share, 0f, 1f);
        return share >= 0.5f ? Color.Lerp(Wounded, Healthy, (share - 0.5f) * 2f) : Color.Lerp(Critical, Wounded, share * 2f);
    }
}
