using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests;

/// <summary>A headless host on a manual 60 Hz clock with a private data folder, disposed after the test.</summary>
public sealed class TestHost : IDisposable
{
    public readonly EngineHost Host;
    public readonly List<string> Events = new();

    public TestHost(string scene = "Test", Action? build = null, int seed = 1)
    {
        Recorder.Sink = Events;
        // Tests run release builds; the main-thread check is on here so engine code that strays off it fails.
        Host = new EngineHost(new EngineOptions { Seed = seed, CheckMainThread = true });
        Host.Scenes.Register(scene, build ?? (() => { }));
        Host.Scenes.LoadSceneNow(scene);
    }

    public void Frames(int n = 1) => Host.RunFrames(n);

    public void Seconds(double s) => Host.RunSeconds(s);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Host.DataFolder, true); } catch (IOException) { }
    }
}

/// <summary>Records its hooks into a shared list as "name:Hook".</summary>
public class Recorder : Behaviour
{
    /// <summary>Where every recorder writes; set by the test before objects are made.</summary>
    public static List<string>? Sink;

    private void Add(string hook) => Sink?.Add($"{name}:{hook}");

    protected internal override void Awake() => Add("Awake");
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void Start() => Add("Start");
    protected internal override void Update() => Add("Update");
    protected internal override void LateUpdate() => Add("LateUpdate");
    protected internal override void FixedUpdate() => Add("FixedUpdate");
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void OnDestroy() => Add("OnDestroy");
}
