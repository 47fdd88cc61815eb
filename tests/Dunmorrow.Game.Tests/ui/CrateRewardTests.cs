/*
 * Takes a crate pickup from the HUD popup to the inventory and checks when, and how often, the
 * reward is granted. The constructor builds the HUD rig, then a truck with a throw point and an
 * enemy manager, and runs two frames before a test begins. Tests start a reward with Pickup, move
 * the rig's clock, and read the outcome from shared static state: inventory counts, the seen
 * counter in the keychain and PopupCrate.instance. The last test leaves out the popup's timing and
 * calls the static granting step directly.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;
using Kind = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;

namespace Dunmorrow.Game.Tests.UI;

/// <summary>The crate reward as the game builds it: the HUD's popup, the 3D crate and a truck with its throw point.</summary>
public sealed class CrateRewardTests : IDisposable
{
    private readonly HudRig r;
    private readonly Truck truck;
    private readonly EnemyManager enemies;

    public CrateRewardTests()
    {
        r = new HudRig();
        truck = CoreHost.Add<Truck>("Truck");
        var point = new GameObject("ThrowPoint", truck.transform);
        point.transform.localPosition = new Vector3(0f, 1.5f, 0f);
        // The first test expects the crate to hang from this very transform, so the truck needs it
        // before any pickup.
        truck.grenadeSpawnPoint = point.transform;
        enemies = CoreHost.Add<EnemyManager>("EnemyManager");
        r.Frames(2);
    }

    public void Dispose() => r.Dispose();

    private CrateItemPopup Popup => r.Hud.cratePopup!;

    private static int Count(Kind kind) => InventoryManager.GetConsumableCount(kind);

    /// <summary>
    /// The key is the weapon's icon name plus the popup's suffix. A missing entry reads as 0, the
    /// same as a weapon not yet seen.
    /// </summary>
    private static int Seen(GrenadeType weapon) => KeychainPrefs.GetInt(Dunmorrow.Game.Weapons.GrenadeManager.IconFor(weapon) + CrateItemPopup.SeenCrateDropSuffix, 0);

    /// <summary>
    /// The defaults give five grenades, which is the 5 the single-pickup tests look for.
    /// </summary>
    private void Pickup(GrenadeType weapon = GrenadeType.Grenade, int count = 5, Kind kind = Kind.Grenades)
        => r.Hud.SetCrateSprite(weapon, new Vector3(-6f, 1f, 2f), count, kind);

    [Fact]
    public void Without_a_tap_the_crate_rises_waits_four_seconds_bursts_and_grants_only_when_the_icon_has_landed()
    {
        var crate = PopupCrate.instance!;
        Pickup();
        r.Seconds(0.9);
        Assert.Same(truck.grenadeSpawnPoint, crate.transform.parent);
        Assert.True(crate.nonExplodeRenderer!.enabled);
        Assert.True(Popup.waitingForClick);
        r.Seconds(3.8);                                   // 4.7 s: still waiting
        Assert.True(crate.nonExplodeRenderer.enabled);
        Assert.Equal(0, Count(Kind.Grenades));
        r.Seconds(0.3);                                   // 5.0 s: burst
        Assert.False(crate.nonExplodeRenderer.enabled);
        Assert.False(Popup.waitingForClick);
        Assert.Equal(0, Count(Kind.Grenades));            // shown, not granted yet
        // RewardSeconds is measured from the pickup, and 5.0 s have already passed, so this step
        // ends at the reward's full length.
        r.Seconds(CrateItemPopup.RewardSeconds - 5.0);
        Assert.Equal(5, Count(Kind.Grenades));
        Assert.False(Popup.isShowing);
        r.Seconds(5);
        Assert.Equal(5, Count(Kind.Grenades));            // once
    }

    [Fact]
    public void The_planks_come_back_to_their_own_size_after_every_burst()
    {
        var planks = PopupCrate.instance!.exploder!.modelParts.ConvertAll(p => p.partTransform!);
        // The plank list holds live transforms, while each localScale is copied as a value, so
        // these sizes stay as they were before the first burst.
        var sizes = planks.ConvertAll(p => p.localScale);
        for (int i = 0; i < 3; i++)
        {
            Pickup();
            // Waiting past the reward's end keeps the three pickups apart; otherwise a later one
            // would queue behind the one still running.
            r.Seconds(CrateItemPopup.RewardSeconds + 2);
        }
        for (int i = 0; i < planks.Count; i++) Assert.True(Vector3.Distance(sizes[i], planks[i].localScale) < 1e-3f, planks[i].name);
    }

    [Fact]
    public void A_tap_bursts_the_crate_at_the_next_check()
    {
        Pickup();
        r.Seconds(1.0);
        Assert.True(Popup.waitingForClick);
        // A tap over the crate (screen pixels, y down: a little below the middle of the screen).
        var at = new Vector2(640f, 400f);
        // Both touch events use the same point, so the finger does not travel and the touch counts
        // as a tap.
        r.Input.TouchBegan(0, at);
        r.Input.TouchEnded(0, at, 2);
        r.Frames(4);
        Assert.False(Popup.waitingForClick);
        r.Seconds(0.15);
        // Only a little over 1.15 s have passed, long before the 4.7 s at which an untouched crate
        // is still whole, so the tap must have caused this burst.
        Assert.False(PopupCrate.instance!.nonExplodeRenderer!.enabled);
        r.Seconds(1.5 + CrateItemPopup.FlightSeconds + 0.3);
        Assert.Equal(5, Count(Kind.Grenades));
    }

    public static TheoryData<string> Interruptions => new() { "run reset", "hud hidden", "hud destroyed" };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void A_reward_on_its_way_is_granted_at_once_and_once_when_the_run_resets_or_the_hud_goes(string interruption)
    {
        Pickup();
        r.Seconds(2);
        Assert.Equal(0, Count(Kind.Grenades));
        // The last name in Interruptions falls to the default branch, so a new interruption needs
        // its own case or it will destroy the HUD instead.
        switch (interruption)
        {
            case "run reset": r.Hud.Reset(); break;
            case "hud hidden": r.Hud.gameObject.SetActive(false); break;
            default: EngineObject.Destroy(r.Hud.gameObject); break;
        }
        r.Frames(1);
        Assert.Equal(5, Count(Kind.Grenades));
        Assert.Equal(1, Seen(GrenadeType.Grenade));
        // Showing the HUD again and waiting out a full reward proves that the interrupted one is
        // not resumed and paid a second time.
        if (interruption == "hud hidden") r.Hud.gameObject.SetActive(true);
        r.Seconds(CrateItemPopup.RewardSeconds + 1);
        Assert.Equal(5, Count(Kind.Grenades));
        Assert.Equal(1, Seen(GrenadeType.Grenade));
    }

    [Fact]
    public void A_second_pickup_waits_for_the_first_and_each_is_granted_in_turn()
    {
        Pickup(GrenadeType.Grenade, 5, Kind.Grenades);
        r.Seconds(1);
        Pickup(GrenadeType.Molotov, 3, Kind.Molotovs);
        // This brings the clock to 0.1 s past the first reward's length: the first has just been
        // paid and the second has just begun.
        r.Seconds(CrateItemPopup.RewardSeconds - 0.9);
        Assert.Equal(5, Count(Kind.Grenades));
        Assert.Equal(0, Count(Kind.Molotovs));
        Assert.True(Popup.isShowing);                     // the second one runs now
        r.Seconds(CrateItemPopup.RewardSeconds);
        Assert.Equal(3, Count(Kind.Molotovs));
        Assert.Equal(5, Count(Kind.Grenades));
    }

    [Fact]
    public void The_seen_counter_stops_at_two_and_only_the_first_gem_queues_its_announcement()
    {
        for (int i = 0; i < 3; i++) CrateItemPopup.AfterWeaponAnimation(GrenadeType.Grenade, 1, Kind.Grenades);
        Assert.Equal(2, Seen(GrenadeType.Grenade));

        CrateItemPopup.AfterWeaponAnimation(GrenadeType.Bucks, 1, Kind.Bucks);
        Assert.Equal([GrenadeType.Bucks], enemies.pendingWeaponUnlockDialogs);
        // Emptied by hand, so the later check sees whether the second gem adds an entry, not
        // whether the list refuses duplicates.
        enemies.pendingWeaponUnlockDialogs.Clear();
        CrateItemPopup.AfterWeaponAnimation(GrenadeType.Bucks, 1, Kind.Bucks);
        Assert.Empty(enemies.pendingWeaponUnlockDialogs);
        // Both calls pay out; only the announcement is limited to the first.
        Assert.Equal(2, Count(Kind.Bucks));
    }
}
