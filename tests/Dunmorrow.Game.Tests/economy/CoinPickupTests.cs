/*
 * Throws pooled coin objects through the coin manager and follows them from the free list to the
 * in-use list and back. CoinRig supplies the manager, eight switched-off coins and a simulated
 * clock, and is set up afresh for each case. A case throws coins with DropItems, or with
 * DropCoinHelper when the wallet matters, then steps the clock and reads positions, parents and
 * the two lists. Nothing moves or returns to the pool until the clock is stepped.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Models.Pickups;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.World;
using Style = Dunmorrow.Game.Economy.CoinManager.DropStyle;

namespace Dunmorrow.Game.Tests.Economy;

public sealed class CoinPickupTests : IDisposable
{
    /// <summary>
    /// Eight objects are one more than the seven a single award can throw, so a second award finds
    /// just one left.
    /// </summary>
    private readonly CoinRig r = new(poolSize: 8);

    public void Dispose() => r.Dispose();

    private Truck AddTruck()
    {
        // Truck.instance is set by hand so that code looking the truck up there gets this one.
        var truck = CoreHost.Add<Truck>("Truck");
        Truck.instance = truck;
        return truck;
    }

    [Fact]
    public void ACoinWithoutADespawnEffectHidesTwoSecondsAfterAPhysicsThrowAndIsBackAFifthOfASecondLater()
    {
        // The coin is picked before the throw, which relies on DropItems taking the first free
        // one. Its effect fields are cleared first because they bear on how long the hidden coin
        // stays out.
        var item = r.Coins.coinsAvail[CoinManager.DropItemType.Coin][0];
        item.despawnParticles = null;
        item.pMain = null;
        r.Coins.DropItems(new Vector3(0f, 1f, 0f), CoinManager.DropItemType.Coin, 1, Style.Phys, 1f);
        Assert.True(item.gameObject.activeSelf);
        Assert.True(item.mainObjRenderer!.enabled);

        r.T.Seconds(1.95);
        Assert.True(item.mainObjRenderer.enabled);
        r.T.Seconds(0.1);                            // 2.05 s: hidden, still out
        Assert.False(item.mainObjRenderer.enabled);
        Assert.Equal(1, r.InUse);
        r.T.Seconds(0.2);                            // 2.25 s: handed back
        Assert.Equal(0, r.InUse);
        Assert.False(item.gameObject.activeSelf);
        Assert.Same(r.Coins.transform, item.transform.parent);
        Assert.Equal(8, r.Free);
    }

    [Fact]
    public void ScriptedCoinsRideWithTheTruckWhilePhysicsCoinsAreLeftBehind()
    {
        var truck = AddTruck();
        r.Coins.DropItems(Vector3.Zero, CoinManager.DropItemType.Coin, 1, Style.Script, 0.5f);
        r.Coins.DropItems(Vector3.Zero, CoinManager.DropItemType.Coin, 1, Style.Phys, 1f);
        // The in-use list keeps throwing order: index 0 is the scripted coin, index 1 the physics
        // one.
        var scripted = r.Coins.coinsInUse[CoinManager.DropItemType.Coin][0];
        var thrown = r.Coins.coinsInUse[CoinManager.DropItemType.Coin][1];
        r.T.Frames(1);
        Assert.Same(truck.transform, scripted.transform.parent);
        Assert.Null(thrown.transform.parent);
        Assert.Equal(new Vector3(0.5f), scripted.transform.localScale);

        // The truck jumps 40 units at once. A child of the truck is carried past 39, while the
        // unparented coin has only its own throw and stays below 30.
        truck.transform.position = new Vector3(40f, 0f, 0f);
        r.T.Seconds(0.6);
        Assert.True(scripted.transform.position.X > 39f);
        Assert.True(thrown.transform.position.X < 30f);
        Assert.InRange(scripted.transform.localPosition.Y, 1f, 2.2f); // rising toward 2.2 over its second
    }

    [Fact]
    public void APhysicsCoinFallsThroughBearsAndTheTruckOntoTheRoad()
    {
        var road = new GameObject("Road") { layer = Dunmorrow.Game.Content.Scenes.ChaseSceneLayers.GroundPhysx };
        road.transform.position = new Vector3(0f, -0.5f, 0f);
        road.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        // A riding bear under the drop point: kinematic, on the default layer like every bear part and the truck.
        var bear = new GameObject("Bear");
        bear.transform.position = new Vector3(0f, 0.4f, 0f);
        bear.AddComponent<BoxCollider>().size = new Vector3(4f, 0.8f, 4f);
        bear.AddComponent<Rigidbody>().isKinematic = true;
        var coin = r.Coins.coinsAvail[CoinManager.DropItemType.Coin][0];
        // With no sideways force the coin comes straight down over the bear. It starts at 1.05,
        // above the bear's top at 0.8, so a collision with the bear would hold it well over the
        // 0.35 limit checked below.
        coin.xForce = 0f;
        coin.yForces = [1f];
        coin.zForces = [0f];
        r.Coins.DropItems(new Vector3(0f, 1.05f, 0f), CoinManager.DropItemType.Coin, 1, Style.Phys, 1f);
        r.T.Seconds(1.2);
        // On the road (its top at 0, the coin 0.2 round), not on the bear (its top at 0.8).
        Assert.InRange(coin.transform.position.Y, -0.05f, 0.35f);
    }

    [Fact]
    public void APausedGameHoldsTheFlight()
    {
        r.Coins.DropItems(Vector3.Zero, CoinManager.DropItemType.Coin, 3, Style.Script, 1f);
        // Ten seconds at time scale 0 far exceed a flight, yet all three coins must stay out;
        // three seconds at normal speed then bring them back.
        r.T.Host.Time.timeScale = 0f;
        r.T.Seconds(10);
        Assert.Equal(3, r.InUse);
        r.T.Host.Time.timeScale = 1f;
        r.T.Seconds(3);
        Assert.Equal(0, r.InUse);
    }

    /// <summary>
    /// The credit follows the award and not the objects thrown: 4 doubled is 8, twice makes 16,
    /// although only 7 + 1 coins flew.
    /// </summary>
    [Fact]
    public void AnAwardWithTheObjectsUsedUpThrowsWhatIsFreeAndCreditsEverything()
    {
        r.Coins.DropCoinHelper(Vector3.Zero, 4, Style.Phys, 1f, null, 0.4f);     // 8 coins: 7 objects
        r.Coins.DropCoinHelper(Vector3.Zero, 4, Style.Phys, 1f, null, 0.4f);     // 1 object left
        Assert.Equal(8, r.InUse);
        Assert.Equal(0, r.Free);
        r.T.Seconds(3);
        Assert.Equal(16, CoinRig.Wallet);
        Assert.Equal(8, r.Free);
    }

    [Fact]
    public void EveryCoinObjectSharesOneMeshAndMaterialAndStartsSwitchedOff()
    {
        // The argument true includes inactive objects; without it the switched-off coins would not
        // be found.
        var all = r.Coins.GetComponentsInChildren<GameDropItem>(true);
        Assert.Equal(8, all.Length);
        Assert.All(all, c =>
        {
            Assert.False(c.gameObject.activeSelf);
            Assert.Same(CoinPickups.Mesh, c.mainObjRenderer!.GetComponent<MeshFilter>()!.sharedMesh);
            Assert.Same(CoinPickups.Material, c.mainObjRenderer.sharedMaterial);
            Assert.NotNull(c.despawnParticles);
        });
        Assert.InRange(CoinPickups.Mesh.vertexCount, 40, 2000);
    }
}
