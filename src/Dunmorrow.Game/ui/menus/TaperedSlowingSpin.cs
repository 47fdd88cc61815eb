using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>
/// A spin that eases out: its speed is capped, and its deceleration itself fades by
/// <see cref="slowdownDecayRate"/> a second but never below <see cref="speedAtWhichToTriggerMessage"/>,
/// so the wheel runs long and settles. When the speed falls below that value it stops and sends
/// <see cref="functionName"/> to <see cref="target"/> with this object. A step longer than 0.1 s (a
/// hitch) is skipped; after <see cref="maxSpinDuration"/> real seconds the spin stops without the
/// message. Speeds are turns per second per axis.
/// </summary>
public sealed class TaperedSlowingSpin : Behaviour
{
    /// <summary>Steps longer than this are skipped, so one slow frame cannot throw the wheel round.</summary>
    public const float LongestStep = 0.1f;

    public Vector3 rotationsPerSecond = new(0f, 0.1f, 0f);
    public Vector3 rotationSlowDownPerSecond = new(0f, 0.01f, 0f);
    public float slowdownDecayRate = 0.1f;
    public float speedAtWhichToTriggerMessage = 0.4f;
    public float maxRotationSpeed = 10f;
    public float maxSpinDuration = 60f;
    public bool ignoreTimeScale;
    public Vector3 currRotationSpeed;
    public Vector3 currentSlowdownRate;
    public bool isRotating;
    public float spinStartTime;
    public GameObject? target;
    public string functionName = "";

    private Routine? stepping;
    private Rigidbody? body;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void OnEnable() => transform.localRotation = Quaternion.Identity;

    protected override void OnDisable() => StopSpin();

    public void StartSpin()
    {
        StopStepping();
        currRotationSpeed = rotationsPerSecond;
        currentSlowdownRate = rotationSlowDownPerSecond;
        float speed = currRotationSpeed.Length();
        if (speed > maxRotationSpeed) currRotationSpeed *= maxRotationSpeed / speed;
        isRotating = true;
        spinStartTime = Time.realtimeSinceStartup;
        if (ignoreTimeScale) stepping = StartRoutine(SpinOnRealTime());
    }

    /// <summary>Stops at once, without the message.</summary>
    public void StopSpin()
    {
        isRotating = false;
        StopStepping();
    }

    protected override void Update()
    {
        if (isRotating && !ignoreTimeScale && !IsAlive(body)) Step(Time.deltaTime);
    }

    protected override void FixedUpdate()
    {
        if (isRotating && !ignoreTimeScale && IsAlive(body)) Step(Time.fixedDeltaTime);
    }

    private IEnumerator SpinOnRealTime()
    {
        while (isRotating)
        {
            Step(Time.unscaledDeltaTime);
            if (!isRotating) break;
            yield return null;
        }
        stepping = null;
    }

    private void StopStepping()
    {
        if (stepping is not null) StopRoutine(stepping);
        stepping = null;
    }

    /// <summary>One step of <paramref name="t"/> seconds (public for the rules' tests).</summary>
    public void Step(float t)
    {
        if (Time.realtimeSinceStartup - spinStartTime > maxSpinDuration)
        {
            isRotating = false;
            StopStepping();
            return;
        }
        if (t <= 0f || t > LongestStep) return;
        currentSlowdownRate *= 1f - (slowdownDecayRate * t);
        float slow = currentSlowdownRate.Length();
        if (slow <= speedAtWhichToTriggerMessage)
            currentSlowdownRate = slow <= 1e-5f ? Vector3.Zero : currentSlowdownRate * (speedAtWhichToTriggerMessage / slow);
        currRotationSpeed -= currentSlowdownRate * t;
        float speed = currRotationSpeed.Length();
        if (speed > maxRotationSpeed) currRotationSpeed *= maxRotationSpeed / speed;

        var increment = QuaternionExt.Euler(currRotationSpeed * 360f * t);
        if (IsAlive(body)) body!.MoveRotation(body.rotation * increment);
        else transform.localRotation *= increment;

        if (!IsAlive(target) || currRotationSpeed.Length() >= speedAtWhichToTriggerMessage) return;
        isRotating = false;
        StopStepping();
        target!.SendMessage(functionName, gameObject);
    }
}
