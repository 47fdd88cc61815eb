using System.Collections;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Economy;

public partial class RotatingUpgradeUIDisplay
{
    /// <summary>Press (true) starts the hold-to-buy routine unless one runs; release stops it.</summary>
    public void OnButtonPress(bool isPressed)
    {
        isButtonPressed = isPressed;
        if (isPressed)
        {
            if (continuousPurchaseCoroutine is null && isActiveAndEnabled) continuousPurchaseCoroutine = StartRoutine(ContinuousPurchase());
            return;
        }
        if (continuousPurchaseCoroutine is not null) StopRoutine(continuousPurchaseCoroutine);
        continuousPurchaseCoroutine = null;
    }

    /// <summary>The button is there and enabled, and the coins cover the cost.</summary>
    private bool CanPurchase()
        => upgradeButton is not null && IsAlive(upgradeButton) && upgradeButton.isEnabled && Coins() >= GetCurrentCost();

    private bool Gone => !IsAlive(this) || !IsAlive(InventoryManager.instance);

    /// <summary>
    /// After 0.3 s one purchase, then one after every interval, which starts at 0.15 s and shrinks by 5 %
    /// a purchase down to 0.05 s. The waits count real time, so holding works on a paused menu too. The
    /// schedule is kept from the press, so frame lengths do not add up: each purchase comes on the first
    /// frame after its time (0.3, 0.45, 0.59, 0.73, 0.86, 0.98 s...).
    /// </summary>
    private IEnumerator ContinuousPurchase()
    {
        float clock = 0f;
        float due = INITIAL_HOLD_DELAY;
        while (clock < due)
        {
            yield return null;
            clock += Time.unscaledDeltaTime;
        }
        if (Gone) yield break;
        if (isButtonPressed && CanPurchase()) BuyUpgradeSingle();
        float interval = REPEAT_PURCHASE_DELAY;
        while (true)
        {
            if (!isButtonPressed || !CanPurchase()) break;
            due += interval;
            while (clock < due)
            {
                yield return null;
                clock += Time.unscaledDeltaTime;
            }
            if (Gone || !isButtonPressed || !CanPurchase()) break;
            BuyUpgradeSingle();
            interval = MathF.Max(MIN_PURCHASE_DELAY, interval * 0.95f);
        }
        continuousPurchaseCoroutine = null;
    }
}
