using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using ConsumableType = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;

namespace Dunmorrow.Game.Content.Dev;

/// <summary>
/// Dev aids for the mallet, the ultimates and the oil barrel, for looking at them without playing for
/// them: DUNMORROW_DEV_ULTIMATE="ElecFence@6" fills the meter and fires that ultimate (Nukes, RepairKits,
/// Mallets or ElecFence) at game second 6, DUNMORROW_DEV_MALLET="8,9.5" taps a boarded bear at those game
/// seconds (the way a player's tap reaches it), DUNMORROW_DEV_OIL=4 pours the oil barrel at game second 4,
/// DUNMORROW_DEV_FREEZE_AT=9.7 stops game time then (for a screenshot of one moment), and
/// DUNMORROW_DEV_FREEZE_AFTER_MALLET=0.2 stops it that long after the first of those taps that swung a mallet.
/// </summary>
public sealed class DevUltimates : Behaviour
{
    public const string UltimateVariable = "DUNMORROW_DEV_ULTIMATE";
    public const string MalletVariable = "DUNMORROW_DEV_MALLET";
    public const string OilVariable = "DUNMORROW_DEV_OIL";
    public const string FreezeVariable = "DUNMORROW_DEV_FREEZE_AT";
    public const string FreezeAfterMalletVariable = "DUNMORROW_DEV_FREEZE_AFTER_MALLET";

    public ConsumableType ultimate = ConsumableType.Nukes;
    public float ultimateAt = -1f;
    public float[] malletTimes = [];
    public float oilAt = -1f;
    public float freezeAt = -1f;
    public float freezeAfterMallet = -1f;
    private int malletsDone;

    /// <summary>Adds the aid when the environment asks for any of it.</summary>
    public static DevUltimates? CreateFromEnvironment(Func<string, string?> read)
    {
        string? ultimateText = read(UltimateVariable);
        var mallets = DevAids.ParseTimes(read(MalletVariable));
        float oil = Seconds(read(OilVariable));
        float freeze = Seconds(read(FreezeVariable));
        float afterMallet = Seconds(read(FreezeAfterMalletVariable));
        if (string.IsNullOrWhiteSpace(ultimateText) && mallets.Length == 0 && oil < 0f && freeze < 0f && afterMallet < 0f) return null;
        var aid = new GameObject("DevUltimates").AddComponent<DevUltimates>();
        aid.malletTimes = mallets;
        aid.oilAt = oil;
        aid.freezeAt = freeze;
        aid.freezeAfterMallet = afterMallet;
        if (!string.IsNullOrWhiteSpace(ultimateText))
        {
            var parts = ultimateText.Split('@', 2, StringSplitOptions.TrimEntries);
            if (Enum.TryParse(parts[0], out ConsumableType type)) aid.ultimate = type;
            else Log.Warning("DevUltimates: " + UltimateVariable + " names no ultimate: " + parts[0]);
            aid.ultimateAt = parts.Length > 1 ? Math.Max(0f, Seconds(parts[1])) : 3f;
        }
        Log.Info("DevUltimates: switched on");
        return aid;
    }

    private static float Seconds(string? text)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && float.IsFinite(s) && s >= 0f ? s : -1f;

    protected override void Update()
    {
        float now = Time.time;
        if (ultimateAt >= 0f && now >= ultimateAt)
        {
            ultimateAt = -1f;
            var manager = UltimateManager.instance;
            if (IsAlive(manager))
            {
                manager!.SetUltimate(ultimate);
                manager.damageAccumulated = manager.damageThreshold;
                manager.isUltimateReady = true;
                manager.UseUltimate();
            }
        }
        if (malletsDone < malletTimes.Length && now >= malletTimes[malletsDone])
        {
            malletsDone++;
            var mallet = MalletManagerFix.instance;
            var enemies = EnemyManager.instance;
            if (IsAlive(mallet) && IsAlive(enemies))
            {
                int swinging = mallet!.malletsUsed.Count;
                mallet.SwingMallet(IsAlive(enemies!.leftBear));
                if (freezeAfterMallet >= 0f && mallet.malletsUsed.Count > swinging)
                {
                    freezeAt = now + freezeAfterMallet;
                    freezeAfterMallet = -1f;
                }
            }
        }
        if (oilAt >= 0f && now >= oilAt)
        {
            oilAt = -1f;
            var barrel = OilBarrel.instance;
            if (IsAlive(barrel) && !barrel!.IsActive()) barrel.Activate();
        }
        if (freezeAt >= 0f && now >= freezeAt)
        {
            freezeAt = -1f;
            Time.timeScale = 0f;
        }
    }
}
