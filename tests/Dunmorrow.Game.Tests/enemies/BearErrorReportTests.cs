/*
 * Checks that a bear's caught error reaches the log, is passed on through the static Reported
 * event when the switch is 1, and leaves the active scene alone.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Tests.Core;

namespace Dunmorrow.Game.Tests.Enemies;

public class BearErrorReportTests
{
    [Theory]
    [InlineData(0, 0)] // switch off: logged only
    [InlineData(1, 1)] // switch on: posted, never with a reload
    public void A_caught_failure_is_logged_posted_when_asked_and_never_reloads_the_scene(int switchValue, int posted)
    {
        using var rig = new RemoteConfigHost();
        var reports = new List<(string, bool)>();
        void Listen(string t, bool reload) => reports.Add((t, reload));
        BearErrorReport.Reported += Listen;
        try
        {
            string scene = rig.Game.Host.Scenes.ActiveScene.name;
            BearErrorReport.Send("Error in hat grabbing: boom /Stack:x", switchValue);
            // A few frames pass, so that a delayed report or scene change would show.
            rig.Game.Frames(3);
            Assert.Equal(posted, reports.Count);
            Assert.All(reports, r => Assert.False(r.Item2));
            Assert.Contains(rig.Log.Messages(LogLevel.Error), m => m == "Error in hat grabbing: boom /Stack:x");
            Assert.Equal(scene, rig.Game.Host.Scenes.ActiveScene.name);
        }
        finally
        {
            // The event is static, so a listener left behind would go on collecting reports from
            // later tests.
            BearErrorReport.Reported -= Listen;
        }
    }
}
