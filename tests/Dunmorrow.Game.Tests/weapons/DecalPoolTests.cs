/*
 * Tests the pool that lays scorch marks on the ground. Pool builds a DecalPool with inactive
 * marks; SetDecal then takes the first free one, places it at the pool's own height and keeps it
 * busy for the given number of seconds. The tests cover the order of use, a full pool, reuse after
 * the reset time and the limit to high-end devices.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.Tests.Weapons;

public class DecalPoolTests
{
    internal static DecalPool Pool(int count, float defaultY, bool onlyHighEnd = false)
    {
        var pool = WeaponsRig.Add<DecalPool>("DecalPool");
        pool.defaultY = defaultY;
        pool.onlyOnHighEndDevices = onlyHighEnd;
        pool.decals = new DecalPool.DecalHolder[count];
        for (int i = 0; i < count; i++)
        {
            var mark = new GameObject("Scorch " + i);
            // Starts hidden, so that an active mark proves that SetDecal used it.
            mark.SetActive(false);
            pool.decals[i] = new DecalPool.DecalHolder { holder = mark };
        }

        return pool;
    }

    [Fact]
    public void Marks_go_down_at_the_pools_height_first_free_first_and_none_when_all_are_busy()
    {
        using var rig = new WeaponsRig();
        var pool = Pool(2, 0.03f);
        pool.SetDecal(new Vector3(1, 5, 2), 3f);
        pool.SetDecal(new Vector3(4, -1, 6), 3f);
        // Both marks are busy, so this call is dropped. It must not move a mark already laid,
        // which the two positions below confirm.
        pool.SetDecal(new Vector3(9, 9, 9), 3f);

        Assert.Equal(new Vector3(1, 0.03f, 2), pool.decals[0].holder!.transform.position);
        Assert.Equal(new Vector3(4, 0.03f, 6), pool.decals[1].holder!.transform.position);
        Assert.All(pool.decals, d => Assert.True(d.isUsed && d.holder!.activeSelf));
    }

    [Fact]
    public void A_mark_is_free_again_after_its_reset_time_but_stays_where_it_was()
    {
        using var rig = new WeaponsRig();
        var pool = Pool(1, 0f);
        pool.SetDecal(new Vector3(1, 0, 2), 3f);
        rig.Seconds(2.9);
        Assert.True(pool.decals[0].isUsed);
        // Makes 3.1 seconds in all, just past the reset time of 3.
        rig.Seconds(0.2);
        Assert.False(pool.decals[0].isUsed);
        // Being free only means that the mark may be taken again; it stays visible until a later
        // SetDecal moves it.
        Assert.True(pool.decals[0].holder!.activeSelf);
        Assert.Equal(new Vector3(1, 0, 2), pool.decals[0].holder!.transform.position);

        pool.SetDecal(new Vector3(7, 0, 7), 3f);
        Assert.Equal(new Vector3(7, 0, 7), pool.decals[0].holder!.transform.position);
    }

    [Theory]
    [InlineData(true, false)] // limited to high-end devices: every device counts as low-end
    [InlineData(false, true)]
    public void Marks_limited_to_high_end_devices_never_show(bool onlyHighEnd, bool shown)
    {
        using var rig = new WeaponsRig();
        var pool = Pool(1, 0f, onlyHighEnd: onlyHighEnd);
        pool.SetDecal(Vector3.One, 3f);
        // A refused mark is neither shown nor marked busy, so it uses up no place in the pool.
        Assert.Equal(shown, pool.decals[0].isUsed);
        Assert.Equal(shown, pool.decals[0].holder!.activeSelf);
    }
}
