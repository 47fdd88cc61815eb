using System.Collections;
using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.World;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Economy;

public partial class RotatingUpgradeUIDisplay
{
    public const string BuySound = "Sounds/GUI/SndGUI_buy";
    public const string RefusedSound = "Sounds/GUI/SndGUI_select";

    private static readonly Color Affordable = new(1f, 1f, 1f, 1f);
    private static readonly Color NotAffordable = new(0.5f, 0.5f, 0.5f, 0.7f);

    /// <summary>"Upgrade " and the cost: 1.5k for 1500, 2k for 2000, 1000k for 999999, 1.2M for 1200000.</summary>
    public static string CostText(int cost)
    {
        if (cost >= 1_000_000) return (cost / 1_000_000.0).ToString("0.#", CultureInfo.InvariantCulture) + "M";
        if (cost >= 1000) return (cost / 1000.0).ToString("0.#", CultureInfo.InvariantCulture) + "k";
        return cost.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The current target's value line.</summary>
    public string ValueText()
    {
        ValueLine(out var line, out double number);
        return ValueText(line, number);
    }

    /// <summary>The kinds of value line, each shown with one number.</summary>
    private enum ValueLineKind
    {
        Health,
        DurationBonus,
        Duration,
        DamageBonus,
        DamageBase,
    }

    /// <summary>Which value line the current target has, and its number.</summary>
    private void ValueLine(out ValueLineKind line, out double number)
    {
        float bonus = upgradeBonuses[(int)currentType];
        switch (currentType)
        {
            case RotatingUpgradeType.Health:
                var truck = Truck.instance;
                line = ValueLineKind.Health;
                number = IsAlive(truck) ? truck!.GetMaxHealth() : (int)MathF.Round((1f + bonus) * GameParameters.playerHitPoints, MidpointRounding.ToEven);
                return;
            case RotatingUpgradeType.PowerupDuration:
                line = bonus > 0f ? ValueLineKind.DurationBonus : ValueLineKind.Duration;
                number = bonus > 0f ? bonus * 100f : (float)GameParameters.ultimatesDuration;
                return;
            default:
                line = bonus > 0f ? ValueLineKind.DamageBonus : ValueLineKind.DamageBase;
                number = bonus > 0f ? bonus * 100f : 0f;
                return;
        }
    }

    private static string ValueText(ValueLineKind line, double number)
    {
        var c = CultureInfo.InvariantCulture;
        return line switch
        {
            ValueLineKind.Health => string.Format(c, "{0} {1}", "Health", (int)number),
            // These numbers are floats (held exactly in the double): formatted as floats, as before.
            ValueLineKind.DurationBonus => string.Format(c, "{0} +{1:F1}%", "Duration", (float)number),
            ValueLineKind.Duration => string.Format(c, "{0} {1:F1}s", "Duration", (float)number),
            ValueLineKind.DamageBonus => string.Format(c, "{0} +{1:F0}%", "Damage", (float)number),
            _ => string.Format(c, "{0} Base", "Damage"),
        };
    }

    // The texts last written on the price and the value line (see ShownNumber).
    private ShownNumber shownCost, shownValue;

    public static string IconFor(RotatingUpgradeType type) => type switch
    {
        RotatingUpgradeType.Health => "RepairIcon",
        RotatingUpgradeType.PowerupDuration => "Powerup_Icon",
        _ => "WeaponSlot_Nuke",
    };

    private static int Coins() => InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Coins);

    /// <summary>Redraws the labels, the icon and the button (also on every consumable change).</summary>
    public void UpdateDisplay()
    {
        int cost = GetCurrentCost();
        if (upgradeButtonLabel is not null && IsAlive(upgradeButtonLabel) && !shownCost.Shows(upgradeButtonLabel, 0, cost))
            shownCost.Show(upgradeButtonLabel, 0, cost, "Upgrade " + CostText(cost));
        if (upgradeValue1Label is not null && IsAlive(upgradeValue1Label))
        {
            ValueLine(out var line, out double number);
            if (!shownValue.Shows(upgradeValue1Label, (int)line, number)) shownValue.Show(upgradeValue1Label, (int)line, number, ValueText(line, number));
        }
        if (icon is not null && IsAlive(icon)) icon.spriteName = IconFor(currentType);
        if (upgradeButton is null || !IsAlive(upgradeButton)) return;
        bool affordable = Coins() >= cost;
        var colour = affordable ? Affordable : NotAffordable;
        var sprite = upgradeButton.GetComponent<UISprite>();
        if (sprite is not null)
        {
            sprite.color = colour;
            sprite.MarkAsChanged();
        }
        upgradeButton.disabledColor = NotAffordable;
        upgradeButton.defaultColor = colour;
        upgradeButton.hover = colour;
        upgradeButton.isEnabled = affordable;
        // Off and on again, so the new colours show at once.
        upgradeButton.enabled = false;
        upgradeButton.enabled = true;
        upgradeButton.SetState(affordable ? UIButtonColor.State.Normal : UIButtonColor.State.Disabled, true);
    }

