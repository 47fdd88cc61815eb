using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// A spin that slows down and, once its speed falls below <see cref="speedAtWhichToTriggerMessage"/>,
/// sends <see cref="functionName"/> to <see cref="target"/> with this object as the argument. Speeds
/// are turns per second per axis. It steps with game time each frame, with the physics step when the
/// object has a rigid body, or with real time when <see cref="ignoreTimeScale"/> is set. Without a
/// target it never stops by itself: the slow-down carries the speed through zero and on.
/// </summary>
public class SlowingSpin : Behaviour
{
    public Vector3 rotationsPerSecond = new(0f, 0.1f, 0f);
    public Vector3 rotationSlowDownPerSecond = new(0f, 0.01f, 0f);
    public float speedAtWhichToTriggerMessage = 0.4f;
    public bool ignoreTimeScale;
    public Vector3 currRotationSpeed;
    public bool isRotating;
    private Routine? spinCoroutine;
    private Rigidbody? mRb;
    private Transform? mTrans;
    public GameObject? target;
    public string functionName = "";

    protected override void Start()
    {
        mTrans = transform;
        mRb = GetComponent<Rigidbody>();
    }

    protected override void OnEnable() => transform.localRotation = Quaternion.Identity;

    protected override void OnDisable()
    {
        if (spinCoroutine is not null) StopRoutine(spinCoroutine);
        spinCoroutine = null;
    }

    /// <summary>Starts or restarts the spin from <see cref="rotationsPerSecond"/>.</summary>
    public void StartSpin()
    {
        isRotating = true;
        currRotationSpeed = rotationsPerSecond;
        if (ignoreTimeScale && spinCoroutine is null) spinCoroutine = StartRoutine(SpinOnRealTime());
    }

    protected override void Update()
    {
        if (isRotating && !ignoreTimeScale && GetBody() is null) Step(Time.deltaTime);
    }

    protected override void FixedUpdate()
    {
        if (isRotating && !ignoreTimeScale && GetBody() is not null) Step(Time.fixedDeltaTime);
    }

    private IEnumerator SpinOnRealTime()
    {
        while (isRotating)
        {
            Step(Time.unscaledDeltaTime);
            if (!isRotating) break;
            yield return null;
        }
        spinCoroutine = null;
    }

    private Rigidbody? GetBody() => EngineObject.IsAlive(mRb) ? mRb : null;

    private void Step(float d)
    {
        currRotationSpeed -= rotationSlowDownPerSecond * d;
        var increment = QuaternionExt.Euler(currRotationSpeed * 360f * d);
        var body = GetBody();
        if (body is not null) body.MoveRotation(body.rotation * increment);
        else
        {
            var t = mTrans ?? transform;
            t.localRotation = t.localRotation * increment;
        }
        if (!EngineObject.IsAlive(target) || currRotationSpeed.Length() >= speedAtWhichToTriggerMessage) return;
        isRotating = false;
        if (spinCoroutine is not null)
        {
            StopRoutine(spinCoroutine);
            spinCoroutine = null;
        }
        target!.SendMessage(functionName, gameObject);
    }
}
