using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Waves;

namespace Dunmorrow.Game.Weapons;

/// <summary>
/// The ultimate meter: the damage dealt to bears, counted against a threshold that grows with the wave
/// (enough to kill twenty of the wave's regular bears, half a bear more each wave, fifty at most); the
/// meter is full once it reaches the threshold. While it is full or a timed ultimate runs it takes
/// nothing. Here the meter and its charging; choosing and firing the ultimates come with their buttons.
/// </summary>
public class UltimateManager : Behaviour
{
    public static UltimateManager? instance;

    public int damageAccumulated;
    public int damageThreshold = 1000;
    public int lastCalculatedWave = -1;
    public bool isUltimateReady;
    public float electricFenceTimer;
    public bool electricFenceActive;
    public float thorMalletTimer;
    public bool thorMalletActive;

    /// <summary>Traces every charge (developers only).</summary>
    public bool showDebugInfo;

    protected override void Awake()
    {
        instance = this;
        damageThreshold = 100;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Update()
    {
        if (damageAccumulated >= damageThreshold && !isUltimateReady) isUltimateReady = true;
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

    /// <summary>The meter's threshold in the 1-based wave w: min(20 + growth x (w - 1), max) bears of the
    /// wave's health, times the radial scaling; at least 1 (480 in wave 1, 594 in wave 2, 3038 in wave 10).</summary>
    public static int CalculateScaledDamageThreshold(int w)
    {
        int health = RegularBearMaxHealth(w);
        float bears = MathF.Min(20f + GameParameters.ultimateBearsToKillGrowth * (w - 1), GameParameters.ultimateBearsToKillMax);
        float t = bears * health * GameParameters.ultimateRadialDamageScaling;
        Log.Info("Ultimate threshold for wave " + Text(w) + ": BearStartHP=" + Text(GameParameters.bearStartHealth) + ", BearMaxHP=" + Text(health)
            + ", BearsToKill=" + Text(bears) + " (base=20, growth=" + Text(GameParameters.ultimateBearsToKillGrowth) + "), Threshold=" + Text(t));
        float rounded = MathF.Round(t, MidpointRounding.ToEven);
        int result = !(rounded < 2147483648f) ? int.MaxValue : rounded <= -2147483648f ? int.MinValue : (int)rounded;
        return Math.Max(result, 1);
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

    private static int Add(int accumulated, int damage, int threshold) => (int)Math.Min((long)accumulated + damage, threshold);

    private static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Text(long v) => v.ToString(CultureInfo.InvariantCulture);
}
