using Dunmorrow.Engine;
using Dunmorrow.Game.World;
using ConsumableType = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;

namespace Dunmorrow.Game.Weapons;

public partial class UltimateManager
{
    /// <summary>Shown while the meter is full (a glow behind the button); optional.</summary>
    public UIWidget? readyGlow;

    // The label's text is rebuilt only when the whole seconds shown change.
    private int shownSeconds = -1;
    private static readonly string[] TwoDigits = MakeTwoDigits();

    /// <summary>
    /// Every frame: the cover shows what the meter still lacks (hidden while a timed ultimate runs), the
    /// meter becomes ready once full, the timed ultimates count down on game time and switch their weapon
    /// off at 0, the label shows the running one's time, and the arrows show only while none runs.
    /// </summary>
    protected override void Update()
    {
        bool timed = electricFenceActive || thorMalletActive;
        if (timed) HideCover();
        else ShowCover(1f - Math.Clamp(damageThreshold == 0 ? 0f : (float)damageAccumulated / damageThreshold, 0f, 1f));
        if (damageAccumulated >= damageThreshold && !isUltimateReady) isUltimateReady = true;
        if (IsAlive(readyGlow) && readyGlow!.enabled != isUltimateReady) readyGlow.enabled = isUltimateReady;

        if (electricFenceActive)
        {
            electricFenceTimer -= Time.deltaTime;
            if (electricFenceTimer <= 0f)
            {
                electricFenceTimer = 0f;
                electricFenceActive = false;
                var fence = ElectricFence.instance;
                if (IsAlive(fence)) fence!.Deactivate();
                Log.Info("Electric fence timer expired - deactivated");
            }
        }
        if (thorMalletActive)
        {
            thorMalletTimer -= Time.deltaTime;
            if (thorMalletTimer <= 0f)
            {
                thorMalletTimer = 0f;
                thorMalletActive = false;
                var mallet = MalletManagerFix.instance;
                if (IsAlive(mallet)) mallet!.DeactivateFromUltimateSystem();
                Log.Info("Thor mallet timer expired - deactivated");
            }
        }

        if (electricFenceActive) ShowTime(electricFenceTimer);
        else if (thorMalletActive) ShowTime(thorMalletTimer);
        else HideTime();

        bool arrows = !electricFenceActive && !thorMalletActive;
        if (IsAlive(leftArrow) && leftArrow!.activeSelf != arrows) leftArrow.SetActive(arrows);
        if (IsAlive(rightArrow) && rightArrow!.activeSelf != arrows) rightArrow.SetActive(arrows);
        if (arrows != lastArrowState)
        {
            lastArrowState = arrows;
            Log.Info(arrows ? "Arrow visibility changed to: True" : "Arrow visibility changed to: False");
        }
    }

    /// <summary>"mm:ss" of the whole seconds left (below 0 counts as 0).</summary>
    public static string FormatTime(float seconds)
    {
        int whole = seconds <= 0f ? 0 : (int)MathF.Floor(seconds);
        return TimeText(whole / 60) + ":" + TimeText(whole % 60);
    }

    private static string TimeText(int n) => n >= 0 && n < 100 ? TwoDigits[n] : n.ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    private static string[] MakeTwoDigits()
    {
        var digits = new string[100];
        for (int i = 0; i < 100; i++) digits[i] = i.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        return digits;
    }

    private void ShowTime(float seconds)
    {
        if (!IsAlive(timedUltimateLabel)) return;
        int whole = seconds <= 0f ? 0 : (int)MathF.Floor(seconds);
        if (whole != shownSeconds || !timedUltimateLabel!.enabled)
        {
            shownSeconds = whole;
            timedUltimateLabel!.text = FormatTime(seconds);
        }
        if (!timedUltimateLabel.enabled) timedUltimateLabel.enabled = true;
    }

    private void HideTime()
    {
        if (IsAlive(timedUltimateLabel) && timedUltimateLabel!.enabled) timedUltimateLabel.enabled = false;
        shownSeconds = -1;
    }

    private void ShowCover(float fill)
    {
        if (!IsAlive(ultimateProgressBar)) return;
        if (!ultimateProgressBar!.enabled) ultimateProgressBar.enabled = true;
        if (ultimateProgressBar.fillAmount != fill) ultimateProgressBar.fillAmount = fill;
    }

    private void HideCover()
    {
        if (IsAlive(ultimateProgressBar) && ultimateProgressBar!.enabled) ultimateProgressBar.enabled = false;
    }

    // ---- selection --------------------------------------------------------------------------------

    /// <summary>The next ultimate, after the last the first.</summary>
    public void CycleUltimateForward()
    {
        if (availableUltimates.Count == 0) return;
        currentUltimateIndex = (currentUltimateIndex + 1) % availableUltimates.Count;
        UpdateUltimateIcon();
    }

    /// <summary>The previous ultimate, before the first the last.</summary>
    public void CycleUltimateBackward()
    {
        if (availableUltimates.Count == 0) return;
        currentUltimateIndex--;
        if (currentUltimateIndex < 0) currentUltimateIndex = availableUltimates.Count - 1;
        UpdateUltimateIcon();
    }

    /// <summary>Selects <paramref name="type"/> when it is one of the ultimates; nothing otherwise.</summary>
    public void SetUltimate(ConsumableType type)
    {
        int index = availableUltimates.IndexOf(type);
        if (index < 0) return;
        currentUltimateIndex = index;
        UpdateUltimateIcon();
    }

    /// <summary>The button's icon shows the selected ultimate.</summary>
    public void UpdateUltimateIcon()
    {
        if (!IsAlive(ultimateIconSprite))
        {
            Log.Error("ultimateIconSprite is null!");
            return;
        }
        var current = CurrentUltimate;
        if (!ultimateSpriteNames.TryGetValue(current, out var sprite))
        {
            Log.Error("Sprite name not found for ultimate type: " + current);
            return;
        }
        ultimateIconSprite!.spriteName = sprite;
        ultimateIconSprite.enabled = true;
    }
}
