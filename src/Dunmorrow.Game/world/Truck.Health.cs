using System.Collections;
using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Weapons;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.World;

public partial class Truck
{
    /// <summary>Engine-store float of the rotating health bonus, read while no rotating-upgrade display exists.</summary>
    public const string RotatingHealthBonusKey = "RotatingUpgrade_Bonus_0";

    private const string GradualHealRoutine = "GradualHealToMax";

    /// <summary>Hit points climbed per game second while a repair fills the bar.</summary>
    private const float HealRatePerSecond = 50f;

    private bool isRepairing;

    /// <summary>A repair is filling the bar; every hit is ignored meanwhile.</summary>
    public bool IsRepairing => isRepairing;

    /// <summary>
    /// The maximum hit points: the tunable base raised by the honey bonus, then by the rotating bonus,
    /// each step taken to the nearest int with ties to the even one. Computed afresh on every call.
    /// </summary>
    public int GetMaxHealth()
    {
        int baseHp = GameParameters.playerHitPoints;
        float honey = 0f;
        var honeyManager = HoneyUpgradeManager.instance;
        if (EngineObject.IsAlive(honeyManager))
        {
            var type = HoneyUpgradeManager.HoneyUpgradeType.BaseHP;
            honey = HoneyUpgradeManager.GetGrowthPercentForType(type) * honeyManager!.GetUpgradeLevel(type);
        }
        int b = (int)MathF.Round(baseHp * (1f + honey));
        float rotating = Prefs.GetFloat(RotatingHealthBonusKey, 0f);
        int max = (int)MathF.Round(b * (1f + rotating));
        // Every hit asks for the maximum: the line is written when its figures change, not per hit.
        if ((b, rotating, honey, max) != loggedMaxHealth)
        {
            loggedMaxHealth = (b, rotating, honey, max);
            Log.Info(string.Format(CultureInfo.InvariantCulture,
                "[TRUCK_MAX_HEALTH] baseHp={0}, rotatingBonus={1}, honeyBaseHPBonus={2}, maxHealth={3}", b, rotating, honey, max));
        }
        return max;
    }

    private (int, float, float, int) loggedMaxHealth = (-1, float.NaN, float.NaN, -1);

    public bool IsMaxHealth() => health == GetMaxHealth();

    /// <summary>Sets the hit points, at most the maximum, and shows them.</summary>
    public void SetHealth(int h)
    {
        CallJournal.Record("Truck.SetHealth", h);
        int max = GetMaxHealth();
        health = Math.Min(h, max);
        HudDisplay.UpdateHealthWithValues(health, max);
    }

    /// <summary>Full health for a new life: the death flag clears.</summary>
    public void ResetHealth()
    {
        CallJournal.Record("Truck.ResetHealth");
        Refill();
    }

    private void Refill()
    {
        playingDeath = false;
        // A repair cut short (the run ended under it) must not leave the truck unhittable.
        StopRoutine(GradualHealRoutine);
        isRepairing = false;
        int max = GetMaxHealth();
        health = max;
        HudDisplay.UpdateHealthWithValues(max, max);
    }

    /// <summary>
    /// A hit. Ignored completely while a repair fills the bar. The hit that takes the last point starts
    /// the death, once per life; every hit, lethal or not, refreshes the bar and shakes the camera.
    /// </summary>
    public void TakeDamage(int damage)
    {
        if (isRepairing) return;
        if (damage < 0)
        {
            Log.Warning("Truck: ignoring a hit of negative damage " + damage.ToString(CultureInfo.InvariantCulture));
            damage = 0;
        }
        health -= damage;
        if (health <= 0)
        {
            health = 0;
            if (!playingDeath) BeginDeath();
        }
        HudDisplay.UpdateHealthWithValues(health, GetMaxHealth());
        QuickShake(0.4f);
    }

    private void BeginDeath()
    {
        playingDeath = true;
        Step("show the game-over sign", static () =>
        {
            var hud = HudDisplay.instance;
            if (EngineObject.IsAlive(hud)) hud!.ShowGameOverText();
        });
        StartRoutine(PlayDeath());
        Step("invalidate the run snapshot", static () =>
        {
            var save = SaveGame.instance;
            if (EngineObject.IsAlive(save)) save!.DelSavedGame();
        });
        Step("empty the ultimate meter", static () =>
        {
            var ultimates = UltimateManager.instance;
            if (!EngineObject.IsAlive(ultimates)) return;
            ultimates!.damageAccumulated = 0;
            ultimates.isUltimateReady = false;
            ultimates.thorMalletTimer = 0f;
            ultimates.thorMalletActive = false;
            ultimates.electricFenceTimer = 0f;
            ultimates.electricFenceActive = false;
        });
        Step("switch the fence off", static () =>
        {
            var fence = ElectricFence.instance;
            if (EngineObject.IsAlive(fence)) fence!.DeactivateFromUltimateSystem();
        });
        Step("load the default mallet", static () =>
        {
            var mallet = MalletManagerFix.instance;
            if (EngineObject.IsAlive(mallet)) mallet!.UseDefaultMallet();
        });
    }

    /// <summary>Starts the repair: the bar climbs to full while hits are ignored.</summary>
    public void HealToMax()
    {
        StopRoutine(GradualHealRoutine);
        StartRoutine(GradualHealRoutine, GradualHealToMax());
        if (EngineObject.IsAlive(repairParticles)) repairParticles!.ActivateAndPlay();
        timeOfLastRepair = Time.time;
    }

    /// <summary>The shown hit points climb at 50 a game second; the truck's own only jump to full at the end.</summary>
    public IEnumerator GradualHealToMax()
    {
        isRepairing = true;
        int max = GetMaxHealth();
        float shown = health;
        while (shown < max)
        {
            shown += HealRatePerSecond * Time.deltaTime;
            HudDisplay.UpdateHealthWithValues((int)MathF.Round(shown), max);
            yield return null;
        }
        health = max;
        HudDisplay.UpdateHealthWithValues(max, max);
        isRepairing = false;
    }

    /// <summary>Shows the hit points once every manager has started.</summary>
    private IEnumerator ShowHealthOnceEveryoneStarted()
    {
        yield return WaitForEndOfFrame.Instance;
        if (EngineObject.IsAlive(HudDisplay.instance)) HudDisplay.UpdateHealthWithValues(health, GetMaxHealth());
    }

    /// <summary>One step of a fixed sequence: a failure is logged and the sequence goes on.</summary>
    private static void Step(string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Error("Truck: could not " + what + ": " + ex.Message);
        }
    }
}
