using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;
using ConsumableType = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;

namespace Dunmorrow.Game.Weapons;

public partial class UltimateManager
{
    public const string SelectSound = "Sounds/GUI/SndGUI_select";
    public const string RepairSound = "Sounds/Game/SndGame_truck_repair";

    /// <summary>
    /// The ultimate button: fires the selected ultimate once the meter is full, and empties the meter.
    /// Nothing during the truck's death or while the game is paused (the meter stays full), nor for a
    /// selection that has no ultimate.
    /// </summary>
    public void UseUltimate()
    {
        if (!isUltimateReady || Blocked()) return;
        var chosen = CurrentUltimate;
        switch (chosen)
        {
            case ConsumableType.Nukes: UseUltimateNuke(); break;
            case ConsumableType.Mallets: UseUltimateMallet(); break;
            case ConsumableType.RepairKits: UseUltimateRepair(); break;
            case ConsumableType.ElecFence: UseUltimateElecFence(); break;
            default:
                Log.Warning("No ultimate implementation for type: " + chosen);
                return;
        }
        damageAccumulated = 0;
        isUltimateReady = false;
    }

    /// <summary>A nuke falls from the sky behind the truck.</summary>
    public void UseUltimateNuke()
    {
        if (Blocked()) return;
        PlaySound(SelectSound);
        var grenades = GrenadeManager.instance;
        if (IsAlive(grenades)) grenades!.LaunchNuke(GrenadeManager.GrenadeType.Nuke);
        ToMissions("OnItemUsed", new ItemUsedMission.ItemUsed { Type = GrenadeManager.GrenadeType.Nuke, Amount = 1 });
    }

    /// <summary>The truck is mended to full and the bears on it die.</summary>
    public void UseUltimateRepair()
    {
        if (Blocked()) return;
        PlaySound(SelectSound);
        var truck = Truck.instance;
        if (IsAlive(truck)) truck!.HealToMax();
        var enemies = EnemyManager.instance;
        if (IsAlive(enemies)) enemies!.KillBearsOnTruck();
        var missions = MissionManager.Singleton;
        if (IsAlive(missions)) missions!.BroadcastMessage("OnRepaired");
        PlaySound(RepairSound);
    }

    /// <summary>The Thor hammer for the ultimates' (upgraded) time: taps strike bears with lightning.</summary>
    public void UseUltimateMallet()
    {
        if (Blocked()) return;
        PlaySound(SelectSound);
        thorMalletTimer = GetUpgradedDuration(GameParameters.ultimatesDuration);
        thorMalletActive = true;
        var mallet = MalletManagerFix.instance;
        if (IsAlive(mallet)) mallet!.UseSpecialMallet();
    }

    /// <summary>The electric fence around the truck for the ultimates' (upgraded) time.</summary>
    public void UseUltimateElecFence()
    {
        if (Blocked()) return;
        PlaySound(SelectSound);
        electricFenceTimer = GetUpgradedDuration(GameParameters.ultimatesDuration);
        electricFenceActive = true;
        var fence = ElectricFence.instance;
        if (IsAlive(fence)) fence!.Activate();
    }

    /// <summary>A timed ultimate's time: the base x (1 + the rotating upgrade's power-up duration bonus)
    /// while that upgrade's display exists, else the base.</summary>
    public static float GetUpgradedDuration(float baseDuration)
    {
        var rotating = RotatingUpgradeUIDisplay.instance;
        return IsAlive(rotating) ? baseDuration * (1f + rotating!.GetPowerupDurationBonus()) : baseDuration;
    }

    private static bool Blocked()
    {
        var truck = Truck.instance;
        return (IsAlive(truck) && truck!.playingDeath) || Time.timeScale == 0f;
    }

    private static void PlaySound(string path)
    {
        var sound = SoundManager.instance;
        if (IsAlive(sound)) sound!.PlaySoundFromResources(path, false, 1f, false);
    }

    private static void ToMissions<T>(string message, T argument)
    {
        var missions = MissionManager.Singleton;
        if (IsAlive(missions)) missions!.BroadcastMessage(message, argument);
    }
}
