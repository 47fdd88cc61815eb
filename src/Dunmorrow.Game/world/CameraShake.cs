using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;

using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.World;

/// <summary>
/// Shakes the rotation of the object it sits on (the truck's camera rig, menu panels) for a while:
/// the service every hit, blast and boss death calls. Every quick shake starts its own timed stop,
/// and the earliest pending stop ends the shake; a pause or a disable returns to rest at once.
/// </summary>
public class CameraShake : Behaviour
{
    public enum AxisToShake
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    /// <summary>Amplitude in degrees on each of the three axes.</summary>
    public float shakeMagnitude = 0.5f;

    /// <summary>Seconds of one shake cycle.</summary>
    public float shakeSpeed = 0.5f;

    private TweenHandle shakeTween;
    private Quaternion initialRotation;

    /// <summary>Whether the shake runs from the start.</summary>
    public bool ShakeOnStart;

    /// <summary>Shaking now. Setting it starts the shake without an end or stops it.</summary>
    public bool shaking
    {
        get => shakeTween.IsPlaying;
        set
        {
            if (value) StartShake();
            else StopShake();
        }
    }

    protected override void Awake()
    {
        initialRotation = transform.localRotation;
        Menu.OnPauseListener += HandlePause;
    }

    protected override void OnEnable() => StopShake();

    protected override void OnDisable() => StopShake();

    protected override void Start()
    {
        shakeTween = Tweens.ShakeRotation(transform, new Vector3(shakeMagnitude), shakeSpeed)
            .SetLoops(-1, LoopType.PingPong)
            .SetShakeFade(false)
            .SetAutoKill(false);
        if (!ShakeOnStart) StopShake();
    }

    protected override void OnDestroy()
    {
        Menu.OnPauseListener -= HandlePause;
        shakeTween.Kill();
    }

    /// <summary>Shakes for <paramref name="dur"/> seconds of game time; nothing on an inactive object.</summary>
    public void QuickShake(float dur)
    {
        if (!gameObject.activeInHierarchy) return;
        shakeTween.Play();
        StartRoutine(StopAfter(dur));
    }

    /// <summary>Pauses the shake and puts the rotation back to rest.</summary>
    public void StopShake()
    {
        if (shakeTween.IsActive) shakeTween.Pause();
        transform.localRotation = initialRotation;
    }

    /// <summary>Shakes without an end time, until the next stop.</summary>
    public void StartShake() => shakeTween.Play();

    /// <summary>The pause screen opened: back to rest.</summary>
    internal void HandlePause() => StopShake();

    /// <summary>The timed stop of a quick shake. Every hit and blast starts one, so their bodies are
    /// kept and used again.</summary>
    private IEnumerator StopAfter(float dur) => (stopAfter ??= new DelayedCall(StopShake)).After(dur);

    private DelayedCall? stopAfter;
}
