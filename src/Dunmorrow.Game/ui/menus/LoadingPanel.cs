using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>
/// The loader's full-screen cover for work the player must wait for. It counts running operations,
/// shows the cover while at least one runs, raises <see cref="OnLoadingBegin"/> at the first start and
/// <see cref="OnLoadingFinish"/> at the last end, and lets a touch end the wait once an operation has
/// run for <see cref="OPERATION_TIMEOUT"/> seconds of real time, so an operation that never ends does
/// not trap the player.
/// </summary>
public class LoadingPanel : Behaviour
{
    public enum Style { Splash = 0, Ads = 1 }

    /// <summary>Shared by the two routines that watch one operation.</summary>
    public sealed class OperationStatus
    {
        public bool isCompleted;
    }

    public static LoadingPanel? instance;

    public const float OPERATION_TIMEOUT = 8.0f;

    private static readonly Action Nothing = static () => { };

    public Action OnLoadingBegin = Nothing;

    /// <summary>Raised when the count returns to 0, only when set; the menu sets it before an ad.</summary>
    public Action? OnLoadingFinish = Nothing;

    public int loadingOperations;

    public bool touchKillsLoading;

    /// <summary>The components of the Splash look and of the Ads look.</summary>
    public Behaviour[] splashStyleBehaviours = [];
    public Behaviour[] adsStyleBehaviours = [];

    protected override void Awake()
    {
        instance = this;
        ChangeStyle(Style.Splash);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void ChangeStyle(Style newStyle)
    {
        var loader = Singleton<LoadingScript>.GetInstance;
        foreach (var b in splashStyleBehaviours)
        {
            if (!IsAlive(b)) continue;
            b.enabled = newStyle == Style.Splash;
            loader?.LoadSplash(newStyle == Style.Splash);
        }
        foreach (var b in adsStyleBehaviours)
            if (IsAlive(b)) b.enabled = newStyle == Style.Ads;
    }

    /// <summary>Shows the cover and runs the operation; its two watchers run on the start-up runner, so
    /// they go on while the panel's object is hidden.</summary>
    public void ShowWithOperation(IEnumerator operation)
    {
        if (!gameObject.activeSelf)
        {
            gameObject.SetActive(true);
            LoadingScript.ActivateChildrenWhenAllHidden(gameObject);
            Singleton<LoadingScript>.GetInstance?.LoadSplash(true);
        }
        var status = new OperationStatus();
        var runner = SafeCoroutineRunner.instance;
        if (!IsAlive(runner))
        {
            Log.Warning("LoadingPanel: no SafeCoroutineRunner, running the operation on the panel");
            StartRoutine(RunOperation(operation, status));
            StartRoutine(EnsureOperationQuits(status));
            return;
        }
        runner!.RunSafeCoroutine(RunOperation(operation, status), "LoadingPanel.RunOperation");
        runner.RunSafeCoroutine(EnsureOperationQuits(status), "LoadingPanel.EnsureOperationQuits");
    }

    public IEnumerator RunOperation(IEnumerator operation, OperationStatus status)
    {
        IncrementOperations();
        var owned = StartRoutine(operation);
        if (owned is not null) yield return owned;
        status.isCompleted = true;
        DecrementOperations();
    }

    public IEnumerator EnsureOperationQuits(OperationStatus status)
    {
        double start = Time.realtimeSinceStartupAsDouble;
        while (Math.Abs(Time.realtimeSinceStartupAsDouble - start) < OPERATION_TIMEOUT) yield return null;
        if (!status.isCompleted) touchKillsLoading = true;
    }

    public void IncrementOperations()
    {
        loadingOperations++;
        if (loadingOperations != 1) return;
        Singleton<LoadingScript>.GetInstance?.Display(true);
        OnLoadingBegin();
    }

    public void DecrementOperations()
    {
        int before = loadingOperations;
        loadingOperations--;
        if (loadingOperations < 0)
        {
            loadingOperations = 0;
            return;
        }
        if (before != 1) return;
        touchKillsLoading = false;
        Singleton<LoadingScript>.GetInstance?.Display(false);
        OnLoadingFinish?.Invoke();
    }

    protected override void Update()
    {
        if (!touchKillsLoading || Input.touchCount == 0) return;
        while (loadingOperations > 0) DecrementOperations();
    }
}
