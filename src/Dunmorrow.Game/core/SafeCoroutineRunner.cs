using System.Collections;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Core;

/// <summary>
/// Start-up safety checks, and a host for routines of other subsystems. At start-up it runs staged
/// one-time checks of the engine's systems and of the static collections, records each result and
/// watches the first 30 seconds; the run controller waits for these checks before it initialises.
/// Afterwards it runs routines directly (so they outlive the object that started them) or wrapped,
/// so that an exception ends that routine with a log line instead of escaping. Survives scene loads.
/// </summary>
public partial class SafeCoroutineRunner : Behaviour
{
    public enum InitStage
    {
        NotStarted = 0,
        EngineSystemsInit = 1,
        StaticCollectionsInit = 2,
        SingletonsValidation = 3,
        Complete = 4,
    }

    public static SafeCoroutineRunner? instance;
    public static bool startupSafetyInitialized;
    public static object startupLock = new();
    public static bool forceInitializationComplete;
    public static InitStage currentStage = InitStage.NotStarted;

    /// <summary>Result of each named check, in the order of first recording.</summary>
    public static readonly OrderedDictionary<string, bool> systemCheckResults = new(StringComparer.Ordinal);

    public static bool IsInitializationComplete() => forceInitializationComplete && startupSafetyInitialized;

    public static InitStage GetCurrentStage() => currentStage;

    protected override void Awake()
    {
        if (EngineObject.IsAlive(instance) && !ReferenceEquals(instance, this))
        {
            Log.Warning("SafeCoroutineRunner.Awake(): Multiple instances detected, destroying duplicate");
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        Log.Info("SafeCoroutineRunner.Awake(): Instance created, deferring initialization to Start()");
    }

    protected override void Start()
    {
        if (!ReferenceEquals(instance, this)) return;
        if (GamePlatform.IsIPhone)
        {
            StartRoutine(WaitForIOSInitialization());
            return;
        }
        InitializeStartupSafety();
        StartRoutine(GlobalHealthCheck());
    }

    /// <summary>Every routine running on the runner stops with it, those of other subsystems included.</summary>
    protected override void OnDisable() => StopAllRoutines();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Runs a routine on the runner inside the safe wrapper; none for no routine.</summary>
    public Routine? RunSafeCoroutine(IEnumerator? routine, string description)
    {
        if (routine is null)
        {
            Log.Error("SafeCoroutineRunner: Cannot run null coroutine");
            return null;
        }
        return StartRoutine(SafeCoroutineWrapper(routine, description));
    }

    /// <summary>Drives the routine step by step, passing on each of its waits; an exception while it
    /// advances is logged with the description and ends it, and never reaches the engine.</summary>
    public static IEnumerator SafeCoroutineWrapper(IEnumerator routine, string description)
        => Guarded(routine, ex => Log.Error("SafeCoroutineRunner: Safe coroutine '" + description + "' failed: " + ex.Message + "\nStack: " + ex.StackTrace));

    /// <summary>
    /// Runs a routine and the routines it yields (nested ones included) one step at a time inside an
    /// exception guard. Waits are passed on unchanged so they keep their meaning. On an exception the
    /// whole routine ends after <paramref name="onFailure"/> was told.
    /// </summary>
    internal static IEnumerator Guarded(IEnumerator body, Action<Exception> onFailure)
    {
        var stack = new Stack<IEnumerator>(2);
        stack.Push(body);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            Exception? failure = null;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                moved = false;
                failure = ex;
            }
            if (failure is not null)
            {
                onFailure(failure);
                yield break;
            }
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }
            yield return top.Current;
        }
    }

    /// <summary>Back to a fresh process for the next test.</summary>
    internal static void ResetForTests()
    {
        instance = null;
        startupSafetyInitialized = false;
        forceInitializationComplete = false;
        startupLock = new object();
        currentStage = InitStage.NotStarted;
        systemCheckResults.Clear();
    }
}
