using System.Globalization;
using System.Runtime.CompilerServices;

namespace Dunmorrow.Engine;

public sealed class EngineOptions
{
    /// <summary>Real time source; a manual clock (60 Hz frames) when not given.</summary>
    public IClock? Clock { get; init; }

    /// <summary>Where preferences, caches and logs live; a fresh temporary folder when not given.</summary>
    public string? DataFolder { get; init; }

    public int Seed { get; init; }

    /// <summary>Opens http, https and mailto links; headless hosts only record them.</summary>
    public IUrlOpener? UrlOpener { get; init; }

    /// <summary>Engine calls that must run on the main thread throw when made from another thread
    /// (an await continuation after ConfigureAwait(false), a worker). On by default in debug builds;
    /// release builds skip the check unless asked.</summary>
    public bool? CheckMainThread { get; init; }

    /// <summary>The device facts the game may read; the desktop's own when not given.</summary>
    public IDeviceInfo? Device { get; init; }
}

/// <summary>
/// One running engine: scenes, time, routines, delayed calls, resources, the random generator, the
/// preference store, application facts and the modules. <see cref="Current"/> is the host that game
/// code talks to through the static facades. The frame runs in this order: the modules' frame start
/// (input, the interface's events); the main-thread queue; time; pending Starts; fixed steps
/// (FixedUpdate, routines waiting for the step, physics); pending Starts; Update; delayed calls and
/// routines; LateUpdate; the modules after LateUpdate (physics interpolation, animation, tweens,
/// particles, sound); render; end-of-frame routines; deferred destroys and scene loads.
/// </summary>
public sealed class EngineHost : IDisposable
{
    [ThreadStatic] private static EngineHost? threadCurrent;
    private static EngineHost? processCurrent;
    private readonly List<IEngineModule> modules = new();
    private double lastClock;
    private bool disposed;
    private bool shutDown;
    private readonly bool checkMainThread;
    private readonly int mainThreadId;

#if DEBUG
    private const bool DebugBuild = true;
#else
    private const bool DebugBuild = false;
#endif

    public EngineHost(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Clock = options.Clock ?? new ManualClock();
        DataFolder = options.DataFolder ?? CreateTempDataFolder();
        Directory.CreateDirectory(DataFolder);
        checkMainThread = options.CheckMainThread ?? DebugBuild;
        mainThreadId = Environment.CurrentManagedThreadId;
        processCurrent = this;
        threadCurrent = this;
        Time = new TimeState();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Destroyer = new Destroyer(this);
        Scenes = new SceneSystem(this);
        Resources = new ResourceRegistry(this);
        Random = new RandomGenerator(options.Seed);
        MainThread = new MainThreadContext();
        MainThread.Install();
        Prefs = new PreferenceStore(DataFolder);
        Application = new ApplicationInfo(DataFolder, options.UrlOpener ?? new RecordingUrlOpener());
        Device = options.Device ?? new DesktopDeviceInfo(DataFolder);
        lastClock = Clock.Now;
        Stats = new FrameStats();
        AddModule(new AnimationModule());
        AddModule(new ParticleModule());
        Audio = new AudioMixer();
        AddModule(Audio);
        Physics = new PhysicsWorld(this);
        AddModule(Physics);
        AddModule(new TweenModule());
        var ui = new UIModule();
        AddModule(ui);
        Rendering.AddUiSource(ui);
    }

    /// <summary>The host game code is talking to (the one created last on this thread, else in the process).</summary>
    public static EngineHost? Current => threadCurrent is { disposed: false } t ? t : processCurrent is { disposed: false } p ? p : null;

    /// <summary>The current host, for an engine call that must run on the main thread: with the thread
    /// check on, a call from another thread throws, naming the caller.</summary>
    public static EngineHost RequireCurrent([CallerMemberName] string call = "", [CallerFilePath] string file = "")
    {
        var host = Current ?? throw new InvalidOperationException("No engine host is running.");
        if (host.checkMainThread && !host.OnMainThread) throw OffMainThread(string.Concat(Path.GetFileNameWithoutExtension(file), ".", call));
        return host;
    }

    /// <summary><see cref="RequireCurrent"/> for the engine's own facades, which name their call.</summary>
    internal static EngineHost RequireMain(string call)
    {
        var host = Current ?? throw new InvalidOperationException(call + ": no engine host is running.");
        if (host.checkMainThread && !host.OnMainThread) throw OffMainThread(call);
        return host;
    }

