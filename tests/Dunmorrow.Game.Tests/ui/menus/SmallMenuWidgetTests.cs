using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.Weapons;
using Kind = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;

namespace Dunmorrow.Game.Tests.UI.Menus;

/// <summary>Counts the listener's message.</summary>
internal sealed class ListenerProbe : Behaviour
{
    public int received;
    public long frame;

    public void SetActiveRecursiveListener()
    {
        received++;
        frame = Time.frameCount;
    }
}

public sealed class SmallMenuWidgetTests : IDisposable
{
    private readonly CoreHost t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void The_listener_tells_its_targets_at_the_end_of_the_frame_and_switches_itself_off_the_next()
    {
        var a = CoreHost.Add<ListenerProbe>("A");
        var b = CoreHost.Add<ListenerProbe>("B");
        var panel = new GameObject("Panel");
        panel.SetActive(false);
        var listenerGo = new GameObject("Listener", panel.transform);
        listenerGo.AddComponent<SetActiveRecursiveListener>().Targets = [a.gameObject, null, b.gameObject];
        t.Frames(1);
        panel.SetActive(true);
        long on = Time.frameCount;
        t.Frames(1);
        Assert.Equal((1, 1), (a.received, b.received));
        Assert.True(a.frame <= on + 1);
        Assert.Contains("SetActiveRecursiveListener: Sent messages to 2 targets", t.Log.Messages(LogLevel.Info));
        t.Frames(2);
        Assert.False(listenerGo.activeSelf);
        // The panel shown again: the listener is switched on with it and tells them again.
        panel.SetActive(false);
        listenerGo.SetActive(true);
        panel.SetActive(true);
        t.Frames(3);
        Assert.Equal((2, 2), (a.received, b.received));
    }

    [Fact]
    public void The_head_nods_between_10_and_16_degrees_on_real_time_and_a_pause_causes_no_jump()
    {
        var head = CoreHost.Add<TeddyHeadBob>("Head");
        t.Frames(1);
        float x = head.transform.localEulerAngles.X;
        Assert.InRange(x, 10f, 10f + (2f / 60f * 35f)); // from 0 straight to 10, then up at 35 a second
        Time.timeScale = 0f;
        t.Seconds(1);
        x = head.transform.localEulerAngles.X;
        Assert.InRange(x, 10f, 16.7f); // it went on with game time frozen
        float max = 0f, min = 360f;
        for (int i = 0; i < 240; i++)
        {
            t.Frames(1);
            float a = head.transform.localEulerAngles.X;
            max = MathF.Max(max, a);
            min = MathF.Min(min, a);
        }
        Assert.InRange(min, 9.4f, 10.6f);
        Assert.InRange(max, 15.4f, 16.6f);

        float before = head.transform.localEulerAngles.X;
        t.Host.SetPaused(true);
        ((ManualClock)t.Host.Clock).Advance(60.0);
        t.Host.SetPaused(false);
        t.Frames(1);
        Assert.InRange(MathF.Abs(head.transform.localEulerAngles.X - before), 0f, 1f);
        Time.timeScale = 1f;
    }

    private (InventoryManager inventory, Dialog dialog) Economy()
    {
        KeychainPrefs.SetInt(InventoryManager.FirstRunKeyPrefix + GamePlatform.app_platform, 1);
        CoreHost.Add<VersusStoreManager>("StoreManager");
        var inventory = CoreHost.Add<InventoryManager>("InventoryManager");
        var root = new GameObject("Root");
        root.AddComponent<UIRoot>();
        var dialog = Dunmorrow.Game.Content.UI.DialogContent.Build(root.transform, 100);
        t.Frames(1);
        return (inventory, dialog);
    }

    [Fact]
    public void Reset_coins_spends_the_whole_count_at_once_and_empties_every_consumable()
    {
        var (inventory, dialog) = Economy();
        inventory.AddItemCount(Kind.Coins, 1234, InventoryManager.TransactionType.Earned);
        inventory.AddItemCount(Kind.Grenades, 7, InventoryManager.TransactionType.Earned);
        var coinsSeen = new List<int>();
        inventory.AddConsumableChangeDelegate(() => coinsSeen.Add(inventory.GetItemCount(Kind.Coins)));
        var button = CoreHost.Add<ResetCoinsButton>("ResetCoins");
        button.OnClick();
        Assert.True(dialog.IsShowing());
        Assert.Equal("Reset Coins?", dialog.titleLabel!.text);
        Assert.Equal(0f, Time.timeScale);
        Assert.Null(button.GetProduct()); // no catalogue product is needed
        dialog.SendMessage("YesClicked");
        Assert.Equal([0], coinsSeen); // one spend of 1,234
        foreach (var kind in Enum.GetValues<Kind>()) Assert.Equal(0, inventory.GetItemCount(kind));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void No_on_a_reset_question_changes_nothing_and_Yes_on_the_upgrades_puts_every_weapon_back_to_level_1()
    {
        var (inventory, dialog) = Economy();
        var upgrades = CoreHost.Add<UpgradeManager>("UpgradeManager");
        CoreHost.Add<GrenadeUpgradeManager>("GrenadeUpgradeManager");
        t.Frames(1);
        inventory.AddItemCount(Kind.Coins, 5000, InventoryManager.TransactionType.Earned);
        Assert.True(upgrades.PurchaseGrenadeUpgrade(GrenadeManager.GrenadeType.Grenade));
        var coins = CoreHost.Add<ResetCoinsButton>("ResetCoins");
        coins.OnClick();
        dialog.SendMessage("NoClicked");
        Assert.Equal(4000, inventory.GetItemCount(Kind.Coins));

        var reset = CoreHost.Add<ResetUpgradesButton>("ResetUpgrades");
        reset.OnClick();
        Assert.Equal("Reset Upgrades?", dialog.titleLabel!.text);
        dialog.SendMessage("NoClicked");
        Assert.Equal(2, upgrades.GetGrenadeUpgradeLevel(GrenadeManager.GrenadeType.Grenade));
        reset.OnClick();
        dialog.SendMessage("YesClicked");
        Assert.Equal(1, upgrades.GetGrenadeUpgradeLevel(GrenadeManager.GrenadeType.Grenade));
        Assert.Equal(1, Prefs.GetInt("GrenadeUpgrade_Grenade_Level"));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("1", true)]
    public void The_reset_controls_show_only_behind_the_developer_option_in_a_release_build(string? value, bool shown)
    {
#if DEBUG
        shown = true;
#endif
        Assert.Equal(shown, Dunmorrow.Game.Content.UI.MenuContent.ResetButtonsShown(_ => value));
    }
}
