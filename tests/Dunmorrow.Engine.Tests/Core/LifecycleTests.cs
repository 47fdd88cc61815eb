/*
 * Pins down the order and timing in which the engine calls a behaviour's hooks, from waking to
 * destruction. A test builds objects in a fresh TestHost, runs frames or game seconds, then checks
 * t.Events, where Recorder components leave "object:hook" entries in call order. That list keeps
 * growing, so tests clear it before a stretch they compare exactly. Thrower and Quiet take
 * Recorder's place where a hook must fail or where enables are counted without allocating.
 */
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void NewSceneWakesEveryObjectBeforeAnyStartAndStartsBeforeFirstUpdate()
    {
        using var t = new TestHost(build: () =>
        {
            new GameObject("A").AddComponent<Recorder>();
            new GameObject("B").AddComponent<Recorder>();
        });
        // Awake and OnEnable come as a pair per object, with no Start yet: Start waits for the
        // first frame, so B is already awake when A starts.
        Assert.Equal(new[] { "A:Awake", "A:OnEnable", "B:Awake", "B:OnEnable" }, t.Events);
        t.Events.Clear();
        t.Host.Time.timeScale = 0f; // no fixed steps, so the frame's order is plain
        t.Frames(1);
        Assert.Equal(new[] { "A:Start", "B:Start", "A:Update", "B:Update", "A:LateUpdate", "B:LateUpdate" }, t.Events);
    }

    [Fact]
    public void ObjectCreatedInactiveWakesOnFirstActivationAndStartsOnlyWhileActive()
    {
        using var t = new TestHost();
        var go = new GameObject("X");
        go.SetActive(false);
        go.AddComponent<Recorder>();
        t.Frames(2);
        Assert.Empty(t.Events);

        go.SetActive(true);
        Assert.Equal(new[] { "X:Awake", "X:OnEnable" }, t.Events);
        go.SetActive(false);
        // The object is off again before any frame has run, so its Start stays pending. The next
        // activation must deliver it once, without a second Awake.
        t.Frames(1);
        Assert.DoesNotContain("X:Start", t.Events);
        go.SetActive(true);
        t.Host.Time.timeScale = 0f;
        t.Frames(1);
        Assert.Equal(1, t.Events.Count(e => e == "X:Awake"));
        Assert.Equal(1, t.Events.Count(e => e == "X:Start"));
        Assert.True(t.Events.IndexOf("X:Start") < t.Events.IndexOf("X:Update"));
    }

    [Fact]
    public void DisabledBehaviourAwakesButDoesNotEnableOrStart()
    {
        using var t = new TestHost();
        var go = new GameObject("D");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        // Disabled while its object is still inactive, so the later activation finds a component
        // that may wake but not enable. Awake depends on the object being active, OnEnable and
        // Start on the component being enabled too.
        r.enabled = false;
        go.SetActive(true);
        t.Frames(2);
        Assert.Equal(new[] { "D:Awake" }, t.Events);
        r.enabled = true;
        t.Frames(1);
        Assert.Equal("D:OnEnable", t.Events[1]);
        Assert.Contains("D:Start", t.Events);
    }

    [Fact]
    public void DeactivatingAParentDisablesChildrenAndDestroyRunsDisableBeforeDestroy()
    {
        using var t = new TestHost();
        var parent = new GameObject("P");
        parent.AddComponent<Recorder>();
        var child = new GameObject("C", parent.transform);
        child.AddComponent<Recorder>();
        t.Frames(1);
        t.Events.Clear();

        parent.SetActive(false);
        Assert.Equal(new[] { "P:OnDisable", "C:OnDisable" }, t.Events);
        Assert.False(child.activeInHierarchy);
        // Only the parent's own flag was cleared. The child keeps activeSelf and is inactive
        // through its parent, which is why reactivating the parent is enough to bring it back.
        Assert.True(child.activeSelf);

        parent.SetActive(true);
        t.Events.Clear();
        EngineObject.Destroy(parent);
        Assert.Empty(t.Events); // deferred to the end of the frame
        Assert.True(parent != null);
        t.Frames(1);
        // The filter drops the start and update entries of the same frame. What is left shows the
        // whole tree disabled, parent first, before the first OnDestroy runs.
        Assert.Equal(new[] { "P:OnDisable", "C:OnDisable", "P:OnDestroy", "C:OnDestroy" },
            t.Events.Where(e => e.EndsWith("OnDisable") || e.EndsWith("OnDestroy")));
        Assert.True(parent == null);
        Assert.False(EngineObject.IsAlive(child));
        Assert.Null(GameObject.Find("P"));
    }

    [Fact]
    public void ObjectDestroyedThisFrameStaysInTheHierarchyUntilTheFrameEnds()
    {
        using var t = new TestHost();
        var root = new GameObject("root");
        var kid = new GameObject("kid", root.transform);
        EngineObject.Destroy(kid);
        Assert.Equal(1, root.transform.childCount);
        Assert.NotNull(root.transform.Find("kid"));
        t.Frames(1);
        Assert.Equal(0, root.transform.childCount);
    }

    [Fact]
    public void DelayedDestroyWaitsGameTime()
    {
        using var t = new TestHost();
        var go = new GameObject("late");
        EngineObject.Destroy(go, 1f);
        // The two waits bracket the one-second delay: 0.9 s is short of it, and 0.9 + 0.2 = 1.1 s
        // is past it.
        t.Seconds(0.9);
        Assert.True(go != null);
        t.Seconds(0.2);
        Assert.True(go == null);
    }

    [Fact]
    public void FixedUpdateRunsOncePerFiftyMillisecondsOfGameTime()
    {
        using var t = new TestHost();
        new GameObject("F").AddComponent<Recorder>();
        t.Events.Clear();
        t.Seconds(1.0);
        // 1.0 s / 0.05 s = 20 steps. With timeScale at 0 game time stands still, so the second
        // stretch yields none.
        Assert.Equal(20, t.Events.Count(e => e == "F:FixedUpdate"));
        t.Events.Clear();
        t.Host.Time.timeScale = 0f;
        t.Seconds(1.0);
        Assert.DoesNotContain("F:FixedUpdate", t.Events);
    }

    [Fact]
    public void AHookThatThrowsIsLoggedAndTheOthersStillRun()
    {
        using var t = new TestHost();
        using var capture = new LogCapture();
        new GameObject("bad").AddComponent<Thrower>();
        new GameObject("good").AddComponent<Recorder>();
        t.Host.Time.timeScale = 0f;
        t.Frames(2);
        // The bad object was made first, so a throw that escaped its Update would cost the good
        // one its updates. Two frames must still give two.
        Assert.True(capture.HasError("Thrower on bad: Update"));
        Assert.Equal(2, t.Events.Count(e => e == "good:Update"));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Quiet : Behaviour
    {
        public int enables;

        protected internal override void OnEnable() => enables++;
    }

    [Fact]
    public void TogglingAPooledObjectAllocatesNothingOnceWarm()
    {
        using var t = new TestHost();
        var pooled = new GameObject("pooled");
        var q = pooled.AddComponent<Quiet>();
        new GameObject("child", pooled.transform).AddComponent<Quiet>();
        // Warm-up toggles, so that whatever is allocated on first use falls outside the measured
        // passes. They count towards the total checked at the end.
        for (int i = 0; i < 10; i++) { pooled.SetActive(false); pooled.SetActive(true); }
        Assert.Equal(0, Allocations.Fewest(3, () =>
        {
            for (int i = 0; i < 200; i++) { pooled.SetActive(false); pooled.SetActive(true); }
        }));
        // 1 enable from AddComponent + 10 from the warm-up + 3 passes of 200 = 611. Changing
        // either loop or the number of passes changes this sum.
        Assert.Equal(611, q.enables);
    }
}
