/*
 * Checks LaunchBombs from its plain swipe and impulse sums up to whole throws made through
 * touches, weapon pools and reload timers. Start stocks a weapon, builds the pools and hands back
 * the manager and a launcher that already holds a grenade. A test then swipes or calls Launch, and
 * reads the outcome from currentGrenade: a throw empties it, and a finished reload fills it from
 * the pool. Each weapon kind has its own timer, so switching weapons neither restarts nor cancels
 * a reload.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Scenes;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Tests.Weapons;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Tests.World;

/// <summary>Records the mission messages that reach the mission manager's object.</summary>
internal sealed class MissionSpy : Behaviour
{
    public readonly List<ItemUsedMission.ItemUsed> Used = new();

    public void OnItemUsed(ItemUsedMission.ItemUsed used) => Used.Add(used);
}

public sealed class LaunchBombsTests : IDisposable
{
    private readonly WeaponRig rig = new();

    public void Dispose() => rig.Dispose();

    private (GrenadeManager manager, LaunchBombs launcher) Start(string stock = "TNTs")
    {
        // Every throw closes the HUD's toolboxes, which puts the game speed back: here it is 1, so
        // the reload timers read in plain seconds.
        GameController.timeScale = 1f;
        // Written before the pools are built, so that the stock is there when the launcher takes
        // its first weapon.
        KeychainPrefs.SetInt(stock, 10);
        var pools = rig.GamePools();
        rig.Frames(2);
        Assert.NotNull(pools.launcher.currentGrenade);
        return pools;
    }

    /// <summary>
    /// The rows sit on either side of each limit, and the limits themselves are refused: start x
    /// above 200, start y below 400, time under 0.8 s, length above 100. Length is measured along
    /// the swipe: 80 across and 60 up is exactly 100 and fails, 81 and 60 is about 100.8 and
    /// passes. A downward or level swipe fails however long it is.
    /// </summary>
    public static TheoryData<float, float, float, float, float, bool> SwipeCases => new()
    {
        // start x, start y, end x, end y, seconds, throws
        { 320, 100, 320, 500, 0.2f, true },
        { 200, 100, 200, 500, 0.2f, false },
        { 201, 100, 201, 500, 0.2f, true },
        { 320, 400, 320, 900, 0.2f, false },
        { 320, 399, 320, 900, 0.2f, true },
        { 320, 100, 320, 200, 0.2f, false },
        { 320, 100, 320, 200.5f, 0.2f, true },
        { 320, 100, 400, 160, 0.2f, false },
        { 320, 100, 401, 160, 0.2f, true },
        { 320, 100, 320, 500, 0.8f, false },
        { 320, 100, 320, 500, 0.79f, true },
        { 320, 300, 320, 100, 0.2f, false },
        { 320, 100, 700, 100, 0.2f, false },
    };

    [Theory]
    [MemberData(nameof(SwipeCases))]
    public void A_swipe_must_start_low_and_right_of_the_left_strip_go_up_far_and_fast(float sx, float sy, float ex, float ey, float seconds, bool throws)
    {
        var launcher = new GameObject("Launcher").AddComponent<LaunchBombs>();
        Assert.Equal(throws, launcher.IsSwipe(new Vector2(sx, sy), new Vector2(ex, ey), seconds));
    }

    /// <summary>
    /// For the same upward swipe the flat kinds get three times the backward push and half the lift
    /// of the TNT: at 400, 16.971 against 5.657 and 2.828 against 5.657. The 900 row shows the cap
    /// of 7 on both axes, and the sign of the sideways swipe carries over to z.
    /// </summary>
    public static TheoryData<GrenadeType, float, float, float, float, float> ImpulseCases => new()
    {
        // kind, swipe dx, dy, impulse x, y, z
        { GrenadeType.TNT, 0, 150, -3.2f, 2.711f, 0f },
        { GrenadeType.TNT, 0, 400, -5.657f, 5.657f, 0f },
        { GrenadeType.TNT, 0, 900, -7f, 7f, 0f },
        { GrenadeType.TNT, 100, 400, -5.657f, 5.657f, 1f },
        { GrenadeType.TNT, -200, 400, -5.657f, 5.657f, -2f },
        { GrenadeType.Rock, 100, 400, -16.971f, 2.828f, 1.4f },
        { GrenadeType.NinjaStar, 200, 400, -16.971f, 2.828f, 3.960f },
        { GrenadeType.Darts, -200, 150, -9.6f, 1.356f, -3.960f },
        { GrenadeType.Haybale, 0, 150, -3.2f, 2.711f, 0f },
    };

    [Theory]
    [MemberData(nameof(ImpulseCases))]
    public void Swipes_turn_into_clamped_impulses_and_the_flat_kinds_fly_harder_lower_and_wider(GrenadeType type, float dx, float dy, float x, float y, float z)
    {
        var launcher = new GameObject("Launcher").AddComponent<LaunchBombs>();
        // Multiplying by the launcher's own damper cancels it, so the expected z values do not
        // depend on how it is set.
        var impulse = launcher.ThrowImpulse(type, new Vector2(dx * launcher.angleDamper, dy));
        Assert.Equal(x, impulse.X, 2);
        Assert.Equal(y, impulse.Y, 2);
        Assert.Equal(z, impulse.Z, 2);
    }

    [Fact]
    public void An_upward_swipe_throws_the_tnt_behind_the_truck_where_it_explodes_on_the_road()
    {
        var (manager, launcher) = Start();
        var spy = rig.Missions.gameObject.AddComponent<MissionSpy>();
        // Kept in a local because the launcher lets go of the grenade once it is thrown.
        var tnt = launcher.currentGrenade!;
        Assert.Equal(GrenadeType.TNT, tnt.weaponType);
        var receiver = WeaponRig.Receiver(new Vector3(-19f, 0.5f, 3f));
        // Twelve long and centred on x = -19, the box reaches from -25 to -13, so the blast need
        // not land on an exact spot.
        receiver.GetComponent<BoxCollider>()!.size = new Vector3(12f, 1f, 1f);

        rig.Touches.Swipe(new Vector2(320, 100), new Vector2(320, 500), 10);
        rig.Frames(12);

        Assert.True(launcher.hasThrownSomething);
        Assert.Null(launcher.currentGrenade);
        Assert.True(tnt.isActive);
        Assert.Same(tnt, manager.lastThrown);
        Assert.Equal(1, manager.countThrown);
        // The swipe rises by 400, so this is the lift of the 400 row in the impulse table.
        Assert.Equal(5.657f, tnt.yForce, 2);
        var used = Assert.Single(spy.Used);
        Assert.Equal((GrenadeType.TNT, 1), (used.Type, used.Amount));

        Assert.True(rig.RunUntil(() => tnt.exploded, 5), "the throw never went off");
        var at = tnt.explosionInfo;
        Assert.InRange(at.x, -30f, -8f);
        Assert.InRange(tnt.transform.position.Y, -0.5f, 1f);
        Assert.True(tnt.alreadyCollected);
        Assert.Contains(receiver.Blasts, b => b.type == GrenadeType.TNT);
    }

    /// <summary>
    /// The first two widgets block a throw by name alone. "Slot" does so because it carries a
    /// weapon button component, and a plain "Panel" with a hit area lets the throw through.
    /// </summary>
    [Theory]
    [InlineData("WeaponButtonSlot", false, false)]
    [InlineData("ScrollerStrip", false, false)]
    [InlineData("Slot", true, false)]
    [InlineData("Panel", false, true)]
    public void A_swipe_that_ends_on_the_interface_does_not_throw(string name, bool weaponButton, bool throws)
    {
        var (_, launcher) = Start();
        var root = new GameObject("UI Root").AddComponent<UIRoot>();
        var widget = new GameObject(name, root.transform).AddComponent<UIWidget>();
        // Large enough to lie under the end of the swipe wherever the screen is mapped.
        widget.SetDimensions(4000, 4000);
        widget.gameObject.AddComponent<UIHitArea>();
        if (weaponButton) widget.gameObject.AddComponent<WeaponButtonNew>();
        rig.Frames(2);

        rig.Touches.Swipe(new Vector2(320, 100), new Vector2(320, 500), 10);
        rig.Frames(12);
        Assert.Equal(throws, launcher.currentGrenade is null);
    }

    [Fact]
    public void Throws_are_refused_while_a_weapon_dialog_is_open_and_while_paused()
    {
        var (_, launcher) = Start();
        var dialog = new GameObject("WeaponSelect").AddComponent<WeaponSelectDialog>();
        dialog.Show(false);
        rig.Touches.Swipe(new Vector2(320, 100), new Vector2(320, 500), 10);
        rig.Frames(12);
        Assert.NotNull(launcher.currentGrenade);

        dialog.Dismiss();
        var menu = new GameObject("Menu").AddComponent<Menu>();
        menu.ShowPauseGameOver(false, 0);
        Assert.False(launcher.inputEnabled);
        // The game speed is put back while the menu stays open, so the refusal below comes from
        // the disabled input and not from stopped time.
        GameController.ResetTimeScale();
        rig.Touches.Swipe(new Vector2(320, 100), new Vector2(320, 500), 10);
        rig.Frames(12);
        Assert.NotNull(launcher.currentGrenade);

        menu.AnimationOutComplete();
        Assert.True(launcher.inputEnabled);
        // The same swipe as in the two refused tries; that it throws now shows the gesture itself
        // was never the reason.
        rig.Touches.Swipe(new Vector2(320, 100), new Vector2(320, 500), 10);
        rig.Frames(12);
        Assert.Null(launcher.currentGrenade);
    }

    [Fact]
    public void Each_weapon_kind_reloads_on_its_own_timer()
    {
        var (manager, launcher) = Start();
        Assert.Equal(1f, launcher.GetWeaponReloadProgress(GrenadeType.TNT));
        Assert.Equal(1f, launcher.GetWeaponReloadProgress(GrenadeType.Rock));

        launcher.Launch(new Vector2(0, 400));
        Assert.Equal(2f, launcher.reloadTime, 3);
        Assert.Equal(0f, launcher.GetWeaponReloadProgress(GrenadeType.TNT), 2);
        // Half of the 2 s reload, hence a progress of 0.5 below.
        rig.Seconds(1);
        Assert.Equal(0.5f, launcher.GetWeaponReloadProgress(GrenadeType.TNT), 1);

        // A kind without a running reload is in hand at once.
        manager.SwitchWeapon(GrenadeType.Rock);
        rig.Frames(3);
        Assert.Equal(GrenadeType.Rock, launcher.currentGrenade?.weaponType);

        // Back to the TNT: only what is left of its reload.
        manager.SwitchWeapon(GrenadeType.TNT);
        // About 1.05 s of the reload went by before the switch back, so 0.8 s more makes 1.85 s,
        // still short of 2; the next 0.3 s passes it.
        rig.Seconds(0.8);
        Assert.Null(launcher.currentGrenade);
        rig.Seconds(0.3);
        Assert.Equal(GrenadeType.TNT, launcher.currentGrenade?.weaponType);
        rig.Frames(2);
        // A finished timer is removed, and a kind without a timer reads as fully loaded.
        Assert.False(launcher.weaponReloadTimers.ContainsKey(GrenadeType.TNT));
        Assert.Equal(1f, launcher.GetWeaponReloadProgress(GrenadeType.TNT));
    }

    [Fact]
    public void With_a_special_enemy_on_the_road_a_reload_is_a_tenth_shorter()
    {
        var (_, launcher) = Start();
        var goblin = new GameObject("CoinTruck").AddComponent<CoinGoblin>();
        goblin.isActive = true;
        // The goblin must be active and published as the static instance before the launch, as the
        // reload time is set there: 2 s less a tenth is 1.8 s.
        CoinGoblin.activeInstance = goblin;
        launcher.Launch(new Vector2(0, 400));
        Assert.Equal(1.8f, launcher.reloadTime, 3);
        // The timer has to carry the shortened time as well, or progress would be measured against
        // a different length than the reload.
        Assert.Equal(1.8f, launcher.weaponReloadTimers[GrenadeType.TNT].duration, 3);
    }

    [Fact]
    public void An_empty_pool_is_tried_for_a_hundred_frames_and_then_the_reload_starts_over()
    {
        GameController.timeScale = 1f; // the throw puts the game speed back (see Start)
        KeychainPrefs.SetInt("TNTs", 10);
        // With a single TNT in the pool, throwing it leaves nothing for the reload to take.
        var manager = rig.SmallPools(1, GrenadeType.TNT, GrenadeType.Rock);
        var launcher = WeaponPools.BuildLauncher();
        rig.Frames(3);
        var tnt = launcher.currentGrenade!;
        launcher.Launch(new Vector2(0, 400));
        rig.Frames(1);
        // A kinematic body is not moved by physics, so the thrown TNT stays where it is and out of
        // the pool until the test hands it back.
        tnt.Body!.isKinematic = true;

        // The 2 s reload with a little slack, then a hundred tries at one a frame, 100 / 60 = 1.67
        // s: about 3.8 s in all.
        rig.Seconds(2.1 + 100 / 60.0);
        Assert.Contains("[FIRE_SAFETY] ReloadGrenade timeout after 100 attempts", rig.Log.Messages(LogLevel.Warning));
        Assert.Contains("[FIRE_SAFETY] Grenade is null after reload - retrying safely", rig.Log.Messages(LogLevel.Warning));

        // The TNT is back at about 3.8 s, but the second reload began near 3.7 s and runs its full
        // 2 s. Nothing is in hand at 4.8 s, and the same TNT is there by 6 s.
        manager.CollectGrenade(tnt);
        rig.Seconds(1.0);
        Assert.Null(launcher.currentGrenade);
        rig.Seconds(1.2);
        Assert.Same(tnt, launcher.currentGrenade);
    }

    [Fact]
    public void A_new_run_puts_a_fresh_weapon_in_hand_and_leaves_the_timers()
    {
        var (manager, launcher) = Start();
        launcher.Launch(new Vector2(0, 400));
        manager.Reset();
        // No frame passes after the launch, so the weapon in hand comes from the reset itself and
        // not from the reload, whose timer is still running.
        launcher.Reset();
        Assert.NotNull(launcher.currentGrenade);
        Assert.True(launcher.weaponReloadTimers.ContainsKey(GrenadeType.TNT));
        launcher.RemoveWeapon();
        Assert.Null(launcher.currentGrenade);
        // The thrown TNT left this list through the manager's reset and the fresh one through
        // RemoveWeapon, so an empty list needs both.
        Assert.Empty(manager.grenadesInUse[GrenadeType.TNT]);
    }

    [Fact]
    public void A_weapon_that_comes_back_shrunk_to_nothing_gets_its_size_again()
    {
        var (_, launcher) = Start();
        launcher.currentGrenade!.transform.localScale = Vector3.Zero;
        // The size is put right while the weapon is held, without a throw or a reload; the test
        // allows a little over a second for it.
        rig.Seconds(1.1);
        Assert.Equal(Vector3.One, launcher.currentGrenade.transform.localScale);
        Assert.Contains("Grenade size was zero, resetting to 1", rig.Log.Messages(LogLevel.Error));
    }
}
