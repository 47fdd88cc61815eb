using System.Globalization;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.UI.Hud;

public partial class Hud
{
    public const string MultiExpiresKey = "MultiExpires";
    public const string CriticalHitSound = "Sounds/Game/SndGame_critical_hit";
    public const string PickupSound = "Sounds/GUI/SndGUI_pickup";

    /// <summary>A coin popup; returns how long it stays (the coins are credited after that long).
    /// <paramref name="pos"/> is not used: the popup rises where it stands.</summary>
    public float ShowCoinCountWon(Vector3 pos, int coins) => ShowCoinPopup(coinPopups, ref hudPopupIdx, coins);

    public float ShowBigCoinCountWon(Vector3 pos, int coins) => ShowCoinPopup(bigCoinPopups, ref bigCoinPopupIdx, coins);

    private static float ShowCoinPopup(List<HudPopup> pool, ref int index, int coins)
    {
        if (pool.Count == 0)
        {
            Log.Warning("No coin hud popup availabl");
            return 0f;
        }
        float hold = pool[index].PlayTweensFixedX(CoinText(coins, IsCoinMultiplierRunning(), GameParameters.videoCoinMultiplier));
        index = Next(index, pool.Count);
        return hold;
    }

    /// <summary>
    /// The text of a coin popup. While the video multiplier runs the award has already been
    /// multiplied, so the text shows the factor and the base amount ("5 X 10" for 50), the base in
    /// whole coins. A factor of 0 shows the plain amount instead of dividing by zero.
    /// </summary>
    public static string CoinText(int coins, bool multiplierRunning, int multiplier)
    {
        if (!multiplierRunning || multiplier == 0) return coins.ToString(CultureInfo.InvariantCulture);
        return multiplier.ToString(CultureInfo.InvariantCulture) + " X " + (coins / multiplier).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The video coin multiplier runs while its expiry ("MultiExpires", in UTC ticks) lies ahead.</summary>
    public static bool IsCoinMultiplierRunning() => CoinManager.IsMultiplierRunning();

    public float ShowXPCountWon(int xp)
    {
        if (xpPopups.Count == 0)
        {
            Log.Warning("No xp hud popup availabl");
            return 0f;
        }
        float hold = xpPopups[xpPopupIdx].PlayTweensFixedX(xp.ToString(CultureInfo.InvariantCulture));
        xpPopupIdx = Next(xpPopupIdx, xpPopups.Count);
        return hold;
    }

    /// <summary>A text over a world point for 2.5 game seconds.</summary>
    public void ShowTextPopup(Vector3 pos, string s)
    {
        if (textPopups.Count == 0)
        {
            Log.Warning("No coin hud popup availabl");
            return;
        }
        textPopups[textPopupIdx].Show(pos, s, 2.5f, false);
        textPopupIdx = Next(textPopupIdx, textPopups.Count);
    }

    /// <summary>The "TAP!" hint over a bear at the truck: white, twice the size, 3 game seconds. A hint
    /// that still shows for the same bear (<paramref name="replacing"/>) moves and starts its time again
    /// instead of another one stacking on the bear. Returns the popup that shows it, none without one.</summary>
    public HudPopup? ShowTapMePopup(Vector3 pos, string s, HudPopup? replacing = null)
    {
        if (textPopups.Count == 0)
        {
            Log.Warning("No text hud popup available for TAP! popup");
            return null;
        }
        HudPopup popup;
        if (replacing is not null && textPopups.Contains(replacing)) popup = replacing;
        else
        {
            popup = textPopups[textPopupIdx];
            textPopupIdx = Next(textPopupIdx, textPopups.Count);
        }
        popup.Show(pos, s, 3f, false);
        if (popup.label is not null) popup.label.color = Color.white;
        popup.transform.localScale *= 2f;
        return popup;
    }

    /// <summary>"Critical!" over the hit, its sound, and the mission message.</summary>
    public void ShowCriticalPopup(Vector3 pos)
    {
        var missions = MissionManager.Singleton;
        if (IsAlive(missions)) missions!.BroadcastMessage("OnCriticallyHit");
        ShowTextPopup(pos, HudPopup.CriticalText);
        PlaySound(CriticalHitSound);
    }

    public void ShowComboPopup(Vector3 pos, int combo)
    {
        CallJournal.Record("Hud.ShowComboPopup", combo);
        if (comboPopups.Count == 0)
        {
            Log.Warning("No combo popups available.");
            return;
        }
        comboPopups[comboPopupIdx].Show(pos, combo, 2.2f);
        comboPopupIdx = (comboPopupIdx + 1) % comboPopups.Count;
    }

    /// <summary>A crate pickup: the reward animates (as an icon for repair kits and fences, else as the
    /// weapon's model) and the next left-toolbox tap scrolls the selection to this weapon.</summary>
    public void SetCrateSprite(GrenadeManager.GrenadeType weaponType, Vector3 worldPos, int numWeaponsToAdd,
        InventoryManager.ComsumableType weaponConsumableToAdd, bool forceSprite = false)
    {
        PlaySound(PickupSound);
        if (cratePopup is not null)
        {
            cratePopup.Reset();
            if (weaponType is GrenadeManager.GrenadeType.RepairKit or GrenadeManager.GrenadeType.ElecFence || forceSprite)
                cratePopup.MoveCrateSprite(weaponType, numWeaponsToAdd, weaponConsumableToAdd, worldPos, crateSpriteOrigPos);
            else cratePopup.MoveCrate3DObj(weaponType, numWeaponsToAdd, worldPos, weaponConsumableToAdd);
        }
        leftToolboxOverride = GrenadeManager.NameOf(weaponType);
        rightToolboxOverride = null;
    }

    private static int Next(int index, int count)
    {
        index++;
        return index >= count ? 0 : index;
    }
}
