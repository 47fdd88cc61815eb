/*
 * Checks that GameController takes its combo settings from remote configuration. The constructor
 * clears static state before building the remote host, and Dispose clears it again after the host
 * is gone, so neither earlier nor later tests see these values.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Tests.Core;

public sealed class GameControllerTunablesTests : IDisposable
{
    private readonly RemoteConfigHost remote;

    public GameControllerTunablesTests()
    {
        CoreHost.ResetStatics();
        remote = new RemoteConfigHost("{\"comboMultiplier\": 0.5, \"comboTimeLimit\": 3.0}");
    }

    public void Dispose()
    {
        CoreHost.DestroyCameras();
        remote.Dispose();
        CoreHost.ResetStatics();
    }

    [Fact]
    public void TheComboPaysWithTheRemoteMultiplierReadOnceAndWaitsTheRemoteTimeLimit()
    {
        var client = remote.StartInitialized();
        CoreHost.Add<HudDisplay>("Hud");
        CoreHost.Add<CoinManager>("CoinManager");
        CoreHost.Add<InventoryManager>("InventoryManager");
        var controller = CoreHost.Add<GameController>("GameController");
        remote.Game.Seconds(0.3);
        Assert.Equal(0.5f, controller.ComboMultiplier);

        // The controller keeps the multiplier it read at start-up; a later fetch of 2.0 must not
        // alter a running game.
        remote.Refetch(client, "{\"comboMultiplier\": 2.0, \"comboTimeLimit\": 3.0}");
        Assert.Equal(0.5f, controller.ComboMultiplier);

        var goblin = new GameObject("Goblin");
        for (int i = 0; i < 3; i++) controller.CheckCombo(goblin);
        // The remote limit is 3 s: after 2.9 s the combo of three still stands, and after 3.2 s it
        // has been paid and reset.
        remote.Game.Seconds(2.9);
        Assert.Equal(3, controller.comboLevel);
        remote.Game.Seconds(0.3);                                  // a HUD without popups credits at once
        // The award of 1 is doubled by the coin rules and credited once its popup has played.
        Assert.Equal(2, InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Coins));
        Assert.Equal(0, controller.comboLevel);
    }
}
