/*
 * Calls OnHit directly with a collider made for the test, so no physics step is involved, and
 * checks whether the barrel's own AudioSource starts. A matching tag or a name fragment in any
 * letter case is enough by itself, while two empty filters match nothing.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.World;

public class PlaySoundOnHitTests
{
    [Theory]
    [InlineData("Ground", "", "Ground", "Rock", true)]
    [InlineData("Ground", "", "Enemy", "Rock", false)]
    [InlineData("", "bike", "Untagged", "EnemyBike_03", true)]
    [InlineData("Ground", "bike", "Enemy", "BIKE", true)]
    [InlineData("", "", "Ground", "Bike", false)]
    [InlineData("", "crate", "Untagged", "Barrel", false)]
    public void Plays_an_impact_on_the_chosen_tag_or_name_piece(string checkTag, string checkName, string tag, string name, bool plays)
    {
        using var rig = new SoundRig();
        rig.Clip("Sounds/Game/Thud", 0.2f);
        var go = new GameObject("Barrel");
        var own = go.AddComponent<AudioSource>();
        // Keeps isPlaying false until the hit, so a true result comes from OnHit.
        own.playOnAwake = false;
        var hit = go.AddComponent<PlaySoundOnHit>();
        hit.checkTag = checkTag;
        hit.checkObjName = checkName;
        hit.sound_impact = ["Sounds/Game/Thud"];
        var other = new GameObject(name) { tag = tag }.AddComponent<SphereCollider>();

        hit.OnHit(other);

        Assert.Same(own, hit.sourceToUse);
        Assert.Equal(plays, own.isPlaying);
        Assert.Empty(rig.Sound.sourceUsed);
    }
}
