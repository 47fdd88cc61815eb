using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Online;

/// <summary>
/// Runs the analytics service's start-up dependency check when its object starts. Only a successful
/// check lets analytics events through and creates the remote-configuration client; after a failure
/// every remote value keeps its built-in default until a later check succeeds.
/// </summary>
public partial class FirebaseInitializer : Behaviour
{
    /// <summary>Set once the dependency check has succeeded, before the remote-configuration client is made; never cleared.</summary>
    public static bool FIREBASE_INITIALIZED;

    public delegate void InitializationFailedEvent(Exception error);

    public event Action? OnInitialized;

    public event InitializationFailedEvent? OnInitializationFailed;

    /// <summary>Extra services to create on success, after the remote-configuration client (the weapon-statistics loader).</summary>
    public static readonly List<(string objectName, Type component)> ServicesCreatedOnSuccess = new();

    protected override void Start()
    {
        Log.Info("Firebase Init");
        Task check;
        try
        {
            check = Engine.Analytics.DefaultInstance.CheckDependenciesAsync();
        }
        catch (Exception ex)
        {
            check = Task.FromException(ex);
        }
        StartRoutine(AwaitCheck(check));
    }

    /// <summary>The check's completion is taken up here, on the main thread, before the flag is touched.
    /// A check that was cancelled never said the services are usable: it counts as a failure.</summary>
    private IEnumerator AwaitCheck(Task check)
    {
        yield return check;
        Exception? reason = check.Exception is { } error ? error.InnerException ?? error
            : check.IsCanceled ? new OperationCanceledException("The analytics dependency check was cancelled")
            : null;
        if (reason is not null)
        {
            Log.Info("Firebase Fail");
            try { OnInitializationFailed?.Invoke(reason); }
            catch (Exception ex) { Log.Exception(ex, "FirebaseInitializer: OnInitializationFailed handler"); }
            yield break;
        }
        Log.Info("Firebase Success");
        FIREBASE_INITIALIZED = true;
        CreateService("FirebaseRemoteConfigService", typeof(FirebaseRemoteConfigService));
        foreach (var (objectName, component) in ServicesCreatedOnSuccess) CreateService(objectName, component);
        try { OnInitialized?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, "FirebaseInitializer: OnInitialized handler"); }
    }

    private static void CreateService(string objectName, Type component)
    {
        var go = new GameObject(objectName);
        DontDestroyOnLoad(go);
        go.AddComponent(component);
        Log.Info(objectName + " created");
    }
}
