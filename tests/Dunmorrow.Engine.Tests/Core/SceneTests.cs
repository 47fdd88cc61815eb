/*
 * Checks scene changes, both direct and asynchronous, and the lookups that find objects. A scene
 * is registered as a name with a function that builds its objects. Loads take effect while frames
 * run, so the tests step the host between a request and its assertions. Recorder components leave
 * lifecycle events in t.Events, which show what was destroyed or created.
 */
using System.Collections;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Loader : Behaviour
    {
        public readonly List<float> progress = new();
        public SceneLoadOperation? op;
        public bool done;

        public IEnumerator Load()
        {
            op = SceneManager.LoadSceneAsync("Second");
            // The gate is closed before the first yield, so no frame can pass in which the scene
            // might already activate.
            op.allowSceneActivation = false;
            // With the gate closed the load gets as far as 0.9 and holds there, which is the
            // signal that only activation is left.
            while (op.progress < 0.9f)
            {
                progress.Add(op.progress);
                yield return null;
            }
            // Keeps the gate closed for another game second, so the test can look while the load
            // is ready but held back.
            yield return new WaitForSeconds(1f);
            op.allowSceneActivation = true;
            yield return op;
            done = true;
        }
    }

    [Fact]
    public void LoadingASceneDestroysItsObjectsButKeepsPersistentOnesWithTheirChildren()
    {
        using var t = new TestHost(build: () =>
        {
            new GameObject("Local").AddComponent<Recorder>();
            var keep = new GameObject("Keeper");
            keep.AddComponent<Recorder>();
            new GameObject("KeeperChild", keep.transform).AddComponent<Recorder>();
        });
        t.Host.Scenes.Register("Second", () => new GameObject("Fresh").AddComponent<Recorder>());
        // Only the parent is marked, so its child can survive the load only through the hierarchy.
        EngineObject.DontDestroyOnLoad(GameObject.Find("Keeper"));
        t.Frames(1);
        // Drops the events of the first scene's start, so the checks below see only those of the
        // load.
        t.Events.Clear();

        SceneManager.LoadScene("Second");
        Assert.NotNull(GameObject.Find("Local")); // happens at the end of the frame
        t.Frames(1);

        Assert.Null(GameObject.Find("Local"));
        Assert.NotNull(GameObject.Find("Keeper"));
        Assert.NotNull(GameObject.Find("Keeper/KeeperChild"));
        Assert.NotNull(GameObject.Find("Fresh"));
        Assert.Contains("Local:OnDestroy", t.Events);
        Assert.DoesNotContain("Keeper:OnDestroy", t.Events);
        // Later events of the new object may follow; only its first two and their order are fixed
        // here.
        Assert.Equal(new[] { "Fresh:Awake", "Fresh:OnEnable" }, t.Events.Where(e => e.StartsWith("Fresh")).Take(2));
        Assert.Equal("Second", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void AsyncLoadReportsProgressAndWaitsForTheActivationGate()
    {
        using var t = new TestHost();
        t.Host.Scenes.Register("Second", () => new GameObject("Fresh"));
        var loaderGo = new GameObject("loader");
        // The routine driving the load lives on this object, so without this the load would
        // destroy it and done would never be set.
        EngineObject.DontDestroyOnLoad(loaderGo);
        var loader = loaderGo.AddComponent<Loader>();
        loader.StartRoutine(loader.Load());
        t.Seconds(0.5);
        Assert.NotEmpty(loader.progress);
        // Comparing the list with its sorted copy proves that progress never went down; equal
        // neighbours are allowed.
        Assert.Equal(loader.progress.OrderBy(p => p), loader.progress);
        Assert.Null(GameObject.Find("Fresh")); // gate closed
        Assert.False(loader.op!.isDone);
        t.Seconds(1);
        Assert.True(loader.done);
        Assert.NotNull(GameObject.Find("Fresh"));
        Assert.Equal(1f, loader.op.progress);
    }

    [Fact]
    public void UnknownSceneIsAnErrorAndNothingIsUnloaded()
    {
        using var t = new TestHost(build: () => new GameObject("Stay"));
        using var log = new LogCapture();
        SceneManager.LoadScene("Nowhere");
        // A successful load would have replaced the scene by the end of this frame, so the object
        // found below proves that nothing was unloaded.
        t.Frames(1);
        Assert.True(log.HasError("Nowhere"));
        Assert.NotNull(GameObject.Find("Stay"));
    }

    [Fact]
    public void FindsByNameTagAndTypeSkipInactiveObjectsUnlessAsked()
    {
        using var t = new TestHost();
        var a = new GameObject("Alpha") { tag = "Enemy" };
        var b = new GameObject("Beta") { tag = "Enemy" };
        b.AddComponent<Recorder>();
        // Beta holds the only Recorder and shares its tag with Alpha, so once it is inactive the
        // name, tag and type lookups can each be seen to skip it.
        b.SetActive(false);
        Assert.Same(a, GameObject.FindWithTag("Enemy"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Enemy"));
        Assert.Null(GameObject.Find("Beta"));
        Assert.Null(EngineObject.FindObjectOfType<Recorder>());
        Assert.NotNull(EngineObject.FindObjectOfType<Recorder>(includeInactive: true));
        Assert.Equal(-1, Layers.NameToLayer("NoSuchLayer"));
    }
}
