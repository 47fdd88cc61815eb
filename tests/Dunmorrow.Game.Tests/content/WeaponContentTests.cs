/*
 * Checks the built weapon content: models, explosion pools, fire effects and the nuke's shadow.
 * Each test opens its own WeaponsRig, builds through the content classes, and inspects the objects
 * or runs the rig's clock until effects have played out. Several checks compare references rather
 * than values, because copies of a weapon must share their meshes and materials instead of owning
 * them.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Effects;
using Dunmorrow.Game.Content.Models.Weapons;
using Dunmorrow.Game.Tests.Weapons;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Tests.Content;

public class WeaponContentTests
{
    public static TheoryData<GrenadeType> Kinds()
    {
        var data = new TheoryData<GrenadeType>();
        // Read from the enum itself, so a newly added kind is tested without a change here and
        // needs either a model or a reason for having none.
        foreach (var t in Enum.GetValues<GrenadeType>()) data.Add(t);
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_has_a_small_shared_model_or_a_stated_reason_for_none(GrenadeType type)
    {
        using var rig = new WeaponsRig();
        var parent = new GameObject("Weapon").transform;
        var built = WeaponModels.Build(type, parent);
        // These two kinds build nothing: the result is null, a reason is given, and the parent
        // must be left without children.
        if (type is GrenadeType.ClusterSplit or GrenadeType.None)
        {
            Assert.Null(built);
            Assert.False(string.IsNullOrEmpty(WeaponModels.NoModelReason(type)));
            Assert.Equal(0, parent.childCount);
            return;
        }

        Assert.NotNull(built);
        Assert.Null(WeaponModels.NoModelReason(type));
        var model = WeaponModels.Get(type)!;
        Assert.InRange(model.VertexCount, 24, 2000);
        // One colour per vertex; a shorter or longer array would not match the mesh.
        Assert.All(model.Parts, m => Assert.Equal(m.vertexCount, m.colors32.Length));
        var size = model.Body.bounds.size;
        // The longest side of the body is what is bounded, so a thin weapon passes if its length
        // fits.
        Assert.InRange(MathF.Max(size.X, MathF.Max(size.Y, size.Z)), 0.3f, 4.5f);

        // The first mesh holder a weapon finds under it is the body; a second copy shares every asset.
        Assert.Same(model.Body, parent.GetComponentInChildren<MeshFilter>()!.sharedMesh);
        var again = WeaponModels.Build(type, new GameObject("Another").transform)!;
        var first = built!.GetComponentsInChildren<MeshRenderer>();
        var second = again.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(model.Parts.Count, first.Length);
        for (int i = 0; i < first.Length; i++)
        {
            Assert.Same(first[i].sharedMaterial, second[i].sharedMaterial);
            Assert.Same(first[i].GetComponent<MeshFilter>()!.sharedMesh, second[i].GetComponent<MeshFilter>()!.sharedMesh);
        }

        Assert.Equal(Vector3.Zero, built.transform.localPosition);
        var tint = parent.GetComponent<ColourizeMesh>();
        // The bomb alone carries a ColourizeMesh, and it must point at the first mesh holder,
        // which is the body.
        Assert.Equal(type == GrenadeType.Bomb, tint is not null);
        if (tint is not null) Assert.Same(parent.GetComponentInChildren<MeshFilter>(), tint.meshToColour);
    }

    [Fact]
    public void The_explosion_manager_has_a_pool_for_every_key_the_game_plays_and_each_fires_and_returns()
    {
        using var rig = new WeaponsRig();
        WeaponsContent.Register(rig.Game.Host.Resources);
        var manager = WeaponsContent.BuildAll();
        rig.Frames(2);
        string[] keys = ["TNT", "Bomb", "Grenade", "Molotov", "Cluster", "ClusterSplit", "Nuke", "BossNuke", "FlameBale", "Coins5", "Coins10", "Coins15"];
        // Both sides are sorted because a dictionary promises no key order. The comparison fails
        // on a missing key and on an extra one.
        Assert.Equal(keys.Order(), manager.explosionsAvail.Keys.Order());
        Assert.True(manager.explosionsAvail["TNT"].Count >= 4);

        foreach (string key in keys)
        {
            var blast = manager.GetExplosion(key)!;
            Assert.Equal(key, blast.explosionKey);
            Assert.NotEmpty(blast.particles!);
            Assert.NotNull(blast.GetComponent<AudioSource>());
            Assert.Equal(key == "Molotov", blast.napalmEffect is not null);
            // A result of 0 would mean that the blast did not start.
            Assert.NotEqual(0, manager.ExplodeOne(blast, new Vector3(keys.Length, 0, 0)));
        }

        // Needs a Molotov blast in the available list even after one has been fired above.
        Assert.Equal(7, manager.explosionsAvail["Molotov"][0].napalmEffect!.availBurningParticles.Count);
        // Long enough for the slowest blast to finish; after it, the in-use list of every key must
        // be empty. The decals outlast the blasts, so one is still showing.
        rig.Seconds(6.5);
        Assert.All(keys, k => Assert.Empty(manager.explosionsInUse[k]));
        Assert.Empty(rig.Log.Messages(LogLevel.Error));
        Assert.Contains(DecalPool.instance!.decals, d => d.holder!.activeSelf);
    }

    [Fact]
    public void The_flame_template_the_fire_sources_copy_is_a_one_shot_effect_named_for_the_fire_code()
    {
        using var rig = new WeaponsRig();
        var flame = FireContent.FlameTemplate()!;
        Assert.Equal(BurnNearObjects.fireName, flame.gameObject.name);
        Assert.True(flame.gameObject.IsTemplate);
        var ps = flame.GetComponent<ParticleSystem>()!;
        // A looping flame would not end by itself, so the template plays once for FlameSeconds.
        Assert.False(ps.main.loop);
        Assert.Equal(FireContent.FlameSeconds, ps.main.duration);

        var carrier = WeaponsRig.Add<FireCarrierStub>("FlameBale");
        var source = WeaponsContent.AddWeaponFire(carrier.gameObject, carrier);
        Assert.False(source.burnData.isNapalm);
        Assert.Same(carrier, source.grenade);
        Assert.Equal(7, source.availBurningParticles.Count);
        // The copies must carry this exact name, without a suffix added by cloning.
        Assert.All(source.availBurningParticles, f => Assert.Equal("burnParticles", f.gameObject.name));
    }

    [Fact]
    public void The_nuke_shadow_follows_the_nuke_it_was_given()
    {
        using var rig = new WeaponsRig();
        var ground = new GameObject("Ground");
        // The box is 1 high and centred at -0.5, so its top lies at height 0. It reaches from -25
        // to 25 along x, which puts ground under the nuke at -17.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(50, 1, 50);
        var nuke = new GameObject("Nuke");
        WeaponModels.Build(GrenadeType.Nuke, nuke.transform);
        nuke.transform.position = new Vector3(-17, 14, 0);
        var shadow = WeaponsContent.BuildNukeShadow(null, nuke);
        rig.Seconds(0.1);
        // The shadow takes its x from the nuke, and its renderer is on while there is ground
        // below.
        Assert.Equal(-17f, shadow.transform.position.X, 3);
        Assert.True(shadow.GetComponent<MeshRenderer>()!.enabled);
    }
}
