/*
 * Checks what an oil slick does to a bear and how the barrel lays the slick down and takes it
 * back. The first two tests call OnBearEntered directly with a chosen roll, which keeps chance out
 * of the result. The last one runs the whole course: activation, puddles, a bike entering the
 * slick, then the barrel finishing before the slick is parked.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Scenes;
using Dunmorrow.Game.Tests.Enemies;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.Tests.Weapons;

public class OilBarrelTests
{
    /// <summary>
    /// A bear is marked when the roll is strictly below the chance: 0.49 against 0.5 marks it, 0.5
    /// does not, and a roll of 0 against a chance of 0 still skids.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.99999994f, true)] // a chance of 1 takes every bear down the first branch
    [InlineData(0f, 0f, false)]         // a chance of 0 makes every bear skid
    [InlineData(0.5f, 0.49f, true)]
    [InlineData(0.5f, 0.5f, false)]
    public void A_bear_on_the_slick_is_marked_for_good_or_skids_and_recovers(float chance, float roll, bool marked)
    {
        // The invariant culture keeps the decimal point in 0.5; a comma from the machine's
        // settings would break the JSON.
        using var rig = new BearRig("{\"chanceOfBearStack\": 0, \"oilSlickDeathProb\": " + chance.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}");
        var slick = new GameObject("Slick").AddComponent<OilSlick>();
        var bear = rig.Still();
        bear.speed = 12f;
        slick.OnBearEntered(bear, roll);
        Assert.True(bear.swervingOnOil);
        Assert.Equal(marked ? 12f : OilSlick.SkidSpeed, bear.speed);

        rig.Seconds(1.1);
        Assert.Equal(12f, bear.speed);
        rig.Seconds(4);
        Assert.Equal(marked, bear.swervingOnOil); // a skidding bear may skid again 5 s after it entered
    }

    [Fact]
    public void A_bear_already_swerving_ignores_the_slick()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0, \"oilSlickDeathProb\": 0}");
        var slick = new GameObject("Slick").AddComponent<OilSlick>();
        var bear = rig.Still();
        bear.speed = 12f;
        // With a death chance of 0 this bear would otherwise skid, so the unchanged speed shows
        // that the slick left it alone.
        bear.isSwervingOffRoad = true;
        slick.OnBearEntered(bear, 0.7f);
        Assert.False(bear.swervingOnOil);
        Assert.Equal(12f, bear.speed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // without puddles the pour ends at once and the slick works all the same
    public void The_barrel_pours_puddles_on_the_road_leaves_the_slick_there_and_parks_it_again(bool puddles)
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0, \"oilSlickDeathProb\": 0}");
        var barrel = SpecialWeapons.BuildOilBarrel(rig.Truck);
        if (!puddles)
        {
            foreach (var p in barrel.oilParticles) EngineObject.Destroy(p.gameObject);
            barrel.oilParticles.Clear();
        }
        rig.Frames(1);
        var slick = barrel.slickCollider!;
        Assert.False(barrel.IsActive() || slick.enabled);

        barrel.Activate();
        Assert.True(barrel.IsActive() && slick.enabled);
        Assert.Null(slick.transform.parent); // it stays on the road while the truck drives on
        rig.Seconds(0.35);
        if (puddles)
        {
            var first = barrel.oilParticles[0].transform;
            Assert.Null(first.parent);
            Assert.Equal(0.33f, first.position.Y, 3);
            Assert.Equal(barrel.barrelObject!.transform.position.Z, first.position.Z, 3);
            Assert.NotNull(barrel.oilParticles[1].transform.parent); // the next waits its 0.3 s
        }

        // A bear's bike driving into the slick skids.
        var bear = rig.Still();
        bear.speed = 12f;
        var bike = bear.myEnemyVehicle!;
        Assert.Equal("EnemyVehicle", bike.gameObject.tag);
        // Places the bear so that its bike, not the bear itself, lands on the slick: the bike's
        // offset from the bear is subtracted from the slick's position.
        bear.transform.position = slick.transform.position - (bike.transform.position - bear.transform.position);
        rig.Frames(3);
        Assert.True(bear.swervingOnOil);

        // The barrel is done well before the slick: IsActive turns false while the slick can still
        // catch bears, and about 3 s later the slick is disabled and put back under the barrel.
        rig.Seconds(1.5); // out and back
        Assert.False(barrel.IsActive());
        Assert.True(slick.enabled);
        rig.Seconds(3.1);
        Assert.False(slick.enabled);
        Assert.Same(barrel.transform, slick.transform.parent);
        Assert.Equal(OilBarrel.ParkedSlick, slick.transform.localPosition);
    }
}
