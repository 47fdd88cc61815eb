using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Animation;

/// <summary>Players that allow it step less often far from the main camera or out of its view, and
/// lose no time doing so.</summary>
public class AnimationCullingTests
{
    [Theory]
    [InlineData(0f, 0f, 5f, AnimationCulling.ReduceFarOrUnseen, 1)]    // near, straight ahead
    [InlineData(0f, 0f, 25f, AnimationCulling.ReduceFarOrUnseen, 2)]   // middle distance, in view
    [InlineData(0f, 0f, 60f, AnimationCulling.ReduceFarOrUnseen, 4)]   // far, in view
    [InlineData(0f, 0f, -5f, AnimationCulling.ReduceFarOrUnseen, 2)]   // near, behind the camera
    [InlineData(12f, 0f, 4f, AnimationCulling.ReduceFarOrUnseen, 2)]   // near, well off to the side
    [InlineData(0f, 0f, -25f, AnimationCulling.ReduceFarOrUnseen, 4)]  // middle distance, behind
    [InlineData(0f, 0f, -60f, AnimationCulling.AlwaysAnimate, 1)]      // players that do not allow it
    public void A_player_steps_every_frame_near_and_in_view_and_less_often_otherwise_without_losing_time(float x, float y, float z, AnimationCulling culling, int every)
    {
        using var t = new TestHost();
        new GameObject("Camera") { tag = Tags.MainCamera }.AddComponent<Camera>();
        var rig = new AnimationRig();
        rig.root.transform.position = new Vector3(x, y, z);
        rig.anim.culling = culling;
        var clip = new AnimationClip("slide") { wrapMode = WrapMode.Loop };
        clip.SetCurve("Body", TransformProperty.LocalPositionX, AnimationCurve.Linear(0f, 0f, 10f, 10f));
        rig.Add(clip);
        rig.anim.Play("slide");
        int start = t.Host.Time.frameCount;

        var steps = new List<int>();
        float last = rig.body.localPosition.X;
        for (int i = 0; i < 24; i++)
        {
            t.Frames(1);
            float now = rig.body.localPosition.X;
            if (now == last) continue;
            last = now;
            int frame = t.Host.Time.frameCount;
            steps.Add(frame);
            // Each step brings the clip to the time of its frame: nothing skipped is lost.
            Assert.Equal((frame - start) / 60f, now, 4);
        }
        Assert.Equal(24 / every, steps.Count);
        for (int i = 1; i < steps.Count; i++) Assert.Equal(every, steps[i] - steps[i - 1]);
    }

    [Fact]
    public void Events_in_skipped_frames_fire_at_the_next_step()
    {
        using var t = new TestHost();
        new GameObject("Camera") { tag = Tags.MainCamera }.AddComponent<Camera>();
        var rig = new AnimationRig();
        rig.root.transform.position = new Vector3(0f, 0f, -60f);
        rig.anim.culling = AnimationCulling.ReduceFarOrUnseen;
        var clip = AnimationRig.MoveX("swing", 0f, 1f, 0.5f, WrapMode.Loop);
        clip.AddEvent(new AnimationEvent { time = 0.1f, functionName = "Hit" });
        rig.Add(clip);
        rig.anim.Play("swing");
        t.Seconds(2.05);
        // Four loops of half a second, each with its hit, however few steps it took.
        Assert.Equal(4, rig.log.calls.Count(c => c == "Hit"));
    }
}
