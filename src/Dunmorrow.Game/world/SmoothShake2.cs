using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.World;

/// <summary>
/// The camera's idle sway under the truck: a turn by a small random amount about one axis, the same
/// turn played back, and a rest, over and over ("GiveItAShake"). It starts when play resumes and
/// stops at every pause, leaving a turn in flight to finish by itself.
/// </summary>
public class SmoothShake2 : Behaviour
{
    // One wait for every routine here: its length is read when the routine yields it.
    private readonly WaitForSeconds reusedWait = new(0f);

    public enum AxisToShake
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    public const string TurnRoutine = "GiveItAShake";

    public bool isEnabled = true;
    public float minRotateTime = 0.15f;
    public float maxRotateTime = 0.25f;
    public float maxRotateAmount = 2.5f;
    public bool useNegPosRotAmountOnly;
    public float minRestTime;
    public float maxRestTime = 1f;
    public AxisToShake axis = AxisToShake.X;
    public float waitSecondsAfterUnpause;

    private float timeOfLastUnpause;
    private Quaternion initialRotation;
    private Vector3 initialEuler;
    private Vector3 initialPosition;
    private Transform myTransform = null!;
    private TweenHandle turn;

    /// <summary>The current turn.</summary>
    internal Vector3 targetRot;

    protected override void Awake()
    {
        myTransform = transform;
        initialRotation = myTransform.localRotation;
        initialEuler = myTransform.localEulerAngles;
        initialPosition = myTransform.localPosition;
        Menu.OnPauseListener += HandlePause;
        Menu.OnUnPauseListener += HandleUnpause;
    }

    protected override void OnDestroy()
    {
        Menu.OnPauseListener -= HandlePause;
        Menu.OnUnPauseListener -= HandleUnpause;
        turn.Kill();
    }

    internal void HandlePause()
    {
        if (isEnabled) StopRoutine(TurnRoutine);
    }

    internal void HandleUnpause()
    {
        if (!isEnabled) return;
        StopRoutine(TurnRoutine);
        turn.Kill();
        myTransform.localRotation = initialRotation;
        myTransform.localPosition = initialPosition;
        timeOfLastUnpause = Time.timeSinceLevelLoad;
        StartRoutine(TurnRoutine, GiveItAShake());
    }

    /// <summary>Stops the sway and turns back to the rest angles over 0.7 s (the truck's death).</summary>
    public void TweenedReset()
    {
        StopRoutine(TurnRoutine);
        turn.Kill();
        Tweens.RotateLocal(myTransform, initialEuler, 0.7f);
    }

    private IEnumerator GiveItAShake()
    {
        while (waitSecondsAfterUnpause > 0f && Time.timeSinceLevelLoad - timeOfLastUnpause < waitSecondsAfterUnpause) yield return null;
        while (true)
        {
            float t = RandomUtil.Rnd(minRotateTime, maxRotateTime);
            float a = useNegPosRotAmountOnly
                ? (EngineRandom.value < 0.5f ? -maxRotateAmount : maxRotateAmount)
                : RandomUtil.Rnd(-maxRotateAmount, maxRotateAmount);
            targetRot = SmoothShake.OnAxis((SmoothShake.AxisToShake)axis, a);
            turn.Kill();
            turn = Tweens.RotateLocalBy(myTransform, targetRot, t).SetAutoKill(false);
            yield return reusedWait.For(t);
            turn.PlayBackwards();
            yield return reusedWait.For(t);
            yield return reusedWait.For(RandomUtil.Rnd(minRestTime, maxRestTime));
        }
    }
}
