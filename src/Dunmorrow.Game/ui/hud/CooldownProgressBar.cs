using Dunmorrow.Engine;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>A filled sprite that empties over <see cref="cooldownPeriod"/> game seconds from
/// <see cref="timeOfLast"/> and hides itself when the cool-down is over (or never began).</summary>
public class CooldownProgressBar : Behaviour
{
    public float timeOfLast;
    public float cooldownPeriod;
    private UISprite? cooldownProgressBar;
    public bool isCoolingDown;

    protected override void Awake() => cooldownProgressBar = GetComponent<UISprite>();

    protected override void Update()
    {
        float elapsed = Time.time - timeOfLast;
        if (EngineObject.IsAlive(GrenadeManager.instance) && timeOfLast > 0f && elapsed < cooldownPeriod)
        {
            if (!gameObject.activeSelf) gameObject.SetActive(true);
            if (cooldownProgressBar is not null) cooldownProgressBar.fillAmount = 1f - (elapsed / cooldownPeriod);
            isCoolingDown = true;
            return;
        }
        if (cooldownProgressBar is not null && cooldownProgressBar.gameObject.activeSelf) cooldownProgressBar.gameObject.SetActive(false);
        isCoolingDown = false;
    }
}
