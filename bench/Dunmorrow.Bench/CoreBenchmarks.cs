using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dunmorrow.Engine;

namespace Dunmorrow.Bench;

/// <summary>Data a bear-like component keeps: settings, references into its own model, a record.</summary>
public sealed class BenchBear : Behaviour
{
    public int hp = 100;
    public float speed = 3f;
    public string label = "bear";
    public Vector3 offset = new(0, 1, 0);
    public Transform? head;
    public List<Transform> paws = new();
    public BenchRecord record = new();
}

[Serializable]
public sealed class BenchRecord
{
    public int kills;
    public float[] weights = [1f, 2f, 3f];
    public List<int> marks = new() { 1, 2, 3 };
}

/// <summary>
/// Costs the pools pay: cloning a bear-like template (a body with a collider, renderers and a
/// behaviour, twelve parts), destroying a few thousand objects in one frame, firing delayed calls.
/// </summary>
[MemoryDiagnoser]
public class CoreBenchmarks
{
    public sealed class Ticker : Behaviour
    {
        public int ticks;

        public void Tick() => ticks++;
    }

    private EngineHost host = null!;
    private GameObject template = null!;
    private readonly List<GameObject> doomed = new();
    private readonly List<Ticker> tickers = new();

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new EngineOptions { Seed = 7 });
        host.Scenes.Register("Bench", () => { });
        host.Scenes.LoadSceneNow("Bench");
        var material = new Material("Lit", "fur");
        var mesh = MeshBuilders.Box(Vector3.One);
        template = host.Scenes.BuildTemplate(() =>
        {
            var root = new GameObject("bear");
            root.AddComponent<BoxCollider>();
            var bear = root.AddComponent<BenchBear>();
            for (int i = 0; i < 12; i++)
            {
                var part = new GameObject("part" + i, i < 4 ? root.transform : root.transform.GetChild(0));
                part.AddComponent<MeshFilter>().sharedMesh = mesh;
                part.AddComponent<MeshRenderer>().sharedMaterial = material;
                if (i < 4) bear.paws.Add(part.transform);
            }
            bear.head = root.transform.GetChild(0);
            return root;
        });
        for (int i = 0; i < 200; i++) tickers.Add(new GameObject("t" + i).AddComponent<Ticker>());
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private readonly List<GameObject> clones = new();

    /// <summary>One clone of the bear template into play (Awake and OnEnable included).</summary>
    [Benchmark]
    [InvocationCount(2000)]
    public void InstantiateBear() => clones.Add(EngineObject.Instantiate(template));

    [IterationCleanup(Target = nameof(InstantiateBear))]
    public void DropClones()
    {
        foreach (var c in clones) EngineObject.DestroyImmediate(c);
        clones.Clear();
    }

    [IterationSetup(Target = nameof(DestroyThousandsInOneFrame))]
    public void MakeDoomed()
    {
        doomed.Clear();
        for (int i = 0; i < 4000; i++) doomed.Add(new GameObject("doomed"));
    }

    /// <summary>4000 objects destroyed in one frame (each twice, as pools and hit code do).</summary>
    [Benchmark]
    [InvocationCount(1)]
    public void DestroyThousandsInOneFrame()
    {
        foreach (var go in doomed)
        {
            EngineObject.Destroy(go);
            EngineObject.Destroy(go);
        }
        host.RunFrame();
    }

    /// <summary>200 delayed calls scheduled and fired over one frame.</summary>
    [Benchmark]
    public void FireDelayedCalls()
    {
        foreach (var t in tickers) t.Invoke("Tick", 0f);
        host.RunFrame();
    }
}
