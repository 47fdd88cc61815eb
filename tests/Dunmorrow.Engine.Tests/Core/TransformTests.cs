/*
 * Checks that local and world poses stay consistent when transforms are moved, read, turned by
 * Euler angles or given new parents. Expected poses are worked out by hand or from the root alone,
 * then compared through Near. Angles are in degrees. The last two tests cover what a new parent
 * does beyond the pose: a cycle is refused, and activity is inherited.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Rotations leave float rounding in the results, so points count as equal when less than tol
    /// apart.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void ParentingKeepsWorldPoseOrLocalPoseAsAsked()
    {
        using var t = new TestHost();
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);

        var kept = new GameObject("kept").transform;
        kept.position = new Vector3(10, 0, 4);
        kept.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(10, 0, 4), kept.position);
        Near(new Vector3(-2, 0, 0), kept.localPosition); // 4 units along world +Z is local -X after a 90 degree yaw, halved by scale

        var local = new GameObject("local").transform;
        local.localPosition = new Vector3(0, 0, 1);
        // The local numbers are kept, so the world position jumps: one unit forward is scaled to
        // 2, turned onto +X and added to the parent's 10.
        local.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(0, 0, 1), local.localPosition);
        Near(new Vector3(12, 0, 0), local.position);     // parent's forward is +X, scaled by 2
        Near(new Vector3(1, 0, 0), local.forward);

        parent.position += new Vector3(0, 1, 0);
        Near(new Vector3(12, 1, 0), local.position);       // children follow the parent
        Near(new Vector3(12, 1, 0), parent.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(12, 1, 0)));
        // Directions ignore the parent's position and scale: world -X turns into local -Z with its
        // length still 1, where a point would have been moved and halved.
        Near(new Vector3(0, 0, -1), parent.InverseTransformDirection(new Vector3(-1, 0, 0)));
    }

    [Theory]
    [InlineData("")]        // nothing read in between
    [InlineData("parent")]  // the parent made current, its children still stale
    [InlineData("child")]   // the chain down to the child made current, the grandchild still stale
    [InlineData("leaf")]    // everything current
    public void A_deep_child_follows_every_change_of_an_ancestor_whatever_was_read_in_between(string readBetween)
    {
        using var t = new TestHost();
        var root = new GameObject("root").transform;
        var child = new GameObject("child", root).transform;
        var leaf = new GameObject("leaf", child).transform;
        child.localPosition = new Vector3(0, 1, 0);
        leaf.localPosition = new Vector3(0, 0, 1);
        // This read brings the whole chain up to date, so the first round starts from current
        // values that its changes must make stale.
        Near(new Vector3(0, 1, 1), leaf.position);

        for (int round = 1; round <= 3; round++)
        {
            // Several changes to a stale root in a row, as a script and an animation make in one frame.
            root.position = new Vector3(round, 0, 0);
            root.rotation = QuaternionExt.Euler(0, 90 * round, 0);
            root.localScale = new Vector3(round, round, round);
            // The values are thrown away; the reads matter only because they bring part of the
            // chain up to date before the last change.
            switch (readBetween)
            {
                case "parent": _ = root.position; break;
                case "child": _ = child.position; break;
                case "leaf": _ = leaf.position; break;
            }
            // This change must reach the leaf even when only some of its ancestors were refreshed.
            // In round 2 the root is at x = 20, turned by 180 degrees and scaled by 2, so the leaf
            // belongs at (20, 2, -2).
            root.position = new Vector3(round * 10, 0, 0);
            // Built from the root and the local offsets alone, so a stale world pose in child or
            // leaf cannot leak into the expected value.
            var expected = root.TransformPoint(new Vector3(0, 1, 0) + Vector3.Transform(new Vector3(0, 0, 1), child.localRotation));
            Near(expected, leaf.position);
            Near(root.position + Vector3.Transform(new Vector3(0, round, 0), root.rotation), child.position);
        }
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 0)]
    [InlineData(0, 270, 180)]
    public void EulerAnglesRoundTripIn0To360(float x, float y, float z)
    {
        using var t = new TestHost();
        var tr = new GameObject("e").transform;
        tr.localEulerAngles = new Vector3(x, y, z);
        var e = tr.localEulerAngles;
        foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 360f);
        var again = new GameObject("f").transform;
        again.localEulerAngles = e;
        // Different angles can describe the same rotation, so the rotations are compared and not
        // the numbers. The absolute value is needed because a quaternion and its negative are the
        // same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(tr.localRotation, again.localRotation)) > 0.9999f);
    }

    [Fact]
    public void ReparentingUnderItsOwnChildIsRefused()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        var a = new GameObject("a").transform;
        var b = new GameObject("b", a).transform;
        // Accepting this would make a and b each other's ancestor, and a walk up the parents would
        // never end.
        a.SetParent(b);
        Assert.Null(a.parent);
        Assert.True(log.HasWarning("own descendant"));
    }

    [Fact]
    public void ActivityFollowsTheNewParent()
    {
        using var t = new TestHost();
        var off = new GameObject("off");
        off.SetActive(false);
        var child = new GameObject("child");
        child.AddComponent<Recorder>();
        // Clears the events of the child's creation, so the exact list below holds only what the
        // new parent causes.
        t.Events.Clear();
        // Nobody deactivates the child itself; it goes inactive through its parent and hears of it
        // once, through OnDisable.
        child.transform.SetParent(off.transform);
        Assert.False(child.activeInHierarchy);
        Assert.Equal(new[] { "child:OnDisable" }, t.Events);
    }
}
