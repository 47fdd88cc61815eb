using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Waves;
using ConsumableType = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;

namespace Dunmorrow.Game.Weapons;

/// <summary>
/// The ultimate meter and the ultimates. Damage dealt to bears charges the meter against a threshold
/// that grows with the wave (enough to kill twenty of the wave's regular bears, half a bear more each
/// wave, fifty at most, and never more than the tunable ceiling); once it is full the chosen ultimate
/// can be fired: a nuke, a full repair, the Thor hammer or the electric fence, the last two for a time.
/// While the meter is full or a timed ultimate runs it takes nothing. Here the meter; firing, the
/// timers and the HUD block are in the other parts.
/// </summary>
public partial class UltimateManager : Behaviour
{
    public static UltimateManager? instance;

    public int damageAccumulated;
    public int damageThreshold = 1000;
    public int lastCalculatedWave = -1;

    /// <summary>The cover over the ultimate button: its fill is what is still missing.</summary>
    public UISprite? ultimateProgressBar;

    public UISprite? ultimateIconSprite;
    public UILabel? timedUltimateLabel;
    public bool isUltimateReady;
    public GameObject? leftArrow;
    public GameObject? rightArrow;
    public float electricFenceTimer;
    public bool electricFenceActive;
    public float thorMalletTimer;
    public bool thorMalletActive;

    public List<ConsumableType> availableUltimates = new() { ConsumableType.Nukes, ConsumableType.RepairKits, ConsumableType.Mallets, ConsumableType.ElecFence };
    public int currentUltimateIndex;
    public bool lastArrowState = true;

    public Dictionary<ConsumableType, string> ultimateSpriteNames = new()
    {
        [ConsumableType.Nukes] = "WeaponSlot_Nuke",
        [ConsumableType.RepairKits] = "RepairIcon",
        [ConsumableType.Mallets] = "ThorsHammer",
        [ConsumableType.ElecFence] = "WeaponSlot_ElectFence",
    };

    /// <summary>Traces every charge (developers only).</summary>
    public bool showDebugInfo;

    /// <summary>The selected ultimate; an index out of the list falls back to the first entry.</summary>
    public ConsumableType CurrentUltimate
    {
        get
        {
            if (availableUltimates.Count == 0)
            {
                Log.Error("availableUltimates list is empty!");
                return ConsumableType.Nukes;
            }
            if (currentUltimateIndex < 0 || currentUltimateIndex >= availableUltimates.Count)
            {
                Log.Warning("currentUltimateIndex (" + Text(currentUltimateIndex) + ") is out of range, clamping to 0");
                currentUltimateIndex = 0;
            }
            return availableUltimates[currentUltimateIndex];
        }
    }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        damageAccumulated = 0;
        damageThreshold = 100;
        isUltimateReady = false;
        if (currentUltimateIndex < 0 || currentUltimateIndex >= availableUltimates.Count)
        {
            Log.Warning("currentUltimateIndex was invalid (" + Text(currentUltimateIndex) + "), resetting to 0");
            currentUltimateIndex = 0;
        }
        ShowCover(1f);
        UpdateUltimateIcon();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private static int WaveNumber()
    {
        var enemies = EnemyManager.instance;
        return EngineObject.IsAlive(enemies) ? enemies!.currWaveCount + 1 : 1;
    }

    /// <summary>A regular bear's health in the wave: bearStartHealth x (1 + bearHealthMultiplier)^w, w the
    /// 1-based wave, rounded half to even; 2^31 or more gives int.MaxValue.</summary>
    public static int GetCurrentRegularBearMaxHealth() => RegularBearMaxHealth(WaveNumber());

    internal static int RegularBearMaxHealth(int w)
    {
        float h = GameParameters.bearStartHealth * MathF.Pow(1f + GameParameters.bearHealthMultiplier, w);
        if (!(h < 2147483648f)) return int.MaxValue;
        return (int)MathF.Round(h, MidpointRounding.ToEven);
    }

    /// <summary>
    /// The meter's threshold in the 1-based wave w: min(20 + growth x (w - 1), max) bears of the wave's
    /// health, times the radial scaling, rounded half to even, at least 1 (480 in wave 1, 594 in wave 2,
    /// 3038 in wave 10). It never exceeds <see cref="GameParameters.ultimateDamageThresholdMax"/> (from wave
    /// 52 on with the defaults): the wave's bear health grows by a fifth every wave without end (the
    /// threshold is int.MaxValue from wave 80) while the damage the weapons deal does not, so without a
    /// ceiling a late wave's meter drifts out of reach.
    /// </summary>
    public static int CalculateScaledDamageThreshold(int w)
    {
        int health = RegularBearMaxHealth(w);
        float bears = MathF.Min(20f + GameParameters.ultimateBearsToKillGrowth * (w - 1), GameParameters.ultimateBearsToKillMax);
        float t = bears * health * GameParameters.ultimateRadialDamageScaling;
        Log.Info("Ultimate threshold for wave " + Text(w) + ": BearStartHP=" + Text(GameParameters.bearStartHealth) + ", BearMaxHP=" + Text(health)
            + ", BearsToKill=" + Text(bears) + " (base=20, growth=" + Text(GameParameters.ultimateBearsToKillGrowth) + "), Threshold=" + Text(t));
        float rounded = MathF.Round(t, MidpointRounding.ToEven);
        int result = !(rounded < 2147483648f) ? int.MaxValue : rounded <= -2147483648f ? int.MinValue : (int)rounded;
        return Math.Clamp(result, 1, Math.Max(1, (int)GameParameters.ultimateDamageThresholdMax));
    }

    private bool Closed => isUltimateReady || electricFenceActive || thorMalletActive;

    /// <summary>Charges the meter by the whole damage (a bear killed outright charges its health left).</summary>
    public void AddDamage(int damage)
    {
        if (Closed) return;
        damageAccumulated = Add(damageAccumulated, damage, damageThreshold);
    }

    /// <summary>Charges the meter by a hit, at most the health the bear had left (at most one regular
    /// bear's health for a mini-boss or boss); the threshold follows the wave first.</summary>
    public void AddDamageWithCap(int damage, int enemyCurrentHealth, bool isMiniBossOrBoss)
    {
        if (Closed) return;
        int w = WaveNumber();
        if (w != lastCalculatedWave)
        {
            damageThreshold = CalculateScaledDamageThreshold(w);
            lastCalculatedWave = w;
        }
        int regular = RegularBearMaxHealth(w);
        int cap = isMiniBossOrBoss ? regular : enemyCurrentHealth;
        int counted = Math.Min(damage, cap);
        if (showDebugInfo)
            Log.Info("Ultimate damage tracking: Raw=" + Text(damage) + ", EnemyHP=" + Text(enemyCurrentHealth) + ", RegBearMaxHP=" + Text(regular)
                + ", IsBoss=" + (isMiniBossOrBoss ? "True" : "False") + ", Capped=" + Text(counted) + ", Total=" + Text((long)damageAccumulated + counted) + "/" + Text(damageThreshold));
        damageAccumulated = Add(damageAccumulated, counted, damageThreshold);
    }

    public float GetProgress() => damageThreshold == 0 ? 0f : (float)damageAccumulated / damageThreshold;

    public bool IsElectricFenceActive() => electricFenceActive;

    public bool IsThorMalletActive() => thorMalletActive;

    private static int Add(int accumulated, int damage, int threshold) => (int)Math.Min((long)accumulated + damage, threshold);

    private static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Text(long v) => v.ToString(CultureInfo.InvariantCulture);
}
