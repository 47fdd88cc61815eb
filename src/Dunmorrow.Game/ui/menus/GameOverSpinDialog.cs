using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.Waves;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>
/// The game-over reward: coins for the waves survived in this session, collected with one button,
/// after which the menu goes on to the missions or the world choice. It also holds the wave at which
/// the current session began. (The wheel that can multiply the reward after a video is not part of
/// this dialog yet: its collect path is.)
/// </summary>
public class GameOverSpinDialog : Dialog
{
    public static GameOverSpinDialog? instance;

    public static int sessionStartWave = 1;

    public UILabel? rewardButtonLabel;
    public UILabel? totalRewardLabel;
    public GameObject? rewardSection;

    /// <summary>The coins earned this session.</summary>
    public int collectedCoins;

    protected override void Awake()
    {
        instance = this;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public static void SetSessionStartWave(int startWave)
    {
        sessionStartWave = startWave;
        Log.Info("[REWARD_DEBUG] Session start wave set to: " + startWave.ToString(CultureInfo.InvariantCulture));
        NeighbourCalls.Record("GameOverSpinDialog.SetSessionStartWave", startWave);
    }

    public static int GetSessionStartWave() => sessionStartWave;

    /// <summary>Prepares the dialog after the menu has shown it: the waves of this session, at least one,
    /// each worth the remote "spinWheelCoinsPerWave".</summary>
    public void Setup()
    {
        if (IsAlive(rewardSection)) rewardSection!.SetActive(true);
        var waves = WaveManager.instance;
        int current = IsAlive(waves) ? waves!.CurrentWaveNumber : 0;
        int survived = Math.Max(1, current - sessionStartWave);
        collectedCoins = survived * (int)GameParameters.spinWheelCoinsPerWave;
        if (totalRewardLabel is not null)
            totalRewardLabel.text = "FOR DRIVING " + Decimal(survived) + " MILES, YOU EARNED " + Decimal(collectedCoins) + " COINS!";
        if (rewardButtonLabel is not null) rewardButtonLabel.text = "COLLECT " + Decimal(collectedCoins);
    }

    /// <summary>The collect button: the coins are granted, the dialog closes and the menu goes on.</summary>
    public void CollectClicked()
    {
        PlayClick();
        var inventory = InventoryManager.instance;
        if (IsAlive(inventory)) inventory!.AddItemCount(InventoryManager.ComsumableType.Coins, collectedCoins, InventoryManager.TransactionType.Earned);
        else Log.Warning("GameOverSpinDialog: no inventory, the reward of " + Decimal(collectedCoins) + " coins is not granted");
        collectedCoins = 0;
        Dismiss();
        var menu = Menu.instance;
        if (IsAlive(menu)) menu!.MissionContent();
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
