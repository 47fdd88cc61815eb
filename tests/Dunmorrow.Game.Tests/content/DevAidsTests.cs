/*
 * Checks the development aids that named variables switch on: a scripted swipe that throws a
 * grenade, targets that log blast damage, and a timed quit. The tests hand
 * DevAids.BuildFromEnvironment a lookup function in place of the real environment, then find what
 * it built by type and step the rig's clock to drive it. xUnit makes a new instance of the class
 * for each case, so a case starts on a fresh rig and disposes it.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Dev;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Tests.Weapons;
using Dunmorrow.Game.Weapons;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Tests.Content;

public sealed class DevAidsTests : IDisposable
{
    private readonly WeaponRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Null and empty text give an empty array, "4, 1.5" comes back in rising order, and
    /// "2,soon,-1,3" loses the word and the negative number but keeps 2 and 3.
    /// </summary>
    [Theory]
    [InlineData(null, new float[0])]
    [InlineData("", new float[0])]
    [InlineData("1.5", new[] { 1.5f })]
    [InlineData("4, 1.5", new[] { 1.5f, 4f })]
    [InlineData("2,soon,-1,3", new[] { 2f, 3f })]
    public void Swipe_times_are_read_leniently(string? text, float[] times) => Assert.Equal(times, DevAids.ParseTimes(text));

    [Fact]
    public void Without_its_variables_the_game_scene_gets_no_dev_aid()
    {
        DevAids.BuildFromEnvironment(_ => null);
        rig.Frames(1);
        Assert.Null(EngineObject.FindObjectOfType<DevThrowScript>());
        Assert.Null(EngineObject.FindObjectOfType<DevTestTarget>());
    }

    [Fact]
    public void The_scripted_swipe_throws_and_the_targets_behind_the_truck_take_band_damage()
    {
        KeychainPrefs.SetInt("TNTs", 10);
        var (manager, launcher) = rig.GamePools();
        var vars = new Dictionary<string, string> { [DevAids.ThrowVariable] = "0.5", [DevAids.TargetsVariable] = "1", [DevAids.QuitVariable] = "5" };
        DevAids.BuildFromEnvironment(k => vars.GetValueOrDefault(k));
        // Taken before the swipe runs, so the wait below watches the very grenade that is thrown.
        var tnt = launcher.currentGrenade!;
        Assert.Equal(GrenadeType.TNT, tnt.weaponType);

        Assert.True(rig.RunUntil(() => tnt.exploded, 5), "the scripted swipe did not throw, or the throw never went off");
        var targets = EngineObject.FindObjectsOfType<DevTestTarget>();
        Assert.Equal(DevAids.TargetOffsets.Length, targets.Count);
        Assert.Contains(targets, t => t.damageTaken > 0);
        Assert.Contains(rig.Log.Messages(LogLevel.Info), m => m.StartsWith("DevTestTarget ", StringComparison.Ordinal) && m.Contains("damage from TNT", StringComparison.Ordinal));
        // The blast comes within the 5 allowed above, before the quit time. Another 5 seconds then
        // pass that time whenever the blast came.
        Assert.False(rig.Host.Application.QuitRequested);
        rig.Seconds(5);
        Assert.True(rig.Host.Application.QuitRequested);
        Assert.NotNull(manager);
    }

    /// <summary>
    /// An end the parser refuses leaves the swipe at its default height of 0.52, whether the text
    /// is out of range or no number.
    /// </summary>
    [Theory]
    [InlineData("0.3", 0.3f)]
    [InlineData("0.05", 0.52f)] // below the swipe's start: ignored
    [InlineData("2", 0.52f)]
    [InlineData("far", 0.52f)]
    public void The_swipe_can_end_lower_for_shorter_throws(string to, float y)
    {
        var vars = new Dictionary<string, string> { [DevAids.ThrowVariable] = "0.5", [DevAids.ThrowToVariable] = to };
        DevAids.BuildFromEnvironment(k => vars.GetValueOrDefault(k));
        Assert.Equal(y, EngineObject.FindObjectOfType<DevThrowScript>()!.to.Y, 4);
    }

    [Fact]
    public void A_target_takes_the_damage_of_its_band_and_stands_up_again()
    {
        var target = DevAids.BuildTarget("Target", new Vector3(3f, 0f, 0f), followTruck: false);
        rig.Frames(1);
        var info = new Grenade.ExplosionInfo { radius = 10f, power = 20f, radiusPercentExplode = 0.2f, radiusPercentSwerveDie = 0.4f, radiusPercentCharLive = 0.8f, grenadeType = GrenadeType.TNT };
        // The target stands 3 from the origin in a radius of 10, a share of 0.3. That lies between
        // 0.2 and 0.4, the SwerveDie band, where a power of 20 takes 10 health.
        target.ApplyDamageFromExplosion(info);
        Assert.Equal(90, target.health);
        Assert.Contains("DevTestTarget Target: 10 damage from TNT (SwerveDie), 90 left", rig.Log.Messages(LogLevel.Info));
        Assert.Equal(0.9f, target.healthBar!.localScale.Z, 3);
        // Nine more hits of 10 bring 90 to exactly 0.
        for (int i = 0; i < 9; i++) target.ApplyDamageFromExplosion(info);
        Assert.Equal(0, target.health);
        rig.Seconds(target.standUpAfter + 0.1);
        Assert.Equal(100, target.health);
    }
}
