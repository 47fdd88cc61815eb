using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Weapons;

public partial class GrenadeManager
{
    /// <summary>
    /// The weapon at start: the one used last when it is an item the player still holds; otherwise TNT,
    /// or the rock once the TNT tutorial count reached 20 or the player has no TNT left.
    /// </summary>
    public void SwitchToDefault(bool onStart)
    {
        if (onStart)
        {
            var last = EnumUtil.GetEnumFor<GrenadeType>(KeychainPrefs.GetInt(LAST_WEAPON_KEY, (int)GrenadeType.TNT));
            if (grenadeToConsumable.TryGetValue(last, out var kind) && InventoryManager.GetConsumableCount(kind) > 0)
            {
                SwitchWeapon(last);
                return;
            }
        }
        bool rock = KeychainPrefs.GetInt(TNT_USED_KEY, 0) >= 20 || InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.TNTs) <= 0;
        var weapon = rock ? GrenadeType.Rock : GrenadeType.TNT;
        currentWeapon = weapon;
        SwitchWeapon(weapon);
    }

    /// <summary>Makes <paramref name="weapon"/> the current weapon (also when it is already): reports the
    /// kills per throw of the outgoing weapon after more than five throws, shows the weapon on the HUD,
    /// stores it and hands the thrower the new weapon.</summary>
    public void SwitchWeapon(GrenadeType weapon)
    {
        if (countThrown > 5) ReportKillsOverThrows();
        else
        {
            countThrown = 0;
            var enemies = EnemyManager.instance;
            if (EngineObject.IsAlive(enemies)) enemies!.bearsKilled = 0;
        }
        var hud = HudDisplay.instance;
        if (EngineObject.IsAlive(hud)) hud!.UpdateCurrentWeapon(weapon);
        KeychainPrefs.SetInt(LAST_WEAPON_KEY, (int)weapon);
        currentWeapon = weapon;
        var launcher = LaunchBombs.instance;
        if (EngineObject.IsAlive(launcher)) launcher!.SwitchWeapon();
    }

    /// <summary>The analytics event "KillsOverThrows" for the outgoing weapon; never blocks the switch,
    /// and the counters start again in every case.</summary>
    private void ReportKillsOverThrows()
    {
        var enemies = EnemyManager.instance;
        if (!EngineObject.IsAlive(enemies) || !EngineObject.IsAlive(instance))
        {
            Log.Error("[KILLSOVERTHROWS_SAFETY] Critical instances are null - skipping KillsOverThrows logging");
            countThrown = 0;
            if (EngineObject.IsAlive(enemies)) enemies!.bearsKilled = 0;
            return;
        }
        try
        {
            int kills = Math.Max(0, enemies!.bearsKilled);
            double ratio = (double)kills / countThrown;
            if (!double.IsFinite(ratio) || ratio < 0)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture,
                    "[KILLSOVERTHROWS_SAFETY] Invalid ratio detected: {0} (bears:{1}, thrown:{2}) - using default value", ratio, kills, countThrown));
                ratio = 0;
            }
            var buckets = StatsTracking.ratioBuckets;
            if (buckets is null || buckets.Length == 0) Log.Error("[KILLSOVERTHROWS_SAFETY] ratioBuckets is null or empty - skipping ToRange call");
            else
            {
                string label = StatsTracking.ToRange(Math.Clamp(ratio, 0, 10), buckets);
                if (string.IsNullOrEmpty(label)) Log.Warning("[KILLSOVERTHROWS_SAFETY] ToRange returned empty string - event not logged");
                else
                {
                    string weaponName = NameOf(currentWeapon);
                    StatsTracking.logEvent("KillsOverThrows", weaponName, label);
                    Log.Info("KillsOverThrows " + weaponName + " " + label);
                }
            }
            countThrown = 0;
            enemies.bearsKilled = 0;
        }
        catch (Exception ex)
        {
            Log.Error("[KILLSOVERTHROWS_SAFETY] Exception in KillsOverThrows calculation: " + ex.Message + "\nStack: " + ex.StackTrace);
            try
            {
                countThrown = 0;
                var again = EnemyManager.instance;
                if (EngineObject.IsAlive(again)) again!.bearsKilled = 0;
            }
            catch (Exception)
            {
                Log.Error("[KILLSOVERTHROWS_SAFETY] Failed to reset counters after exception");
            }
        }
    }
}