    /// <summary>The tap purchase (the button's click).</summary>
    public void OnUpgradeButtonClicked()
    {
        if (Coins() < GetCurrentCost())
        {
            Log.Info("Not enough coins for upgrade");
            PlaySound(RefusedSound);
            return;
        }
        if (!Buy()) return;
        PlaySound(BuySound);
    }

    /// <summary>One purchase of a hold: the same without sounds; nothing when the coins do not cover it.</summary>
    public void BuyUpgradeSingle()
    {
        if (Coins() < GetCurrentCost()) return;
        Buy();
    }

    /// <summary>
    /// Takes the cost, adds the target's growth to its bonus, moves to the next target, saves, and has
    /// every other display mirror it. A health purchase keeps the truck's health fraction: a full truck
    /// stays full, and 45 of 90 becomes 50 of 99 (49.5 rounded half to even).
    /// </summary>
    private bool Buy()
    {
        var inventory = InventoryManager.instance;
        if (!IsAlive(inventory)) return false;
        int cost = GetCurrentCost();
        int before = Coins();
        try
        {
            inventory!.AddItemCount(InventoryManager.ComsumableType.Coins, -cost, InventoryManager.TransactionType.Spent);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "RotatingUpgradeUIDisplay: while the upgrade was paid for");
        }
        // The bonus follows a spend that was booked, and only that.
        if (Coins() != before - cost) return false;

        var boughtType = currentType;
        var truck = boughtType == RotatingUpgradeType.Health ? Truck.instance : null;
        int oldMax = 0, oldHealth = 0;
        if (IsAlive(truck))
        {
            oldMax = truck!.GetMaxHealth();
            oldHealth = truck.health;
        }
        upgradeBonuses[(int)boughtType] += GameParameters.rotatingUpgrades.GetGrowthPercent(NameOf(boughtType));
        purchaseCount++;
        SaveState();
        currentType = (RotatingUpgradeType)Mod3(purchaseCount);
        MirrorOthers();
        UpdateDisplay();
        if (IsAlive(truck) && oldMax > 0) KeepHealthFraction(truck!, oldMax, oldHealth);
        return true;
    }

    private void MirrorOthers()
    {
        for (int i = allInstances.Count - 1; i >= 0; i--)
        {
            var d = allInstances[i];
            if (ReferenceEquals(d, this)) continue;
            if (!IsAlive(d))
            {
                allInstances.RemoveAt(i);
                continue;
            }
            d.LoadState();
            d.UpdateDisplay();
        }
    }

    /// <summary>The truck's health after its maximum changed from <paramref name="oldMax"/>.</summary>
    public static int KeptHealth(int oldHealth, int oldMax, int newMax)
        => oldHealth == oldMax ? newMax : (int)MathF.Round((float)oldHealth / oldMax * newMax, MidpointRounding.ToEven);

    private void KeepHealthFraction(Truck truck, int oldMax, int oldHealth)
    {
        int newMax = truck.GetMaxHealth();
        truck.health = KeptHealth(oldHealth, oldMax, newMax);
        HudDisplay.UpdateHealthWithValues(truck.health, newMax);
        if (isActiveAndEnabled) StartRoutine(ShowHealthNextFrame(truck));
    }

    private static IEnumerator ShowHealthNextFrame(Truck truck)
    {
        yield return null;
        if (IsAlive(truck)) HudDisplay.UpdateHealthWithValues(truck.health, truck.GetMaxHealth());
    }

    private static void PlaySound(string path)
    {
        var sound = SoundManager.instance;
        if (IsAlive(sound)) sound!.PlaySoundFromResources(path, false, 1f, false);
    }
}
