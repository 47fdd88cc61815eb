/*
 * Tests what a bear's crate gives and when it opens, using a hand-built carrier and crate instead
 * of the game's templates. The constructor sets up the managers, the HUD, a call journal and an
 * inactive truck; CrateBear builds a crate, and OpenAndCollect opens it and waits for its reward.
 * Results are read from the inventory, the saved counter ScriptCrateSeq, the HUD popups and the
 * journal. The counter selects between the fixed opening sequence and random contents, so tests
 * that need random contents set it to 5 first.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.World;
using Kind = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Tests.Enemies;

public sealed class CrateBearTests : IDisposable
{
    private readonly CoreHost t = new();
    private readonly HudDisplay hud;
    private readonly Truck truck;

    /// <summary>
    /// The journal starts before any crate opens, since Pickups counts its entries. The truck
    /// object is deactivated before the component is added and stays so; the instance and the full
    /// health are therefore assigned by hand.
    /// </summary>
    public CrateBearTests()
    {
        FirebaseInitializer.FIREBASE_INITIALIZED = true;
        KeychainPrefs.SetInt("pRfInitGoogle", 1);
        CoreHost.Add<VersusStoreManager>("StoreManager");
        CoreHost.Add<InventoryManager>("InventoryManager");
        CoreHost.Add<LifetimeStatsTracker>("Lifetime");
        CoreHost.Add<RoundStatsTracker>("Round");
        CoreHost.Add<MissionManager>("MissionManager");
        CoreHost.Add<CoinManager>("CoinManager");
        Dunmorrow.Game.Content.UI.UiContent.Register(t.Host.Resources);
        hud = Dunmorrow.Game.Content.UI.HudContent.Build();
        CallJournal.Begin();
        var truckGo = new GameObject("Truck");
        truckGo.SetActive(false);
        truck = truckGo.AddComponent<Truck>();
        Truck.instance = truck;
        truck.health = truck.GetMaxHealth();
        t.Frames(1);
    }

    public void Dispose() => t.Dispose();

    /// <summary>A crate bear: the carrier with its sidecar's crate, the crate's look and coin point.</summary>
    private static EnemyCrate CrateBear(Enemy.CrateType type, Vector3 at)
    {
        var go = new GameObject("CrateBear");
        go.transform.position = at;
        var bear = go.AddComponent<Enemy>();
        bear.isCrateBear = true;
        bear.crateType = type;
        // The crate hangs on the carrier and points back to it through the part's enemyObject. Its
        // look is a child object of its own, so it can be hidden while the crate itself stays
        // active.
        var crateGo = new GameObject("Crate", go.transform);
        crateGo.transform.localPosition = new Vector3(0.7f, 1f, 0f);
        var part = crateGo.AddComponent<EnemyPart>();
        part.enemyObject = bear;
        part.partRenderer = new GameObject("Look", crateGo.transform).AddComponent<MeshRenderer>();
        var crate = crateGo.AddComponent<EnemyCrate>();
        crate.cratePart = part;
        crate.coinSpawn = new GameObject("CoinSpawn", crateGo.transform).transform;
        crate.coinSpawn.localPosition = new Vector3(0f, 0.5f, 0f);
        return crate;
    }

    /// <summary>
    /// Opens the crate directly, without a hit, then runs past the reward popup so that the
    /// inventory can be read.
    /// </summary>
    private void OpenAndCollect(EnemyCrate crate)
    {
        crate.DropWeapon();
        t.Seconds(Dunmorrow.Game.UI.Hud.CrateItemPopup.RewardSeconds + 0.1);
    }

    private static int Count(Kind kind) => InventoryManager.GetConsumableCount(kind);

    /// <summary>Crate rewards the HUD has shown.</summary>
    private static int Pickups => CallJournal.Snapshot().Count(c => c.StartsWith("CrateItemPopup.Move", StringComparison.Ordinal));

    /// <summary>A text popup showing the text now, or the bullseye picture for "Bullseye!".</summary>
    private bool Shows(string text) => hud.textPopups.Exists(p => p.showing
        && (text == "Bullseye!" ? p.specialText is { enabled: true } : p.label?.text == text));

    private bool AnyTextShown => hud.textPopups.Exists(p => p.showing);

    [Fact]
    public void ANewPlayersFirstFiveCratesFollowTheSequenceDoubledAtTheFirstSightOfEachWeapon()
    {
        // Each kind occurs once, so its total equals what its crate gave. Grenades show the
        // doubling: a crate holds 5 and the first one gives 10. The order matters, because the
        // saved counter moves one step per crate.
        var expected = new (Kind kind, int count)[] { (Kind.Grenades, 10), (Kind.Haybale, 20), (Kind.Molotovs, 10), (Kind.Bombs, 10), (Kind.Bucks, 1) };
        foreach (var (kind, count) in expected)
        {
            OpenAndCollect(CrateBear(Enemy.CrateType.Standard, new Vector3(-20f, 0f, 4f)));
            Assert.Equal(count, Count(kind));
        }
        Assert.Equal(5, KeychainPrefs.GetInt("ScriptCrateSeq"));
        // The Bucks crate also counts as a ruby for the round and sends one event of its own,
        // while all five crates send the courier event.
        Assert.Equal(1, Round.rubiesCollected);
        Assert.Single(StatsTracking.Sent, e => e.Name == "GemDropFix");
        Assert.Equal(5, StatsTracking.Sent.Count(e => e.Name == "motorcycle_courier" && e.Parameters["Got Crate"] == "Yes"));

        // A second grenade crate, seen before: not doubled.
        KeychainPrefs.SetInt("ScriptCrateSeq", 0);
        OpenAndCollect(CrateBear(Enemy.CrateType.Standard, new Vector3(-20f, 0f, 4f)));
        // 10 from the first crate plus a plain 5 gives 15.
        Assert.Equal(15, Count(Kind.Grenades));
    }

    private static RoundStatsTracker Round => RoundStatsTracker.instance!;

    [Fact]
    public void AfterTheSequenceTheContentsAreRolledAndTheCounterStaysAtFive()
    {
        // 5 marks the sequence as finished, so each crate below is rolled.
        KeychainPrefs.SetInt("ScriptCrateSeq", 5);
        int before = Enum.GetValues<Kind>().Sum(Count);
        for (int i = 0; i < 12; i++) OpenAndCollect(CrateBear(Enemy.CrateType.Standard, new Vector3(-20f, 0f, 4f)));
        Assert.Equal(5, KeychainPrefs.GetInt("ScriptCrateSeq"));
        // The roll is random, so only a lower bound is checked: twelve crates must add more than
        // 12 items over all kinds together.
        Assert.True(Enum.GetValues<Kind>().Sum(Count) > before + 12);
        Assert.Equal(12, Pickups);
    }

    [Fact]
    public void TheSharedCrateRollStaysReadOnlyAndUnlockedDartsAndPlungerJoinEachCratesCopy()
    {
        KeychainPrefs.SetInt("ScriptCrateSeq", 5);
        KeychainPrefs.SetInt(EnemyCrate.UnlockDartsKey, 1);
        KeychainPrefs.SetInt(EnemyCrate.UnlockPlungerKey, 1);
        // This roll is shared by all crates. Adding the unlocked weapons to it, rather than to a
        // copy, would make it grow with every crate opened.
        var shared = GameParameters.crateContentRoll;
        int sharedOutcomes = shared.Outcomes.Count;

        for (int i = 0; i < 30; i++) OpenAndCollect(CrateBear(Enemy.CrateType.Standard, new Vector3(-20f, 0f, 4f)));

        Assert.True(shared.IsReadOnly);
        Assert.Equal(sharedOutcomes, shared.Outcomes.Count);
        Assert.DoesNotContain(Kind.Darts, shared.Outcomes);
        // The copy keeps the shared outcomes first and appends Darts with weight 0.1 and Plunger
        // with 0.25, which is why Skip isolates the additions.
        var copy = EnemyCrate.InitLockedWeapons();
        Assert.Equal(sharedOutcomes + 2, copy.Outcomes.Count);
        Assert.Equal([0.1f, 0.25f], copy.Weights.Skip(sharedOutcomes));
        Assert.Equal([Kind.Darts, Kind.Plunger], copy.Outcomes.Skip(sharedOutcomes));
        Assert.Equal(30, Pickups);
        // Thirty openings without a logged error or exception show that no crate tried to change
        // the read-only roll.
        Assert.Empty(t.Log.Messages(LogLevel.Error));
        Assert.Empty(t.Log.Messages(LogLevel.Exception));
    }

    [Theory]
    // truck health before, health after (maximum 90, a repair of 27)
    [InlineData(90, 90)]
    [InlineData(50, 77)]
    [InlineData(70, 90)]
    public void AMedicalCrateRepairsAHurtTruckByThirtyPercentOfItsMaximum(int before, int after)
    {
        truck.health = before;
        var crate = CrateBear(Enemy.CrateType.Medical, new Vector3(-20f, 0f, 4f));
        crate.DropWeapon();
        Assert.Equal(after, truck.health);
        // The repair is capped at the maximum: 50 + 27 = 77, but 70 + 27 = 97 stops at 90. The
        // popup names 27 in both cases, and an undamaged truck gets no text.
        if (before < 90) Assert.True(Shows("+27 Health!"));
        else Assert.False(AnyTextShown);
        t.Seconds(2);
        // A medical crate works on the truck directly and shows no item reward.
        Assert.Equal(0, Pickups);
    }

    [Fact]
    public void ABullseyeShowsItsPopupPaysFiveCoinsOpensTheCrateOnceAndSpeedsTheCarrierUp()
    {
        var crate = CrateBear(Enemy.CrateType.Standard, new Vector3(-20f, 0f, 4f));
        var carrier = crate.cratePart!.enemyObject!;
        carrier.target = truck.transform;
        carrier.speed = 26f;
        carrier.isCarryingCrate = true;

        // Three ways of opening the same crate follow each other; only the first may pay, as the
        // single pickup below confirms.
        crate.HandleDirectHit();
        crate.BlowUpCrateDelayed(0f);
        crate.DropWeapon();
        t.Seconds(0.5);
        // Checked after half a second, before the longer wait for the crate's reward.
        Assert.True(Shows("Bullseye!"));
        t.Seconds(Dunmorrow.Game.UI.Hud.CrateItemPopup.RewardSeconds);

        Assert.Equal(10, Count(Kind.Coins));                      // 5 coins, doubled by the award
        Assert.Equal(10, Count(Kind.Grenades));                   // one crate's contents, once
        Assert.Equal(1, Pickups);
        // The carrier gains 1.5 on its starting speed of 26.
        Assert.Equal(27.5f, carrier.speed);
        Assert.False(carrier.isCarryingCrate);                    // 20 m behind the truck: it rides on without
        Assert.False(crate.cratePart.partRenderer!.gameObject.activeSelf);
    }

    [Fact]
    public void AFallingCrateOpensAtItsFirstGroundContactAndTheDelayedOpeningFindsItOpened()
    {
        // The box is 1 high and centred at -0.5, so its top surface lies at height 0.
        var ground = new GameObject("Ground") { tag = Dunmorrow.Game.Weapons.ContactTags.Ground };
        ground.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        var crate = CrateBear(Enemy.CrateType.Standard, new Vector3(0f, 0f, 0f));
        // Detached so that it falls on its own instead of staying with the bear. Its lower edge
        // starts at 2 - 0.25 = 1.75 above the ground.
        crate.transform.SetParent(null, true);
        crate.transform.position = new Vector3(0f, 2f, 0f);
        crate.gameObject.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        crate.gameObject.AddComponent<Rigidbody>();

        t.Seconds(1.5);
        Assert.True(crate.crateAlreadyExploded);
        Assert.Equal(1, crate.bouncesSoFar);
        t.Seconds(Dunmorrow.Game.UI.Hud.CrateItemPopup.RewardSeconds);
        // The delayed opening has had time to run by now, and there is still one reward.
        Assert.Equal(1, Pickups);
        Assert.Equal(10, Count(Kind.Grenades));
    }

    [Fact]
    public void TheSpareHitZoneRoutesAWeaponToTheCrateOnlyWhileItsBearIsInPlay()
    {
        var crate = CrateBear(Enemy.CrateType.Standard, new Vector3(-20f, 0f, 4f));
        var carrier = crate.cratePart!.enemyObject!;
        // The zone finds the crate through the carrier's vehicle, so this link must be set before
        // anything is thrown.
        carrier.myEnemyVehicle = new GameObject("Sidecar", carrier.transform).AddComponent<EnemyVehicle>();
        carrier.myEnemyVehicle.enemyCrate = crate;
        var zone = new GameObject("CrateBackup", carrier.transform).AddComponent<CrateBackup>();
        zone.enemyObj = carrier;
        Assert.False(zone.gameObject.activeSelf);            // off until the vehicle's spawn
        zone.gameObject.AddComponent<BoxCollider>().size = new Vector3(1.2f, 1f, 1f);
        // No spawn happens in this test, so the zone is switched on by hand.
        zone.gameObject.SetActive(true);

        Throw();                                             // the bear is not in play: nothing opens
        Assert.False(crate.crateAlreadyExploded);
        // The only change between the two throws, so it alone decides whether the hit counts.
        carrier.isActive = true;
        Throw();
        Assert.True(crate.crateAlreadyExploded);
        Assert.True(Shows("Bullseye!"));
        Assert.False(EnemyCrate.IsThrownWeapon(new GameObject("Stone")));

        // Throws a tagged weapon level at the zone from 3 units away. At 15 units a second it
        // covers the distance in 0.2 s, well within the half second simulated. It is then
        // destroyed and a frame is run, so that the first weapon cannot open the crate once the
        // bear is made active.
        void Throw()
        {
            var weapon = new GameObject("Thrown") { tag = "Grenade" };
            weapon.transform.position = zone.transform.position + new Vector3(-3f, 0f, 0f);
            weapon.AddComponent<SphereCollider>().radius = 0.2f;
            var body = weapon.AddComponent<Rigidbody>();
            body.useGravity = false;
            body.velocity = new Vector3(15f, 0f, 0f);
            t.Seconds(0.5);
            EngineObject.Destroy(weapon);
            t.Frames(1);
        }
    }
}