    /// <summary><see cref="Current"/> with the main-thread check, for calls that tolerate no host.</summary>
    internal static EngineHost? CurrentOnMain(string call)
    {
        var host = Current;
        if (host is { checkMainThread: true, OnMainThread: false }) throw OffMainThread(call);
        return host;
    }

    /// <summary>True on the thread that created the host, and inside a pump of its main-thread context.</summary>
    public bool OnMainThread => Environment.CurrentManagedThreadId == mainThreadId || MainThread.IsOnMainThread;

    /// <summary>Whether engine calls check that they run on the main thread.</summary>
    public bool ChecksMainThread => checkMainThread;

    private static InvalidOperationException OffMainThread(string call) => new(string.Concat(
        call, " must run on the main thread, but was called from thread ", Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture),
        ". Engine state belongs to the game loop: resume there (an await without ConfigureAwait(false) on the main thread does) before touching it."));

    public IClock Clock { get; }
    public string DataFolder { get; }
    public TimeState Time { get; }
    public SceneSystem Scenes { get; }
    public ResourceRegistry Resources { get; }
    public RandomGenerator Random { get; }
    public MainThreadContext MainThread { get; }
    public PreferenceStore Prefs { get; }
    public ApplicationInfo Application { get; }
    /// <summary>Facts about the device: model, name, install identifier, memory, processors, dpi.</summary>
    public IDeviceInfo Device { get; }
    public FrameStats Stats { get; }
    public RenderRegistry Rendering { get; } = new();
    /// <summary>The sound mixer; it runs in every host, with or without a sound device.</summary>
    public AudioMixer Audio { get; }
    public PhysicsWorld Physics { get; }
    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    internal InvokeScheduler Invokes { get; }
    internal Destroyer Destroyer { get; }

    public IReadOnlyList<IEngineModule> Modules => modules;

    public void AddModule(IEngineModule module)
    {
        modules.Add(module);
        modules.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public T? GetModule<T>() where T : class, IEngineModule
    {
        foreach (var m in modules)
            if (m is T t) return t;
        return null;
    }

    public int PendingStarts => Lifecycle.PendingStartCount;

    /// <summary>Runs one frame. Without a length, a manual clock advances by its frame length and a real
    /// clock is read.</summary>
    public void RunFrame(double? realSeconds = null)
    {
        if (disposed) throw new ObjectDisposedException(nameof(EngineHost));
        if (checkMainThread && !OnMainThread) throw OffMainThread("EngineHost.RunFrame");
        threadCurrent = this;
        double delta;
        if (realSeconds is { } given)
        {
            if (Clock is ManualClock mc) mc.Advance(given);
            delta = given;
            lastClock = Clock.Now;
        }
        else if (Clock is ManualClock manual)
        {
            manual.Advance(manual.FrameSeconds);
            delta = manual.FrameSeconds;
            lastClock = manual.Now;
        }
        else
        {
            double now = Clock.Now;
            delta = now - lastClock;
            lastClock = now;
        }
        Stats.BeginFrame();

        var t = Time;
        t.frameCount++;
        foreach (var m in modules) SafeModule(m, static (mod, h) => mod.FrameStart(h), "FrameStart");
        MainThread.Pump();

        // Real time is what passed: a real-time tween after a long frame must not fall behind. Game
        // time is capped, so one hitch cannot throw the simulation a huge step.
        float unscaled = (float)Math.Max(delta, 0);
        t.unscaledDeltaTime = unscaled;
        t.unscaledTime += unscaled;
        t.deltaTime = Math.Min(unscaled, t.maximumDeltaTime) * t.timeScale;
        t.time += t.deltaTime;
        t.realtimeSinceStartupAsDouble = Clock.Now;
        t.realtimeSinceStartup = (float)Clock.Now;

        Lifecycle.RunPendingStarts();
        RunFixedSteps();

        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdate();
        Invokes.Run();
        Routines.RunFramePhase();
        Lifecycle.RunLateUpdate();
        foreach (var m in modules) SafeModule(m, static (mod, h) => mod.AfterLateUpdate(h), "AfterLateUpdate");
        Stats.EndSimulation();
        foreach (var m in modules) SafeModule(m, static (mod, h) => mod.Render(h), "Render");
        Stats.EndRender();
        Routines.RunEndOfFramePhase();
        Destroyer.ProcessEndOfFrame();
        Scenes.ProcessEndOfFrame();
        Stats.EndFrame();
    }

    private void RunFixedSteps()
    {
        var t = Time;
        t.fixedAccumulator += t.deltaTime;
        int steps = 0;
        float step = t.fixedDeltaTime;
        while (t.fixedAccumulator >= step - 1e-6f && steps < t.maxFixedStepsPerFrame)
        {
            t.fixedAccumulator -= step;
            t.fixedTime += step;
            t.inFixedTimeStep = true;
            try
            {
                Lifecycle.RunFixedUpdate();
                Routines.RunFixedPhase();
                foreach (var m in modules) SafeModule(m, static (mod, h) => mod.FixedStep(h), "FixedStep");
            }
            finally
            {
                t.inFixedTimeStep = false;
            }
            steps++;
        }
        // A long hitch does not turn into a burst of catch-up steps next frame.
        if (steps == t.maxFixedStepsPerFrame && t.fixedAccumulator > step) t.fixedAccumulator = step;
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) RunFrame();
    }

    /// <summary>Runs frames of the manual clock's length until this many real seconds have passed.</summary>
    public void RunSeconds(double seconds)
    {
        double frame = Clock is ManualClock m ? m.FrameSeconds : 1.0 / 60.0;
        int frames = (int)Math.Ceiling(seconds / frame - 1e-9);
        for (int i = 0; i < frames; i++) RunFrame(frame);
    }

    private void SafeModule(IEngineModule m, Action<IEngineModule, EngineHost> call, string phase)
    {
        try { call(m, this); }
        catch (Exception ex) { Log.Exception(ex, $"{m.GetType().Name}: {phase}"); }
    }

    // ---- application events --------------------------------------------------------------------

    /// <summary>The app went to the background (true) or came back (false).</summary>
    public void SetPaused(bool paused)
    {
        if (Application.IsPaused == paused) return;
        Application.IsPaused = paused;
        Scenes.VisitLiveBehaviours(b =>
        {
            if ((b.hooks & HookSet.ApplicationPause) == 0) return;
            try { b.OnApplicationPause(paused); }
            catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name} on {b.name}: OnApplicationPause"); }
        });
    }

    public void SetFocused(bool focused)
    {
        if (Application.IsFocused == focused) return;
        Application.IsFocused = focused;
        Scenes.VisitLiveBehaviours(b =>
        {
            if ((b.hooks & HookSet.ApplicationFocus) == 0) return;
            try { b.OnApplicationFocus(focused); }
            catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name} on {b.name}: OnApplicationFocus"); }
        });
    }

    /// <summary>Quits: OnApplicationQuit to every live behaviour, modules shut down, preferences saved.</summary>
    public void Shutdown()
    {
        if (shutDown) return;
        shutDown = true;
        threadCurrent = this;
        Scenes.VisitLiveBehaviours(b =>
        {
            if ((b.hooks & HookSet.ApplicationQuit) == 0) return;
            try { b.OnApplicationQuit(); }
            catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name} on {b.name}: OnApplicationQuit"); }
        });
        foreach (var m in modules) SafeModule(m, static (mod, h) => mod.Shutdown(h), "Shutdown");
        Prefs.Save();
    }

    /// <summary>Ends the host: every live object is destroyed (so OnDestroy hooks leave the static
    /// events they joined), the main-thread context is taken off this thread (the one that was there
    /// before comes back) and the physics world is freed. Disposed from another thread, the context
    /// stays on the creating thread, but it is retired: awaits there resume on the thread pool.</summary>
    public void Dispose()
    {
        if (disposed) return;
        var previous = threadCurrent;
        threadCurrent = this;
        try
        {
            Scenes.DestroyAllLive();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "EngineHost: tearing down the scenes");
        }
        finally
        {
            threadCurrent = previous;
        }
        disposed = true;
        // Later awaits must not queue behind a context nobody pumps any more.
        MainThread.Retire();
        Physics.Dispose();
        if (threadCurrent == this) threadCurrent = null;
        if (processCurrent == this) processCurrent = null;
    }

    private static string CreateTempDataFolder()
    {
        var path = Path.Combine(Path.GetTempPath(), "dunmorrow-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(path);
        return path;
    }
}
