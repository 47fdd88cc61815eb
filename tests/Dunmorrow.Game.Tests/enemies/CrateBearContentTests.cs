/*
 * Runs a sidecar bear built from the real template through a full cycle: spawn, crate opened,
 * pooled, spawned again. The constructor adds the store, inventory and HUD that a crate reward
 * goes through, on top of the host that BearRig provides. The test then follows the crate, its
 * visible part and the spare hit zone through that cycle.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Models.Bears;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Tests.Core;
using Kind = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Tests.Enemies;

/// <summary>The game's own sidecar bears: their crate and spare hit zone as the templates make them.</summary>
public sealed class CrateBearContentTests : IDisposable
{
    /// <summary>
    /// Created by the field initializer, so the host exists before the constructor body adds
    /// managers to it.
    /// </summary>
    private readonly BearRig rig = new();

    public CrateBearContentTests()
    {
        KeychainPrefs.SetInt("pRfInitGoogle", 1);
        CoreHost.Add<VersusStoreManager>("StoreManager");
        CoreHost.Add<InventoryManager>("InventoryManager");
        Dunmorrow.Game.Content.UI.UiContent.Register(rig.Host.Resources);
        Dunmorrow.Game.Content.UI.HudContent.Build();
        rig.Frames(1);
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void ASidecarsCrateOpensOnceHidesItsLookAndIsWholeAgainAtItsBearsNextSpawn()
    {
        var bear = rig.Make(BearTemplates.SideCar);
        // The search has to include inactive objects, because the zone is switched off until the
        // bear spawns.
        var zone = bear.GetComponentInChildren<CrateBackup>(true)!;
        Assert.False(zone.gameObject.activeSelf);                 // off while the bear is pooled
        rig.Spawn(bear, side: 1, behind: 19f, z: 15f);
        var crate = bear.myEnemyVehicle!.enemyCrate!;
        Assert.True(zone.gameObject.activeInHierarchy);
        Assert.Same(bear, zone.enemyObj);
        Assert.Same(bear, crate.cratePart!.enemyObject);
        var look = crate.cratePart.partRenderer!;

        // Two openings in a row must pay out once: the count below would be higher if both did.
        crate.HandleDirectHit();
        crate.BlowUpCrateDelayed(0f);
        // Waits out the reward popup before the inventory is read.
        rig.Seconds(Dunmorrow.Game.UI.Hud.CrateItemPopup.RewardSeconds + 0.2);
        Assert.True(crate.crateAlreadyExploded);
        Assert.False(look.gameObject.activeSelf);
        Assert.Equal(10, InventoryManager.GetConsumableCount(Kind.Grenades));  // the first crate of the sequence, doubled

        bear.KillImmediately();
        Assert.False(zone.gameObject.activeSelf);
        rig.Spawn(bear, side: 1, behind: 19f, z: 15f);
        // The opened flag and the hidden look must both be reset, or a reused bear would carry a
        // spent crate.
        Assert.False(crate.crateAlreadyExploded);
        Assert.True(look.gameObject.activeInHierarchy);
        Assert.Empty(rig.Log.Messages(LogLevel.Error));
    }
}
