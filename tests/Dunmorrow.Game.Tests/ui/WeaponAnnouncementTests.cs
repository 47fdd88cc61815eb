/*
 * Checks the weapon level dialog, the found-item dialog and the equip offer against a
 * WeaponDialogRig. A test calls Start first, because the rig creates the UpgradeManager that
 * SetLevel writes to and the dialogs it opens. It then opens a dialog, moves time on with the
 * rig's Seconds, and reads stars, bars, the OK button and the enemy manager's pause flags. Closing
 * goes through CloseOnBack, which is expected to lift those pauses and leave the time scale as it
 * was.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.Weapons;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Tests.UI;

public sealed class WeaponAnnouncementTests : IDisposable
{
    /// <summary>
    /// Null until Start runs. xUnit makes a new instance of the class for each test case and
    /// disposes it afterwards, so no rig carries over.
    /// </summary>
    private WeaponDialogRig? rig;

    public void Dispose() => rig?.Dispose();

    /// <summary>
    /// Call it once per test: a second call would overwrite the field, and Dispose would reach only
    /// the later rig.
    /// </summary>
    private WeaponDialogRig Start(bool withEnemies = true) => rig = new WeaponDialogRig(withEnemies: withEnemies);

    /// <summary>
    /// Writes the level straight into the record, with no price paid. The weapon must have an
    /// upgrade record, or the call fails on null.
    /// </summary>
    private static void SetLevel(GrenadeType type, int level) => UpgradeManager.instance!.GetGrenadeUpgrade(type)!.currentLevel = level;

    private static bool OkShown(WeaponLevelDialog d) => d.OkButton!.activeInHierarchy;

    private static int StarsShown(UISprite[] row) => row.Count(s => s.gameObject.activeSelf && s.enabled);

    [Fact]
    public void A_level_up_to_three_stamps_the_new_stars_one_by_one_and_lets_the_dialog_close_only_after()
    {
        var r = Start();
        SetLevel(GrenadeType.Grenade, 3);
        var d = r.Level;
        Assert.True(r.Menu.ShowWeaponLevelDialog(GrenadeType.Grenade, true, false));
        Assert.Equal("LEVEL UP!", d.subTitle!.text);
        Assert.Equal(1f, Time.timeScale);                  // the run goes on behind it
        Assert.True(r.Enemies.pauseBearMovement && r.Enemies.pauseBearSpawning);
        // At level 3 the two lower rows are full from the start, while the row being earned is
        // empty and its bar grey until its stars have landed.
        Assert.Equal((1, 2, 0, 0), (StarsShown(d.lvl1StarFilled), StarsShown(d.lvl2StarsFilled), StarsShown(d.lvl3StarsFilled), StarsShown(d.lvl4StarsFilled)));
        Assert.Equal(d.myBlue, d.lvl2Bar!.color);
        Assert.Equal(WeaponLevelDialog.Grey, d.lvl3Bar!.color);
        Assert.False(OkShown(d));

        // Each star lands 0.6 s after it starts to fall: at 1.1, 1.8 and 2.5 s.
        double now = 0;
        // The times count from the opening, so each step is the difference: 1.05 s, then 0.1, 0.6,
        // 0.1 and so on. Each pair brackets one landing by 0.05 s on either side.
        foreach (var (at, stamped) in new[] { (1.05, 0), (1.15, 1), (1.75, 1), (1.85, 2), (2.45, 2), (2.55, 3) })
        {
            r.Seconds(at - now);
            now = at;
            Assert.Equal(stamped, d.starsStamped);
        }
        Assert.Equal(d.myBlue, d.lvl3Bar.color);
        Assert.Equal(WeaponLevelDialog.Grey, d.lvl4Bar!.color);
        Assert.Equal(3, StarsShown(d.lvl3StarsFilled));

        // The clock stands at 2.55, so this steps 0.5 s to 3.05, and the next 0.1 s brings it to
        // 3.15. OK has to appear between the two.
        r.Seconds(3.05 - now);
        Assert.False(OkShown(d));
        d.CloseOnBack();                                   // too early: nothing
        Assert.True(d.isActive);
        r.Seconds(0.1);
        Assert.True(OkShown(d));
        d.CloseOnBack();
        Assert.False(d.isActive);
        Assert.False(d.IsShowing());
        Assert.False(r.Enemies.pauseBearMovement || r.Enemies.pauseBearSpawning);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(5, true)]
    [InlineData(0, false)]
    public void A_level_up_without_a_row_to_animate_shows_ok_at_once_and_closes_with_or_without_enemies(int level, bool withEnemies)
    {
        var r = Start(withEnemies);
        SetLevel(GrenadeType.Molotov, level);
        // Differs from the 1 the rig leaves behind, so a dialog that reset the scale instead of
        // leaving it alone would show up.
        Time.timeScale = 1.3f;
        Assert.True(r.Level.ShowWeaponDialog(GrenadeType.Molotov, true, false));
        Assert.Equal(1.3f, Time.timeScale);
        Assert.True(OkShown(r.Level));
        r.Level.CloseOnBack();
        Assert.False(r.Level.isActive);
        Assert.Equal(1.3f, Time.timeScale);
        // Without enemies the rig's Enemies field stays null, so the flag can be read only in the
        // other cases.
        if (withEnemies) Assert.False(r.Enemies.pauseBearMovement);
    }

    [Fact]
    public void The_star_tweens_are_made_once_and_replayed_at_every_level_up()
    {
        var r = Start();
        SetLevel(GrenadeType.Grenade, 2);
        for (int i = 0; i < 3; i++)
        {
            r.Level.ShowWeaponDialog(GrenadeType.Grenade, true, false);
            // The second star lands at 1.8 s, so both are down by now.
            r.Seconds(2.5);
            Assert.Equal(2, r.Level.starsStamped);
            r.Level.CloseOnBack();
        }
        // Three rounds must still leave one tween of each kind on a star; adding them at each
        // opening would leave three.
        foreach (var star in r.Level.lvl2StarsFilled)
            Assert.Equal((1, 1), (star.GetComponents<TweenScale>().Length, star.GetComponents<TweenPosition>().Length));
    }

    [Fact]
    public void Details_show_the_levels_had_with_ok_at_once()
    {
        var r = Start();
        SetLevel(GrenadeType.Grenade, 2);
        // No time is stepped before the checks, so the filled rows and OK must be there as soon as
        // the call returns.
        Assert.True(r.Level.ShowWeaponDialog(GrenadeType.Grenade, false, true));
        Assert.Equal("DETAILS", r.Level.subTitle!.text);
        Assert.Equal((1, 2, 0), (StarsShown(r.Level.lvl1StarFilled), StarsShown(r.Level.lvl2StarsFilled), StarsShown(r.Level.lvl3StarsFilled)));
        Assert.True(OkShown(r.Level));
    }

    [Fact]
    public void The_ruby_announcement_holds_the_bears_keeps_time_running_and_a_weapon_without_a_record_shows_nothing()
    {
        var r = Start();
        Time.timeScale = 1.3f;
        Assert.True(r.Menu.ShowEarnDialog(GrenadeType.Bucks, false));
        var e = r.Earned;
        Assert.Equal(("Ruby Found!", "Ruby", WeaponAnnouncementRuby), (e.subTitle!.text, e.titleLabel!.text, e.BodyLabel!.text));
        Assert.True(e.isActive);
        Assert.Equal(1.3f, Time.timeScale);
        Assert.True(r.Enemies.pauseBearSpawning);
        e.CloseOnBack();
        Assert.False(e.isActive);
        Assert.False(r.Enemies.pauseBearSpawning);

        // The refusal must come before the bears are held, since no dialog would be open to
        // release them again.
        Assert.False(r.Menu.ShowEarnDialog(GrenadeType.ClusterSplit, false));   // a bomblet: no upgrade record
        Assert.False(e.isActive);
        Assert.False(r.Enemies.pauseBearSpawning);
    }

    private const string WeaponAnnouncementRuby = WeaponAnnouncement.RubyBody;

    [Fact]
    public void An_equip_offer_drops_the_weapons_queued_unlock_announcement()
    {
        var r = Start();
        var button = new GameObject("Preview").AddComponent<WeaponPreviewButton>();
        r.Enemies.AddPendingUnlock(GrenadeType.Wrench);
        button.SetForEquip();
        Assert.Empty(r.Enemies.pendingWeaponUnlockDialogs);
        Assert.False(button.gameObject.activeSelf);
    }
}
