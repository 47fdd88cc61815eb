using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Waves;

namespace Dunmorrow.Game.Economy;

/// <summary>
/// Prestige trades progress for honey: every <see cref="wavesPerCheckpoint"/> waves of the best wave
/// reached are a checkpoint (a defeated boss bear, as the panel says), each worth
/// <see cref="honeyPerCheckpoint"/> honey. Prestiging pays that honey and resets the coin-bought
/// progress; honey and the honey upgrades stay. One manager lives for the whole process.
/// </summary>
public partial class PrestigeManager : SlidingPanelManager
{
    public const string TOTAL_PRESTIGES_KEY = "TotalPrestiges";

    public static PrestigeManager? instance;

    public int wavesPerCheckpoint = 10;
    public int honeyPerCheckpoint = 1;
    public UILabel? honeyRewardLabel;
    public UILabel? honeyInfoLabel;

    /// <summary>Raised after each prestige with the honey paid and the checkpoints counted.</summary>
    public event Action<int, int>? OnPrestigePerformed;

    /// <summary>The best wave of either world.</summary>
    public int GetHighestWaveReached()
    {
        var waves = WaveManager.instance;
        if (IsAlive(waves)) return waves!.GetOverallHighestWave();
        return Math.Max(Prefs.GetInt(WaveManager.HIGHEST_WAVE_DEFAULT_KEY, 0), Prefs.GetInt(WaveManager.HIGHEST_WAVE_EGYPT_KEY, 0));
    }

    public int CalculateCheckpointsPassed(int highestWave)
    {
        if (wavesPerCheckpoint <= 0 || highestWave < wavesPerCheckpoint) return 0;
        return highestWave / wavesPerCheckpoint;
    }

    /// <summary>Checkpoints times honey per checkpoint: with the defaults a best wave of 9 pays 0, 10 pays 1,
    /// 37 pays 3 and 100 pays 10.</summary>
    public int CalculateHoneyReward(int highestWave) => CalculateCheckpointsPassed(highestWave) * honeyPerCheckpoint;

    public int GetHoneyBalance()
    {
        var inventory = InventoryManager.instance;
        return IsAlive(inventory) ? inventory!.GetItemCount(InventoryManager.ComsumableType.Honey) : 0;
    }

    public int GetTotalPrestiges() => Prefs.GetInt(TOTAL_PRESTIGES_KEY, 0);

    /// <summary>The reward line: honey + " Honey".</summary>
    public static string RewardText(int honey) => honey.ToString(CultureInfo.InvariantCulture) + " Honey";

    public static string InfoText(int checkpoints, int honey)
        => "You have defeated " + checkpoints.ToString(CultureInfo.InvariantCulture) + " Boss bears, prestiging will reward you with "
            + honey.ToString(CultureInfo.InvariantCulture) + " Honey";

    protected override void Awake()
    {
        if (IsAlive(instance) && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (!ReferenceEquals(instance, this)) return;
        HidePanelAtOnce();
        UpdateHoneyRewardLabel();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
