/*
 * Buys coin upgrades for one grenade row, by click or repeatedly while the button is held, and
 * sets the button's look by whether the next level can be paid for. A click runs BuyUpgrade, while
 * OnButtonPress starts and stops the ContinuousPurchase routine, which buys through
 * BuyUpgradeSingle. Both paths ask UpgradeManager to buy, then fetch cachedUpgradeData again
 * before the labels are redrawn. They share isPurchasing, which keeps one purchase from starting
 * inside another.
 */
using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.UI.Menus;

public partial class GrenadeUpgradeUIDisplay
{
    public const string BuySound = "Sounds/GUI/SndGUI_buy";
    public const string SelectSound = "Sounds/GUI/SndGUI_select";

    public static readonly Color EnabledColor = new(1f, 1f, 1f, 1f);
    public static readonly Color DisabledColor = new(0.5f, 0.5f, 0.5f, 0.7f);

    private static readonly WaitForFrames ThreeFrames = new(3);

    private string TypeName => GrenadeManager.NameOf(grenadeType);

    /// <summary>One purchase by tap (the buy button's click).</summary>
    public void BuyUpgrade()
    {
        var pressed = UICamera.currentTouch.pressed;
        // A click counts only if its press landed on the buy button or one of its children. When
        // the pressed object or the button is not alive, this test is passed over and the later
        // checks decide.
        if (IsAlive(pressed) && IsAlive(upgradeButton) && !IsSelfOrBelow(pressed!.transform, upgradeButton!.transform))
        {
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "GRENADE_BUY: BuyUpgrade called for {0} but press is on different object ({1}) - ignoring", TypeName, pressed.name));
            return;
        }
        if (isPurchasing)
        {
            Log.Warning("GRENADE_BUY: Already purchasing, ignoring rapid click for " + TypeName);
            return;
        }
        if (cachedUpgradeData is null)
        {
            Log.Warning("GRENADE_BUY: Cannot upgrade " + TypeName + " - cachedUpgradeData is null");
            return;
        }
        if (upgradeButton is not null && IsAlive(upgradeButton) && !upgradeButton.isEnabled)
        {
            Log.Warning("GRENADE_BUY: Button is disabled, ignoring click for " + TypeName);
            PlaySound(SelectSound);
            return;
        }
        // Set only after the early exits above, so they leave it alone. From here the finally
        // block clears it on every way out, including the return for a locked entry and an
        // exception; otherwise the row could not buy again.
        isPurchasing = true;
        try
        {
            if (!cachedUpgradeData.isUnlocked)
            {
                Log.Warning("GRENADE_BUY: Cannot upgrade " + TypeName + " - not unlocked");
                return;
            }
            var manager = UpgradeManager.instance;
            // A missing manager and a refused purchase both end in the else branch, with the error
            // and the select sound.
            if (IsAlive(manager) && manager!.PurchaseGrenadeUpgrade(grenadeType))
            {
                PlaySound(BuySound);
                cachedUpgradeData = manager.GetGrenadeUpgrade(grenadeType);
                UpdateLevelAndPrice();
                UpdateUpgradeValueLabels();
                // The button's state is not recomputed here; only the labels are. The routine is
                // started only on an active row.
                if (isActiveAndEnabled) StartRoutine(RefreshPanelsSoon());
            }
            else
            {
                Log.Error("GRENADE_BUY: Upgrade failed!");
                PlaySound(SelectSound);
            }
        }
        finally
        {
            isPurchasing = false;
        }
    }

    private IEnumerator RefreshPanelsSoon()
    {
        yield return ThreeFrames;
        // The row or the inventory may have been destroyed during the three frames, so both are
        // checked again after the wait.
        if (IsAlive(this) && IsAlive(InventoryManager.instance)) UpgradePanel.RefreshAllPanels();
    }

    /// <summary>The press handler's message: a press starts hold-to-buy, a release stops it.</summary>
    public void OnButtonPress(bool pressed)
    {
        isButtonPressed = pressed;
        if (pressed)
        {
            // The null check keeps a repeated press from running two buying routines at once,
            // which would double the rate.
            if (continuousPurchaseCoroutine is null && isActiveAndEnabled) continuousPurchaseCoroutine = StartRoutine(ContinuousPurchase());
            return;
        }
        if (continuousPurchaseCoroutine is not null) StopRoutine(continuousPurchaseCoroutine);
        continuousPurchaseCoroutine = null;
    }

    /// <summary>Held: an unlocked entry, an enabled button and coins for the next level.</summary>
    private bool CanStillPurchase()
    {
        var manager = UpgradeManager.instance;
        return cachedUpgradeData is not null && cachedUpgradeData.isUnlocked
            && upgradeButton is not null && IsAlive(upgradeButton) && upgradeButton.isEnabled
            && IsAlive(manager) && manager!.CanAffordGrenadeUpgrade(grenadeType);
    }

    /// <summary>
    /// Tested after the waits in ContinuousPurchase, because the row, its entry or the manager can
    /// disappear between frames.
    /// </summary>
    private bool Gone => !IsAlive(this) || cachedUpgradeData is null || !IsAlive(UpgradeManager.instance);

    /// <summary>
    /// Hold-to-buy: a level after 0.3 s, then one after each interval, which starts at 0.15 s and
    /// shrinks by 5 % a level down to 0.05 s (0.3, 0.45, 0.59, 0.73, 0.86, 0.98 s: six levels in the
    /// first second). The waits count real time, so holding works on the pause screen with game time
    /// frozen; the schedule runs from the press, so frame lengths do not add up.
    /// </summary>
    private IEnumerator ContinuousPurchase()
    {
        // Both values count from the press: clock is the time passed, due the moment of the next
        // purchase. With frames of 0.2 s the first purchase falls at 0.4 s and the second (due at
        // 0.45 s) at 0.6 s; the third, due at 0.5925 s, follows in that same frame without a wait.
        float clock = 0f;
        float due = INITIAL_HOLD_DELAY;
        while (clock < due)
        {
            yield return null;
            clock += Time.unscaledDeltaTime;
        }
        if (Gone)
        {
            continuousPurchaseCoroutine = null;
            yield break;
        }
        if (!isButtonPressed)
        {
            Log.Warning("GRENADE_PRESS: " + TypeName + " button is no longer held");
            continuousPurchaseCoroutine = null;
            yield break;
        }
        // If this cannot buy, the loop condition below fails as well and the routine ends.
        if (CanStillPurchase()) BuyUpgradeSingle();
        float interval = REPEAT_PURCHASE_DELAY;
        while (isButtonPressed && CanStillPurchase())
        {
            due += interval;
            while (clock < due)
            {
                yield return null;
                clock += Time.unscaledDeltaTime;
            }
            // The conditions may have changed during the wait, so they are tested again before
            // coins are spent.
            if (Gone || !isButtonPressed || !CanStillPurchase()) break;
            BuyUpgradeSingle();
            // The interval goes 0.15, 0.1425, 0.1354 s and so on, and reaches the 0.05 s floor
            // after 22 repeat purchases.
            interval = MathF.Max(MIN_PURCHASE_DELAY, interval * HoldSpeedUp);
        }
        // Lets the next press start a new routine. A button still held after buying has stopped
        // does not resume by itself.
        continuousPurchaseCoroutine = null;
    }

    /// <summary>One held purchase: no sound, no delayed panel refresh.</summary>
    private void BuyUpgradeSingle()
    {
        if (!isButtonPressed)
        {
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "GRENADE_BUY: BuyUpgradeSingle called for {0} but isButtonPressed is false - ignoring", TypeName));
            return;
        }
        if (isPurchasing || !CanStillPurchase()) return;
        isPurchasing = true;
        try
        {
            var manager = UpgradeManager.instance!;
            if (manager.PurchaseGrenadeUpgrade(grenadeType))
            {
                cachedUpgradeData = manager.GetGrenadeUpgrade(grenadeType);
                UpdateLevelAndPrice();
                UpdateUpgradeValueLabels();
                // Disables the button once the next level is too dear, and CanStillPurchase then
                // ends the hold.
                UpdateButtonState();
            }
            else
            {
                Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "GRENADE_BUY: BuyUpgradeSingle failed to purchase {0}", TypeName));
            }
        }
        finally
        {
            isPurchasing = false;
        }
    }

    /// <summary>
    /// Leaves out the button's own enabled flag, unlike CanStillPurchase. UpdateButtonState sets
    /// that flag from this result, so including it would keep a disabled button disabled for good.
    /// </summary>
    private bool Affordable()
    {
        var manager = UpgradeManager.instance;
        return cachedUpgradeData is not null && cachedUpgradeData.isUnlocked && IsAlive(manager) && manager!.CanAffordGrenadeUpgrade(grenadeType);
    }

    /// <summary>Enabled and white when affordable and unlocked; else disabled and grey at 70 %.</summary>
    public void UpdateButtonState()
    {
        if (upgradeButton is null || !IsAlive(upgradeButton)) return;
        bool enabled = Affordable();
        // Logged only when the state changes, as redraws are frequent during a hold.
        if (enabled != lastAffordabilityState) Log.Info("GRENADE_BUY: " + TypeName + (enabled ? " affordable" : " not affordable"));
        lastAffordabilityState = enabled;
        var colour = enabled ? EnabledColor : DisabledColor;
        upgradeButton.disabledColor = DisabledColor;
        upgradeButton.defaultColor = colour;
        upgradeButton.isEnabled = enabled;
        var sprite = upgradeButton.GetComponent<UISprite>();
        if (sprite is not null) sprite.color = colour;
        upgradeButton.UpdateColor(true);
    }

    /// <summary>The careful redraw's lighter form: enabled state, hit area and sprite colour.</summary>
    private void UpdateButtonVisualState()
    {
        // The button's defaultColor and disabledColor are not touched here, so they keep what
        // UpdateButtonState last gave them.
        if (upgradeButton is null || !IsAlive(upgradeButton)) return;
        bool enabled = Affordable();
        lastAffordabilityState = enabled;
        upgradeButton.isEnabled = enabled;
        var sprite = upgradeButton.GetComponent<UISprite>();
        if (sprite is not null) sprite.color = enabled ? EnabledColor : DisabledColor;
    }

    private static bool IsSelfOrBelow(Transform t, Transform root)
    {
        // Walks up the parents from t, counting t itself, and gives false once it passes the top
        // without meeting root.
        for (var p = t; p is not null; p = p.parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    private static void PlaySound(string path)
    {
        var sound = SoundManager.instance;
        if (IsAlive(sound)) sound!.PlaySoundFromResources(path, false, 1f, false);
    }
}
