using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Economy;

public partial class MissionManager
{
    public const string LevelKey = "Mission_Level";
    public const string XpKey = "Mission_XP";
    public const string MissionsCompletedKey = "Missions_Completed";
    public const string MaxLevelReachedKey = "MaxLevelReached";

    /// <summary>One player level: the experience it takes, the difficulty each slot draws from while
    /// the player is on it (None leaves the slot empty) and the reward for completing it.</summary>
    public sealed class Level
    {
        public int ReqXP = 1;
        public Mission.DifficultyType Slot1;
        public Mission.DifficultyType Slot2;
        public Mission.DifficultyType Slot3;
        /// <summary>Multiplies the configured coin or gem reward (see <see cref="RewardFor"/>).</summary>
        public int RewardAmount = 1;
        /// <summary>Coins or Bucks; any other kind pays nothing.</summary>
        public InventoryManager.ComsumableType RewardType = InventoryManager.ComsumableType.Coins;
    }

    /// <summary>A table with one easy level, for a manager whose scene gives it none.</summary>
    private static readonly Level[] FallbackLevels = [new Level { ReqXP = 3 }];

    private int missionLevel;
    private int xp;
    private int missionsCompleted;

    /// <summary>Every label that shows the level ("Level " + display level).</summary>
    public UILabel[] LevelLabels = [];

    /// <summary>Every bar that shows the experience towards the next level.</summary>
    public UIProgressBar[] XPBars = [];

    public UILabel? nextRewardLabel;
    public UILabel? rewardGemLabel;
    public GameObject? gemSprite;
    public GameObject? coinSprite;

    /// <summary>The experience total the running bar animation is heading for.</summary>
    public int AddXP;

    /// <summary>From the start of a bar animation until it ends without a level up, or until the
    /// player closes the level-up dialog.</summary>
    public bool RunningXPAnimation;

    /// <summary>When set, the first frame turns surplus experience into levels (no rewards).</summary>
    public bool UpdateLevelAndXP;

    /// <summary>Bar lengths per real second.</summary>
    public float XPIncreaseSpeed = 0.5f;

    /// <summary>The level table; it repeats from its first row past its last.</summary>
    public Level[] PlayerLevels = FallbackLevels;

    /// <summary>The level up was bought; passed to the level up and cleared after it.</summary>
    private bool forcedLevelUp;

    /// <summary>The player's level, from 0; it keeps growing past the table's end, where the rows used
    /// start again from the first. A write is held at 0 or above, stored, and shown.</summary>
    public int MissionLevel
    {
        get => missionLevel;
        set
        {
            missionLevel = Math.Max(0, value);
            KeychainPrefs.SetInt(LevelKey, missionLevel);
            UpdateLevelDisplays();
        }
    }

    /// <summary>The level the player sees (from 1).</summary>
    public int DisplayLevel => missionLevel + 1;

    /// <summary>Experience gathered on the current level; a write is held at 0 or above, stored, and shown on the bars.</summary>
    public int XP
    {
        get => xp;
        set
        {
            xp = Math.Max(0, value);
            KeychainPrefs.SetInt(XpKey, xp);
            SetBars(GetXPProgress);
        }
    }

    public int MissionsCompleted
    {
        get => missionsCompleted;
        set
        {
            missionsCompleted = Math.Max(0, value);
            KeychainPrefs.SetInt(MissionsCompletedKey, missionsCompleted);
        }
    }

    /// <summary>The current level's row: the table repeats past its last row.</summary>
    public Level CurrentLevel => RowAt(missionLevel);

    public Level RowAt(int level)
    {
        var table = PlayerLevels is { Length: > 0 } ? PlayerLevels : FallbackLevels;
        return table[level % table.Length] ?? FallbackLevels[0];
    }

    /// <summary>Experience the current level takes; a row asking for less than 1 takes 1, so a bar and
    /// the catch-up loop always move on.</summary>
    public int ReqXP => Math.Max(1, CurrentLevel.ReqXP);

    public float GetXPProgress => (float)xp / ReqXP;

    /// <summary>The difficulty slot <paramref name="index"/> draws from on the current level.</summary>
    public Mission.DifficultyType SlotDifficulty(int index)
    {
        var row = CurrentLevel;
        return index switch
        {
            0 => row.Slot1,
            1 => row.Slot2,
            2 => row.Slot3,
            _ => Mission.DifficultyType.None,
        };
    }

    /// <summary>The reward of completing a level, with the configured values.</summary>
    public static int RewardFor(Level row)
        => RewardFor(row, GameParameters.multiplyRewardByLvl.Value, GameParameters.levelCoinReward.Value, GameParameters.levelGemReward.Value);

    /// <summary>The reward of completing a level: its factor times the coin or gem reward, or just that
    /// reward when the factor is switched off (<paramref name="multiply"/> 0); 0 for any other kind.</summary>
    public static int RewardFor(Level row, int multiply, int coinReward, int gemReward) => row.RewardType switch
    {
        InventoryManager.ComsumableType.Coins => multiply != 0 ? row.RewardAmount * coinReward : coinReward,
        InventoryManager.ComsumableType.Bucks => multiply != 0 ? row.RewardAmount * gemReward : gemReward,
        _ => 0,
    };

    private void LoadLevels()
    {
        MissionLevel = KeychainPrefs.GetInt(LevelKey, 0);
        MissionsCompleted = KeychainPrefs.GetInt(MissionsCompletedKey, 0);
        XP = KeychainPrefs.GetInt(XpKey, 0);
    }

    /// <summary>Shows the level, the next reward and the experience on the widgets the scene gave;
    /// content calls it once it has connected them.</summary>
    public void UpdateLevelDisplays()
    {
        var levelText = "Level " + (missionLevel + 1).ToString(CultureInfo.InvariantCulture);
        foreach (var label in LevelLabels)
            if (IsAlive(label)) label.text = levelText;
        if (IsAlive(nextRewardLabel)) nextRewardLabel!.text = "NEXT REWARD\nLEVEL " + (missionLevel + 2).ToString(CultureInfo.InvariantCulture);

        var row = CurrentLevel;
        bool gems = row.RewardType == InventoryManager.ComsumableType.Bucks;
        if (!gems && row.RewardType != InventoryManager.ComsumableType.Coins) return;
        if (IsAlive(rewardGemLabel)) rewardGemLabel!.text = "x" + RewardFor(row).ToString(CultureInfo.InvariantCulture);
        if (IsAlive(gemSprite)) gemSprite!.SetActive(gems);
        if (IsAlive(coinSprite)) coinSprite!.SetActive(!gems);
    }

    private void SetBars(float value)
    {
        foreach (var bar in XPBars)
            if (IsAlive(bar)) bar.value = value;
    }

    /// <summary>Surplus experience becomes levels, once, when the scene asks for it: no rewards, no
    /// dialog, no events.</summary>
    protected override void Update()
    {
        if (!UpdateLevelAndXP || !KeychainPrefs.HasKey(MaxLevelReachedKey)) return;
        int level = missionLevel;
        int left = xp;
        while (left >= Math.Max(1, RowAt(level).ReqXP))
        {
            left -= Math.Max(1, RowAt(level).ReqXP);
            level++;
        }
        if (level != missionLevel)
        {
            MissionsCompleted = 0;
            MissionLevel = level;
        }
        XP = left;
        UpdateLevelAndXP = false;
        SetBars(GetXPProgress);
        UpdateLevelDisplays();
    }
}
